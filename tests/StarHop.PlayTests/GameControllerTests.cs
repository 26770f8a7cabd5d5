/*
 * Plays single attempts at a level on a flat test scene and checks what the game controller does
 * at the start, at a win or death, and at a restart. A test opens a scene with Open, changes the
 * profile or the character, raises signals or steers, steps frames, and then reads the controller,
 * the windows, the sounds, the log and the saved files. The open scene is the shared state: the
 * helpers reach it through S, and Open replaces it. Profile changes that matter only at start-up,
 * such as the chosen character, need a restart, after which ReloadedController gives the new
 * scene's controller.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using StarHop.Data;
using StarHop.Play;

namespace StarHop.Tests.Play;

/// <summary>One attempt at a level: the start-up, the end processed once, what a win saves, the restart's price.</summary>
public class GameControllerTests : IDisposable
{
    /// <summary>
    /// Null until a test calls Open. xUnit creates a new instance of the class for each test case,
    /// so no scene carries over to the next.
    /// </summary>
    private PlayScene? _scene;

    /// <summary>
    /// Turns a helper call made before Open into a clear exception instead of a null reference.
    /// </summary>
    private PlayScene S => _scene ?? throw new InvalidOperationException("no scene");

    private PlayScene Open(string? mode = "Level", int levelNumber = 1, Action<Runtime>? configure = null)
    {
        // The previous scene is closed before the next is built, so two never run at once.
        _scene?.Dispose();
        _scene = new PlayScene(PlayScene.Flat, mode, levelNumber, configure);
        return _scene;
    }

    public void Dispose() => _scene?.Dispose();

    private static LogLine Info(string text) => new(LogLevel.Info, text);

    /// <summary>
    /// Passes when the expected lines occur in this order, with any others between them. Each log
    /// line is compared with the next one still awaited: for A, B the log A, x, B matches both,
    /// while B, A stops after A and reports B as missing.
    /// </summary>
    private static void Subsequence(IReadOnlyList<LogLine> expected, IReadOnlyList<LogLine> lines)
    {
        int at = 0;
        foreach (var line in lines)
            if (at < expected.Count && line == expected[at]) at++;
        // The message is built even when the check passes, and then at equals the count, so
        // indexing without the condition would throw.
        Assert.True(at == expected.Count, $"missing log line {(at < expected.Count ? expected[at] : default)} in:\n{string.Join("\n", lines)}");
    }

    [Fact]
    public void The_start_reads_the_hand_over_creates_the_character_at_the_origin_and_starts_the_music()
    {
        var s = Open("Level", 3);
        Subsequence(new[] { Info("游戏模式Level"), Info("加载玩家选择的角色:PlayerGreen") }, Log.Lines);
        Assert.Equal("Level", s.Controller.GameMode);
        Assert.Equal(3, s.Controller.LevelNumber);
        Assert.Equal(Vector3.Zero, s.Player.transform.position);
        Assert.Equal("Player", s.Player.gameObject.tag);
        Assert.Same(s.Player.transform, FellowCamera.Instance!.fellowTarget);
        Assert.Equal(-30f, s.Controller.underGroundBoundary);   // the map's setting
        Assert.Contains("Beat One", s.Sounds.Played);
        // Until a win, clearanceTime holds the moment the attempt began, here one frame into the
        // scene; a win replaces it with the duration.
        Assert.Equal(PlayScene.Frame, s.Controller.clearanceTime, 0.0001f);
        Assert.Equal("X 0", CoinLabel.text);
    }

    [Fact]
    public void An_empty_preferences_store_means_mode_nothing_and_level_0()
    {
        // Open still passes its default level number of 1, but with a null mode the controller is
        // expected to find neither value.
        var s = Open(mode: null);
        Assert.Contains(Info("游戏模式"), Log.Lines);
        Assert.Equal("", s.Controller.GameMode);
        Assert.Equal(0, s.Controller.LevelNumber);
    }

    [Fact]
    public void The_selected_character_is_created_from_its_template()
    {
        var s = Open();
        // The running scene already has its character, so the choice shows only after the restart
        // creates a new one.
        s.Profile.SelectCharacterName = "PlayerYellow";
        var first = s.Controller;
        first.RestartGame();
        s.ReloadedController(first);

        Assert.Contains(Info("加载玩家选择的角色:PlayerYellow"), Log.Lines);
        Assert.Equal(2, s.Player.jumpCount);
        Assert.Equal(0f, s.Player.transform.position.X);
        Assert.InRange(s.Player.transform.position.Y, 0f, 0.05f);
    }

    [Fact]
    public void A_character_without_a_template_is_reported_and_the_level_runs_without_one()
    {
        // A character of the roster whose template went missing from the resources.
        var s = Open(configure: rt => rt.Resources.Register("Stencils/Player/PlayerYellow", new object()));
        // The object registered under this character's path is not a template, so creation fails
        // once the restart looks it up.
        s.Profile.SelectCharacterName = "PlayerYellow";
        var first = s.Controller;
        first.RestartGame();
        var controller = s.ReloadedController(first);

        Assert.Contains(new LogLine(LogLevel.Error, "没找到玩家"), Log.Lines);
        Assert.Null(controller.PlayerInstance);
        Assert.Equal("无法创建玩家角色，请联系程序员反馈BUG", s.Toast.content!.text);
        // The flag still wins the level.
        controller.Win.Invoke();
        Assert.Equal("闯关成功！", s.Result.titleLbl!.text);
    }

    [Fact]
    public void A_template_without_a_character_behaviour_is_followed_by_the_camera_but_cannot_die()
    {
        // This template's build action adds nothing, so an object named Ghost appears without a
        // character behaviour: the camera gets a target while PlayerInstance stays null.
        var s = Open(configure: rt => rt.Resources.Register("Stencils/Player/PlayerYellow", new Template("Ghost", _ => { })));
        s.Profile.SelectCharacterName = "PlayerYellow";
        var first = s.Controller;
        first.RestartGame();
        var controller = s.ReloadedController(first);

        Assert.Contains(new LogLine(LogLevel.Error, "生成的对象不是玩家"), Log.Lines);
        Assert.Null(controller.PlayerInstance);
        Assert.Equal("Ghost", FellowCamera.Instance!.fellowTarget!.gameObject.name);
    }

    /// <summary>
    /// Looked up through the singleton on each use, so that a label of a scene already replaced is
    /// not kept.
    /// </summary>
    private static Label CoinLabel => StarHop.UI.CoinInGame.instance!.coinLBL!;

    /// <summary>W: the flag's win signal. D: the character dies (its death signal, again when repeated).</summary>
    [Theory]
    [InlineData("W")]
    [InlineData("D")]
    [InlineData("WW")]
    [InlineData("WD")]
    [InlineData("DW")]
    [InlineData("DD")]
    [InlineData("WDW")]
    [InlineData("DWD")]
    public void The_end_of_an_attempt_is_processed_once_whatever_follows(string signals)
    {
        // The first signal decides the result window, the coins, the unlocked level and the
        // record, and later ones must change none of them. For DW the title reports failure, the
        // profile keeps 0 coins and level 1, and no record exists, although isWin has become true.
        var s = Open("Level", 1);
        s.Settle();
        s.Player.Coin = 12;
        // Drops the sounds of the start-up, so the count below covers the end of the attempt
        // alone.
        s.Sounds.Clear();

        foreach (char signal in signals)
        {
            if (signal == 'W') s.Controller.Win.Invoke();
            else s.Player.Hp = 0;
            s.Step();
        }

        bool won = signals[0] == 'W';
        Assert.Equal(1, s.Sounds.Count("结算音乐"));
        // isWin follows any win signal, even one after a death, unlike the other results. The
        // restart price depends on this flag.
        Assert.Equal(signals.Contains('W'), s.Controller.isWin);
        Assert.Equal(won ? "闯关成功！" : "闯关失败！", s.Result.titleLbl!.text);
        Assert.Equal(won ? "金币+12" : "金币+0", s.Result.coinLbl!.text);
        Assert.Equal(won ? 12 : 0, s.Profile.Coin);
        Assert.Equal(won ? 2 : 1, s.Profile.Level);
        Assert.Equal(won, LevelData.instance.levelData.ContainsKey(1));
    }

    [Fact]
    public void Walking_through_the_coins_and_the_flag_twice_pays_once()
    {
        var s = Open("Level", 1);
        s.Settle();
        s.Axis(-1);
        // The character still obeys the axis after the win; the two turns that follow rely on that
        // to cross the flag again.
        Assert.True(s.RunUntilX(-11), "the character did not reach the wall behind the flag");
        s.Axis(1);
        Assert.True(s.RunUntilX(-8));
        s.Axis(-1);
        Assert.True(s.RunUntilX(-10.5f));
        s.Axis(0);
        s.Step();

        Assert.Equal(3, s.Sounds.Count("吃金币"));
        Assert.Equal(1, s.Sounds.Count("结算音乐"));
        Assert.Equal("金币+3", s.Result.coinLbl!.text);
        Assert.Equal(3, s.Profile.Coin);
        Assert.Equal("X 3", CoinLabel.text);
    }

    [Theory]
    [InlineData("Level", true)]
    [InlineData("Fast", false)]
    [InlineData("Practice", false)]
    [InlineData("", false)]
    [InlineData("level", false)]   // modes are compared exactly
    public void Only_a_win_in_mode_Level_pays_unlocks_and_records(string mode, bool saves)
    {
        var s = Open(mode, 3);
        // A balance that is not zero tells an untouched profile from one that was reset: a paying
        // win gives 100 + 12 = 112, the other modes leave 100.
        s.Profile.Coin = 100;
        s.Settle();
        s.Player.Coin = 12;

        s.Controller.Win.Invoke();
        s.Step();

        Assert.Equal("闯关成功！", s.Result.titleLbl!.text);
        Assert.Equal(saves ? "金币+12" : "金币+0", s.Result.coinLbl!.text);
        Assert.Equal(saves ? 112 : 100, s.Profile.Coin);
        // The profile starts at level 1, so winning level 3 in a saving mode moves it straight to
        // 4.
        Assert.Equal(saves ? 4 : 1, s.Profile.Level);
        // What a win saves is on disk at once.
        var profile = ReadFile<Dictionary<string, string>>(PlayerDataLoader.filePath, SaveFormat.TryReadStringMap);
        Assert.Equal(saves ? "112" : "100", profile["Coin"]);
        Assert.Equal(saves ? "4" : "1", profile["Level"]);
        var records = ReadFile<Dictionary<int, LevelData.LevelInfo>>(LevelData.filePath, SaveFormat.TryReadLevelMap);
        Assert.Equal(saves, records.ContainsKey(3));
        if (saves) Assert.Equal(s.Controller.clearanceTime, records[3].clearanceTime);
    }

    /// <summary>
    /// Func cannot describe out parameters, so this delegate gives the two SaveFormat readers a
    /// common shape.
    /// </summary>
    private delegate bool Reader<T>(byte[] bytes, out T? value, out string reason);

    /// <summary>
    /// Reads from the open scene's data folder, so Open must come first. A file that does not parse
    /// fails the test with the reader's own reason.
    /// </summary>
    private T ReadFile<T>(string name, Reader<T> read) where T : class
    {
        var bytes = File.ReadAllBytes(Path.Combine(S.Host.DataFolder, name));
        Assert.True(read(bytes, out var value, out var reason), reason);
        return value!;
    }

    [Theory]
    [InlineData(2, 3, 4)]
    [InlineData(3, 3, 4)]
    [InlineData(7, 3, 7)]   // a replayed older level leaves the unlocked level alone
    public void A_win_unlocks_the_next_level_only_when_it_was_lower(int unlocked, int level, int expected)
    {
        var s = Open("Level", level);
        s.Profile.Level = unlocked;
        s.Settle();
        s.Player.Coin = 5;
        // No frame is stepped before the checks, so the win has to be processed within this call.
        s.Controller.Win.Invoke();

        Assert.Equal(expected, s.Profile.Level);
        // Coins and the record are saved even when the level was already unlocked, as in the row
        // 7, 3, 7.
        Assert.Equal(5, s.Profile.Coin);
        Assert.True(LevelData.instance.levelData.ContainsKey(level));
    }

    [Fact]
    public void Time_in_the_pause_menu_does_not_count_towards_the_clear_time()
    {
        var s = Open("Level", 1);
        // Has to be read now, because the win overwrites the start time with the duration.
        float startedAt = s.Controller.clearanceTime;
        s.Axis(1);
        s.Step(60);
        s.Click(s.Pause.pauseGame!);
        Assert.Equal(0f, Time.timeScale);
        float unscaledBefore = Time.unscaledTime;
        // With the time scale at 0 these 180 frames advance unscaledTime but not Time.time, and
        // the clear time is measured on the latter.
        s.Step(180);
        s.Click(s.Pause.continueButton!);
        s.Step(30);
        // Taken right before the signal with no step between, so the expected duration is exact up
        // to rounding.
        float now = Time.time;
        s.Controller.Win.Invoke();

        float duration = s.Controller.clearanceTime;
        Assert.Equal(now - startedAt, duration, 0.0001f);
        // About 1.5 s of play (and the frames of the two clicks) against more than 3 s on the clock.
        Assert.InRange(duration, 1.5f, 1.5f + 4 * PlayScene.Frame);
        Assert.True(Time.unscaledTime - unscaledBefore > 3);
        Assert.Contains(Info("通关时长：" + duration.ToString(CultureInfo.InvariantCulture)), Log.Lines);
        Assert.Equal(duration, LevelData.instance.levelData[1].clearanceTime);
    }

    public enum RestartFrom { ResultWindow, PauseMenu }

    /// <summary>How the attempt went (W, D, in order; empty while still playing), the stamina before the restart.</summary>
    [Theory]
    [InlineData("Level", "W", 1, true, 0)]
    [InlineData("Level", "W", 0, false, 0)]
    [InlineData("Level", "D", 0, true, 0)]
    [InlineData("Level", "D", 5, true, 5)]
    [InlineData("Level", "DW", 1, true, 0)]   // a win after the death still counts as a win here
    [InlineData("Fast", "W", 2, true, 1)]     // free play, but a won attempt still costs its replay
    [InlineData("Level", "", 3, true, 3)]     // restarting from the pause menu during play is free
    public void Restarting_after_a_win_costs_one_stamina_point(string mode, string signals, int stamina, bool reloads, int staminaAfter)
    {
        var s = Open(mode, 1);
        s.Profile.Stamina = stamina;
        s.Settle();
        s.Player.Coin = 4;
        // Hp 0 kills the character and Win raises the flag's signal, both within one frame here;
        // the single step comes after the last signal.
        foreach (char signal in signals)
        {
            if (signal == 'W') s.Controller.Win.Invoke();
            else s.Player.Hp = 0;
        }
        s.Step();
        var first = s.Controller;
        // Kept from before the click, since a reload brings a new character and the check below
        // concerns the old one.
        var player = s.Player;

        if (signals.Length == 0)
        {
            s.Click(s.Pause.pauseGame!);
            s.Click(s.Pause.restartGameButton!);
        }
        else s.Click(s.Result.startOver!);

        // The coins of the attempt are dropped even when the restart is then refused for lack of
        // stamina.
        Assert.Equal(0, player.coin);
        // The price is taken during the click, before the new scene loads.
        Assert.Equal(staminaAfter, s.Profile.Stamina);
        Assert.Contains("点击按钮", s.Sounds.Played);
        if (reloads)
        {
            var second = s.ReloadedController(first);
            Assert.NotSame(first, second);
            Assert.Equal(1f, Time.timeScale);
            Assert.False(second.isWin);
            Assert.Equal(staminaAfter, PlayerDataLoader.Instance.Stamina);   // the new scene's store reads the file
        }
        else
        {
            // Gives a reload the time to happen, so that finding the same controller afterwards
            // shows that none was started.
            s.Step(5);
            Assert.Same(first, GameController.Instance);
            Assert.Equal("体力不足", s.Toast.content!.text);
            Assert.True(s.Toast.cancelButton!.gameObject.activeSelf);
        }
    }

    [Fact]
    public void With_no_stamina_left_the_message_box_leads_back_to_the_main_menu_or_just_closes()
    {
        var s = Open("Level", 1);
        s.Profile.Stamina = 0;
        s.Settle();
        // The attempt has to be won first, because after a loss the restart would be free and no
        // message box would open.
        s.Controller.Win.Invoke();
        s.Click(s.Result.startOver!);

        s.Click(s.Toast.cancelButton!);
        Assert.False(s.Toast.panel!.activeSelf);
        Assert.True(s.Result.panel!.activeSelf);

        // Cancelling closed the message box, so it has to be raised again before its confirm
        // button can be tried.
        s.Click(s.Result.startOver!);
        s.Sounds.Clear();
        s.Click(s.Toast.confirmButton!);
        Assert.Contains("点击按钮", s.Sounds.Played);
        Assert.True(s.WaitForScene("Main"), $"still in {s.SceneName}");
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-0.001f, false)]
    [InlineData(-1e-6f, false)]
    [InlineData(0.5f, true)]
    public void The_character_dies_at_or_below_the_fall_boundary(float aboveBoundary, bool dies)
    {
        var s = Open("Level", 1);
        s.Settle();
        // The value is subtracted: with the boundary at -30, 0.5 puts the character at -30.5,
        // where it dies, and -0.001 at -29.999, where it lives.
        float y = s.Controller.underGroundBoundary - aboveBoundary;
        // This row stands for the closest float above the boundary, about 0.000002 higher at -30,
        // where the character must still live.
        if (aboveBoundary == -1e-6f) y = MathF.BitIncrement(s.Controller.underGroundBoundary);
        s.Pin(new Vector2(20, y));
        s.Step(3);

        // Exact equality shows that the pin held against gravity, so the death check saw precisely
        // this height.
        Assert.Equal(y, s.Position.Y);
        Assert.Equal(dies, s.Player.isDead);
        Assert.Equal(dies, s.Result.panel!.activeSelf);
    }

    [Fact]
    public void Falling_off_the_level_ends_the_attempt_as_a_failure_with_the_coins_gone()
    {
        var s = Open("Level", 1);
        s.Settle();
        s.Player.Coin = 3;
        // Starts at -1 so that a listener that never ran cannot pass for one that saw 0 coins.
        int coinsAtDeath = -1;
        // Records the count while the death signal is being raised, which shows that the coins are
        // gone by the time listeners run.
        s.Player.PlayerDie.AddListener(() => coinsAtDeath = s.Player.coin);
        s.Axis(1);
        Assert.True(s.Host.StepUntil(() => s.Player.isDead, 600), "the character never fell to the boundary");
        s.Step();

        Assert.True(s.Position.Y <= -30);
        Assert.Equal(0, coinsAtDeath);
        Assert.Equal("X 0", CoinLabel.text);
        Assert.Equal("闯关失败！", s.Result.titleLbl!.text);
        Assert.Equal("金币+0", s.Result.coinLbl!.text);
        Assert.Equal(0, s.Profile.Coin);
        Assert.Equal(1, s.Profile.Level);
        Assert.Empty(LevelData.instance.levelData);
        // A dead character no longer checks anything; its body falls on.
        Assert.Equal(1, s.Sounds.Count("结算音乐"));
    }

    [Fact]
    public void The_coin_label_follows_every_accepted_coin_count()
    {
        var s = Open();
        s.Player.Coin = 1;
        Assert.Equal("X 1", CoinLabel.text);
        // A marker text: if the rejected -1 rewrote the label at all, even with the old count, the
        // marker would be gone.
        CoinLabel.text = "unchanged";
        s.Player.Coin = -1;
        Assert.Equal(1, s.Player.coin);
        Assert.Equal("unchanged", CoinLabel.text);
        // Zero is accepted, so the lower limit lies between -1 and 0.
        s.Player.Coin = 0;
        Assert.Equal("X 0", CoinLabel.text);
        s.Player.Coin = 12345;
        Assert.Equal("X 12345", CoinLabel.text);
    }
}
