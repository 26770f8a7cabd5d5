/*
 * Tests SceneLoader: background loads, the immediate fallback for a stuck one, reloads, failures
 * and the values handed to the next scene. Open builds a ServiceWorld with a start scene holding
 * the loader and a SlowScene as the usual target. Two clocks are moved separately: Host.Step
 * advances frames and game time, while StepPreparation, often called through SlowScene, lets a
 * background load go on. A load that is never stepped therefore counts as stuck, and the loader's
 * own time limit decides what happens next.
 */
using Engine;
using Engine.Audio;
using Engine.Storage;
using StarHop.Layout;
using StarHop.Services;

namespace StarHop.Tests.Services;

public class SceneLoaderTests : IDisposable
{
    /// <summary>
    /// The loader's error line for a fallback; the tests count it to tell a fallback from a load
    /// that ended normally.
    /// </summary>
    private const string Stuck = "异步加载场景的方法卡死了，已使用备用方案";

    private readonly SlowScene _slow = new("Slow");
    /// <summary>
    /// Created inside the tests, since frame length and scene list differ between them; Dispose
    /// therefore allows for null.
    /// </summary>
    private ServiceWorld? _world;

    public void Dispose()
    {
        _world?.Dispose();
    }

    /// <summary>A scene with the loader and its loading screen, a canvas and the start-up objects.</summary>
    private static SceneLayout Menu(string name = "Start") => new(name, () =>
    {
        UiKit.Canvas(new GameObject("Canvas"), ServiceTemplates.SceneCanvasOrder);
        ServiceTemplates.SceneLoader();
        var creator = ServiceTemplates.Creator();
        creator.pauseMenu = ServiceTemplates.InertPauseMenuTemplate;
        new GameObject("PlayerInterface");
    });

    /// <summary>
    /// Starts the world in the Start scene and returns its loader. The default frame is 1/60 s;
    /// tests that count frames against maxTime pass a longer one.
    /// </summary>
    private SceneLoader Open(float frameSeconds = 1f / 60f, SceneLayout? extra = null)
    {
        var scenes = new List<SceneLayout> { Menu(), _slow.Layout };
        if (extra is not null) scenes.Add(extra);
        _world = new ServiceWorld(frameSeconds, scenes: scenes.ToArray());
        _world.Open("Start");
        return SceneLoader.Instance!;
    }

    private ServiceWorld World => _world!;
    /// <summary>
    /// Relies on the loading screen being the first child of the loader's object.
    /// </summary>
    private static GameObject Screen(SceneLoader loader) => loader.transform.GetChild(0).gameObject;
    private string Active => World.Runtime.Scenes.Active.name;

    /// <summary>
    /// The frame lengths are exact binary fractions, so their sums carry no rounding error: 20 x
    /// 0.25 is exactly 5, and the elapsed time can be compared for equality.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.25f, 20)]
    [InlineData(1f, 0.125f, 8)]
    [InlineData(0.5f, 0.25f, 2)]
    public void A_stuck_background_load_falls_back_once_at_the_first_pass_past_maxTime(float maxTime, float frame, int framesToMaxTime)
    {
        var loader = Open(frame);
        loader.maxTime = maxTime;
        loader.LoadScene("Slow");
        _slow.RunToReport(World);

        // Elapsed time now equals maxTime, which is not yet past it: no error and no scene change.
        // The next frame crosses the limit and falls back.
        World.Host.Step(framesToMaxTime);
        Assert.Equal(maxTime, Time.time - loader.StartTime);
        Assert.Equal(0, Log.Count(LogLevel.Error, Stuck));
        Assert.Equal("Start", Active);

        World.Host.Step();
        Assert.Equal(1, Log.Count(LogLevel.Error, Stuck));
        Assert.Equal("Slow", Active);
        // Ten more frames show that the fallback does not repeat.
        World.Host.Step(10);
        Assert.Equal(1, Log.Count(LogLevel.Error, Stuck));
    }

    [Fact]
    public void Game_time_standing_still_holds_the_fallback_back()
    {
        var loader = Open(0.25f);
        loader.LoadScene("Slow");
        _slow.RunToReport(World);
        // At time scale 0 the 100 frames add no game time, though they would be 25 s at normal
        // speed. Afterwards 21 frames of 0.25 s give 5.25 s, enough to pass the loader's unchanged
        // maxTime.
        Time.timeScale = 0;
        World.Host.Step(100);
        Assert.Equal(0, Log.Count(LogLevel.Error, Stuck));
        Time.timeScale = 1;
        World.Host.Step(21);
        Assert.Equal(1, Log.Count(LogLevel.Error, Stuck));
        Assert.Equal("Slow", Active);
    }

