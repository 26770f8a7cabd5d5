using StarHop.Data;

namespace StarHop.Ads;

/// <summary>The coin offer: 100 coins for a watched ad, and 100 more at once for the first click on it.</summary>
public class CoinRewardedAds : RewardedAds
{
    public static CoinRewardedAds? instance;

    protected override void PublishInstance() => instance = this;

    protected override void WithdrawInstance()
    {
        if (instance == this) instance = null;
    }

    protected override void PayClickBonus(PlayerDataLoader profile) => profile.Coin += 100;

    protected override void PayReward(PlayerDataLoader profile) => profile.Coin += 100;

    protected override string CompletionMessage(PlayerDataLoader profile) =>
        isClick ? "金币+200\n由于您点击了广告，额外获得100金币" : "金币+100";
}
