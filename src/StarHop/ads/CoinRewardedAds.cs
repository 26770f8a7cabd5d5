using Engine;

namespace StarHop.Ads;

/// <summary>
/// Placeholder so that menus can name the ad offer before the advertising service exists: it publishes its
/// instance and does nothing on LoadAd. The rewarded-ad work replaces this file.
/// </summary>
public class CoinRewardedAds : Behaviour
{
    public static CoinRewardedAds? instance;

    protected override void Awake() => instance = this;

    public void LoadAd() => Log.Warning("广告服务尚未接入");
}
