/*
 * Shows one level chosen in the level list and acts on it. A press on an unlocked button reaches
 * ShowLevelDetail, which stores the level number and its random flag, then fills the labels.
 * StartGame later reads those two fields to pick the scene, so the panel must have been shown for
 * a level first. Starting and skipping both check the profile's balance before paying from it, and
 * a shortfall leads to an ad prompt instead.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using StarHop.Ads;
using StarHop.Data;
using StarHop.Services;

namespace StarHop.UI;

/// <summary>
/// The panel of one unlocked level: its title and best clear time, start for a point of stamina, skip ahead for
/// coins, close. Short of stamina or coins, it offers the matching rewarded ad through the message box.
/// </summary>
public class LevelDetail : Behaviour
{
    public static LevelDetail? Instance;

    public GameObject? panel;
    public Label? title;
    public Label? clearanceTimeLBL;
    public Button? skipLevel;
    public Button? startGame;
    public Button? closePanel;
    public int needCoin = 100;
    protected int level;
    protected bool isRandomLevel;

    internal int Level => level;
    internal bool IsRandomLevel => isRandomLevel;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        ButtonBinding.Bind(skipLevel, SkipLevel);
        ButtonBinding.Bind(startGame, StartGame);
        ButtonBinding.Bind(closePanel, Close);
    }

    /// <summary>
    /// Stores the choice before touching the labels, so a missing label costs only its text and
    /// StartGame still has its level.
    /// </summary>
    public void ShowLevelDetail(int levelNumber, bool isRandom)
    {
        level = levelNumber;
        isRandomLevel = isRandom;
        panel?.SetActive(true);
        if (title is not null) title.text = "第" + levelNumber.ToString(CultureInfo.InvariantCulture) + "关";
        if (clearanceTimeLBL is null) return;
        var records = LevelData.instance?.levelData;
        // A level without a record gets a placeholder text; exactly 3600 seconds still prints as
        // "60:00", and only longer times get the over-an-hour text.
        if (records is null || !records.TryGetValue(levelNumber, out var info))
            clearanceTimeLBL.text = "暂无通关时长";
        else if (info.clearanceTime > 3600.0f)
            clearanceTimeLBL.text = "通关时长超过一小时";
        else
            clearanceTimeLBL.text = "通关时长：" + FormatTime(info.clearanceTime);
    }

    /// <summary>
    /// Cuts fractions instead of rounding: 125.9 becomes 125, giving 2 minutes and 5 seconds,
    /// "02:05".
    /// </summary>
    public static string FormatTime(float seconds)
    {
        int s = (int)seconds;
        int minutes = s / 60;
        int rest = s - minutes * 60;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, rest);
    }

    public void StartGame()
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        var profile = PlayerDataLoader.Instance;
        if (profile.Stamina <= 0)
        {
            Toast.instance?.TextAndConfirm("体力不足，请等待第二日补满，或点击确认观看广告立即补满", LoadStaminaAd);
            return;
        }
        string scene = LevelScenes.SceneOf(level, isRandomLevel);
        // Checked before the stamina is spent: a level that cannot be entered must cost nothing.
        if (!LevelScenes.CanLoad(scene)) return;
        profile.Stamina = profile.Stamina - 1;
        // Mode and level number are handed over before the load is requested.
        SceneLoader.Instance?.SetGameMode("Level");
        SceneLoader.Instance?.SetLevelNumber(level);
        SceneLoader.Instance?.LoadScene(scene);
    }

    public void SkipLevel()
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        var profile = PlayerDataLoader.Instance;
        // A balance equal to the price is enough: 100 coins at the default price leave 0.
        if (profile.Coin < needCoin)
        {
            Toast.instance?.TextAndConfirm("您的金币不足，是否观看广告获取金币？", LoadCoinAd);
            return;
        }
        profile.Coin = profile.Coin - needCoin;
        profile.Level = profile.Level + 1;
        // Rebuilds the page's buttons, which compare their numbers with the profile's level again,
        // so the raised level changes their locks.
        LevelSelect.Instance?.Refresh();
        panel?.SetActive(false);
        AudioManager.instance?.PlaySFX("踩中");
        Toast.instance?.Text("跳关成功");
    }

    private void Close()
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        panel?.SetActive(false);
    }

    private static void LoadStaminaAd()
    {
        if (StaminaRewardedAds.instance is { } ads) ads.LoadAd();
        else Log.Error("没有体力广告对象");
    }

    private static void LoadCoinAd()
    {
        if (CoinRewardedAds.instance is { } ads) ads.LoadAd();
        else Log.Error("没有金币广告对象");
    }
}
