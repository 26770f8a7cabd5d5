/*
 * Checks the result window at the end of an attempt, the pause menu with its button, key and focus
 * loss, and keys rebound in the settings. ResultAndPauseTests and ReboundKeysTests start each case
 * from a fresh, settled PlayScene; PauseKeyOutsideLevelsTests builds its scenes inside the tests
 * because their starts differ. Attempts are ended by invoking Controller.Win or by setting the
 * player's Hp to 0, and both fill the window at once, without a frame. Time.timeScale is how the
 * tests tell a running game (1) from a paused one (0).
 */
using Engine;
using Engine.UI;
using StarHop.Play;
using StarHop.UI;

namespace StarHop.Tests.Play;

/// <summary>The result window and the pause menu, pressed through the UI as a player presses them.</summary>
public class ResultAndPauseTests : IDisposable
{
    /// <summary>
    /// Level 1 is also the key under which the best-time test stores the earlier record.
    /// </summary>
    private readonly PlayScene _s = new("TestFlat", "Level", 1);

    public ResultAndPauseTests() => _s.Settle();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_result_window_waits_hidden_until_the_attempt_ends()
    {
        Assert.False(_s.Result.panel!.activeSelf);
        // Set before the win, because the window takes over the count as the attempt ends.
        _s.Player.Coin = 12;
        _s.Controller.Win.Invoke();
        Assert.True(_s.Result.panel.activeSelf);
        Assert.Equal("闯关成功！", _s.Result.titleLbl!.text);
        Assert.Equal("金币+12", _s.Result.coinLbl!.text);
    }

    // Best time before the attempt (none: a first clear), this attempt's time, what the window then shows.
    [Theory]
    [InlineData(-1f, 75.9f, "01:15.90", true)]
    [InlineData(100f, 75.9f, "01:15.90", true)]
    [InlineData(58f, 75.9f, "00:58.00", false)]
    [InlineData(75.9f, 75.9f, "01:15.90", false)]
    public void A_won_level_shows_its_clear_time_the_best_time_and_whether_it_is_a_new_best(float before, float took, string best, bool mark)
    {
        // A negative value stands for no earlier record, so nothing is stored and the win counts
        // as a first clear.
        if (before >= 0) LevelData_(1, before);
        // Before the win, clearanceTime enters this sum as the time the attempt started. With a
        // start at 0.5 and the clock at 2.5, two seconds are used up and 73.9 more bring the
        // attempt to 75.9.
        _s.Seconds(took - Engine.Time.time + _s.Controller.clearanceTime);
        _s.Controller.Win.Invoke();

        var window = _s.Result;
        Assert.True(window.timeLbl!.gameObject.activeSelf && window.bestLbl!.gameObject.activeSelf);
        // After the win clearanceTime holds the time taken. The label is compared with that value,
        // since whole frames need not add up to exactly 75.9.
        Assert.Equal("通关时长：" + SettlementWindow.FormatTime(_s.Controller.clearanceTime), window.timeLbl.text);
        Assert.Equal("最佳纪录：" + best, window.bestLbl.text);
        // The mark needs a missing or slower record: it shows for none and for 100, but not for 58
        // or for an equal 75.9.
        Assert.Equal(mark, window.newBestMark!.activeSelf);
        Assert.Equal("闯关成功！", window.titleLbl!.text);
    }

    private static void LevelData_(int level, float time) => StarHop.Data.LevelData.instance.UpdateLevelData(level, time);

    [Fact]
    public void A_failed_attempt_shows_no_time_and_a_quick_win_shows_its_time_without_a_best()
    {
        _s.Player.Hp = 0;
        Assert.False(_s.Result.timeLbl!.gameObject.activeSelf);
        Assert.False(_s.Result.bestLbl!.gameObject.activeSelf);
        Assert.False(_s.Result.newBestMark!.activeSelf);

        // A second scene in the other mode, opened while the first still exists; it is disposed at
        // the end of this method, before the class disposes _s.
        using var quick = new PlayScene("TestFlat", "Fast", 1);
        quick.Settle();
        quick.Controller.Win.Invoke();
        Assert.True(quick.Result.timeLbl!.gameObject.activeSelf);
        // Only the start is compared: the attempt lasts as long as settling takes, which must stay
        // under ten seconds.
        Assert.StartsWith("通关时长：00:0", quick.Result.timeLbl.text);
        Assert.False(quick.Result.bestLbl!.gameObject.activeSelf);
        Assert.False(quick.Result.newBestMark!.activeSelf);
    }

