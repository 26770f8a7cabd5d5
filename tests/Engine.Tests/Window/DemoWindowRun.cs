using System.Diagnostics;
using System.Text;

namespace Engine.Tests.Window;

/// <summary>Runs the engine demo in a real window, in a child process, and collects what it printed.</summary>
internal static class DemoWindowRun
{
    public static (int ExitCode, string Output) Run(string display, TimeSpan timeout, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Engine.Demo.dll");
        Assert.True(File.Exists(dll), $"the demo is not beside the tests: {dll}");
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        // Test machines rarely have a sound card, and the window must come up without one.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment["SDL_AUDIODRIVER"] = "dummy";

        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            lock (output) return (-1, "timed out\n" + output);
        }
        process.WaitForExit();
        lock (output) return (process.ExitCode, output.ToString());
    }
}
