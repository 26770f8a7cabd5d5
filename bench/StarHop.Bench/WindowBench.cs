using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Ads;
using Engine.Desktop;
using Engine.Rendering;
using Engine.UI;
using StarHop.Layout;
using StarHop.Services;

namespace StarHop.Bench;

/// <summary>
/// The game in a real window (vertical sync off, compiled in tiers as the game is): for each scene, the draw calls, textures bound and sprites of a
/// frame as the graphics device counts them, and the sprite batches begun; and for each switch from one scene to
/// the next through the game's loading screen, the time from the request to the new scene's first drawn frame and
/// the longest frame on the way. Starts at the main menu, then plays levels 1, 2, the practice level and a generated level in turn,
/// each loaded as its button loads it. Needs a display (DISPLAY=:N).
///
///     dotnet run -c Release --project bench/StarHop.Bench -- window [--size WxH]
/// </summary>
internal static class WindowBench
{
    private static readonly (string Scene, string Mode, int Level)[] Tour =
    [
        ("1", "Level", 1),
        ("2", "Level", 2),
        ("Practice", "Practice", 1),
        ("RandomLevel", "Fast", 1),
        ("Main", "Level", 1),
    ];

    public static int Run(string[] args)
    {
        // The game runs with tiered compilation; the other benchmarks turn it off for steady figures, but a scene
        // switch measured that way would time the optimising compiler, so this one runs again as the game does.
        if (Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") != "1") return AsTheGameRuns(args);
        var options = DesktopHostOptions.FromArguments(args, new DesktopHostOptions { Title = "StarHop bench", VSync = false });
        string data = Path.Combine(Path.GetTempPath(), "starhop-bench-" + Guid.NewGuid().ToString("N"));
        Log.EchoToConsole = false;
        using var runtime = DesktopHost.CreateRuntime(new RuntimeOptions { DataFolder = data, LogFileName = null });
        DesktopAudio.Install(runtime);
        GameSetup.Configure(runtime, soundDevice: true);
        var warm = GameSetup.WarmUp();
        var ads = SimulatedAdService.Install(runtime, null);
        using var host = new DesktopHost(runtime, new DesktopHostOptions
        {
            Title = options.Title, Width = options.Width, Height = options.Height, VSync = false, StartScene = GameSetup.FirstScene,
        });
        DesktopInput.Install(host);
        DesktopAds.Install(host, ads);
        DesktopUi.Install(host, GameSetup.FontPath);
        var warmClock = Stopwatch.StartNew();
        double warmSeconds = 0;
        warm.ContinueWith(_ => warmSeconds = warmClock.Elapsed.TotalSeconds);
        // A player spends more than the background compilation takes in the menu; the tour waits for it too.
        var probe = new Probe(runtime, () => warm.IsCompleted);
        host.AddDrawPass(probe);
        int code = host.Run();
        try { Directory.Delete(data, true); } catch (IOException) { }
        probe.Print(options.Width, options.Height);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  code compiled ahead in the background: {warm.Result} methods in {warmSeconds:F1} s from start-up"));
        return code;
    }

    private static int AsTheGameRuns(string[] args)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(WindowBench).Assembly.Location);
        start.ArgumentList.Add("window");
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DOTNET_TieredCompilation"] = "1";
        using var child = Process.Start(start)!;
        child.WaitForExit();
        return child.ExitCode;
    }

    /// <summary>The last draw pass: reads the device's counts for the frame and drives the tour.</summary>
    private sealed class Probe : IDrawPass
    {
        private const int SettleFrames = 30, CountedFrames = 60;
        private readonly Runtime _runtime;
        private readonly List<string> _lines = new();
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private int _stop = -1, _frameInScene;
        private string _scene = GameSetup.FirstScene;
        private long _lastFrame, _switchStart;
        private double _switchLongest, _settleLongest;
        private bool _switching;
        private long _draws, _textures, _sprites, _maxDraws;
        private int _batches, _counted;

        private readonly Func<bool> _ready;

        public Probe(Runtime runtime, Func<bool> ready)
        {
            _runtime = runtime;
            _ready = ready;
        }

        public int Order => int.MaxValue;

        public void Draw(DrawContext context)
        {
            long now = _clock.ElapsedTicks;
            if (_lastFrame == 0)
                _lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"  start-up: {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms from the process start to the first frame"));
            // The first frame has no frame before it: start-up, printed above, is its time.
            double frameMs = _lastFrame == 0 ? 0 : (now - _lastFrame) * 1e3 / Stopwatch.Frequency;
            _lastFrame = now;
            if (_switching)
            {
                _switchLongest = Math.Max(_switchLongest, frameMs);
                if (_runtime.Scenes.Active.name != _scene) return;
                _switching = false;
                double ms = (now - _switchStart) * 1e3 / Stopwatch.Frequency;
                _lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"  switch to {_scene,-9} {ms,7:F1} ms from the press to its first frame, longest frame on the way {_switchLongest,6:F1} ms"));
                _frameInScene = 0;
                return;
            }
            _frameInScene++;
            if (_frameInScene <= SettleFrames) _settleLongest = Math.Max(_settleLongest, frameMs);
            if (_frameInScene > SettleFrames)
            {
                var m = context.GraphicsDevice.Metrics;
                _draws += m.DrawCount;
                _maxDraws = Math.Max(_maxDraws, m.DrawCount);
                _textures += m.TextureCount;
                _sprites += m.SpriteCount;
                _batches += context.BatchesBegun;
                _counted++;
            }
            if (_frameInScene < SettleFrames + CountedFrames || (_stop < 0 && !_ready())) return;
            _lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"  scene {_scene,-9} draw calls {_draws / (double)_counted,5:F1} per frame (most {_maxDraws}), sprite batches {_batches / (double)_counted,4:F1}, textures bound {_textures / (double)_counted,5:F1}, sprites {_sprites / (double)_counted,6:F0}; longest of its first {SettleFrames} frames {_settleLongest,5:F1} ms"));
            _settleLongest = 0;
            _draws = _textures = _sprites = _maxDraws = 0;
            _batches = _counted = 0;
            if (++_stop >= Tour.Length)
            {
                _runtime.RequestQuit();
                return;
            }
            var (scene, mode, level) = Tour[_stop];
            var loader = SceneLoader.Instance;
            if (loader is null)
            {
                _lines.Add("  no scene loader in scene " + _scene);
                _runtime.RequestQuit();
                return;
            }
            loader.SetGameMode(mode);
            loader.SetLevelNumber(level);
            loader.LoadScene(scene);
            _scene = scene;
            _switching = true;
            _switchStart = now;
            _switchLongest = 0;
        }

        public void Print(int width, int height)
        {
            Console.WriteLine($"window: {width}x{height}, vertical sync off; per scene the mean of {CountedFrames} frames after {SettleFrames}");
            foreach (var line in _lines) Console.WriteLine(line);
        }
    }
}
