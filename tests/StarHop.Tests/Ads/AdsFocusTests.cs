/*
 * Works the main menu with key presses and checks where the focus lands after an ad whose button
 * was out of use while it loaded. Both tests follow one path: show the focus frame, press an ad
 * button, close the loading message before the ad arrives, let the ad run out, then dismiss the
 * message it leaves. They differ in one step, a focus move made during the wait, which decides
 * whether the pressed button gets the focus back.
 */
using Engine;
using Engine.UI;
using static StarHop.Tests.Ads.AdsMenu;

namespace StarHop.Tests.Ads;

/// <summary>The ad buttons worked with the keys: the focus comes back to the button the player pressed.</summary>
public class AdsFocusTests : IDisposable
{
    private readonly AdsMenu _menu = new();

    public void Dispose() => _menu.Dispose();

    private FocusNavigator Nav => FocusNavigator.For(_menu.Host.Runtime);

    private void Press(Key key, int settle = 1)
    {
        _menu.Host.Tap(key);
        _menu.Host.Step(settle);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_the_loading_message_early_gives_the_focus_back_to_the_pressed_ad_button_once_it_works(bool stamina)
    {
        var pressed = stamina ? StaminaButton : CoinButton;
        _menu.Host.Step(20);
        Press(Key.Enter); // shows the frame
        Assert.True(Nav.Select(pressed));
        // Twenty frames are a third of a second, less than the simulated load of 0.5 s, so the
        // loading message is still up to be closed early.
        Press(Key.Enter, settle: 20);
        Assert.Equal(StarHop.Ads.RewardedAds.LoadingText, Message);

        // Closed before the ad is loaded: the button is out of use until then, so a neighbour holds the focus.
        Press(Key.Enter);
        Assert.Null(Message);
        Assert.False(pressed.interactable);
        Assert.NotSame(pressed.gameObject, Nav.current);

        Assert.True(_menu.Ads.WaitUntilShowing(5));
        Assert.True(_menu.Ads.WaitUntilGone(10));
        Assert.NotNull(Message);
        _menu.Host.Step(20);
        Press(Key.Enter);
        Assert.Null(Message);
        Assert.Same(pressed.gameObject, Nav.current);
    }

    [Fact]
    public void A_move_made_while_the_pressed_button_is_out_of_use_is_where_the_focus_stays()
    {
        _menu.Host.Step(20);
        Press(Key.Enter);
        Assert.True(Nav.Select(CoinButton));
        Press(Key.Enter, settle: 20);
        Press(Key.Enter);
        Assert.False(CoinButton.interactable);
        Press(Key.Down);
        // Taken before the ad arrives, so the last check shows that the coin button does not pull
        // the focus back after the ad.
        var chosen = Nav.current;
        Assert.NotSame(CoinButton.gameObject, chosen);

        Assert.True(_menu.Ads.WaitUntilShowing(5));
        Assert.True(_menu.Ads.WaitUntilGone(10));
        _menu.Host.Step(20);
        Press(Key.Enter);
        Assert.Null(Message);
        Assert.Same(chosen, Nav.current);
    }
}
