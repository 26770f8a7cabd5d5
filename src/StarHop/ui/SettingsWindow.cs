using Engine;
using Engine.UI;
using StarHop.Services;

namespace StarHop.UI;

/// <summary>
/// The settings window "设置": music and effect volumes, full screen, the touch buttons, quiet in the background and
/// the keys of play. Every change takes effect at once and is kept in the preferences file.
/// </summary>
public class SettingsWindow : Behaviour
{
    public static SettingsWindow? Instance { get; private set; }

    public const string Refused = "Esc、Enter、F11 和 F12 留给菜单和窗口使用，请换一个键";
    public const string Waiting = "请按键…";

    public GameObject? panel;
    public Slider? musicSlider;
    public Label? musicValueLbl;
    public Slider? effectsSlider;
    public Label? effectsValueLbl;
    public Button? fullScreenButton;
    public Label? fullScreenLbl;
    public Button? touchButtonsButton;
    public Label? touchButtonsLbl;
    public Button? quietButton;
    public Label? quietLbl;

    /// <summary>The key buttons, two per action in the order of <see cref="KeyBindings.Actions"/>.</summary>
    public Button?[] keyButtons = new Button?[KeyBindings.Actions.Length * KeyBindings.Slots];
    public Label?[] keyLbls = new Label?[KeyBindings.Actions.Length * KeyBindings.Slots];
    public Button? resetKeysButton;
    public Button? closeButton;

    /// <summary>A line under the keys that says what the last binding did.</summary>
    public Label? hintLbl;

    /// <summary>Buttons elsewhere in the scene that open this window.</summary>
    public List<Button> openButtons = new();

    private GameSettings? _settings;
    // A volume dragged since the file was last written.
    private bool _volumeUnsaved;
    private int _capturing = -1;

    public bool IsOpen => panel is not null && panel.activeSelf;

