using System.Globalization;
using Engine;
using Engine.UI;
using StarHop.Play;
using StarHop.Services;

namespace StarHop.UI;

/// <summary>
/// The result window of an ended attempt: cleared or failed, the coins, start over or return; after a win also the
/// clear time, the level's best time and a mark when this attempt set it.
/// </summary>
public class SettlementWindow : Behaviour
{
    private static SettlementWindow? s_instance;

    public static SettlementWindow? Instance => s_instance;

    internal GameObject? panel;
    internal Label? titleLbl;
    internal Label? coinLbl;
    internal Button? startOver;
    internal Button? returnMain;
    internal Label? timeLbl;
    internal Label? bestLbl;
    internal GameObject? newBestMark;

    protected override void Awake() => s_instance = this;

    protected override void Start()
    {
        if (panel is null) Log.Error("显示面板为null，这个面板是结算面板的主体");
    }

    public void ShowSettlementWindow(bool isWin, int coin)
    {
        panel?.SetActive(true);
        // For the keys: after a win the way on is the menu's next level, after a failure another try.
        FocusNavigator.For(Runtime.Current).Select(isWin ? returnMain : startOver);
        if (startOver is not null)
        {
            startOver.onClick.RemoveAllListeners();
            startOver.onClick.AddListener(StartOverHandler);
        }
        else
        {
            Log.Error("重新开始按钮为null");
            Toast.instance?.Text("无法绑定重新开始按钮，请联系程序员解决");
        }
        if (returnMain is not null)
        {
            returnMain.onClick.RemoveAllListeners();
            returnMain.onClick.AddListener(ReturnHandler);
        }
        else
        {
            Log.Error("返回主菜单开始按钮为null");
            Toast.instance?.Text("无法绑定返回主菜单按钮，请联系程序员解决");
        }
        if (titleLbl is not null) titleLbl.text = isWin ? "闯关成功！" : "闯关失败！";
        if (coinLbl is not null) coinLbl.text = "金币+" + coin.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The times belong to a won attempt only; the game controller adds them after this.
        SetShown(timeLbl, false);
        SetShown(bestLbl, false);
        newBestMark?.SetActive(false);
    }

    /// <summary>
    /// Adds the times of a won attempt: how long it took and, for a level with records, the best time and whether
    /// this attempt set it. Without a best time (a quick or practice attempt) only the clear time shows.
    /// </summary>
    public void ShowClearTime(float clearTime, float? bestTime, bool isNewBest)
    {
        if (timeLbl is not null)
        {
            timeLbl.text = "通关时长：" + FormatTime(clearTime);
            SetShown(timeLbl, true);
        }
        if (bestLbl is not null)
        {
            if (bestTime is float best) bestLbl.text = "最佳纪录：" + FormatTime(best);
            SetShown(bestLbl, bestTime is not null);
        }
        newBestMark?.SetActive(isNewBest && bestTime is not null);
    }

    /// <summary>The level panel's "MM:SS", so both windows tell a time alike.</summary>
    /// <summary>
    /// Minutes, seconds and hundredths: an attempt a little faster than the record must read faster, or the mark
    /// beside two equal-looking times would look like a mistake.
    /// </summary>
    public static string FormatTime(float seconds)
    {
        long hundredths = (long)MathF.Max(0, seconds * 100);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}.{2:00}",
            hundredths / 6000, hundredths / 100 % 60, hundredths % 100);
    }

    private static void SetShown(Label? label, bool shown) => label?.gameObject.SetActive(shown);

    private static void StartOverHandler()
    {
        GameController.Instance?.RestartGame();
        AudioManager.instance?.PlaySFX("点击按钮");
    }

    private static void ReturnHandler()
    {
        SceneLoader.Instance?.LoadScene("Main");
        AudioManager.instance?.PlaySFX("点击按钮");
    }
}
