/*
 * Works the menus with simulated keys, gamepad and stick, and checks which control FocusNavigator
 * holds and whether its frame is shown. Two rules shape nearly all the steps: while the frame is
 * hidden the first key only shows it, and a window that has just opened ignores presses for a
 * short while. Tests therefore spend one key to show the frame and let about 20 frames pass after
 * opening something. FocusTests covers the main menu, LevelFocusTests the pause and result windows
 * in a level, and HeldIntoAWindowTests directions already held when the result window opens.
 */
using Engine;
using Engine.Headless;
using Engine.UI;
using StarHop.Services;
using StarHop.Tests.Play;
using StarHop.UI;

namespace StarHop.Tests.Menus;

/// <summary>The main menu and its windows worked with the keyboard and the gamepad only.</summary>
public class FocusTests : IDisposable
{
    private readonly MenuScene _m = new();

    public void Dispose() => _m.Dispose();

    /// <summary>
    /// Asks for the navigator of this test's own runtime at each use.
    /// </summary>
    private FocusNavigator Nav => FocusNavigator.For(_m.Host.Runtime);

    /// <summary>Starts the menu with levels 1 … <paramref name="unlocked"/> open and lets the opening guard pass.</summary>
    private void Start(int unlocked = 7, bool yellowOwned = false)
    {
        // Prepare comes before Start, so that the menu opens on the written profile. Nav and the
        // window singletons are used after Start.
        _m.Prepare(coins: 0, yellowOwned: yellowOwned, level: unlocked);
        _m.Start();
        _m.Host.Step(20);
    }

    /// <summary>
    /// Taps the key and runs settle frames. One is enough to see the effect; pass 20 when the press
    /// opens a window and the next key has to count there.
    /// </summary>
    private void Press(Key key, int settle = 1)
    {
        _m.Host.Tap(key);
        _m.Host.Step(settle);
    }

    /// <summary>
    /// One frame down and one frame up, so that a second call with the same button is seen as a new
    /// press and not as one long hold.
    /// </summary>
    private void Pad(PadButton button)
    {
        _m.Host.Input.SetPadButton(button, true);
        _m.Host.Step();
        _m.Host.Input.SetPadButton(button, false);
        _m.Host.Step();
    }

    /// <summary>What holds the focus: "L7" for the button of level 7, else the object's name.</summary>
    private string Focused =>
        Nav.current is null ? "nothing"
        : Nav.current.GetComponent<LevelSelect.LevelButton>() is { } b ? "L" + b.level
        : Nav.current.name;

    /// <summary>
    /// Single throws when the level is not on the open page, so a test cannot go on with a wrong
    /// button.
    /// </summary>
    private LevelSelect.LevelButton LevelButton(int level) =>
        LevelSelect.Instance!.Buttons.Select(b => b.GetComponent<LevelSelect.LevelButton>()!).Single(b => b.level == level);

    [Fact]
    public void The_menu_opens_on_the_newest_unlocked_level_and_the_first_key_only_shows_the_frame()
    {
        Start(unlocked: 7);
        Assert.Equal("L7", Focused);
        Assert.False(Nav.frameVisible);
        // The first Right leaves the focus on L7 and only makes it visible; the second one moves
        // it. The player thus sees where the focus is before it changes.
        Press(Key.Right);
        Assert.Equal("L7", Focused);
        Assert.True(Nav.frameVisible);
        Press(Key.Right);
        Assert.Equal("L8", Focused);
    }

    [Fact]
    public void A_menu_opened_on_the_page_after_the_newest_level_starts_on_that_pages_first_level()
    {
        // Level 10 ends a page, so the list opens on 11 to 20: the keys start there, not on an ad button above.
        Start(unlocked: 10);
        Assert.Equal("L11", Focused);
    }

