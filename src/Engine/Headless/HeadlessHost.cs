using System.Numerics;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Engine.Storage;

namespace Engine.Headless;

/// <summary>
/// Runs the frame loop without a window, for tests, tools and benchmarks: frames of a fixed length, input injected
/// by the caller, the log read back from <see cref="Log.Lines"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataFolder;
    private readonly List<Key> _tapped = new();

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        Log.EchoToConsole = options.EchoLog;
        // Lines of this host's flow stay apart from other hosts running side by side.
        if (options.ClearLog) Log.BeginScope();
        var data = options.DataFolder;
        if (data is null)
        {
            data = Path.Combine(Path.GetTempPath(), "engine-test-" + Guid.NewGuid().ToString("N"));
            _ownsDataFolder = true;
        }
        Directory.CreateDirectory(data);
        DataFolder = data;
        FrameSeconds = options.FrameSeconds;
        Runtime = new Runtime(new RuntimeOptions
        {
            DataFolder = data,
            ContentRoot = options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "Content"),
            LogFileName = options.LogFileName,
        });
        // The same pieces as the window host's runtime, less the devices.
        PreferenceStore.Install(Runtime);
        ContentSetup.Install(Runtime);
        RenderingSetup.Install(Runtime);
        PhysicsSetup.Install(Runtime);
        Runtime.ScreenSize = options.ScreenSize;
        var runtime = Runtime;
        runtime.PictureArea = () => Camera.PictureAreaOf(runtime);
        Runtime.Scenes.Preparation = options.Preparation;
        foreach (var layout in options.Scenes) Runtime.Scenes.Register(layout);
        options.Configure?.Invoke(Runtime);
        if (options.StartScene is not null)
        {
            Runtime.Scenes.Load(options.StartScene);
            Runtime.Frame(0);
        }
    }

    public Runtime Runtime { get; }
    public string DataFolder { get; }
    public float FrameSeconds { get; set; }
    public InputState Input => Runtime.Input;

    private HeadlessAds? _ads;

    /// <summary>The viewer of the simulated ad service (the service is installed on first use).</summary>
    public HeadlessAds Ads => _ads ??= new HeadlessAds(this);

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameSeconds"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            (_ads ??= new HeadlessAds(this)).Capture();
            Runtime.Frame(FrameSeconds);
            ReleaseTapped();
            if (Runtime.QuitRequested) return;
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of frame time have passed (no real time is waited).</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// With <see cref="PreparationMode.Stepped"/>: runs the pending background load's preparation until it next
    /// reports its progress, or to its end (the switch then happens at the end of the next frame).
    /// </summary>
    public bool StepPreparation() => Runtime.Scenes.StepPreparation();

    /// <summary>Presses a key for the next frame only (down this frame, released after it).</summary>
    public void Tap(Key key)
    {
        Runtime.Input.SetKey(key, true);
        _tapped.Add(key);
    }

    public void Hold(Key key) => Runtime.Input.SetKey(key, true);
    public void Release(Key key) => Runtime.Input.SetKey(key, false);
    public void SetAxis(string axis, float? value) => Runtime.Input.SetAxis(axis, value);

    public void PointerDown(Vector2 screenPoint, int pointerId = 0) => Runtime.Input.PointerPress(pointerId, screenPoint);
    public void PointerUp(Vector2 screenPoint, int pointerId = 0) => Runtime.Input.PointerRelease(pointerId, screenPoint);

    /// <summary>A press and a release at the same point, delivered over two frames.</summary>
    public void ClickAt(Vector2 screenPoint, int pointerId = 0)
    {
        PointerDown(screenPoint, pointerId);
        Step();
        PointerUp(screenPoint, pointerId);
        Step();
    }

    private void ReleaseTapped()
    {
        if (_tapped.Count == 0) return;
        foreach (var key in _tapped) Runtime.Input.SetKey(key, false);
        _tapped.Clear();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownsDataFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (IOException) { }
        }
    }
}

public sealed class HeadlessOptions
{
    /// <summary>Data folder to use; null makes a fresh temporary one that is removed on dispose.</summary>
    public string? DataFolder { get; init; }

    public string? ContentRoot { get; init; }
    public float FrameSeconds { get; init; } = 1f / 60f;
    public Vector2 ScreenSize { get; init; } = new(1280, 720);
    public IReadOnlyList<SceneLayout> Scenes { get; init; } = Array.Empty<SceneLayout>();

    /// <summary>Scene loaded before the constructor returns (its Awakes have run, its Starts run on the first step).</summary>
    public string? StartScene { get; init; }

    /// <summary>Runs after the runtime exists and before the start scene loads (register templates, modules).</summary>
    public Action<Runtime>? Configure { get; init; }

    /// <summary>
    /// How background loads prepare their scenes: inline by default, so a load is never at the mercy of thread
    /// scheduling; <see cref="PreparationMode.Stepped"/> lets a test hold a load at any of its progress reports.
    /// </summary>
    public PreparationMode Preparation { get; init; } = PreparationMode.Inline;

    public bool EchoLog { get; init; }
    public bool ClearLog { get; init; } = true;
    public string? LogFileName { get; init; } = "log.txt";
}
