/*
 * Drives the level panel through a complete menu scene. MenuScene is built with the progress,
 * coins, stamina and records a test needs; Open shows the panel for a level, and Click then
 * presses one of its buttons. Results are read from the profile, the message, the sounds and
 * Preferences, where GameMode and LevelNumber hand the chosen level over to the next scene. Each
 * scene is disposed at the end of its test.
 */
using Engine;
using Engine.Storage;
using StarHop.UI;

namespace StarHop.Tests.Menu;

/// <summary>The level panel of the real menu: the best time, start for stamina, skip for coins, the ad offers.</summary>
public class LevelDetailTests
{
    /// <summary>
    /// Fractions are cut off, not rounded: 59.99 stays 00:59, and 75.9 is one minute and 15 whole
    /// seconds. Minutes do not roll over into hours, so 3600 gives 60:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(75.9f, "01:15")]
    [InlineData(3600f, "60:00")]
    public void Times_show_whole_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, LevelDetail.FormatTime(seconds));

    /// <summary>
    /// The limit itself still counts as a time: exactly 3600 seconds prints 60:00, and only more
    /// than that switches to the text for over an hour. Null stands for a level without a record.
    /// </summary>
    [Theory]
    [InlineData(null, "暂无通关时长")]
    [InlineData(59.99f, "通关时长：00:59")]
    [InlineData(3600.0f, "通关时长：60:00")]
    [InlineData(3600.01f, "通关时长超过一小时")]
    public void The_panel_names_the_level_and_its_best_time(float? best, string line)
    {
        // Level 4 has a record of one second in each case, so a panel that picked the wrong
        // level's record would show 00:01.
        using var m = new MenuScene(level: 5, records: best is { } t ? [(3, t), (4, 1f)] : [(4, 1f)]);
        m.Open(3);

        Assert.True(m.Detail.panel!.activeSelf);
        Assert.Equal("第3关", m.Detail.title!.text);
        Assert.Equal(line, m.Detail.clearanceTimeLBL!.text);
    }

    [Fact]
    public void Start_spends_the_last_point_of_stamina_and_loads_the_level_in_mode_level()
    {
        using var m = new MenuScene(level: 2, stamina: 1);
        m.Open(2);
        // Opening the panel makes sounds too; clearing them makes the start button's sound the
        // first in the list.
        m.Sounds.Clear();
        // The level may load within the same frame; the counter is read while the menu still stands.
        string? shown = null;
        // The text already reads 0/10 here, so the menu's own display has to be updated before
        // this listener runs.
        m.Profile.StaminaModified.AddListener(() => shown = m.StaminaText);
        m.Click(m.Detail.startGame!);

        Assert.Equal(0, m.Profile.Stamina);
        Assert.Equal("0/10", shown);
        Assert.Equal("Level", Preferences.GetString("GameMode"));
        Assert.Equal(2, Preferences.GetInt("LevelNumber"));
        Assert.Equal("点击按钮", m.Sounds.Played[0]);
        // A hand-made level loads a scene named after its number, unlike the generated levels,
        // which share one scene.
        Assert.True(m.WaitForScene("2"), $"still in {m.SceneName}");
    }

    [Fact]
    public void Without_stamina_start_offers_the_stamina_ad_and_spends_nothing()
    {
        using var m = new MenuScene(level: 2, stamina: 0);
        m.Open(1);
        m.Click(m.Detail.startGame!);

        Assert.Equal("体力不足，请等待第二日补满，或点击确认观看广告立即补满", m.Message);
        Assert.Equal(0, m.Profile.Stamina);
        // The opened level is 1, so a 7 here shows that the refused start did not write its
        // number.
        Assert.Equal(7, Preferences.GetInt("LevelNumber"));
        m.Confirm();
        Assert.Equal(StarHop.Ads.RewardedAds.LoadingText, m.Message);
        // Thirty further steps give a wrongly started level time to load; confirming the offer
        // must not leave the menu.
        m.Host.Step(30);
        Assert.Equal("Main", m.SceneName);
    }

    /// <summary>
    /// Level 12 is a generated one: the scene is the same for all of these, so LevelNumber is what
    /// tells them apart.
    /// </summary>
    [Fact]
    public void A_generated_level_loads_the_assembled_scene_with_its_number()
    {
        using var m = new MenuScene(level: 12, stamina: 3);
        m.Open(12);
        m.Click(m.Detail.startGame!);

        Assert.Equal(2, m.Profile.Stamina);
        Assert.Equal("Level", Preferences.GetString("GameMode"));
        Assert.Equal(12, Preferences.GetInt("LevelNumber"));
        Assert.True(m.WaitForScene(LevelScenes.RandomLevel), $"still in {m.SceneName}");
        // The assembler seeds its draws with the level number handed over.
        m.Host.Step();
        Assert.True(Log.Contains(LogLevel.Info, "生成固定种子随机地图"));
    }

    /// <summary>
    /// Exactly 100 coins are enough and leave 0. In the second row level 2 is on show while 6 is
    /// unlocked: the skip leaves 150 coins and unlocks 7, not 3.
    /// </summary>
    [Theory]
    [InlineData(100, 6, 6)]
    [InlineData(250, 6, 2)]
    public void A_skip_charges_its_coins_and_unlocks_one_more_level_whichever_level_is_on_show(int coins, int unlocked, int shown)
    {
        using var m = new MenuScene(level: unlocked, coins: coins);
        m.Open(shown);
        m.Sounds.Clear();
        m.Click(m.Detail.skipLevel!);

        Assert.Equal(coins - 100, m.Profile.Coin);
        Assert.Equal("X" + (coins - 100), m.CoinText);
        Assert.Equal(unlocked + 1, m.Profile.Level);
        Assert.False(m.Detail.panel!.activeSelf);
        Assert.Equal("跳关成功", m.Message);
        Assert.Equal(new[] { "点击按钮", "踩中", "滑动" }, m.Sounds.Played);
        Assert.Equal("1 - 10", m.Range);
        // The page is indexed from zero, so with 6 levels unlocked before the skip, index 6 is
        // level 7, now open, and index 7 is level 8, still locked.
        Assert.False(m.Page()[unlocked].Locked);
        Assert.True(m.Page()[unlocked + 1].Locked);
    }

    /// <summary>
    /// 99 coins is the nearest miss to the price of 100. The panel stays open behind the offer, and
    /// neither coins nor progress move.
    /// </summary>
    [Fact]
    public void A_skip_one_coin_short_offers_the_coin_ad_and_changes_nothing()
    {
        using var m = new MenuScene(level: 3, coins: 99);
        m.Open(3);
        m.Click(m.Detail.skipLevel!);

        Assert.Equal("您的金币不足，是否观看广告获取金币？", m.Message);
        Assert.Equal((99, 3), (m.Profile.Coin, m.Profile.Level));
        Assert.True(m.Detail.panel!.activeSelf);
        m.Confirm();
        Assert.Equal(StarHop.Ads.RewardedAds.LoadingText, m.Message);
    }

    [Fact]
    public void Close_hides_the_panel_and_the_list_answers_again()
    {
        using var m = new MenuScene(level: 3);
        m.Open(2);
        m.Click(m.Detail.closePanel!);
        Assert.False(m.Detail.panel!.activeSelf);
        // Opening another level after the close shows that the list takes presses again and that
        // the title is refreshed, not left at level 2.
        m.Open(3);
        Assert.Equal("第3关", m.Detail.title!.text);
    }
}
