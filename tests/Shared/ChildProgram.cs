using System.Diagnostics;
using System.Text;

namespace WindowTesting;

/// <summary>
/// A program built beside the tests, started as a child process with its window on an X display and without a
/// sound device, its output and errors collected as they come. Disposing it kills what is still running.
/// </summary>
internal sealed class ChildProgram : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private ChildProgram(Process process) => _process = process;

    /// <param name="dll">The program's assembly, beside the tests.</param>
    /// <param name="environment">Extra variables; a null value removes one the tests' own environment has.</param>
    public static ChildProgram Start(string dll, string display, IEnumerable<string> args,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var path = Path.Combine(AppContext.BaseDirectory, dll);
        Assert.True(File.Exists(path), $"{dll} is not beside the tests: {path}");
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(path);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        // Test machines rarely have a sound card, and the window must come up without one.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment["SDL_AUDIODRIVER"] = "dummy";
        // Without a GPU, Mesa draws in software with a thread per core in every window, and those threads spin: an
        // idle menu took four cores. Window tests run side by side; two threads keep 60 frames a second at their
        // window sizes and leave the cores to the other windows and tests. A value set for the tests stands.
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") is null) start.Environment["LP_NUM_THREADS"] = "2";
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                if (value is null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }

        var program = new ChildProgram(new Process { StartInfo = start });
        program._process.OutputDataReceived += (_, e) => program.Append(e.Data);
        program._process.ErrorDataReceived += (_, e) => program.Append(e.Data);
        program._process.Start();
        program._process.BeginOutputReadLine();
        program._process.BeginErrorReadLine();
        return program;
    }

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    public int Id => _process.Id;

    /// <summary>The exit code, or null (after killing it) when the program did not end in time.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            return null;
        }
        // The second wait lets the output readers drain.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Waits until an output line starts with <paramref name="start"/>; false when it never came or the program ended first.</summary>
    public bool WaitForLine(string start, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (Line(Output, start) is not null) return true;
            if (_process.HasExited)
            {
                _process.WaitForExit();
                return Line(Output, start) is not null;
            }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>The rest of the first output line that starts with <paramref name="start"/>, or null.</summary>
    public static string? Line(string output, string start)
    {
        foreach (var line in output.Split('\n'))
            if (line.StartsWith(start, StringComparison.Ordinal)) return line[start.Length..].TrimEnd('\r');
        return null;
    }

    /// <summary>Runs a tool (xdotool, import) against the display and returns what it printed; fails the test when it fails or hangs.</summary>
    public static string RunTool(string tool, string display, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{tool} {string.Join(' ', args)} did not finish");
        }
        Assert.True(process.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed: {error.Result}");
        return output.Result;
    }

    private void Append(string? line)
    {
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
