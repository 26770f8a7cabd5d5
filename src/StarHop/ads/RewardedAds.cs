using Engine;
using Engine.Ads;
using Engine.UI;
using StarHop.Data;
using StarHop.Services;

namespace StarHop.Ads;

/// <summary>
/// One rewarded-video offer behind one ad button: a press loads an ad, the ad shows as soon as it has loaded,
/// and watching it to the end pays the reward. The coin and the stamina offer differ only in what they pay.
/// </summary>
public abstract class RewardedAds : Behaviour, IAdLoadListener, IAdShowListener
{
    public const string LoadingText = "广告加载中，请稍候……";
    public const string LoadedText = "广告加载完成";
    public const string LoadFailedText = "广告加载失败，请检查您的网络或联系程序员反馈BUG";
    public const string ShowFailedText = "广告展示失败，请联系程序员反馈BUG";

    protected internal Button? _showAdButton;
    protected internal string _androidAdUnitId = "Rewarded_Android";
    protected string? _adUnitId;
    protected bool isClick;

    private Action? _loadAd;

    protected override void Awake()
    {
        PublishInstance();
        _adUnitId = _androidAdUnitId;
        if (_showAdButton is null)
        {
            Log.Error("展示广告按钮未赋值");
            return;
        }
        _showAdButton.onClick.AddListener(_loadAd ??= LoadAd);
    }

    protected abstract void PublishInstance();

    /// <summary>Clears the class-wide instance when it is this one, as it is destroyed.</summary>
    protected abstract void WithdrawInstance();

    /// <summary>What a completed ad pays; <see cref="isClick"/> tells whether the viewer clicked it.</summary>
    protected abstract void PayReward(PlayerDataLoader profile);

    /// <summary>What a first click on the ad pays at once, if anything.</summary>
    protected abstract void PayClickBonus(PlayerDataLoader profile);

    protected abstract string CompletionMessage(PlayerDataLoader profile);

    public void LoadAd()
    {
        // A bonus message must speak of the ad about to be watched, not of a click on an earlier one.
        isClick = false;
        if (_showAdButton is not null) _showAdButton.interactable = false;
        Toast.instance?.Text(LoadingText);
        Log.Info("Loading Ad: " + _adUnitId);
        Advertising.Load(_adUnitId ?? "", this);
    }

    public void OnAdLoaded(string adUnitId)
    {
        Log.Info("Ad Loaded: " + adUnitId);
        if (string.Equals(adUnitId, _adUnitId, StringComparison.Ordinal)) ShowAd();
    }

    public void ShowAd()
    {
        Toast.instance?.Text(LoadedText);
        Advertising.Show(_adUnitId ?? "", this);
        if (_showAdButton is not null) _showAdButton.interactable = true;
    }

    public void OnAdShowStarted(string adUnitId) { }

    public void OnAdShowClicked(string adUnitId)
    {
        if (isClick) return;
        isClick = true;
        if (Profile() is { } profile) PayClickBonus(profile);
    }

    public void OnAdShowCompleted(string adUnitId, AdShowCompletionState state)
    {
        if (!string.Equals(adUnitId, _adUnitId, StringComparison.Ordinal)) return;
        if (state != AdShowCompletionState.Completed) return;
        Log.Info("Rewarded ad completed.");
        if (Profile() is not { } profile) return;
        PayReward(profile);
        Toast.instance?.Text(CompletionMessage(profile));
    }

    public void OnAdLoadFailed(string adUnitId, AdLoadError error, string message)
    {
        Log.Info(string.Format("Error loading Ad Unit {0}: {1} - {2}", adUnitId, error, message));
        Toast.instance?.Text(LoadFailedText);
    }

    public void OnAdShowFailed(string adUnitId, AdShowError error, string message)
    {
        Log.Info(string.Format("Error showing Ad Unit {0}: {1} - {2}", adUnitId, error, message));
        Toast.instance?.Text(ShowFailedText);
    }

    protected override void OnDestroy()
    {
        WithdrawInstance();
        _showAdButton?.onClick.RemoveAllListeners();
    }

    private static PlayerDataLoader? Profile()
    {
        var profile = PlayerDataLoader.Instance;
        if (IsLive(profile)) return profile;
        Log.Error("没有玩家数据，无法发放广告奖励");
        return null;
    }
}
