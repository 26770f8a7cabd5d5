/*
 * Drives the settings window with simulated clicks, key taps and slider values, then compares its
 * captions with what has reached the preferences store. Each test starts a menu on a data folder
 * of its own, opens the window and reopens the store from that folder to see what was saved.
 * Switches and key bindings are expected there at once, volumes only when the window closes or the
 * game ends. The last class opens the same window over a paused level.
 */
using Engine;
using Engine.Storage;
using StarHop.Services;
using StarHop.Tests.Play;
using StarHop.UI;

namespace StarHop.Tests.Menus;

/// <summary>The settings window, opened from the main menu and from the pause menu and worked with the pointer and keys.</summary>
public class SettingsWindowTests : IDisposable
{
    private readonly MenuScene _m = new();

    public void Dispose() => _m.Dispose();

    /// <summary>
    /// Looked up on each use, so it only works once a scene holding the window has started.
    /// </summary>
    private static SettingsWindow Window => SettingsWindow.Instance!;

    /// <summary>
    /// Captions lie in one flat list, action by action with the slots side by side: Jump's two keys
    /// are at positions 4 and 5 of the default list checked below.
    /// </summary>
    private static string KeyCaption(GameAction action, int slot) => Window.keyLbls[(int)action * KeyBindings.Slots + slot]!.text;

    private Engine.UI.Button KeyButton(GameAction action, int slot) => Window.keyButtons[(int)action * KeyBindings.Slots + slot]!;

    /// <summary>
    /// Reads from the data folder and not from the live settings, so it proves that the binding was
    /// saved. Both slots come back as one string, joined by a comma.
    /// </summary>
    private string StoredJump() => PreferenceStore.Open(_m.Dir).GetString(GameSettings.KeyOf(GameAction.Jump));

    [Fact]
    public void The_main_menu_button_opens_the_window_showing_the_settings_as_they_are()
    {
        _m.Start();
        // Changed before the window opens, so 35 can only appear if opening reads the current
        // settings; the music volume is left at its 70.
        GameSettings.Current.SetEffectsVolume(35);
        _m.Click(GameObjectNamed("SettingsButton").GetComponent<Engine.UI.Button>()!);

        Assert.True(Window.IsOpen);
        Assert.Equal(("70", "35", "关", "自动", "开"),
            (Window.musicValueLbl!.text, Window.effectsValueLbl!.text, Window.fullScreenLbl!.text, Window.touchButtonsLbl!.text, Window.quietLbl!.text));
        // The setting runs in whole percent while the slider holds a fraction, so 35 becomes 0.35.
        Assert.Equal(0.35f, Window.effectsSlider!.value);
        Assert.Equal(new[] { "A", "←", "D", "→", "空格", "↑", "P", "—" }, Window.keyLbls.Select(l => l!.text));
    }

    [Fact]
    public void The_switches_cycle_and_are_saved_at_once()
    {
        _m.Start();
        Window.Open();
        _m.Click(Window.touchButtonsButton!);
        Assert.Equal("始终显示", Window.touchButtonsLbl!.text);
        // The second click moves on from always to never, the value expected in the store below.
        _m.Click(Window.touchButtonsButton!);
        Assert.Equal("从不显示", Window.touchButtonsLbl.text);
        _m.Click(Window.quietButton!);
        _m.Click(Window.fullScreenButton!);

        var stored = PreferenceStore.Open(_m.Dir);
        // The window is still open here, so the clicks themselves must have saved. On/off switches
        // are stored as 1 and 0: quiet went from on to off, full screen from off to on.
        Assert.Equal(("Never", 0, 1), (stored.GetString(GameSettings.TouchButtonsKey), stored.GetInt(GameSettings.QuietInBackgroundKey), stored.GetInt(GameSettings.FullScreenKey)));
        Assert.Equal(("关", "开"), (Window.quietLbl!.text, Window.fullScreenLbl!.text));
    }

    /// <summary>A window that is in full screen or not, whatever the setting says (the command line can choose for one run).</summary>
    private sealed class FakeWindow : IScreenControl
    {
        public bool FullScreen { get; set; }
    }

    [Theory]
    [InlineData(true, "开", "关")]
    [InlineData(false, "关", "开")]
    public void The_full_screen_switch_shows_and_turns_the_window_as_it_is_for_this_run(bool windowFull, string shown, string afterClick)
    {
        _m.Start();
        // The setting is made the opposite of the window, so a switch that showed the setting
        // would have the wrong caption. It is set before the fake is installed, so this call
        // cannot change the fake.
        GameSettings.Current.SetFullScreen(!windowFull);
        var window = new FakeWindow { FullScreen = windowFull };
        _m.Host.Runtime.ScreenControl = window;
        Window.Open();
        Assert.Equal(shown, Window.fullScreenLbl!.text);

        _m.Click(Window.fullScreenButton!);
        Assert.Equal(afterClick, Window.fullScreenLbl.text);
        Assert.Equal(!windowFull, window.FullScreen);
        // The click also stores the window's new state: a full window is turned back and stores 0,
        // the other case stores 1.
        Assert.Equal(windowFull ? 0 : 1, PreferenceStore.Open(_m.Dir).GetInt(GameSettings.FullScreenKey));

        // F11 with the window open turns the window back: the switch follows it.
        window.FullScreen = windowFull;
        // No click or reopening happens here; one frame must be enough for the caption to follow
        // the window.
        _m.Host.Step();
        Assert.Equal(shown, Window.fullScreenLbl.text);
    }

