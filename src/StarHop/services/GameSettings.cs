using Engine;
using Engine.Audio;
using Engine.Storage;

namespace StarHop.Services;

/// <summary>When the on-screen touch buttons show.</summary>
public enum TouchButtonsMode
{
    /// <summary>Shown after the pointer or a finger was used, hidden after a key or the gamepad.</summary>
    Auto,
    Always,
    Never,
}

/// <summary>
/// The player's settings: volumes, full screen, the touch buttons, quiet in the background and the key bindings.
/// They live in the preferences file beside the scene hand-off keys and are read once at start-up; a value that
/// is missing takes its default, one that cannot be right (a hand-edited file) takes its default too, and all
/// such values are named in one log line. Each change is written out at once.
/// </summary>
public sealed class GameSettings : RuntimeModule
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string FullScreenKey = "FullScreen";
    public const string TouchButtonsKey = "TouchButtons";
    public const string QuietInBackgroundKey = "QuietInBackground";

    public const int DefaultMusicVolume = 70;
    public const int DefaultEffectsVolume = 100;

    /// <summary>Preference key of an action's keys: "KeyLeft", "KeyRight", "KeyJump", "KeyPause".</summary>
    public static string KeyOf(GameAction action) => "Key" + action;

    /// <summary>Music volume in percent, 0 to 100.</summary>
    public int musicVolume { get; private set; } = DefaultMusicVolume;

    /// <summary>Sound effect volume in percent, 0 to 100.</summary>
    public int effectsVolume { get; private set; } = DefaultEffectsVolume;

    public bool fullScreen { get; private set; }
    public TouchButtonsMode touchButtons { get; private set; } = TouchButtonsMode.Auto;

    /// <summary>Whether music and effects fall silent while the window is in the background.</summary>
    public bool quietInBackground { get; private set; } = true;

    public KeyBindings bindings { get; } = new();

    /// <summary>Raised after any setting changed (from the window or from code), once per change.</summary>
    public event Action? Changed;

    /// <summary>The settings of the current runtime; installed on first use when the set-up did not.</summary>
    public static GameSettings Current => For(Runtime.Current);

    public static GameSettings For(Runtime runtime)
    {
        var settings = runtime.GetModule<GameSettings>();
        if (settings is null)
        {
            settings = new GameSettings();
            runtime.AddModule(settings);
        }
        return settings;
    }

    protected override void Attached() => Load(Runtime.Preferences);

    /// <summary>Whether the pointer or a finger was used more lately than a key or the gamepad (true until either was).</summary>
    public bool pointerInUse { get; private set; } = true;

    /// <summary>Whether the on-screen touch buttons show now, by the setting and the latest input.</summary>
    public bool TouchButtonsShown => touchButtons == TouchButtonsMode.Always || (touchButtons == TouchButtonsMode.Auto && pointerInUse);

    /// <summary>
    /// Notes which kind of input came last, and keeps the sound quiet while the window is in the background when
    /// the player asked for it.
    /// </summary>
    protected override void EarlyFrame(in FrameTime time)
    {
        var input = Runtime.Input;
        if (PointerPressed(input)) pointerInUse = true;
        else if (KeysOrPadUsed(input)) pointerInUse = false;

        var audio = Runtime.GetModule<AudioModule>();
        if (audio is null) return;
        float master = quietInBackground && !Runtime.IsFocused ? 0f : 1f;
        if (audio.masterVolume != master) audio.masterVolume = master;
    }

    private static bool PointerPressed(InputState input)
    {
        var events = input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
            if (events[i].Phase == PointerPhase.Pressed) return true;
        return false;
    }

    private static bool KeysOrPadUsed(InputState input)
    {
        for (int k = 1; k < (int)Key.Count; k++)
            // The window's own keys say nothing about how the player plays.
            if (input.GetKeyDown((Key)k) && (Key)k is not (Key.F11 or Key.F12)) return true;
        for (int b = 0; b < (int)PadButton.Count; b++)
            if (input.GetPadButtonDown((PadButton)b)) return true;
        return MathF.Abs(input.StickX) > 0.5f || MathF.Abs(input.StickY) > 0.5f;
    }

    /// <summary>Reads every setting; invalid ones take their defaults, reported together in one warning.</summary>
    public void Load(PreferenceStore prefs)
    {
        var bad = new List<string>();
        musicVolume = ReadPercent(prefs, MusicVolumeKey, DefaultMusicVolume, bad);
        effectsVolume = ReadPercent(prefs, EffectsVolumeKey, DefaultEffectsVolume, bad);
        fullScreen = ReadSwitch(prefs, FullScreenKey, false, bad);
        quietInBackground = ReadSwitch(prefs, QuietInBackgroundKey, true, bad);
        touchButtons = TouchButtonsMode.Auto;
        if (prefs.HasKey(TouchButtonsKey))
        {
            var text = prefs.GetString(TouchButtonsKey, "");
            if (text.Length > 0 && char.IsLetter(text[0]) && Enum.TryParse<TouchButtonsMode>(text, false, out var mode) && Enum.IsDefined(mode))
                touchButtons = mode;
            else bad.Add(TouchButtonsKey);
        }
        ReadBindings(prefs, bad);
        if (bad.Count > 0) Log.Warning("设置中有无效的值（" + string.Join("、", bad) + "），已改用默认值");
    }

    private void ReadBindings(PreferenceStore prefs, List<string> bad)
    {
        var defaults = KeyBindings.Defaults();
        var keys = new (Key, Key)[KeyBindings.Actions.Length];
        bool any = false, invalid = false;
        for (int a = 0; a < keys.Length; a++)
        {
            var action = KeyBindings.Actions[a];
            keys[a] = (defaults.Get(action, 0), defaults.Get(action, 1));
            string name = KeyOf(action);
            if (!prefs.HasKey(name)) continue;
            any = true;
            if (KeyBindings.TryParse(prefs.GetString(name, ""), out var first, out var second)) keys[a] = (first, second);
            else
            {
                bad.Add(name);
                invalid = true;
            }
        }
        var read = any && !invalid ? KeyBindings.From(keys) : null;
        if (any && !invalid && read is null) bad.Add("按键重复");
        bindings.CopyFrom(read ?? defaults);
    }

    private static int ReadPercent(PreferenceStore prefs, string key, int fallback, List<string> bad)
    {
        if (!prefs.HasKey(key)) return fallback;
        int value = prefs.GetInt(key, -1);
        if (value is >= 0 and <= 100) return value;
        bad.Add(key);
        return fallback;
    }

    private static bool ReadSwitch(PreferenceStore prefs, string key, bool fallback, List<string> bad)
    {
        if (!prefs.HasKey(key)) return fallback;
        int value = prefs.GetInt(key, -1);
        if (value is 0 or 1) return value == 1;
        bad.Add(key);
        return fallback;
    }

    /// <summary>Writes every setting and the file, so a change survives a crash as well as a quit.</summary>
    public void Save()
    {
        var prefs = Runtime.Preferences;
        prefs.SetInt(MusicVolumeKey, musicVolume);
        prefs.SetInt(EffectsVolumeKey, effectsVolume);
        prefs.SetInt(FullScreenKey, fullScreen ? 1 : 0);
        prefs.SetString(TouchButtonsKey, touchButtons.ToString());
        prefs.SetInt(QuietInBackgroundKey, quietInBackground ? 1 : 0);
        foreach (var action in KeyBindings.Actions) prefs.SetString(KeyOf(action), bindings.Format(action));
        prefs.Save();
    }

    /// <param name="save">False keeps the change in memory only (a slider being dragged); <see cref="Save"/> writes it later.</param>
    public void SetMusicVolume(int percent, bool save = true) => Change(() => musicVolume = Math.Clamp(percent, 0, 100), save);

    public void SetEffectsVolume(int percent, bool save = true) => Change(() => effectsVolume = Math.Clamp(percent, 0, 100), save);

    public void SetFullScreen(bool on) => Change(() => fullScreen = on);

    public void SetTouchButtons(TouchButtonsMode mode) => Change(() => touchButtons = mode);

    public void SetQuietInBackground(bool on) => Change(() => quietInBackground = on);

    public KeyBindings.BindResult Bind(GameAction action, int slot, Key key, out (GameAction Action, int Slot)? swappedWith)
    {
        var result = bindings.Bind(action, slot, key, out swappedWith);
        if (result is KeyBindings.BindResult.Bound or KeyBindings.BindResult.Swapped)
        {
            Changed?.Invoke();
            Save();
        }
        return result;
    }

    /// <summary>"恢复默认": the default keys back. Volumes and the other switches stay as the player set them.</summary>
    public void ResetBindings()
    {
        if (bindings.SameAs(KeyBindings.Defaults())) return;
        bindings.ResetToDefaults();
        Changed?.Invoke();
        Save();
    }

    private void Change(Action apply, bool save = true)
    {
        apply();
        Changed?.Invoke();
        if (save) Save();
    }

    /// <summary>Sound volume of music and effects as the audio sources take it.</summary>
    public float MusicGain => musicVolume / 100f;

    public float EffectsGain => effectsVolume / 100f;
}
