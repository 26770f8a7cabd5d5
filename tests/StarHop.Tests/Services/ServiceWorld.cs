using Engine;
using Engine.Audio;
using Engine.Headless;
using Engine.UI;
using StarHop.Layout;
using StarHop.Services;

namespace StarHop.Tests.Services;

/// <summary>
/// A headless runtime with the game's UI font and the silent audio backend, for scenes built by the test. The
/// services' global instances are cleared first: they are class-wide and would otherwise point into the previous
/// test's runtime, where nothing is ever destroyed.
/// </summary>
internal sealed class ServiceWorld : IDisposable
{
    public ServiceWorld(float frameSeconds = 1f / 60f, Action<Runtime>? configure = null, params SceneLayout[] scenes)
    {
        AudioManager.instance = null;
        Toast.instance = null;
        Host = new HeadlessHost(new HeadlessOptions
        {
            FrameSeconds = frameSeconds,
            Scenes = scenes,
            Configure = configure ?? (rt =>
            {
                UiSetup.Install(rt, GameSetup.FontPath);
                AudioSetup.Install(rt, tryDevice: false);
            }),
        });
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;

    /// <summary>Loads the scene at once and runs one frame, so its Awakes and Starts have run.</summary>
    public void Open(string scene)
    {
        Runtime.Scenes.Load(scene);
        Runtime.Frame(0);
        Host.Step();
    }

    /// <summary>Sources of the live manager that are playing the named clip now.</summary>
    public static int Playing(string clipName)
    {
        int n = 0;
        var manager = AudioManager.instance;
        if (manager is null) return 0;
        foreach (var s in manager.EffectSources)
            if (s.IsPlaying && s.clip?.name == clipName) n++;
        return n;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// A scene whose first preparation (the background load under test) reports a fraction and then waits until
/// <see cref="ReleaseAndFinish"/> or the end of the test; later preparations, such as the loader's immediate fallback on the main thread, do not wait.
/// </summary>
internal sealed class SlowScene : IDisposable
{
    private readonly ManualResetEventSlim _gate = new(false);
    private readonly ManualResetEventSlim _mayReport;
    private readonly ManualResetEventSlim _reported = new(false);
    private readonly ManualResetEventSlim _finished = new(false);
    private int _preparations;

    /// <param name="holdReport">When true the preparation reports nothing until <see cref="LetReport"/>.</param>
    public SlowScene(string name, float reported = 0.5f, bool holdReport = false)
    {
        _mayReport = new ManualResetEventSlim(!holdReport);
        Layout = new SceneLayout(name, _ => new GameObject(name + "Marker"), report =>
        {
            if (Interlocked.Increment(ref _preparations) > 1) return null;
            _mayReport.Wait(TimeSpan.FromSeconds(30));
            report(reported);
            _reported.Set();
            _gate.Wait(TimeSpan.FromSeconds(30));
            _finished.Set();
            return null;
        });
    }

    public SceneLayout Layout { get; }

    /// <summary>Lets a held preparation report its fraction.</summary>
    public void LetReport() => _mayReport.Set();

    /// <summary>Waits until the background preparation has reported its fraction.</summary>
    public void WaitForReport() => Assert.True(_reported.Wait(TimeSpan.FromSeconds(10)), "the background load never started");

    /// <summary>
    /// Releases the preparation and steps the world until the scene is active. Headless frames take no real time,
    /// so the steps wait for the loading thread in real time; otherwise the game clock would reach the loader's
    /// fallback before the thread had been scheduled.
    /// </summary>
    public void ReleaseAndFinish(ServiceWorld world)
    {
        _gate.Set();
        Assert.True(_finished.Wait(TimeSpan.FromSeconds(10)), "the background load did not finish");
        for (int i = 0; i < 1000 && world.Runtime.Scenes.Active.name != Layout.Name; i++)
        {
            world.Host.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(Layout.Name, world.Runtime.Scenes.Active.name);
    }

    public void Dispose()
    {
        _mayReport.Set();
        _gate.Set();
    }
}
