using System.Globalization;
using StarHop.Data;

namespace StarHop.Ads;

/// <summary>
/// The stamina offer: a watched ad fills stamina to the daily amount, whatever it was; a click on the ad adds
/// 10 on top of that fill, so the bonus message tells the truth. The click alone pays nothing.
/// </summary>
public class StaminaRewardedAds : RewardedAds
{
    public const int ClickBonus = 10;

    public static StaminaRewardedAds? instance;

    protected override void PublishInstance() => instance = this;

    protected override void WithdrawInstance()
    {
        if (instance == this) instance = null;
    }

    protected override void PayClickBonus(PlayerDataLoader profile) { }

    protected override void PayReward(PlayerDataLoader profile) =>
        profile.Stamina = profile.initialStamina + (isClick ? ClickBonus : 0);

    protected override string CompletionMessage(PlayerDataLoader profile) => isClick
        ? "体力+" + (profile.initialStamina + ClickBonus).ToString(CultureInfo.InvariantCulture) + "\n由于您点击了广告，额外获得10体力"
        : "体力+" + profile.initialStamina.ToString(CultureInfo.InvariantCulture);
}
