using System.Diagnostics;
using System.Globalization;

namespace StarHop.Bench;

/// <summary>
/// The wall time of the whole test suite as the README runs it (`dotnet test` in the repository, built first so
/// the build is not counted), with each test assembly's own duration as the runner reports it.
///
///     dotnet run -c Release --project bench/StarHop.Bench -- test-time
/// </summary>
internal static class TestTimeBench
{
    public static int Run(string[] args)
    {
        string? root = null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "StarHop.slnx"))) { root = dir.FullName; break; }
        if (root is null)
        {
            Console.WriteLine("test-time: run from inside the repository's build output");
            return 2;
        }
        if (Dotnet(root, "build", out _, out _) != 0) return 1;
        int code = Dotnet(root, "test --no-build", out var seconds, out var output);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"test-time: dotnet test {seconds:F1} s wall time on {Environment.ProcessorCount} cores (exit code {code})"));
        foreach (var line in output)
            if (line.Contains("Passed!", StringComparison.Ordinal) || line.Contains("Failed!", StringComparison.Ordinal))
                Console.WriteLine("  " + line.Trim());
        return code;
    }

    private static int Dotnet(string root, string arguments, out double seconds, out List<string> output)
    {
        var start = new ProcessStartInfo("dotnet", arguments)
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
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
