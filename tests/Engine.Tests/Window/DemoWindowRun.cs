using WindowTesting;

namespace Engine.Tests.Window;

/// <summary>Runs the engine demo in a real window, in a child process, and collects what it printed.</summary>
internal static class DemoWindowRun
{
    public static (int ExitCode, string Output) Run(string display, TimeSpan timeout, params string[] args)
    {
        using var demo = ChildProgram.Start("Engine.Demo.dll", display, args);
        var code = demo.WaitForExit(timeout);
        return code is { } c ? (c, demo.Output) : (-1, "timed out\n" + demo.Output);
    }
}