    [Fact]
    public void The_quit_question_starts_on_staying_so_escape_then_enter_does_not_end_the_game()
    {
        Start();
        // Without the 20 frames the Enter below would fall into the guard of the new message box,
        // and the box would stay open.
        Press(Key.Escape, settle: 20);
        Assert.Equal("退出游戏", _m.Toast.content!.text);
        // Enter presses whatever holds the focus, so starting on Cancel is what makes a hasty
        // Enter harmless.
        Assert.Equal("Cancel", Focused);
        Press(Key.Enter);
        Assert.False(_m.Toast.panel!.activeSelf);
        Assert.False(_m.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void A_new_window_size_moves_the_pointer_in_the_window_but_does_not_hide_the_frame()
    {
        Start();
        // Gives the pointer a known place first, so that the later positions are real changes from
        // it.
        _m.Host.MoveMouse(new System.Numerics.Vector2(100, 100));
        _m.Host.Step();
        Press(Key.Left);
        Assert.True(Nav.frameVisible);

        // Full screen on: the window grows and the same mouse now sits elsewhere in it.
        _m.Host.Runtime.ScreenSize = new System.Numerics.Vector2(1920, 1080);
        _m.Host.MoveMouse(new System.Numerics.Vector2(420, 280));
        // The pointer's coordinates changed together with the window size, which must not count as
        // the player taking up the mouse.
        _m.Host.Step(2);
        Assert.True(Nav.frameVisible);

        _m.Host.Step(5);
        // The size has been stable for some frames now, so a shift of just ten pixels does count
        // as the mouse and hides the frame.
        _m.Host.MoveMouse(new System.Numerics.Vector2(430, 280));
        _m.Host.Step();
        Assert.False(Nav.frameVisible);
    }

    /// <summary>
    /// Start, key and expected focus on a page of two rows of five: 1 to 5 above 6 to 10. Up from 7
    /// gives 7 - 5 = 2, and Right from 5 or 10 leaves the grid for the page arrow. L8 is locked
    /// here and is reached all the same. W, A, S and D move like the arrow keys.
    /// </summary>
    public static TheoryData<int, Key, string> GridMoves => new()
    {
        { 7, Key.Right, "L8" }, { 7, Key.Left, "L6" }, { 7, Key.Up, "L2" }, { 2, Key.Down, "L7" },
        { 7, Key.D, "L8" }, { 7, Key.A, "L6" }, { 7, Key.W, "L2" }, { 2, Key.S, "L7" },
        { 5, Key.Right, "NextPage" }, { 10, Key.Right, "NextPage" },
        // On the first page the arrow back is disabled: the focus stays where it is.
        { 1, Key.Left, "L1" }, { 6, Key.Left, "L6" },
        { 3, Key.Up, "Heading" }, { 8, Key.Down, "PracticeButton" }, { 6, Key.Down, "FastGameButton" },
    };

    [Theory]
    [MemberData(nameof(GridMoves))]
    public void A_direction_moves_to_the_nearest_control_that_way_across_the_groups(int from, Key key, string expected)
    {
        Start(unlocked: 7);
        // Without this press the tested direction would be used up on showing the frame and the
        // focus would not move.
        Press(Key.Enter); // shows the frame
        // Select reports whether the control took the focus; a refusal would leave the test
        // starting from another button.
        Assert.True(Nav.Select(LevelButton(from)));
        Press(key);
        // The heading takes no focus: up from the top row goes on to what lies above it.
        if (expected == "Heading") Assert.NotEqual("Heading", Focused);
        else Assert.Equal(expected, Focused);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(16)]
    public void Left_from_the_first_column_of_a_later_page_reaches_the_previous_arrow(int from)
    {
        // With 17 unlocked the list opens on 11 to 20, where 11 and 16 begin the two rows. The
        // arrow back is enabled on this page, unlike on the first one, where Left from 1 or 6
        // stays.
        Start(unlocked: 17);
        Press(Key.Enter);
        Assert.True(Nav.Select(LevelButton(from)));
        Press(Key.Left);
        Assert.Equal("PreviousPage", Focused);
    }

    [Fact]
    public void Confirm_runs_the_focused_buttons_one_action_and_back_returns_to_the_opener()
    {
        Start(unlocked: 7);
        Press(Key.Enter);
        Nav.Select(LevelButton(3));
        // Empties the record, so that the single click counted below belongs to the press that
        // opens the panel.
        _m.Sounds.Clear();
        Press(Key.Enter, settle: 20);

        Assert.True(LevelDetail.Instance!.panel!.activeSelf);
        Assert.Equal("第3关", LevelDetail.Instance.title!.text);
        Assert.Equal(1, _m.Sounds.Count("点击按钮"));
        Assert.Equal("StartGame", Focused);
        Press(Key.Right);
        Assert.Equal("SkipLevel", Focused);
        Press(Key.Up);
        Assert.Equal("Close", Focused);

        // One Escape closes the panel alone. The same key must not go on to the menu behind it,
        // where it would ask whether to quit.
        Press(Key.Escape);
        Assert.False(LevelDetail.Instance.panel.activeSelf);
        // The focus had moved over three buttons inside the panel and still returns to the button
        // that opened it.
        Assert.Equal("L3", Focused);
        // Passes null when the message box is closed; otherwise the text appears in the failure as
        // the unexpected value.
        Assert.Null(Toast.instance!.panel!.activeSelf ? "the back key asked to quit" : null);
    }

    [Fact]
    public void A_locked_level_takes_the_focus_and_says_it_is_locked_and_the_message_hands_the_focus_back()
    {
        Start(unlocked: 7);
        Press(Key.Enter);
        // Level 9 lies above the unlocked 7. A locked button stays focusable, so that pressing it
        // can explain why it does not open.
        Nav.Select(LevelButton(9));
        Assert.Equal("L9", Focused);
        Press(Key.Space, settle: 20);

        Assert.True(_m.Toast.panel!.activeSelf);
        Assert.Equal("当前关卡未解锁", _m.Toast.content!.text);
        // This message starts on Confirm, unlike the quit question, which starts on Cancel.
        Assert.Equal("Confirm", Focused);
        Press(Key.Enter);
        Assert.False(_m.Toast.panel.activeSelf);
        Assert.Equal("L9", Focused);
    }

    [Fact]
    public void The_gamepad_moves_presses_and_goes_back_like_the_keys()
    {
        Start(unlocked: 7);
        // The first press only shows the frame, as with the keys, so the focus stays on L7 and the
        // second press moves it to L6.
        Pad(PadButton.DPadRight);
        Pad(PadButton.DPadLeft);
        Assert.Equal("L6", Focused);
        Pad(PadButton.A);
        _m.Host.Step(20);
        Assert.True(LevelDetail.Instance!.panel!.activeSelf);
        Pad(PadButton.B);
        Assert.False(LevelDetail.Instance.panel.activeSelf);
        Assert.Equal("L6", Focused);
    }

    [Fact]
    public void A_held_direction_moves_once_then_repeats_at_a_steady_rate_and_the_stick_counts_one_press_per_tilt()
    {
        // Starts at level 1, so that there is room for several steps to the right within the first
        // row.
        Start(unlocked: 1);
        Press(Key.Enter);
        Nav.Select(LevelButton(1));
        // The press itself moves at once, 1 to 2. After 20 more frames nothing has been added,
        // after 26 the first repeat gives 3, and after 32 the next gives 4.
        _m.Host.Hold(Key.Right);
        _m.Host.Step();
        Assert.Equal("L2", Focused);
        _m.Host.Step(20); // a third of a second: still before the first repeat
        Assert.Equal("L2", Focused);
        _m.Host.Step(6); // 0.43 s held: one repeat
        Assert.Equal("L3", Focused);
        _m.Host.Step(6); // 0.1 s later: the next
        Assert.Equal("L4", Focused);
        _m.Host.Release(Key.Right);
        // Half a second after the release, longer than several repeats would take, the focus has
        // not moved on.
        _m.Host.Step(30);
        Assert.Equal("L4", Focused);

        // The stick, tilted and wobbling above its release point, is one press; back to the middle and out again is another.
        foreach (var x in new[] { 0.6f, 0.9f, 0.45f, 0.8f })
        {
            // Negative is left. The four tilts 0.6, 0.9, 0.45 and 0.8 move only once, from L4 to
            // L3: the dip to 0.45 is not low enough to count as letting go.
            _m.Host.Input.StickX = -x;
            _m.Host.Step();
        }
        Assert.Equal("L3", Focused);
        // 0.1 does count as released, so the tilt to 0.7 after it is a new press and gives L2.
        _m.Host.Input.StickX = 0.1f;
        _m.Host.Step();
        _m.Host.Input.StickX = -0.7f;
        _m.Host.Step();
        Assert.Equal("L2", Focused);
        _m.Host.Input.StickX = 0;
        _m.Host.Step();
    }

    [Fact]
    public void Focus_skips_a_disabled_button_and_leaves_one_that_becomes_disabled()
    {
        // Yellow has to be owned, or its select button would be disabled and could not be focused
        // and pressed further down.
        Start(unlocked: 1, yellowOwned: true);
        Press(Key.Enter);
        Nav.Select(_m.CharacterButton);
        Press(Key.Enter, settle: 20);
        Assert.True(_m.Window.panel!.activeSelf);

        var green = _m.Card("PlayerGreen");
        var yellow = _m.Card("PlayerYellow");
        // The window opens on the card of the character in play.
        Assert.Same(green.gameObject, Nav.current);
        Assert.False(green.selectButton!.interactable); // 已选择
        // Repeats Down, Left, Right, Up three times, to come at the disabled button from several
        // directions. It must be passed over each time.
        for (int i = 0; i < 12; i++)
        {
            Press(i % 4 == 0 ? Key.Down : i % 4 == 1 ? Key.Left : i % 4 == 2 ? Key.Right : Key.Up);
            Assert.NotSame(green.selectButton.gameObject, Nav.current);
        }

        Nav.Select(yellow.selectButton!);
        // Choosing yellow disables the very button that holds the focus.
        Press(Key.Enter);
        Assert.Equal("已选择", yellow.selectButtonLBL!.text);
        // Gives the navigator a frame to react. The focus then has to be on another control that
        // is active, and not lost, or the keys would have nothing to start from.
        _m.Host.Step();
        Assert.NotNull(Nav.current);
        Assert.NotSame(yellow.selectButton!.gameObject, Nav.current);
        Assert.True(Nav.current!.activeInHierarchy);

        Press(Key.Escape);
        Assert.False(_m.Window.panel.activeSelf);
        // The way back leads to the button that opened the window, although the focus has visited
        // many controls since.
        Assert.Equal("CharacterButton", Focused);
    }

    [Fact]
    public void The_settings_window_opens_on_the_music_slider_the_arrows_change_it_and_closing_returns_to_the_gear()
    {
        Start();
        Press(Key.Enter);
        Nav.Select(GameObject.Find("SettingsButton"));
        Press(Key.Enter, settle: 20);
        Assert.Equal("MusicSlider", Focused);
        // On a slider Right changes the value and does not move the focus, which is why Down
        // afterwards goes from the music slider to the effects slider.
        Press(Key.Right);
        Press(Key.Right);
        Assert.Equal(80, GameSettings.Current.musicVolume);
        Press(Key.Down);
        Assert.Equal("EffectsSlider", Focused);

        Press(Key.Escape);
        Assert.False(SettingsWindow.Instance!.IsOpen);
        Assert.Equal("SettingsButton", Focused);
        // The Escape that closed the settings must not also bring up the quit question in the
        // menu.
        Assert.False(_m.Toast.panel!.activeSelf);
    }

    [Fact]
    public void Binding_a_key_takes_the_next_key_even_an_arrow_and_escape_gives_up_without_closing_the_window()
    {
        Start();
        // Opened by code and not by a key, so the frame is still hidden and the Enter below is
        // spent on showing it.
        SettingsWindow.Instance!.Open();
        _m.Host.Step(20);
        Press(Key.Enter);
        // The key buttons lie in one flat list with Slots entries for each action, so action times
        // Slots is the action's first slot: KeyJump1 for Jump.
        Nav.Select(SettingsWindow.Instance.keyButtons[(int)GameAction.Jump * KeyBindings.Slots]);
        Press(Key.Enter);
        Assert.True(SettingsWindow.Instance.IsCapturing);
        // While a key is being captured, Down is stored as the binding and does not move the
        // focus. It takes the first slot and Up stands in the second.
        Press(Key.Down);
        Assert.Equal("Down,Up", GameSettings.Current.bindings.Format(GameAction.Jump));
        Assert.Equal("KeyJump1", Focused);

        Press(Key.Enter);
        // During a capture Escape ends only the capture, with the window left open. It is not
        // stored as a key either closing or binding anything here.
        Press(Key.Escape);
        Assert.False(SettingsWindow.Instance.IsCapturing);
        Assert.True(SettingsWindow.Instance.IsOpen);
        Assert.False(_m.Toast.panel!.activeSelf);
    }

    [Fact]
    public void Moving_the_mouse_hides_the_frame_a_key_shows_it_again_and_a_click_moves_the_focus()
    {
        Start();
        Press(Key.Left);
        Assert.True(Nav.frameVisible);
        var frame = Nav.FrameScreenRect;
        var control = Nav.current!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.NotNull(frame);
        // The frame has to be larger than the control on all four sides; merely touching its edges
        // does not pass.
        Assert.True(frame!.Value.x < control.x && frame.Value.xMax > control.xMax && frame.Value.y < control.y && frame.Value.yMax > control.yMax,
            $"frame {frame} does not surround {control}");

        _m.Host.MoveMouse(new System.Numerics.Vector2(10, 10));
        _m.Host.Step();
        // A second place one frame after the first makes the pointer's movement certain.
        _m.Host.MoveMouse(new System.Numerics.Vector2(20, 10));
        _m.Host.Step(2);
        Assert.False(Nav.frameVisible);
        Assert.Null(Nav.FrameScreenRect);

        _m.Host.ClickOn(LevelButton(2));
        _m.Host.Step(20);
        Assert.True(LevelDetail.Instance!.panel!.activeSelf);
        // A panel opened with the pointer shows no frame, although the focus moved into it.
        Assert.False(Nav.frameVisible);
        // Back to the button the pointer opened the panel with; the back key is a key, so the frame shows again.
        Press(Key.Escape);
        Assert.Equal("L2", Focused);
        Assert.True(Nav.frameVisible);
        // The Escape has already shown the frame, so this Down moves at once, from L2 to the
        // button below it.
        Press(Key.Down);
        Assert.Equal("L7", Focused);
    }
}

/// <summary>The keys of the menus inside a level: the pause menu and the result window.</summary>
public class LevelFocusTests : IDisposable
{
    private readonly PlayScene _s = new();

    /// <summary>
    /// Runs before each test, so that each begins in a level that has come to rest and not during
    /// its first frames.
    /// </summary>
    public LevelFocusTests() => _s.Settle();

    public void Dispose() => _s.Dispose();

    private FocusNavigator Nav => FocusNavigator.For(_s.Runtime);

    [Fact]
    public void In_play_nothing_is_focused_and_space_jumps()
    {
        // With nothing focused, Space has no button to press and reaches the player as the jump
        // key.
        Assert.Null(Nav.current);
        _s.Host.Tap(Key.Space);
        _s.Step(10);
        Assert.True(_s.Position.Y > 0.3f, "no jump");
    }

    [Fact]
    public void The_jump_key_that_presses_continue_does_not_also_jump()
    {
        _s.Host.Tap(Key.Escape);
        _s.Step(20);
        Assert.Equal("Continue", Nav.current?.name);
        _s.Host.Tap(Key.Down);
        _s.Step();
        _s.Host.Tap(Key.Up);
        _s.Step();
        // Cleared just before the press, so that a jump sound found below can only come from this
        // Space.
        _s.Sounds.Clear();
        _s.Host.Tap(Key.Space);
        _s.Step();
        Assert.Equal(1f, Time.timeScale);
        // Time runs again after Continue. These frames give a jump that was wrongly passed on the
        // chance to show, as a sound or as a player off the ground.
        _s.Step(20);
        Assert.Equal(0, _s.Sounds.Count("跳跃"));
        Assert.True(_s.Player.IsGround);
        Assert.Null(Nav.current);
    }

    [Fact]
    public void Escape_closes_the_settings_over_the_pause_menu_and_then_the_pause_menu()
    {
        _s.Host.Tap(Key.Escape);
        _s.Step(20);
        _s.Host.Tap(Key.Down);
        _s.Step();
        // With the Down before it this makes four presses from the opening of the pause menu to
        // its Settings entry. A change in the order of the entries changes this count.
        foreach (var _ in Enumerable.Range(0, 3))
        {
            _s.Host.Tap(Key.Down);
            _s.Step();
        }
        Assert.Equal("Settings", Nav.current?.name);
        _s.Host.Tap(Key.Enter);
        _s.Step(20);
        Assert.True(SettingsWindow.Instance!.IsOpen);

        // Each Escape closes only the topmost window. After the first the pause menu is still open
        // and time still stands; the second one closes it and lets time run.
        _s.Host.Tap(Key.Escape);
        _s.Step();
        Assert.False(SettingsWindow.Instance.IsOpen);
        Assert.True(_s.Pause.pauseMenuPanel!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        // The focus is back on the entry that opened the settings.
        Assert.Equal("Settings", Nav.current?.name);
        _s.Host.Tap(Key.Escape);
        _s.Step();
        Assert.False(_s.Pause.pauseMenuPanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(true, "ReturnMain")]
    [InlineData(false, "StartOver")]
    public void The_result_window_focuses_the_way_on_and_ignores_a_press_made_as_it_opened(bool win, string expected)
    {
        // Both endings open the same window with different first choices: the menu after a win,
        // another try after a defeat.
        if (win) _s.Controller.Win.Invoke();
        else _s.Player.Hp = 0;
        // Tapped with no frames in between, so it falls within the window's guard. The scene and
        // the open panel show that no button was pressed.
        _s.Host.Tap(Key.Enter);
        _s.Step();
        Assert.Equal(expected, Nav.current?.name);
        Assert.Equal(PlayScene.Flat, _s.SceneName);
        Assert.True(_s.Result.panel!.activeSelf);
    }

    [Fact]
    public void Jumps_and_runs_pressed_as_the_result_window_comes_up_choose_nothing_and_a_later_press_does()
    {
        _s.Player.Hp = 0;
        // A player still mashing jump, and pressing run once, in the first half second of the window.
        for (int i = 0; i < 30; i++)
        {
            // Taps Space in the frames 0, 4, 8 up to 28, eight times in all. Any one of them
            // accepted would press StartOver and leave the window.
            if (i % 4 == 0) _s.Host.Tap(Key.Space);
            if (i == 13) _s.Host.Tap(Key.Right);
            _s.Step();
        }
        Assert.Equal(PlayScene.Flat, _s.SceneName);
        Assert.True(_s.Result.panel!.activeSelf);
        // The Right tapped in frame 13 has not moved the focus either, so directions are held back
        // as well as presses.
        Assert.Equal("StartOver", Nav.current?.name);

        // Ten quiet frames later the guard is over, and the same key now moves the focus. The
        // window was only waiting, not deaf to keys.
        _s.Step(10);
        _s.Host.Tap(Key.Right);
        _s.Step();
        Assert.Equal("ReturnMain", Nav.current?.name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_on_the_result_window_returns_to_the_menu(bool win)
    {
        if (win) _s.Controller.Win.Invoke();
        else _s.Player.Hp = 0;
        // Lets the guard pass first, so that the Escape counts as the player's answer.
        _s.Step(30);
        Assert.True(_s.Result.panel!.activeSelf);

        _s.Host.Tap(Key.Escape);
        // Loading the menu takes a number of frames, so the scene is awaited and not checked at
        // once.
        Assert.True(_s.WaitForScene("Main"), "still in " + _s.SceneName);
    }
}

/// <summary>Directions held in play as a window opens: the player was running, not choosing.</summary>
public class HeldIntoAWindowTests : IDisposable
{
    private readonly PlayScene _s = new();

    public HeldIntoAWindowTests() => _s.Settle();

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_held_into_the_result_window_does_not_move_its_focus(bool stick)
    {
        if (stick) _s.Host.Input.StickX = 1;
        else _s.Host.Hold(Key.Right);
        // The direction is already held for five frames before the player falls, so the window
        // opens on a held direction and not on a new press.
        _s.Step(5);
        _s.Player.Hp = 0;
        // A whole second, well past both the opening guard and the delay before a held direction
        // repeats, and still the focus stays on the first choice.
        _s.Step(60);
        Assert.Equal("StartOver", FocusNavigator.For(_s.Runtime).current?.name);
        if (stick) _s.Host.Input.StickX = 0;
        else _s.Host.Release(Key.Right);
        _s.Step();
        // After the release a new press does move the focus, so holding the run has only been
        // ignored and has not blocked the direction for good.
        _s.Host.Tap(Key.Right);
        _s.Step();
        Assert.Equal("ReturnMain", FocusNavigator.For(_s.Runtime).current?.name);
    }
}
