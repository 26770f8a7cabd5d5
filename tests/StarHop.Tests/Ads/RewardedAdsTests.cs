/*
 * Plays the ad offers from click to payout in a headless menu and compares the message box, the
 * profile and the log with what the player should have got. Many tests go through Watch, which
 * clicks a button and steps until the ad is on screen, then let the ad run out or break it off.
 * The message box, the profile and the offers are reached through static instances, so one menu
 * has to be gone before the next is built. A test that needs a failing service swaps its menu
 * through Reopen.
 */
using Engine.Headless;
using Engine;
using Engine.Ads;
using Engine.UI;
using StarHop.Ads;
using StarHop.Services;
using static StarHop.Tests.Ads.AdsMenu;

namespace StarHop.Tests.Ads;

/// <summary>The two ad offers of the main menu, pressed and watched as a player would.</summary>
public class RewardedAdsTests : IDisposable
{
    private AdsMenu _menu = new();

    public void Dispose() => _menu.Dispose();

    /// <summary>
    /// Replaces the menu with one whose ad service behaves as the outcome says. The old menu goes
    /// first: its Dispose unpins the clock, which would undo the pinning done by the new one's
    /// constructor.
    /// </summary>
    private void Reopen(string outcome)
    {
        _menu.Dispose();
        _menu = new AdsMenu(outcome);
    }

    [Fact]
    public void A_watched_coin_ad_pays_100_coins_into_the_saved_profile_and_says_so()
    {
        int before = Profile.Coin;

        _menu.Host.ClickOn(CoinButton);
        Assert.Equal(RewardedAds.LoadingText, Message);
        Assert.False(CoinButton.interactable);
        Assert.Equal(1, Count("Loading Ad: Rewarded_Android"));

        Assert.True(_menu.Ads.WaitUntilShowing(5));
        Assert.True(Logged("Ads initialization complete."));
        Assert.Equal(1, Count("Ad Loaded: Rewarded_Android"));
        Assert.Equal(RewardedAds.LoadedText, Message);
        Assert.True(CoinButton.interactable);
        // An ad on screen has earned nothing yet; the coins come when it has run out.
        Assert.Equal(before, Profile.Coin);

        Assert.True(_menu.Ads.WaitUntilGone(10));
        Assert.Equal(before + 100, Profile.Coin);
        Assert.Equal("金币+100", Message);
        Assert.Equal((before + 100).ToString(), _menu.SavedProfile()["Coin"]);
        Assert.Equal(1, Count("Rewarded ad completed."));
    }

    [Fact]
    public void When_the_menu_ends_its_offers_are_no_instances_for_later_callers()
    {
        var coin = CoinAd;
        var stamina = StaminaAd;
        // The offers are captured above because their static instances are null from here on. The
        // class's own Dispose runs on the same menu again afterwards; the folder is gone by then,
        // and the resulting DirectoryNotFoundException is an IOException, which AdsMenu swallows.
        _menu.Dispose();
        Assert.True(coin.IsDestroyed && stamina.IsDestroyed);
        Assert.Null(CoinRewardedAds.instance);
        Assert.Null(StaminaRewardedAds.instance);
    }

    [Fact]
    public void A_clicked_coin_ad_pays_100_at_the_first_click_only_and_100_more_at_the_end()
    {
        _menu.Watch(CoinButton);
        Assert.True(_menu.Ads.ClickVideo());
        // The click bonus is paid and saved at once, while the ad still runs, and a second click
        // adds nothing. The end adds its own 100, so the closing message names the sum of 200 and
        // explains the extra half.
        Assert.Equal(100, Profile.Coin);
        Assert.Equal("100", _menu.SavedProfile()["Coin"]);
        _menu.Ads.ClickVideo();
        Assert.Equal(100, Profile.Coin);

        Assert.True(_menu.Ads.WaitUntilGone(10));
        Assert.Equal(200, Profile.Coin);
        Assert.Equal("金币+200\n由于您点击了广告，额外获得100金币", Message);

        // The next ad, not clicked, speaks only of itself.
        _menu.CloseMessage();
        _menu.Watch(CoinButton);
        Assert.True(_menu.Ads.WaitUntilGone(10));
        Assert.Equal(300, Profile.Coin);
        Assert.Equal("金币+100", Message);
    }

    [Theory]
    [InlineData(false, 10, "体力+10")]
    [InlineData(true, 20, "体力+20\n由于您点击了广告，额外获得10体力")]
    public void A_watched_stamina_ad_fills_stamina_whatever_it_was_and_a_click_adds_10(bool click, int stamina, string message)
    {
        // Starting from 4 tells a fill from an addition: the end sets 10, where adding would give
        // 14. With a click it is 10 for the fill plus 10 for the bonus, so 20.
        Profile.Stamina = 4;
        _menu.Watch(StaminaButton);
        if (click)
        {
            _menu.Ads.ClickVideo();
            // The click alone pays nothing: the bonus comes with the fill.
            Assert.Equal(4, Profile.Stamina);
        }
        Assert.True(_menu.Ads.WaitUntilGone(10));
        Assert.Equal(stamina, Profile.Stamina);
        Assert.Equal(message, Message);
        Assert.Equal(stamina.ToString(), _menu.SavedProfile()["Stamina"]);
    }

    [Fact]
    public void A_stamina_ad_also_fills_a_stamina_above_zero_but_above_the_daily_amount_it_sets_it_back()
    {
        // Stamina is set to 10, not raised to at least 10, so a player holding 15 ends with 5
        // less.
        Profile.Stamina = 15;
        _menu.Watch(StaminaButton);
        Assert.True(_menu.Ads.WaitUntilGone(10));
        Assert.Equal(10, Profile.Stamina);
    }

