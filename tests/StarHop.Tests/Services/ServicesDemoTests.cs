/*
 * Clicks through the services demo scene and checks the effect on sound, the message box and scene
 * loading. The constructor opens the demo for each test on top of the game's normal configuration,
 * and Click finds a button by its object name and presses it through the host. Loads advance only
 * when a test steps their preparation, so the same loader can be shown finishing normally or being
 * stuck.
 */
using Engine.Headless;
using Engine;
using Engine.UI;
using StarHop.Layout;
using StarHop.Services;
using StarHop.ServicesDemo;

namespace StarHop.Tests.Services;

/// <summary>The demo scene works headless as it does in the window: every button reaches its service.</summary>
public class ServicesDemoTests : IDisposable
{
    private readonly ServiceWorld _world = new(configure: rt =>
    {
        GameSetup.Configure(rt, soundDevice: false);
        // The game's own scene list lacks the demo, so it is registered here before the
        // constructor opens it.
        rt.Scenes.Register(ServicesDemoScene.Create());
    });

    public ServicesDemoTests() => _world.Open(ServicesDemoScene.Name);

    public void Dispose() => _world.Dispose();

    private void Click(string button) => _world.Host.ClickOn(GameObject.Find(button)!);

    [Fact]
    public void The_players_game_has_no_demo_scene()
    {
        foreach (var layout in GameSetup.Scenes()) Assert.NotEqual(ServicesDemoScene.Name, layout.Name);
    }

    [Fact]
    public void The_demo_opens_without_complaints()
    {
        Assert.DoesNotContain(Log.Lines, l => l.Level != LogLevel.Info);
        Assert.NotNull(Toast.instance);
        Assert.NotNull(SceneLoader.Instance);
    }

    [Fact]
    public void Each_effect_button_plays_its_effect()
    {
        for (int i = 0; i < ServicesDemoScene.Effects.Length; i++)
        {
            // Seven seconds between clicks give earlier effects time to end before the new one is
            // counted.
            _world.Host.StepSeconds(7f);
            Click("Effect" + i);
            Assert.Equal(1, ServiceWorld.Playing(ServicesDemoScene.Effects[i]));
        }
    }

    [Fact]
    public void The_music_buttons_play_and_stop_the_music()
    {
        var music = AudioManager.instance!.bgmSource!;
        for (int i = 0; i < ServicesDemoScene.Music.Length; i++)
        {
            Click("Music" + i);
            Assert.True(music.IsPlaying);
            Assert.Equal(ServicesDemoScene.Music[i], music.clip!.name);
        }
        Click("StopMusic");
        Assert.False(music.IsPlaying);
    }

    [Theory]
    [InlineData("ShowText", false)]
    [InlineData("ShowQuestion", true)]
    public void The_message_buttons_open_the_box(string button, bool withCancel)
    {
        Click(button);
        Assert.True(Toast.instance!.panel!.activeSelf);
        Assert.Equal(withCancel, Toast.instance.cancelButton!.gameObject.activeSelf);
    }

    [Fact]
    public void The_load_button_goes_to_the_main_menu_through_the_loader()
    {
        Click("LoadMain");
        // Runs the background preparation to its end; one frame then activates the scene. The log
        // check below would catch a load that got there through the fallback, which writes an
        // error.
        while (_world.Host.StepPreparation()) { }
        _world.Host.Step();
        Assert.Equal("Main", _world.Runtime.Scenes.Active.name);
        Assert.DoesNotContain(Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void The_stuck_load_falls_back_after_five_seconds_of_game_time()
    {
        // The stuck load ends in the demo scene again, so its name cannot show the change; the
        // scene object is kept for comparison.
        var demo = _world.Runtime.Scenes.Active;
        Click("StuckLoad");
        // The demo's slow work starts (and takes its length) but is never let go on: the load is stuck.
        _world.Host.StepPreparation();
        // 400 frames of 1/60 s are about 6.7 s, which leaves room beyond the five-second limit.
        Assert.True(_world.Host.StepUntil(() => _world.Runtime.Scenes.Active != demo, 400));
        Assert.Equal(ServicesDemoScene.Name, _world.Runtime.Scenes.Active.name);
        Assert.Equal(1, Log.Count(LogLevel.Error, "异步加载场景的方法卡死了，已使用备用方案"));
    }
}
