/*
 * Checks what the creator object adds to a scene when it opens: the audio manager, the message
 * box, the player's overlay and the pause menu. A Layout record describes the scene around the
 * creator, Scene turns it into a layout, and Open starts a world with one or two such scenes and
 * enters the first. Tests then count components across the loaded objects, read the static
 * instances and compare the logged errors, in order, with the expected words.
 */
using Engine;
using StarHop.Layout;
using StarHop.Play;
using StarHop.Services;
using StarHop.UI;

namespace StarHop.Tests.Services;

public class EssentialGameObjectCreatorTests : IDisposable
{
    /// <summary>
    /// Null until Open runs, and again when a test has disposed the world itself, so that Dispose
    /// does not end it twice.
    /// </summary>
    private ServiceWorld? _world;

    public void Dispose() => _world?.Dispose();

    /// <summary>What a scene layout holds besides the creator.</summary>
    private sealed record Layout(string Canvases = "Canvas", string PlayerInterface = "none", string Missing = "", bool PlacedBox = false);

    /// <summary>
    /// A scene with objects named in <see cref="Layout.Canvases"/> ("-" marks an inactive one), an optional object
    /// named "PlayerInterface", and the creator with the templates not named in <see cref="Layout.Missing"/>.
    /// </summary>
    private static SceneLayout Scene(string name, Layout layout) => new(name, () =>
    {
        // An empty string yields no entry and so no canvas. "-Canvas,WindowCanvas" yields an
        // inactive "Canvas" followed by an active "WindowCanvas".
        foreach (var entry in layout.Canvases.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var canvas = new GameObject(entry.TrimStart('-'));
            UiKit.Canvas(canvas, ServiceTemplates.SceneCanvasOrder);
            if (layout.PlacedBox) GameObject.Instantiate(ServiceTemplates.ToastTemplate, canvas.transform);
            // Switched off last, once the canvas and any box placed under it are set up.
            if (entry.StartsWith('-')) canvas.SetActive(false);
        }
        // "inactive" still creates the object and then turns it off, which differs from "none",
        // where there is no object to find.
        if (layout.PlayerInterface != "none")
            new GameObject("PlayerInterface").SetActive(layout.PlayerInterface == "active");
        var creator = ServiceTemplates.Creator();
        // Templates are cleared after the creator has been made, which relies on it reading them
        // only later. Missing is searched as text, so one string can name several templates, and
        // no template's name may be part of another's.
        if (layout.Missing.Contains("audioManager")) creator.audioManager = null;
        if (layout.Missing.Contains("toast")) creator.toast = null;
        if (layout.Missing.Contains("playerInterface")) creator.playerInterface = null;
        if (layout.Missing.Contains("pauseMenu")) creator.pauseMenu = null;
    });

    /// <summary>
    /// Always enters "A"; a second layout is only made available as "B", which the test opens when
    /// it has noted the state of the first scene.
    /// </summary>
    private void Open(Layout layout, Layout? second = null)
    {
        var scenes = second is null ? new[] { Scene("A", layout) } : new[] { Scene("A", layout), Scene("B", second) };
        _world = new ServiceWorld(scenes: scenes);
        _world.Open("A");
    }

    /// <summary>
    /// Counts objects, not components: an object carrying two of T adds one.
    /// </summary>
    private static int Count<T>() where T : class
    {
        int n = 0;
        Runtime.Current.Scenes.ForEachObject(go => { if (go.GetComponent<T>() is not null) n++; });
        return n;
    }

    /// <summary>
    /// Keeps the order of logging and leaves out warnings and information.
    /// </summary>
    private static string[] Errors() => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();

    /// <summary>
    /// "Canvas" wins even when "WindowCanvas" was created before it, so the choice goes by name and
    /// not by order. An inactive canvas is passed over, and with none active there is no box and no
    /// error.
    /// </summary>
    [Theory]
    [InlineData("Canvas", "Canvas")]
    [InlineData("WindowCanvas", "WindowCanvas")]
    [InlineData("WindowCanvas,Canvas", "Canvas")]
    [InlineData("-Canvas,WindowCanvas", "WindowCanvas")]
    [InlineData("", null)]
    [InlineData("-Canvas,-WindowCanvas", null)]
    public void The_message_box_goes_under_Canvas_else_WindowCanvas_else_nowhere_silently(string canvases, string? parent)
    {
        Open(new Layout(canvases));
        if (parent is null)
        {
            Assert.False(EngineObject.IsLive(Toast.instance));
            Assert.Equal(0, Count<Toast>());
        }
        else
        {
            Assert.Equal(parent, Toast.instance!.transform.parent!.gameObject.name);
            Assert.True(Toast.instance.transform.parent.gameObject.activeSelf);
        }
        Assert.Empty(Errors());
    }