    /// <summary>Whether a key button waits for the key to bind (menu keys then go to it, not to the menu).</summary>
    public bool IsCapturing => _capturing >= 0;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        _settings = GameSettings.Current;
        foreach (var open in openButtons) Bind(open, Open);
        Bind(closeButton, Close);
        Bind(fullScreenButton, ToggleFullScreen);
        Bind(touchButtonsButton, NextTouchMode);
        Bind(quietButton, ToggleQuiet);
        Bind(resetKeysButton, ResetKeys);
        for (int i = 0; i < keyButtons.Length; i++)
        {
            int index = i;
            Bind(keyButtons[i], () => StartCapture(index));
        }
        if (musicSlider is not null) musicSlider.onValueChanged.AddListener(MusicChanged);
        if (effectsSlider is not null) effectsSlider.onValueChanged.AddListener(EffectsChanged);
    }

    private static void Bind(Button? button, Action action)
    {
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }

    private GameSettings Settings => _settings ??= GameSettings.Current;

    public void Open()
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        StopCapture();
        if (hintLbl is not null) hintLbl.text = "";
        panel?.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        StopCapture();
        panel?.SetActive(false);
        // Dragged volumes are kept in memory while the slider moves; the file is written once here.
        Settings.Save();
        _volumeUnsaved = false;
    }

    // The game may end with the window still open (the window closed, the quit key): the dragged volume is kept.
    protected override void OnDestroy()
    {
        if (_volumeUnsaved) Settings.Save();
    }

    /// <summary>Shows every setting as it is now.</summary>
    public void Refresh()
    {
        var s = Settings;
        if (musicSlider is not null) musicSlider.value = s.musicVolume / 100f;
        if (effectsSlider is not null) effectsSlider.value = s.effectsVolume / 100f;
        SetText(musicValueLbl, s.musicVolume.ToString());
        SetText(effectsValueLbl, s.effectsVolume.ToString());
        _shownFullScreen = FullScreenNow;
        SetText(fullScreenLbl, _shownFullScreen ? "开" : "关");
        SetText(touchButtonsLbl, TouchModeName(s.touchButtons));
        SetText(quietLbl, s.quietInBackground ? "开" : "关");
        for (int i = 0; i < keyLbls.Length; i++)
        {
            var (action, slot) = SlotOf(i);
            SetText(keyLbls[i], i == _capturing ? Waiting : KeyName(s.bindings.Get(action, slot)));
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.text = text;
    }

    public static (GameAction Action, int Slot) SlotOf(int index) =>
        (KeyBindings.Actions[index / KeyBindings.Slots], index % KeyBindings.Slots);

    public static string TouchModeName(TouchButtonsMode mode) => mode switch
    {
        TouchButtonsMode.Always => "始终显示",
        TouchButtonsMode.Never => "从不显示",
        _ => "自动",
    };

    public static string ActionName(GameAction action) => action switch
    {
        GameAction.Left => "向左",
        GameAction.Right => "向右",
        GameAction.Jump => "跳跃",
        _ => "暂停",
    };

    /// <summary>A key as the window shows it.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "—",
        Key.Space => "空格",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Backspace => "退格",
        Key.LeftShift => "左Shift",
        Key.RightShift => "右Shift",
        Key.LeftControl => "左Ctrl",
        Key.RightControl => "右Ctrl",
        Key.LeftAlt => "左Alt",
        Key.RightAlt => "右Alt",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(),
        _ => key.ToString(),
    };

    private void MusicChanged()
    {
        if (musicSlider is null) return;
        int percent = (int)MathF.Round(musicSlider.value * 100);
        Settings.SetMusicVolume(percent, save: false);
        _volumeUnsaved = true;
        SetText(musicValueLbl, Settings.musicVolume.ToString());
    }

    private void EffectsChanged()
    {
        if (effectsSlider is null) return;
        int percent = (int)MathF.Round(effectsSlider.value * 100);
        Settings.SetEffectsVolume(percent, save: false);
        _volumeUnsaved = true;
        SetText(effectsValueLbl, Settings.effectsVolume.ToString());
    }

    // The command line can put the window in full screen, or not, for one run whatever the setting says: the switch
    // shows and turns the window the player sees; only without a window does it follow the setting.
    private bool _shownFullScreen;

    private bool FullScreenNow => Runtime.Current.ScreenControl?.FullScreen ?? Settings.fullScreen;

    private void ToggleFullScreen()
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        bool on = !FullScreenNow;
        Settings.SetFullScreen(on);
        Screen.fullScreen = on;
        Refresh();
    }

    private void NextTouchMode()
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        var next = Settings.touchButtons switch
        {
            TouchButtonsMode.Auto => TouchButtonsMode.Always,
            TouchButtonsMode.Always => TouchButtonsMode.Never,
            _ => TouchButtonsMode.Auto,
        };
        Settings.SetTouchButtons(next);
        Refresh();
    }

    private void ToggleQuiet()
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        Settings.SetQuietInBackground(!Settings.quietInBackground);
        Refresh();
    }

    private void ResetKeys()
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        StopCapture();
        Settings.ResetBindings();
        SetText(hintLbl, "已恢复默认按键");
        Refresh();
    }

    private void StartCapture(int index)
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        _capturing = index;
        SetText(hintLbl, "");
        Refresh();
        // The next key goes here, not to the menu: arrows and Enter can be bound too; Escape gives up.
        FocusNavigator.For(Runtime.Current).CaptureKey(Capture, CancelCapture);
    }

    private void CancelCapture()
    {
        _capturing = -1;
        Refresh();
    }

    /// <summary>A window closed while waiting stops waiting.</summary>
    protected override void Update()
    {
        if (_capturing >= 0 && !IsOpen) StopCapture();
        // F11 and Alt+Enter switch full screen with the window open: the switch shows what the window did.
        if (IsOpen && FullScreenNow != _shownFullScreen)
        {
            _shownFullScreen = FullScreenNow;
            SetText(fullScreenLbl, _shownFullScreen ? "开" : "关");
        }
    }

    private void StopCapture()
    {
        if (_capturing < 0) return;
        _capturing = -1;
        FocusNavigator.For(Runtime.Current).CancelCapture();
    }

    /// <summary>Binds <paramref name="key"/> to the waiting button, as if the player had pressed it.</summary>
    public void Capture(Key key)
    {
        if (_capturing < 0) return;
        FocusNavigator.For(Runtime.Current).CancelCapture();
        var (action, slot) = SlotOf(_capturing);
        var result = Settings.Bind(action, slot, key, out var swapped);
        _capturing = -1;
        if (result == KeyBindings.BindResult.Refused)
        {
            // Waiting on would take the key that closes the message for the next try.
            Refresh();
            Toast.instance?.Text(Refused);
            return;
        }
        AudioManager.instance?.PlaySFX("点击按钮");
        SetText(hintLbl, result == KeyBindings.BindResult.Swapped && swapped is { } o
            ? $"「{ActionName(action)}」与「{ActionName(o.Action)}」交换了按键"
            : "");
        Refresh();
    }
}
