/*
 * Drives the on-screen controls through simulated fingers, clicks and keys and checks the
 * direction, the jump events, the buttons' visibility and their place on the screen. The tests
 * press or release through the host, step it so that the game sees the input, and only then read
 * the result. The first class covers the input itself, the second when the buttons show, and the
 * third whether the controls stay inside the drawn picture at several window sizes. The first two
 * get a fresh PlayScene per test, while the third builds its own because the window size must be
 * set as the scene is configured.
 */
using Engine;
using Engine.Headless;
using Engine.UI;
using StarHop.Layout;
using StarHop.Play;

namespace StarHop.Tests.Play;

/// <summary>The on-screen arrows and jump button, and the keys that stand in for them on the desktop.</summary>
public class TouchControlsTests : IDisposable
{
    private readonly PlayScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_last_arrow_pressed_decides_and_any_release_stops()
    {
        var input = _s.Input;
        _s.Host.PressOn(input.left!, pointerId: 1);
        _s.Step();
        Assert.Equal(-1f, input.Dir.X);

        _s.Host.PressOn(input.right!, pointerId: 2);
        _s.Step();
        Assert.Equal(1f, input.Dir.X);

        // The right arrow is still held by pointer 2 here, yet letting go of the left one sets the
        // direction to 0; the remaining finger does not take over.
        _s.Host.ReleaseOn(input.left!, pointerId: 1);
        // Five steps instead of one, because the body's speed is read as well and must have come
        // to rest.
        _s.Step(5);
        Assert.Equal(0f, input.Dir.X);
        Assert.Equal(0f, input.Dir.Y);
        Assert.Equal(0f, _s.Body.velocity.X);

        // Release and press fall into the same step, and the new press must still win and give 1.
        _s.Host.ReleaseOn(input.right!, pointerId: 2);
        _s.Host.PressOn(input.right!, pointerId: 2);
        _s.Step();
        Assert.Equal(1f, input.Dir.X);
        _s.Host.ReleaseOn(input.right!, pointerId: 2);
        _s.Step();
        Assert.Equal(0f, input.Dir.X);
    }

    [Fact]
    public void A_finger_that_slides_off_an_arrow_still_releases_it()
    {
        var input = _s.Input;
        _s.Host.PressOn(input.right!);
        _s.Step();
        Assert.Equal(1f, input.Dir.X);
        var away = new System.Numerics.Vector2(640, 200);
        _s.Host.Input.PointerMove(0, away);
        _s.Step();
        // The finger is lifted at a point away from the arrow, so the release has to reach the
        // control that was pressed and not the one under the pointer.
        _s.Host.PointerUp(away);
        _s.Step();
        Assert.Equal(0f, input.Dir.X);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_press_of_the_jump_button_or_key_jumps_once_however_long_it_is_held(bool button)
    {
        int events = 0;
        // Counts raised events, not jumps of the body. An event for each step of holding would
        // give 3 × 20 = 60 instead of 3.
        _s.Input.jumpEvent.AddListener(() => events++);
        for (int press = 0; press < 3; press++)
        {
            if (button) _s.Host.PressOn(_s.Input.jump!);
            else _s.Host.Hold(Key.Space);
            _s.Step(20);
            if (button) _s.Host.ReleaseOn(_s.Input.jump!);
            else _s.Host.Release(Key.Space);
            // The release needs steps of its own before the next round, or the following press
            // could not be told from one long hold.
            _s.Step(5);
        }
        Assert.Equal(3, events);
    }

    [Fact]
    public void The_arrow_keys_run_like_the_axis_and_the_right_arrow_button_still_wins()
    {
        // Left to itself the overlay hides its buttons once a key is used.
        StarHop.Services.GameSettings.Current.SetTouchButtons(StarHop.Services.TouchButtonsMode.Always);
        _s.Settle();
        _s.Host.Hold(Key.Left);
        _s.Step(3);
        Assert.Equal(-7f, _s.Body.velocity.X);
        // The left key is never released, so the change from -7 to 7 shows that the button
        // overrules a key still held down.
        _s.Host.PressOn(_s.Input.right!);
        _s.Step(3);
        Assert.Equal(7f, _s.Body.velocity.X);
    }

    [Fact]
    public void The_buttons_get_their_handlers_when_the_controls_start()
    {
        // No step is taken first: the handlers must already be attached when the scene's
        // constructor returns.
        Assert.NotNull(_s.Input.left!.GetComponent<PlayerInput.DirectionInput>());
        Assert.Equal(PlayerInput.Direction.Right, _s.Input.right!.GetComponent<PlayerInput.DirectionInput>()!.dir);
        Assert.Same(_s.Input, _s.Input.jump!.GetComponent<PlayerInput.JumpInput>()!.input);
    }

    [Fact]
    public void Missing_buttons_are_reported_once_and_the_present_ones_still_work()
    {
        // The test builds a second host, so the scene from the field goes first. xUnit calls
        // Dispose again after the test, so PlayScene has to bear being disposed twice.
        _s.Dispose();
        PlayerInput? input = null;
        GameObject? right = null;
        using var host = new HeadlessHost(new HeadlessOptions
        {
            Configure = rt => GameSetup.Configure(rt, soundDevice: false),
            Scenes = new[]
            {
                new SceneLayout("Controls", () =>
                {
                    var root = new GameObject("PlayerInterface");
                    root.AddComponent<RectTransform>();
                    root.AddComponent<Canvas>();
                    // The scene's builder hands the component and the button out through captured
                    // variables, which stay null until the host has run it.
                    input = root.AddComponent<PlayerInput>();
                    right = RectTransform.Create("Right", root.transform).gameObject;
                    right.GetComponent<RectTransform>()!.Place(new(0.5f, 0.5f), default, new(200, 200));
                    right.AddComponent<Image>();
                    // Only the right arrow is assigned. Left and jump stay null, and these two
                    // missing buttons together must give a single error line.
                    input.right = right;
                }),
            },
            StartScene = "Controls",
            LogFileName = null,
        });
        host.Step();
        int reports = 0;
        foreach (var line in Log.Lines)
            if (line == new LogLine(LogLevel.Error, "左右方向、跳跃键需要在Inspector窗口赋值")) reports++;
        Assert.Equal(1, reports);

        host.PressOn(right!);
        host.Step();
        Assert.Equal(1f, input!.Dir.X);
    }
}

/// <summary>When the touch buttons show: the player's setting, and in "automatic" the kind of input used last.</summary>
public class TouchButtonsSettingTests : IDisposable
{
    private readonly PlayScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// True only if all three buttons are visible; a single hidden one is enough to make it false.
    /// </summary>
    private bool Shown => _s.Input.jump!.activeInHierarchy && _s.Input.left!.activeInHierarchy && _s.Input.right!.activeInHierarchy;

