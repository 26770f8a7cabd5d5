using Engine.Desktop;
using Engine.Storage;

namespace Engine.Demo;

/// <summary>
/// Runs the engine demo in a window: "--screenshot PATH --frames N" saves frame N and exits; "--quit-after N"
/// asks the runtime to quit after N frames; "--data-dir DIR" keeps preferences there (the demo counts its runs);
/// "--write-content DIR" makes the demo's images again.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int write = Array.IndexOf(args, "--write-content");
        if (write >= 0)
        {
            if (write + 1 >= args.Length)
            {
                Console.Error.WriteLine("--write-content needs a folder");
                return 2;
            }
            DemoArt.Write(args[write + 1]);
            return 0;
        }

        DesktopHostOptions options;
        try
        {
            options = DesktopHostOptions.FromArguments(args, new DesktopHostOptions { Title = "Engine demo", StartScene = DemoScene.Name });
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        string? dataDir = ValueOf(args, "--data-dir");
        int quitAfter = int.TryParse(ValueOf(args, "--quit-after"), out int n) ? n : 0;
        var runtime = DesktopHost.CreateRuntime(new RuntimeOptions { LogFileName = null, DataFolder = dataDir });
        runtime.Preferences.SetInt("DemoRuns", runtime.Preferences.GetInt("DemoRuns") + 1);
        runtime.Scenes.Register(DemoScene.Layout());
        if (quitAfter > 0) runtime.AddModule(new QuitAfterFrames(quitAfter));
        if (Array.IndexOf(args, "--report-allocations") >= 0) runtime.AddModule(new AllocationReport());
        var host = new DesktopHost(runtime, options);
        return host.Run();
    }

    private static string? ValueOf(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>Prints the bytes the main thread allocated per frame, whole frames with drawing, after a warm-up.</summary>
    private sealed class AllocationReport : RuntimeModule
    {
        private const int WarmUp = 120;
        private int _frames;
        private long _start;

        protected override void LateFrame(in FrameTime time)
        {
            _frames++;
            if (_frames == WarmUp) _start = GC.GetAllocatedBytesForCurrentThread();
        }

        protected override void Detached()
        {
            if (_frames <= WarmUp) return;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - _start;
            Console.WriteLine($"allocated {bytes / (double)(_frames - WarmUp):F1} B/frame over {_frames - WarmUp} frames");
        }
    }

    /// <summary>Asks to quit the way a game's own quit button does.</summary>
    private sealed class QuitAfterFrames(int frames) : RuntimeModule
    {
        private int _seen;

        protected override void LateFrame(in FrameTime time)
        {
            if (++_seen >= frames) Runtime.RequestQuit();
        }
    }
}