    [Fact]
    public void Loading_stops_all_audio_at_once_and_shows_the_loading_screen()
    {
        var loader = Open();
        var audio = AudioManager.instance!;
        audio.PlayBGM("Goodnightmare", true);
        audio.PlaySFX("结算音乐");
        audio.PlaySFX("跳跃");
        World.Host.Step(5);
        Assert.False(Screen(loader).activeSelf);

        loader.LoadScene("Slow");

        // No frame is stepped between LoadScene and these checks, so the silence, the screen and
        // StartTime must all be set within the call itself.
        Assert.False(audio.bgmSource!.IsPlaying);
        Assert.DoesNotContain(audio.EffectSources, s => s.IsPlaying);
        Assert.True(Screen(loader).activeSelf);
        Assert.Equal(Time.time, loader.StartTime);
    }

    /// <summary>
    /// The report is clamped to 0..1 and scaled by 0.9: 0.5 gives 0.45, -1 gives 0 and 3 counts as
    /// 1, giving 0.9. The last tenth of the bar is not reached by reports.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.45f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 0.9f)]
    public void The_progress_bar_follows_the_background_load_clamped(float reported, float shown)
    {
        var slow = new SlowScene("Reporting", reported);
        var loader = Open(extra: slow.Layout);
        loader.LoadScene("Reporting");
        World.Host.Step();
        Assert.Equal(0f, loader.progressBar!.value);

        // Reporting does not move a frame; the loader copies the value to the bar in the step that
        // follows.
        slow.RunToReport(World);
        World.Host.Step();
        Assert.Equal(shown, loader.progressBar.value, 5);

        slow.ReleaseAndFinish(World);
        Assert.Equal(0, Log.Count(LogLevel.Error, Stuck));
    }

    [Fact]
    public void A_load_that_finishes_in_time_replaces_the_scene_and_keeps_the_audio_manager()
    {
        var loader = Open();
        var audio = AudioManager.instance!;
        loader.LoadScene("Slow");
        World.Host.Step(3);
        _slow.ReleaseAndFinish(World);
        Assert.True(loader.IsDestroyed);
        Assert.Same(audio, AudioManager.instance);
        Assert.False(audio.IsDestroyed);
        // 400 frames are about 6.7 s, longer than the five-second limit, so a timer outliving the
        // destroyed loader would log its error here.
        World.Host.Step(400);
        Assert.Equal(0, Log.Count(LogLevel.Error, Stuck));
    }