    [Theory]
    [InlineData(StarHop.Services.TouchButtonsMode.Auto, true, false, true)]
    [InlineData(StarHop.Services.TouchButtonsMode.Always, true, true, true)]
    [InlineData(StarHop.Services.TouchButtonsMode.Never, false, false, false)]
    public void Shown_at_the_start_after_a_key_and_after_a_click(StarHop.Services.TouchButtonsMode mode, bool atStart, bool afterKey, bool afterClick)
    {
        StarHop.Services.GameSettings.Current.SetTouchButtons(mode);
        _s.Step();
        Assert.Equal(atStart, Shown);
        // D is used up as a plain key press: it hides the buttons in Auto, while Always and Never
        // keep their state through both the key and the click.
        _s.Host.Tap(Key.D);
        _s.Step(2);
        Assert.Equal(afterKey, Shown);
        // A click anywhere on the window, here on the empty sky.
        _s.Host.ClickAt(new System.Numerics.Vector2(640, 200));
        _s.Step();
        Assert.Equal(afterClick, Shown);
    }

    [Fact]
    public void An_arrow_held_by_the_pointer_lets_go_when_a_key_hides_the_buttons()
    {
        _s.Host.PressOn(_s.Input.right!, pointerId: 1);
        _s.Step();
        Assert.Equal(1f, _s.Input.Dir.X);
        // Pointer 1 is never released, so the direction can return to 0 only because hiding the
        // buttons lets go of the arrow.
        _s.Host.Tap(Key.Space);
        _s.Step(2);
        Assert.False(Shown);
        Assert.Equal(0f, _s.Input.Dir.X);
    }
}

/// <summary>The HUD, the touch buttons and the windows of a level lie on the drawn picture, never on the bars beside it.</summary>
public class HudOnThePictureTests
{
    /// <summary>
    /// The picture is 320 by 180 at a whole scale, centred. For 1500 by 800 that is 4×, with
    /// margins of (1500 - 1280) / 2 = 110 and (800 - 720) / 2 = 40; for 720 by 1280 it is 2×, with
    /// 40 and 460.
    /// </summary>
    [Theory]
    [InlineData(1500, 800, 110, 40, 1280, 720)]   // the 4× picture with bars all round
    [InlineData(720, 1280, 40, 460, 640, 360)]    // a tall window: the 2× picture with bars above and below
    [InlineData(1280, 720, 0, 0, 1280, 720)]      // a window the picture fills
    public void Every_control_sits_inside_the_picture(int w, int h, int px, int py, int pw, int ph)
    {
        using var s = new PlayScene(configure: rt => rt.ScreenSize = new System.Numerics.Vector2(w, h));
        s.Settle();
        StarHop.Services.GameSettings.Current.SetTouchButtons(StarHop.Services.TouchButtonsMode.Always);
        // Opens the pause window, so that its continue and settings buttons can be measured along
        // with the HUD.
        s.Click(s.Pause.pauseGame!);
        var picture = new UiRect(px, py, pw, ph);
        var controls = new GameObject[]
        {
            GameObject.Find("CoinCounter")!, s.Pause.pauseGame!.gameObject, s.Input.left!, s.Input.right!, s.Input.jump!,
            s.Pause.continueButton!.gameObject, s.Pause.settingsButton!.gameObject,
        };
        foreach (var c in controls)
        {
            var r = c.GetComponent<RectTransform>()!.GetScreenRect();
            // A control without any width could pass the containment check below without being
            // visible.
            Assert.True(r.width > 0, c.name + " is not on screen");
            // Half a pixel of slack on each side absorbs rounding in the layout.
            Assert.True(r.x >= picture.x - 0.5f && r.y >= picture.y - 0.5f && r.xMax <= picture.xMax + 0.5f && r.yMax <= picture.yMax + 0.5f,
                $"{c.name} at {r} leaves the picture {picture}");
        }
        // The pointer lands where the controls are drawn.
        s.Click(s.Pause.continueButton!);
        Assert.Equal(1f, Time.timeScale);
    }
}