    [Theory]
    [InlineData("skip")]
    [InlineData("interrupt")]
    [InlineData("another unit")]
    public void An_ending_other_than_this_ad_watched_through_pays_nothing_and_says_nothing_new(string ending)
    {
        _menu.Watch(CoinButton);
        // Past the simulated close time of 1 s, so the skip case has a close button to press. In
        // the last case the ad itself keeps running: with the further second below it stands at
        // 2.1 s of its 4, so no genuine completion can pay and hide a wrongly accepted one.
        _menu.Host.StepSeconds(1.1f);
        switch (ending)
        {
            case "skip": Assert.True(_menu.Ads.PressClose()); break;
            case "interrupt": Assert.True(_menu.Ads.Interrupt()); break;
            default: CoinAd.OnAdShowCompleted("Rewarded_iOS", AdShowCompletionState.Completed); break;
        }
        _menu.Host.StepSeconds(1f);

        Assert.Equal(0, Profile.Coin);
        Assert.Equal(RewardedAds.LoadedText, Message);
        Assert.Equal(0, Count("Rewarded ad completed."));
    }

    [Fact]
    public void While_an_ad_shows_the_menu_under_it_takes_no_press_and_no_back_key()
    {
        _menu.Watch(CoinButton);
        // Out of the way, so only the ad stands between the pointer and the button.
        Toast.instance!.panel!.SetActive(false);
        _menu.Host.ClickOn(StaminaButton);
        _menu.Host.Tap(Key.Escape);
        _menu.Host.Step(2);
        // The one load counted is the coin ad's own, from Watch.
        Assert.Equal(1, Count("Loading Ad: Rewarded_Android"));
        Assert.Null(Message);
        Assert.True(_menu.Ads.IsShowing);
    }

    [Fact]
    public void An_offer_without_its_button_reports_it_and_still_works_from_the_message_box()
    {
        // Adding the component reports the missing button and takes over the static instance at
        // once, without a frame being stepped, so both can be checked right away.
        var stray = new GameObject("Stray").AddComponent<CoinRewardedAds>();
        Assert.Equal(1, Log.Lines.Count(l => l == new LogLine(LogLevel.Error, "展示广告按钮未赋值")));
        Assert.Same(stray, CoinRewardedAds.instance);

        stray.LoadAd();
        Assert.Equal(RewardedAds.LoadingText, Message);
        Assert.True(_menu.Ads.WaitUntilShowing(5));
        Assert.True(_menu.Ads.WaitUntilGone(10));
        Assert.Equal(100, Profile.Coin);
    }

    [Fact]
    public void The_music_holds_while_an_ad_shows_and_goes_on_afterwards()
    {
        var music = AudioManager.instance!.bgmSource!;
        Assert.True(music.IsPlaying);
        _menu.Watch(CoinButton);
        Assert.False(music.IsPlaying);
        Assert.True(_menu.Ads.WaitUntilGone(10));
        Assert.True(music.IsPlaying);
    }

    /// <summary>
    /// The last column tells whether the button works again afterwards: it does only when the load
    /// succeeded and the showing failed, since a finished load is what turns the button back on.
    /// </summary>
    [Theory]
    [InlineData("no-fill", "Ads initialization complete.", "Error loading Ad Unit Rewarded_Android: NoFill - ", RewardedAds.LoadFailedText, false)]
    [InlineData("offline", "Ads initialization failed: NetworkUnavailable - ", "Error loading Ad Unit Rewarded_Android: NetworkUnavailable - ", RewardedAds.LoadFailedText, false)]
    [InlineData("show-failure", "Ads initialization complete.", "Error showing Ad Unit Rewarded_Android: VideoPlayerError - ", RewardedAds.ShowFailedText, true)]
    public void A_failing_service_reaches_the_player_as_a_message_never_as_a_hang(string outcome, string start, string error, string message, bool ready)
    {
        Reopen(outcome);
        _menu.Host.ClickOn(CoinButton);
        // Initialization and load take 0.2 s and 0.5 s here, so the failure has been reported well
        // before this ends.
        _menu.Host.StepSeconds(1.5f);

        Assert.True(Logged(start));
        Assert.True(Logged(error));
        Assert.Equal(message, Message);
        Assert.Equal(ready, CoinButton.interactable);
        Assert.False(_menu.Ads.IsShowing);
        Assert.Equal(0, Profile.Coin);
    }

    [Fact]
    public void After_a_failed_load_the_button_stays_off_while_the_message_box_route_still_loads()
    {
        Reopen("no-fill");
        _menu.Host.ClickOn(CoinButton);
        _menu.Host.StepSeconds(1.5f);
        _menu.CloseMessage();
        // This click falls on a button that is out of use, so the load count below stays at 1.
        _menu.Host.ClickOn(CoinButton);
        _menu.Host.StepSeconds(1f);
        Assert.Equal(1, Count("Loading Ad: Rewarded_Android"));
        Assert.False(CoinButton.interactable);

        // The level panel and the shop offer the ad through the message box, whose confirm calls LoadAd.
        Toast.instance!.TextAndConfirm("您的金币不足，是否观看广告获取金币？", CoinAd.LoadAd);
        _menu.Host.ClickOn(Toast.instance.confirmButton!);
        Assert.Equal(RewardedAds.LoadingText, Message);
        // Confirming calls LoadAd directly, which does not depend on the button being usable, so a
        // second load begins and fails like the first.
        Assert.Equal(2, Count("Loading Ad: Rewarded_Android"));
        _menu.Host.StepSeconds(1f);
        Assert.Equal(RewardedAds.LoadFailedText, Message);
    }
}