    [Fact]
    public void Reloading_loads_the_active_scene_again_at_once_and_leaves_startTime_and_the_bar()
    {
        var loader = Open();
        var audio = AudioManager.instance!;
        var scene = World.Runtime.Scenes.Active;
        // Marker values: a reload that treated itself as a background load would overwrite the
        // 0.3, and after another 30 frames it would also store a StartTime above 0.
        loader.progressBar!.value = 0.3f;
        World.Host.Step(30);
        audio.PlayBGM("Beat One", true);

        loader.ReloadCurrentScene();

        Assert.Equal(0f, loader.StartTime);
        Assert.Equal(0.3f, loader.progressBar.value);
        Assert.True(Screen(loader).activeSelf);
        Assert.False(audio.bgmSource!.IsPlaying);

        // The call itself shows the screen and stops the music, while the scene is exchanged in
        // the next frame. The build index stays the same but the scene object is a new one.
        World.Host.Step();
        var reloaded = World.Runtime.Scenes.Active;
        Assert.NotSame(scene, reloaded);
        Assert.Equal(scene.buildIndex, reloaded.buildIndex);
        Assert.True(loader.IsDestroyed);
        Assert.NotSame(loader, SceneLoader.Instance);
        Assert.Same(audio, AudioManager.instance);
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_loader_told_to_load_on_start_loads_its_scene_in_the_background()
    {
        // The loader's fields are filled while the scene is built and the test never calls
        // LoadScene, so reaching Start proves that the loader began by itself. 600 frames allow 10
        // s of game time.
        var starter = new SceneLayout("Boot", () =>
        {
            var loader = ServiceTemplates.SceneLoader();
            loader.sceneName = "Start";
            loader.loadSceneOnStart = true;
        });
        _world = new ServiceWorld(scenes: new[] { starter, Menu() });
        _world.Open("Boot");
        Assert.True(_world.Host.StepUntil(() => Active == "Start", 600));
    }

    [Fact]
    public void The_game_mode_and_level_number_are_handed_over_independently_and_not_written_out()
    {
        var loader = Open(extra: Menu("Next"));
        loader.SetGameMode("Level");
        loader.SetLevelNumber(7);
        // Quick play after level 7 changes the mode only.
        loader.SetGameMode("Fast");

        // Goes through the runtime's scene list and not the loader, so the values must survive a
        // scene change without its help. They live in memory, as no preference file appears.
        World.Runtime.Scenes.Load("Next");
        World.Host.Step();
        Assert.Equal("Fast", Preferences.GetString("GameMode"));
        Assert.Equal(7, Preferences.GetInt("LevelNumber"));
        Assert.False(File.Exists(Path.Combine(World.Host.DataFolder, PreferenceStore.FileName)));
    }

    public static TheoryData<string> BrokenLoads => new() { "missing", "throws", "hangs, then throws" };

    /// <summary>
    /// A scene that is not in the list, whose preparation throws, or whose background preparation hangs and whose
    /// immediate fallback throws: the player stays in a working scene, told, with the music back.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenLoads))]
    public void A_load_that_finds_no_scene_or_fails_takes_the_loading_screen_down_and_says_so(string how)
    {
        var broken = new SceneLayout("Broken", _ => new GameObject("BrokenMarker"),
            _ => throw new InvalidDataException("map block 3 is damaged"));
        var loader = Open(extra: broken);
        // Half a second is 30 frames, so the fallback of the hanging case fits well inside the 120
        // frames allowed below.
        loader.maxTime = 0.5f;
        AudioManager.instance!.PlayBGM("Goodnightmare", true);

        loader.LoadScene(how == "missing" ? "Nowhere" : "Broken");
        // A hanging background preparation is one that is never let run: the loader's fallback after maxTime then
        // loads at once, and that preparation throws.
        if (how == "throws") World.Host.StepPreparation();
        Assert.True(World.Host.StepUntil(() => !Screen(loader).activeSelf, 120), "the loading screen stayed up");

        Assert.Equal("Start", Active);
        Assert.True(EngineObject.IsLive(loader));
        // LoadScene has silenced the music, so finding it playing means that the failure path
        // started it again.
        Assert.True(AudioManager.instance.bgmSource!.IsPlaying, "the music stayed off");
        Assert.True(Toast.instance!.panel!.activeSelf);
        Assert.Equal("加载失败，请稍后再试。", Toast.instance.content!.text);
        var name = how == "missing" ? "Nowhere" : "Broken";
        Assert.Equal(1, Log.Count(LogLevel.Error, $"无法加载场景 {name}，留在当前场景"));
        // The scene still answers: the next load works.
        loader.LoadScene("Start");
        // Start is already the active name, so a successful load is recognised by the old loader
        // being destroyed with its scene.
        Assert.True(World.Host.StepUntil(() => !EngineObject.IsLive(loader), 120));
    }

    [Fact]
    public void A_reload_that_fails_takes_the_loading_screen_down_and_says_so()
    {
        // Counts preparations: the first, made by opening the scene, succeeds, and the second,
        // made by the reload, throws.
        int builds = 0;
        var once = new SceneLayout("Once", _ =>
        {
            UiKit.Canvas(new GameObject("Canvas"), ServiceTemplates.SceneCanvasOrder);
            ServiceTemplates.SceneLoader();
            var creator = ServiceTemplates.Creator();
            creator.pauseMenu = ServiceTemplates.InertPauseMenuTemplate;
            new GameObject("PlayerInterface");
        }, _ => ++builds == 1 ? null : throw new IOException("the map went missing"));
        Open(extra: once);
        World.Open("Once");
        // Taken after Once has opened, because the loader returned by Open belonged to the Start
        // scene that was just replaced.
        var loader = SceneLoader.Instance!;

        loader.ReloadCurrentScene();
        World.Host.Step(2);

        Assert.Equal("Once", Active);
        Assert.True(EngineObject.IsLive(loader), "the scene was replaced");
        Assert.False(Screen(loader).activeSelf, "the loading screen stayed up");
        Assert.Equal("加载失败，请稍后再试。", Toast.instance!.content!.text);
    }
}