    /// <summary>
    /// Minutes do not roll over into hours, so 3600 reads as 60:00.00, while 75.9 splits into 1
    /// minute and 15.90 seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00.00")]
    [InlineData(59.99f, "00:59.99")]
    [InlineData(75.9f, "01:15.90")]
    [InlineData(3600f, "60:00.00")]
    // A record beaten by two hundredths reads as beaten.
    [InlineData(15.70002f, "00:15.70")]
    [InlineData(15.721481f, "00:15.72")]
    public void Times_read_as_minutes_seconds_and_hundredths(float seconds, string expected) =>
        Assert.Equal(expected, SettlementWindow.FormatTime(seconds));

    /// <summary>
    /// Where the window's lines sit, in reference units, once laid out: the room between the ribbon's lower edge and
    /// the buttons' upper edge, and the lines shown, top to bottom.
    /// </summary>
    private (float Top, float Bottom, UiRect[] Lines) ResultLines()
    {
        // The window has just been opened, and its rectangles are right only after a frame has
        // laid it out.
        _s.Step();
        var w = _s.Result;
        // The vertical axis points up: y is a rectangle's lower edge and yMax its upper one. The
        // room therefore runs from the buttons' yMax up to the ribbon's y.
        float top = w.titleLbl!.transform.parent!.GetComponent<RectTransform>()!.rect.y;
        float bottom = w.startOver!.GetComponent<RectTransform>()!.rect.yMax;
        // The coin line is always there and comes first; the time and best lines join only while
        // active. A failed attempt gives one rectangle, a win three.
        var shown = new List<UiRect> { w.coinLbl!.transform.parent!.GetComponent<RectTransform>()!.rect };
        foreach (var label in new[] { w.timeLbl!, w.bestLbl! })
            if (label.gameObject.activeSelf) shown.Add(label.rectTransform.rect);
        return (top, bottom, shown.ToArray());
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void The_result_lines_sit_together_in_the_middle_of_the_window(bool win, int lines)
    {
        if (win) _s.Controller.Win.Invoke(); else _s.Player.Hp = 0;
        var (top, bottom, shown) = ResultLines();

        Assert.Equal(lines, shown.Length);
        // Each line's upper edge may touch the lower edge of the line above but not pass it.
        for (int i = 1; i < shown.Length; i++)
            Assert.True(shown[i].yMax <= shown[i - 1].y, $"line {i} {shown[i]} overlaps the one above it {shown[i - 1]}");
        // As much room above the first line as below the last: a lone coin line leaves no gap under it.
        float above = top - shown[0].yMax, below = shown[^1].y - bottom;
        Assert.True(above > 0 && below > 0, $"lines {shown[0]} … {shown[^1]} run outside {bottom} … {top}");
        // The two gaps may differ by 20 units: 60 above and 45 below passes, 60 and 30 does not.
        Assert.InRange(above - below, -20, 20);
    }

    [Fact]
    public void Return_leaves_for_the_main_menu()
    {
        _s.Player.Hp = 0;
        // Drops the sounds made so far, so that the exact list below holds the click alone.
        _s.Sounds.Clear();
        _s.Click(_s.Result.returnMain!);

        Assert.Equal(new[] { "点击按钮" }, _s.Sounds.Played);
        // The scene change takes frames after the click, so the test waits for it.
        Assert.True(_s.WaitForScene("Main"), $"still in {_s.SceneName}");
    }

    [Fact]
    public void Showing_the_window_again_leaves_each_button_with_one_action()
    {
        // One restart costs one stamina. Starting with 2 leaves enough for a second charge to show
        // if the click ran its action twice.
        _s.Profile.Stamina = 2;
        _s.Controller.Win.Invoke();
        // The win has already shown the window once, so these calls bind the buttons a second and
        // a third time.
        _s.Result.ShowSettlementWindow(true, 5);
        _s.Result.ShowSettlementWindow(true, 5);
        Assert.Equal("金币+5", _s.Result.coinLbl!.text);

        _s.Click(_s.Result.startOver!);
        Assert.Equal(1, _s.Profile.Stamina);
        Assert.Equal(1, _s.Sounds.Count("点击按钮"));
    }

    [Fact]
    public void A_window_without_its_buttons_reports_both_and_still_shows_the_outcome()
    {
        // Removed before the attempt ends, because the window looks for its buttons when it is
        // shown.
        _s.Result.startOver = null;
        _s.Result.returnMain = null;
        _s.Player.Hp = 0;

        Assert.Contains(new LogLine(LogLevel.Error, "重新开始按钮为null"), Log.Lines);
        Assert.Contains(new LogLine(LogLevel.Error, "返回主菜单开始按钮为null"), Log.Lines);
        // The log has a line for each button, while the message box ends up with the text about
        // the return button.
        Assert.Equal("无法绑定返回主菜单按钮，请联系程序员解决", _s.Toast.content!.text);
        Assert.Equal("闯关失败！", _s.Result.titleLbl!.text);
        Assert.Equal("金币+0", _s.Result.coinLbl!.text);
    }

    [Fact]
    public void Pausing_stops_game_time_and_continuing_starts_it_again()
    {
        var pause = _s.Pause;
        _s.Axis(1);
        // The character must already be running, or standing still during the pause would prove
        // nothing.
        _s.Step(10);
        _s.Sounds.Clear();

        _s.Click(pause.pauseGame!);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(pause.pauseMenuPanel!.activeSelf);
        Assert.Equal(new[] { "点击按钮" }, _s.Sounds.Played);
        float x = _s.Position.X, t = Time.time;
        _s.Step(60);
        Assert.Equal(x, _s.Position.X);
        // Sixty frames run, but game time stays exactly where it was.
        Assert.Equal(t, Time.time);

        _s.Click(pause.continueButton!);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(pause.pauseMenuPanel.activeSelf);
        // One sound for each of the two clicks since the list was cleared.
        Assert.Equal(2, _s.Sounds.Count("点击按钮"));
        _s.Step(10);
        Assert.True(_s.Position.X > x);
    }

    [Fact]
    public void Escape_opens_and_closes_the_pause_menu_during_play_only()
    {
        var pause = _s.Pause;
        _s.Host.Tap(Key.Escape);
        _s.Step();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(pause.pauseMenuPanel!.activeSelf);
        _s.Host.Tap(Key.Escape);
        _s.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(pause.pauseMenuPanel.activeSelf);

        // Once the attempt is over the same key must change neither the time scale nor the panel.
        _s.Player.Hp = 0;
        _s.Host.Tap(Key.Escape);
        _s.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(pause.pauseMenuPanel.activeSelf);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_a_level_in_play_once_and_coming_back_leaves_it_paused()
    {
        var pause = _s.Pause;
        _s.Runtime.IsFocused = false;
        // The loss of focus is noticed when the next frame runs.
        _s.Step();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(pause.pauseMenuPanel!.activeSelf);

        _s.Runtime.IsFocused = true;
        // Several frames with the focus back show that the game does not continue by itself; the
        // player has to do that.
        _s.Step(5);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(pause.pauseMenuPanel.activeSelf);

        // Going away again while paused must not toggle the menu shut.
        _s.Runtime.IsFocused = false;
        _s.Step();
        Assert.True(pause.pauseMenuPanel.activeSelf);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Losing_the_focus_after_the_attempt_ended_opens_no_pause_menu()
    {
        _s.Player.Hp = 0;
        // The attempt is over before the focus goes, so this loss must not count as one during
        // play.
        _s.Step();
        _s.Runtime.IsFocused = false;
        _s.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(_s.Pause.pauseMenuPanel!.activeSelf);
    }

    [Fact]
    public void The_jump_key_does_nothing_while_the_game_is_paused()
    {
        _s.Click(_s.Pause.pauseGame!);
        // Clears the click of the pause button, leaving only what the key press causes.
        _s.Sounds.Clear();
        _s.Host.Tap(Key.Space);
        _s.Step();
        _s.Click(_s.Pause.continueButton!);
        // Twenty frames after continuing would reveal a press that was kept during the pause and
        // carried out late.
        _s.Step(20);

        Assert.Equal(0, _s.Sounds.Count("跳跃"));
        Assert.True(_s.Player.IsGround);
        Assert.InRange(_s.Position.Y, 0f, 0.05f);
    }

    [Fact]
    public void A_refused_restart_from_the_pause_menu_leaves_the_menu_open_under_the_message_at_full_speed()
    {
        // With no stamina left the restart is refused, which is the case under test.
        _s.Profile.Stamina = 0;
        _s.Controller.Win.Invoke();
        var pause = _s.Pause;
        // Called directly because the result window now covers the pause button and would take a
        // click.
        pause.PauseGame();
        pause.RestartGame();

        // The panel is open, yet time runs: the refused restart has already ended the pause.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(pause.pauseMenuPanel!.activeSelf);
        Assert.Equal("体力不足", _s.Toast.content!.text);
        Assert.True(_s.Toast.panel!.activeSelf);
    }

    [Fact]
    public void Leaving_from_the_pause_menu_reaches_the_main_menu_at_full_speed()
    {
        _s.Click(_s.Pause.pauseGame!);
        _s.Click(_s.Pause.returnMainMenuButton!);
        // Time has to run again from the click on, before the new scene arrives, and must still do
        // so once it is there.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(_s.WaitForScene("Main"), $"still in {_s.SceneName}");
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_result_window_and_the_message_box_lie_above_the_pause_button()
    {
        // An ended attempt cannot be paused: the result window's shade takes the click.
        _s.Player.Hp = 0;
        _s.Click(_s.Pause.pauseGame!);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(_s.Pause.pauseMenuPanel!.activeSelf);
    }
}

/// <summary>
/// Time.timeScale is static and belongs to no scene, so a pause set off in the main menu would also
/// hold up the level started next. One test begins in the menu, the other reaches it from a paused
/// level.
/// </summary>
public class PauseKeyOutsideLevelsTests
{
    [Fact]
    public void Escape_in_a_scene_without_a_pause_menu_panel_leaves_the_game_running()
    {
        using var s = new PlayScene("Main", mode: null);
        s.Host.Tap(Engine.Key.Escape);
        s.Step();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Escape_in_the_main_menu_after_a_level_does_not_freeze_the_next_level()
    {
        using var s = new PlayScene();
        s.Click(s.Pause.pauseGame!);
        s.Click(s.Pause.returnMainMenuButton!);
        Assert.True(s.WaitForScene("Main"));
        // The level's pause menu was used just before; the key must not act on it from here.
        s.Host.Tap(Engine.Key.Escape);
        s.Step(2);
        Assert.Equal(1f, Time.timeScale);
    }
}

/// <summary>Keys the player rebound in the settings, in play.</summary>
public class ReboundKeysTests : IDisposable
{
    private readonly PlayScene _s = new();

    public ReboundKeysTests() => _s.Settle();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Tells whether one tap of the key makes the character jump, judged by exactly one jump sound
    /// and by being off the ground.
    /// </summary>
    private bool Jumps(Key key)
    {
        // Back on the ground after any earlier jump.
        _s.Step(120);
        // Cleared after the wait, so a sound from an earlier call is not counted.
        _s.Sounds.Clear();
        _s.Host.Tap(key);
        // Enough frames for the tap to act, but too few to come down again, so IsGround is still
        // false after a jump.
        _s.Step(10);
        return _s.Sounds.Count("跳跃") == 1 && !_s.Player.IsGround;
    }

    [Fact]
    public void A_rebound_jump_key_jumps_and_the_old_one_no_longer_does()
    {
        // Slot 0 is the first of the action's keys; slot 1 keeps Up, which is tried last.
        StarHop.Services.GameSettings.Current.Bind(StarHop.Services.GameAction.Jump, 0, Key.K, out _);
        Assert.False(Jumps(Key.Space));
        Assert.True(Jumps(Key.K));
        // The second key of the action still jumps.
        Assert.True(Jumps(Key.Up));
    }

    [Fact]
    public void Rebound_run_keys_run_and_a_swap_moves_the_old_key_to_the_other_action()
    {
        var settings = StarHop.Services.GameSettings.Current;
        settings.Bind(StarHop.Services.GameAction.Left, 0, Key.D, out _); // D ran right: right now has A
        _s.Host.Hold(Key.D);
        _s.Step(5);
        // Full speed is 7, so a threshold of 1 is enough to tell the direction.
        Assert.True(_s.Body.velocity.X < -1, $"D does not run left: {_s.Body.velocity.X}");
        // D goes up before A goes down, so that the second check measures A alone.
        _s.Host.Release(Key.D);
        _s.Host.Hold(Key.A);
        _s.Step(5);
        Assert.True(_s.Body.velocity.X > 1, $"A does not run right: {_s.Body.velocity.X}");
        _s.Host.Release(Key.A);
    }

    [Fact]
    public void The_pause_key_pauses_and_continues_and_a_rebound_one_takes_its_place()
    {
        _s.Host.Tap(Key.P);
        _s.Step();
        Assert.True(_s.Pause.pauseMenuPanel!.activeSelf);
        _s.Host.Tap(Key.P);
        _s.Step();
        Assert.False(_s.Pause.pauseMenuPanel.activeSelf);

        // The menu is closed at this point, so the old key would show itself by opening it before
        // the new one is tried.
        StarHop.Services.GameSettings.Current.Bind(StarHop.Services.GameAction.Pause, 0, Key.Tab, out _);
        _s.Host.Tap(Key.P);
        _s.Step();
        Assert.False(_s.Pause.pauseMenuPanel.activeSelf);
        _s.Host.Tap(Key.Tab);
        _s.Step();
        Assert.True(_s.Pause.pauseMenuPanel.activeSelf);
    }
}