    [Fact]
    public void A_key_button_waits_for_a_key_binds_it_swaps_a_taken_one_and_restores_the_defaults()
    {
        _m.Start();
        Window.Open();

        _m.Click(KeyButton(GameAction.Jump, 0));
        Assert.Equal(SettingsWindow.Waiting, KeyCaption(GameAction.Jump, 0));
        _m.Host.Tap(Key.K);
        _m.Host.Step();
        Assert.Equal("K", KeyCaption(GameAction.Jump, 0));
        // Only the first slot was rebound, so the second keeps Up.
        Assert.Equal("K,Up", StoredJump());

        _m.Click(KeyButton(GameAction.Jump, 0));
        // D is already the first key of Right, so Jump takes it and Right receives K, the key Jump
        // held until now.
        _m.Host.Tap(Key.D);
        _m.Host.Step();
        Assert.Equal(("D", "K"), (KeyCaption(GameAction.Jump, 0), KeyCaption(GameAction.Right, 0)));
        Assert.Equal("「跳跃」与「向右」交换了按键", Window.hintLbl!.text);

        _m.Click(Window.resetKeysButton!);
        Assert.Equal(new[] { "A", "←", "D", "→", "空格", "↑", "P", "—" }, Window.keyLbls.Select(l => l!.text));
        Assert.Equal("Space,Up", StoredJump());
    }

    [Fact]
    public void A_key_kept_for_the_menus_is_refused_with_a_message_and_escape_gives_up_waiting()
    {
        _m.Start();
        Window.Open();
        _m.Click(KeyButton(GameAction.Pause, 0));
        _m.Host.Tap(Key.F12);
        _m.Host.Step();

        Assert.True(_m.Toast.panel!.activeSelf);
        Assert.Equal(SettingsWindow.Refused, _m.Toast.content!.text);
        // The refused key leaves the old binding in place and also ends the wait, so another click
        // is needed to try again.
        Assert.Equal("P", KeyCaption(GameAction.Pause, 0));
        Assert.False(Window.IsCapturing);

        // Dismisses the message so that the Escape half starts with no box open and no capture
        // running.
        _m.Click(_m.Toast.confirmButton!);
        _m.Click(KeyButton(GameAction.Pause, 0));
        _m.Host.Tap(Key.Escape);
        _m.Host.Step();
        Assert.False(Window.IsCapturing);
        Assert.Equal("P", KeyCaption(GameAction.Pause, 0));
    }

    [Fact]
    public void A_dragged_volume_sounds_at_once_and_is_written_when_the_window_closes()
    {
        _m.Start();
        Window.Open();
        Window.musicSlider!.value = 0.25f;
        Assert.Equal("25", Window.musicValueLbl!.text);
        // No frame runs after the slider moves, so the change handler itself must set the music
        // source's volume.
        Assert.Equal(0.25f, AudioManager.instance!.bgmSource!.volume);
        // The missing key shows that dragging alone writes nothing; closing the window below
        // stores 0.25 as 25.
        Assert.False(PreferenceStore.Open(_m.Dir).HasKey(GameSettings.MusicVolumeKey));

        _m.Click(Window.closeButton!);
        Assert.False(Window.IsOpen);
        Assert.Equal(25, PreferenceStore.Open(_m.Dir).GetInt(GameSettings.MusicVolumeKey));
    }

    [Fact]
    public void A_dragged_volume_is_kept_when_the_game_ends_with_the_window_still_open()
    {
        _m.Start();
        Window.Open();
        Window.effectsSlider!.value = 0.6f;
        Assert.False(PreferenceStore.Open(_m.Dir).HasKey(GameSettings.EffectsVolumeKey));

        // Ends only the host, because disposing the whole menu scene would delete the folder read
        // next. The scene's own Dispose later disposes the host a second time.
        _m.Host.Dispose();
        Assert.Equal(60, PreferenceStore.Open(_m.Dir).GetInt(GameSettings.EffectsVolumeKey));
    }

    private static GameObject GameObjectNamed(string name) => GameObject.Find(name) ?? throw new InvalidOperationException("no " + name);
}

/// <summary>
/// Covers the window inside a level, where closing it must lead back to the pause menu and not to
/// the running game.
/// </summary>
public class SettingsFromThePauseMenuTests
{
    [Fact]
    public void The_pause_menu_opens_the_settings_over_itself_and_the_game_stays_paused()
    {
        using var s = new PlayScene();
        s.Click(s.Pause.pauseGame!);
        s.Click(s.Pause.settingsButton!);

        Assert.True(SettingsWindow.Instance!.IsOpen);
        Assert.Equal(0f, Time.timeScale);
        s.Click(SettingsWindow.Instance.closeButton!);
        Assert.False(SettingsWindow.Instance.IsOpen);
        Assert.True(s.Pause.pauseMenuPanel!.activeSelf);
        // Checked again after closing, since the window must not restart time while the pause menu
        // is still showing.
        Assert.Equal(0f, Time.timeScale);
    }
}