    /// <summary>
    /// A missing audio manager template is silent; the other three log errors, in the order box,
    /// overlay, pause menu, whatever else is missing.
    /// </summary>
    [Theory]
    [InlineData("audioManager", new string[0])]
    [InlineData("toast", new[] { "无法添加Toast" })]
    [InlineData("playerInterface", new[] { "没为玩家交互界面赋值" })]
    [InlineData("pauseMenu", new[] { "暂停菜单预制体没赋值" })]
    [InlineData("audioManager,toast,playerInterface,pauseMenu", new[] { "无法添加Toast", "没为玩家交互界面赋值", "暂停菜单预制体没赋值" })]
    public void A_missing_template_is_reported_in_its_words_and_the_others_are_still_made(string missing, string[] errors)
    {
        Open(new Layout(Missing: missing));
        // Compares whole arrays, so an extra, absent or reordered error fails too.
        Assert.Equal(errors, Errors());
        Assert.Equal(!missing.Contains("audioManager"), EngineObject.IsLive(AudioManager.instance));
        Assert.Equal(!missing.Contains("toast"), EngineObject.IsLive(Toast.instance));
        Assert.Equal(missing.Contains("playerInterface") ? 0 : 1, Count<PlayerInput>());
        Assert.Equal(missing.Contains("pauseMenu") ? 0 : 1, Count<PauseMenu>());
    }

    [Theory]
    [InlineData("none", 1)]
    [InlineData("active", 0)]
    [InlineData("inactive", 1)]
    public void An_active_object_named_PlayerInterface_keeps_the_overlay_away(string existing, int overlays)
    {
        Open(new Layout(PlayerInterface: existing));
        // The object placed by the layout has no PlayerInput, so a count of 0 means that no
        // overlay was made and 1 that the creator made its own. An inactive object does not hold
        // it back.
        Assert.Equal(overlays, Count<PlayerInput>());
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_second_scene_reuses_the_audio_manager_and_gets_its_own_box_overlay_and_pause_menu()
    {
        Open(new Layout(), second: new Layout("WindowCanvas"));
        // The references are taken before the second scene opens, because the static instances may
        // point to new objects afterwards.
        var audio = AudioManager.instance!;
        var box = Toast.instance!;
        var overlay = PlayerInput.Instance!;

        _world!.Open("B");

        // The manager outlives the change of scene, so the second creator must not add another.
        // The box and the overlay end with the first scene and are made anew.
        Assert.Same(audio, AudioManager.instance);
        Assert.False(audio.IsDestroyed);
        Assert.Equal(1, Count<AudioManager>());
        Assert.True(box.IsDestroyed);
        Assert.True(EngineObject.IsLive(Toast.instance));
        Assert.Equal("WindowCanvas", Toast.instance!.transform.parent!.gameObject.name);
        Assert.True(overlay.IsDestroyed);
        Assert.Equal(1, Count<PlayerInput>());
        Assert.Equal(1, Count<PauseMenu>());
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_destroyed_box_or_manager_is_no_instance_for_the_callers_that_ask()
    {
        // The next scene has nowhere to put a box: callers must find none, not the last scene's destroyed one.
        Open(new Layout(), second: new Layout(Canvases: ""));
        var box = Toast.instance!;
        _world!.Open("B");
        Assert.True(box.IsDestroyed);
        // Null itself is required, not merely a dead object: a caller testing for null would
        // otherwise use the destroyed box.
        Assert.Null(Toast.instance);

        // When the runtime ends, so does the manager it kept across scenes.
        var audio = AudioManager.instance!;
        _world.Dispose();
        _world = null;
        Assert.True(audio.IsDestroyed);
        Assert.Null(AudioManager.instance);
    }

    [Fact]
    public void A_box_already_in_the_scene_is_kept_and_the_second_is_refused()
    {
        Open(new Layout(PlacedBox: true));
        // The box placed by the layout stays the only one, and the refusal is logged in the same
        // words as a missing template.
        Assert.Equal(1, Count<Toast>());
        Assert.Equal(new[] { "无法添加Toast" }, Errors());
    }
}
