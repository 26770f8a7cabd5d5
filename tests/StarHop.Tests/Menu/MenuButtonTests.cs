/*
 * Drives the main menu through real clicks and checks what reaches the outside: label texts,
 * preferences, the profile, recorded sounds and the active scene. Tests on the menu itself build a
 * MenuScene on a prepared profile, press a control by its object name and read the result. The
 * last test starts in a level through PlayScene instead and follows the way back to the menu.
 * Scene changes take several frames, so they are awaited with WaitForScene before the new scene is
 * examined.
 */
using Engine;
using Engine.Storage;
using Engine.Headless;
using Engine.UI;
using StarHop.Play;
using StarHop.Tests.Play;
using StarHop.UI;
using TestSupport;

namespace StarHop.Tests.Menu;

/// <summary>The counters, quick play, practice, the character button, and the ways back into the menu.</summary>
public class MenuButtonTests
{
    [Fact]
    public void The_counters_show_the_profile_and_follow_its_changes()
    {
        using var m = new MenuScene(level: 12, coins: 1234, stamina: 7);
        Assert.Equal(("X1234", "7/10"), (m.CoinText, m.StaminaText));

        m.Profile.Coin = 250;
        m.Profile.Stamina = 10;
        Assert.Equal(("X250", "10/10"), (m.CoinText, m.StaminaText));
        // Refused writes change nothing, and the labels with them.
        m.Profile.Coin = -1;
        Assert.Equal("X250", m.CoinText);
    }

    [Fact]
    public void The_idle_menu_allocates_nothing_per_frame_even_with_the_pointer_over_a_button()
    {
        // Level 12 puts the list on the page 11 - 20, so ButtonOf(11) finds its button; ButtonOf
        // throws for a level on another page.
        using var m = new MenuScene(level: 12, coins: 1234, stamina: 7);
        m.Host.MoveMouse(m.Host.ScreenCenterOf(m.ButtonOf(11)));
        // The frames run before measuring let the hover and other one-time work finish, so that
        // only the steady cost per frame is counted.
        m.Host.Step(120);

        Assert.Equal(0, FewestBytes.Of(() => m.Host.Step(300)));
    }

    [Fact]
    public void Quick_play_loads_a_fresh_assembled_level_in_mode_fast_for_free()
    {
        using var m = new MenuScene(level: 3, coins: 40, stamina: 5);
        m.Click("FastGameButton");

        Assert.Equal("Fast", Preferences.GetString("GameMode"));
        // The 7 is what MenuScene wrote to the preferences. Quick play must leave it, and the
        // profile's level 3 must not replace it.
        Assert.Equal(7, Preferences.GetInt("LevelNumber"));
        Assert.Equal((40, 5), (m.Profile.Coin, m.Profile.Stamina));
        Assert.Equal(1, m.Sounds.Count("点击按钮"));
        Assert.True(m.WaitForScene(LevelScenes.RandomLevel), $"still in {m.SceneName}");
        m.Host.Step();
        Assert.True(Log.Contains(LogLevel.Info, "生成随机种子随机地图"));
    }

    [Fact]
    public void Practice_loads_the_practice_scene_in_mode_practice()
    {
        using var m = new MenuScene(stamina: 4);
        m.Click("PracticeButton");

        Assert.Equal("Practice", Preferences.GetString("GameMode"));
        Assert.Equal(4, m.Profile.Stamina);
        Assert.True(m.WaitForScene("Practice"), $"still in {m.SceneName}");
    }

    [Fact]
    public void The_character_button_opens_the_character_window()
    {
        using var m = new MenuScene();
        // The window starts inactive and GameObject.Find sees active objects, so it is reached
        // through its active parent with transform.Find.
        var window = GameObject.Find("SelectCharacter")!.transform.Find("CharacterWindow")!.gameObject;
        Assert.False(window.activeSelf);
        m.Click("CharacterButton");
        Assert.True(window.activeSelf);
    }

    [Fact]
    public void The_quit_button_asks_before_quitting()
    {
        using var m = new MenuScene();
        m.Click("QuitButton");
        Assert.Equal("退出游戏", m.Message);
        Assert.True(m.Toast.cancelButton!.gameObject.activeSelf);
    }

    [Fact]
    public void The_menu_plays_its_music_and_places_both_ad_offers()
    {
        using var m = new MenuScene();
        // Index 0 makes this a check of order too: the music is the first sound the menu asks for.
        Assert.Equal("Goodnightmare", m.Sounds.Played[0]);
        Assert.NotNull(GameObject.Find("CoinAdButton")!.GetComponent<StarHop.Ads.CoinRewardedAds>());
        Assert.NotNull(GameObject.Find("StaminaAdButton")!.GetComponent<StarHop.Ads.StaminaRewardedAds>());
    }

    /// <summary>
    /// How the player leaves a level for the menu: the result window's return after winning level 9, the pause
    /// menu's return in a later attempt. Either way the list opens where the unlocked level 10 puts it: on the
    /// page after it (11 - 20, all locked), from which the previous page shows level 10 open.
    /// </summary>
    [Theory]
    [InlineData("result")]
    [InlineData("pause")]
    public void Back_in_the_menu_after_winning_level_nine_the_list_shows_level_ten(string way)
    {
        // Winning level 9 raises the unlocked level from 9 to 10, while the pause way wins nothing
        // and has to start with 10. Both ways therefore reach the menu with the same profile.
        int unlocked = way == "result" ? 9 : 10;
        // The profile is written while the runtime is being configured, because the data folder is
        // known there and the level has not started.
        using var s = new PlayScene(PlayScene.Flat, "Level", 9, rt => PreparedProfile.Write(rt.Options.DataFolder!, unlocked, 0, 5));
        s.Settle();
        if (way == "result")
        {
            s.Controller.Win.Invoke();
            Assert.Equal(10, s.Profile.Level);
            s.Click(s.Result.returnMain!);
        }
        else
        {
            s.Click(s.Pause.pauseGame!);
            Assert.Equal(0f, Time.timeScale);
            s.Click(s.Pause.returnMainMenuButton!);
        }

        Assert.True(s.WaitForScene("Main"), $"still in {s.SceneName}");
        s.Step();
        // Pausing stopped time at 0; the menu has to run at normal speed again whichever way led
        // to it.
        Assert.Equal(1f, Time.timeScale);
        var range = GameObject.Find("Range")!.GetComponent<Label>()!;
        Assert.Equal("11 - 20", range.text);
        s.Click(GameObject.Find("PreviousPage")!.GetComponent<Button>()!);
        Assert.Equal("1 - 10", range.text);
        // Slots count from 0, so on the page 1 - 10 index 9 holds level 10.
        var last = LevelSelect.Instance!.Buttons[9].GetComponent<LevelSelect.LevelButton>()!;
        Assert.Equal((10, false), (last.level, last.isLock));
    }
}
