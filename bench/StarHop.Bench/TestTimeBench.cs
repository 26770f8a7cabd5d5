using System.Diagnostics;
using System.Globalization;

namespace StarHop.Bench;

/// <summary>
/// The wall time of the whole test suite as the README and CI run it (`dotnet test` in the repository, with CI=true
/// and no DISPLAY, so the window tests start their own X servers; built first so the build is not counted), with
/// each test assembly's own duration as the runner reports it and the machine's load before the run, since a shared
/// machine's other work shows in every figure.
///
///     dotnet run -c Release --project bench/StarHop.Bench -- test-time [--runs N] [--display]
///
/// --runs N repeats the suite and prints the fastest and the median; --display keeps the DISPLAY the bench was given,
/// where the window tests take turns.
/// </summary>
internal static class TestTimeBench
{
    public static int Run(string[] args)
    {
        int runs = 1;
        bool keepDisplay = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[i + 1], out runs) && runs >= 1) i++;
            else if (args[i] == "--display") keepDisplay = true;
            else
            {
                Console.WriteLine($"test-time: unknown option {args[i]} (--runs N with N ≥ 1, --display)");
                return 2;
            }
        }

        string? root = null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "StarHop.slnx"))) { root = dir.FullName; break; }
        if (root is null)
        {
            Console.WriteLine("test-time: run from inside the repository's build output");
            return 2;
        }
        if (Dotnet(root, "build", keepDisplay, out _, out _) != 0) return 1;

        var times = new List<double>();
        int worst = 0;
        for (int run = 1; run <= runs; run++)
        {
            string load = LoadAverage();
            int code = Dotnet(root, "test --no-build", keepDisplay, out var seconds, out var output);
            times.Add(seconds);
            if (code != 0) worst = code;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"test-time: dotnet test {seconds:F1} s wall time on {Environment.ProcessorCount} cores, load average {load} before it (exit code {code})"));
            foreach (var line in output)
                if (line.Contains("Passed!", StringComparison.Ordinal) || line.Contains("Failed!", StringComparison.Ordinal))
                    Console.WriteLine("  " + line.Trim());
        }
        if (runs > 1)
        {
            times.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"test-time: {runs} runs, fastest {times[0]:F1} s, median {times[runs / 2]:F1} s, slowest {times[^1]:F1} s"));
        }
        return worst;
    }

    /// <summary>The 1, 5 and 15 minute load averages, where the system says them.</summary>
    private static string LoadAverage()
    {
        try
        {
            var fields = File.ReadAllText("/proc/loadavg").Split(' ');
            return fields.Length >= 3 ? $"{fields[0]} {fields[1]} {fields[2]}" : "unknown";
        }
        catch (IOException)
        {
            return "unknown";
        }
        catch (UnauthorizedAccessException)
        {
            return "unknown";
        }
    }

    private static int Dotnet(string root, string arguments, bool keepDisplay, out double seconds, out List<string> output)
    {
        var start = new ProcessStartInfo("dotnet", arguments)
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // As .ci/run runs the suite.
        start.Environment["CI"] = "true";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        if (!keepDisplay) start.Environment.Remove("DISPLAY");
        var lines = new List<string>();
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        seconds = watch.Elapsed.TotalSeconds;
        output = lines;
        return process.ExitCode;
    }
}
