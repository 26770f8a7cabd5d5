using Engine;
using Engine.UI;

namespace StarHop.Services;

/// <summary>
/// The message box: a text with a confirm button that closes it, or with confirm (running the caller's action)
/// and cancel. Each call replaces what the box showed before.
/// </summary>
public class Toast : Behaviour
{
    public static Toast? instance;

    /// <summary>Object name of the confirm button's caption child.</summary>
    public const string CaptionName = "Text";

    protected internal GameObject? panel;
    protected internal Label? content;
    protected internal Button? confirmButton;
    protected internal Button? cancelButton;

    private Action? _close;
    private Action? _clickSound;

    protected override void Awake()
    {
        instance = this;
        if (panel is null) Log.Error("物体Panel没赋值");
    }

    // The box goes with its scene: until the next scene makes its own, callers find none rather than a dead one.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Text(string text)
    {
        Show(text, withCancel: false);
        confirmButton!.onClick.RemoveAllListeners();
        confirmButton.onClick.AddListener(_close ??= Close);
        SetCaption();
    }

    public void TextAndConfirm(string text, Action fun)
    {
        Show(text, withCancel: true);
        confirmButton!.onClick.RemoveAllListeners();
        cancelButton!.onClick.RemoveAllListeners();
        confirmButton.onClick.AddListener(fun);
        confirmButton.onClick.AddListener(_clickSound ??= ClickSound);
        cancelButton.onClick.AddListener(_close ??= Close);
        SetCaption();
    }

    private void Show(string text, bool withCancel)
    {
        AudioManager.instance?.PlaySFX("滑动");
        if (panel is not null) panel.SetActive(true);
        else Log.Error("没找到警告框面板");
        confirmButton?.gameObject.SetActive(true);
        cancelButton?.gameObject.SetActive(withCancel);
        if (content is not null) content.text = text;
    }

    private void SetCaption()
    {
        var caption = confirmButton?.transform.Find(CaptionName)?.gameObject.GetComponent<Label>();
        if (caption is not null) caption.text = "确认";
    }

    private void Close()
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        panel?.SetActive(false);
    }

    private static void ClickSound() => AudioManager.instance?.PlaySFX("点击按钮");
}
