using Engine;
using Engine.Audio;
using Engine.Headless;
using Engine.UI;
using StarHop.Layout;
using StarHop.Services;

namespace StarHop.Tests.Services;

/// <summary>
/// A headless runtime with the game's UI font and the silent audio backend, for scenes built by the test. Background
/// loads are stepped: a load's preparation runs only as far as the test lets it (<see cref="HeadlessHost.StepPreparation"/>).
/// </summary>
internal sealed class ServiceWorld : IDisposable
{
    public ServiceWorld(float frameSeconds = 1f / 60f, Action<Runtime>? configure = null, params SceneLayout[] scenes)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            FrameSeconds = frameSeconds,
            Preparation = PreparationMode.Stepped,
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
/// A scene whose first preparation (the background load under test) reports a fraction and then ends, each only
/// when the test steps it; later preparations, such as the loader's immediate fallback, run at once.
/// </summary>
internal sealed class SlowScene
{
    private int _preparations;

    public SlowScene(string name, float reported = 0.5f)
    {
        Layout = new SceneLayout(name, _ => new GameObject(name + "Marker"), report =>
        {
            if (Interlocked.Increment(ref _preparations) > 1) return null;
            report(reported);
            return null;
        });
    }

    public SceneLayout Layout { get; }

    /// <summary>Lets the background preparation run until it has reported its fraction.</summary>
    public void RunToReport(ServiceWorld world) =>
        Assert.True(world.Host.StepPreparation(), "the background load never started");

    /// <summary>Lets the preparation run to its end; the scene is active after the next frame.</summary>
    public void ReleaseAndFinish(ServiceWorld world)
    {
        while (world.Host.StepPreparation()) { }
        world.Host.Step();
        Assert.Equal(Layout.Name, world.Runtime.Scenes.Active.name);
    }
}
