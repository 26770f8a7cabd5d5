using System.Numerics;
using Engine;
using Engine.UI;
using StarHop.Ads;
using static StarHop.Layout.UiKit;
using Engine.Storage;

namespace StarHop.Layout;

/// <summary>
/// The rewarded-ad offers of a scene: the advertising start-up object and the coin and stamina offers, each on
/// its ad button. Settings "AdsGameId" (the game's identifier with the service) and "AdsTestMode" (1: the
/// service's test ads) come from the preferences.
/// </summary>
internal static class AdsLayout
{
    public const string GameIdSetting = "AdsGameId";
    public const string TestModeSetting = "AdsTestMode";

    /// <summary>
    /// Puts the offers on the given buttons, or on buttons of their own in the top-left corner of
    /// <paramref name="canvas"/> when none are given. An offer already on a button is reused.
    /// </summary>
    public static void Place(Transform canvas, Button? coinAdButton = null, Button? staminaAdButton = null)
    {
        var prefs = Runtime.Current.Preferences;
        var initializer = new GameObject("AdsInitializer").AddComponent<AdsInitializer>();
        initializer._androidGameId = prefs.GetString(GameIdSetting, AdsInitializer.DefaultGameId);
        initializer._testMode = prefs.GetInt(TestModeSetting, 0) == 1;

        coinAdButton ??= Button("CoinAdButton", canvas, TopLeft, new Vector2(40, -40), new Vector2(420, 110), "看广告 金币+100", Orange, 44);
        staminaAdButton ??= Button("StaminaAdButton", canvas, TopLeft, new Vector2(40, -170), new Vector2(420, 110), "看广告 补满体力", Blue, 44);
        (coinAdButton.GetComponent<CoinRewardedAds>() ?? coinAdButton.gameObject.AddComponent<CoinRewardedAds>())._showAdButton = coinAdButton;
        (staminaAdButton.GetComponent<StaminaRewardedAds>() ?? staminaAdButton.gameObject.AddComponent<StaminaRewardedAds>())._showAdButton = staminaAdButton;
    }
}
