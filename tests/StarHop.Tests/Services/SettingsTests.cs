using Engine;
using Engine.Audio;
using Engine.Headless;
using Engine.Storage;
using StarHop.Layout;
using StarHop.Services;

namespace StarHop.Tests.Services;

/// <summary>The player's settings in the preferences file: kept across runs, and never a reason not to start.</summary>
public class SettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starhop-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string PreferencesFile => Path.Combine(_dir, PreferenceStore.FileName);

    /// <summary>A fresh run of the game's set-up on the data folder, as a start of the game is.</summary>
    private HeadlessHost Run() => new(new HeadlessOptions
    {
        Configure = rt => GameSetup.Configure(rt, soundDevice: false),
        DataFolder = _dir,
        LogFileName = null,
    });

    private static (int, int, bool, TouchButtonsMode, bool, string, string, string, string) Snapshot(GameSettings s) =>
        (s.musicVolume, s.effectsVolume, s.fullScreen, s.touchButtons, s.quietInBackground,
         s.bindings.Format(GameAction.Left), s.bindings.Format(GameAction.Right), s.bindings.Format(GameAction.Jump), s.bindings.Format(GameAction.Pause));

    private static readonly (int, int, bool, TouchButtonsMode, bool, string, string, string, string) Defaults =
        (70, 100, false, TouchButtonsMode.Auto, true, "A,Left", "D,Right", "Space,Up", "P");

    [Fact]
    public void A_first_start_has_the_defaults_and_every_change_is_there_at_the_next_start()
    {
        using (var first = Run())
        {
            var s = GameSettings.For(first.Runtime);
            Assert.Equal(Defaults, Snapshot(s));
            s.SetMusicVolume(0);
            s.SetEffectsVolume(35);
            s.SetFullScreen(true);
            s.SetTouchButtons(TouchButtonsMode.Never);
            s.SetQuietInBackground(false);
            s.Bind(GameAction.Jump, 0, Key.K, out _);
            s.Bind(GameAction.Pause, 1, Key.Tab, out _);
        }
        // Written as each change was made, not only at the orderly end of a run.
        Assert.Contains("\"KeyJump\": \"K,Up\"", File.ReadAllText(PreferencesFile));

        using var second = Run();
        Assert.Equal((0, 35, true, TouchButtonsMode.Never, false, "A,Left", "D,Right", "K,Up", "P,Tab"), Snapshot(GameSettings.For(second.Runtime)));
        Assert.DoesNotContain(Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_damaged_file_gives_the_defaults_with_one_log_line_and_the_game_runs_on()
    {
        File.WriteAllText(PreferencesFile, "{\"ints\": {\"MusicVolume\": 5,");
        using var run = Run();

        Assert.Equal(Defaults, Snapshot(GameSettings.For(run.Runtime)));
        Assert.Single(Log.Lines, l => l.Level != LogLevel.Info);
        Assert.StartsWith("Preferences file", Log.Lines.Single(l => l.Level != LogLevel.Info).Text);
        run.Runtime.Scenes.Load("Main");
        run.Step(3);
        Assert.Equal("Main", run.Runtime.Scenes.Active.name);
    }

    public static TheoryData<string, string> HandEdited => new()
    {
        { "\"ints\": {\"MusicVolume\": 250}", "MusicVolume" },
        { "\"ints\": {\"EffectsVolume\": -1}", "EffectsVolume" },
        { "\"strings\": {\"MusicVolume\": \"loud\"}", "MusicVolume" },
        { "\"ints\": {\"FullScreen\": 2}", "FullScreen" },
        { "\"strings\": {\"TouchButtons\": \"Sometimes\"}", "TouchButtons" },
        { "\"strings\": {\"TouchButtons\": \"1\"}", "TouchButtons" },
        { "\"strings\": {\"KeyJump\": \"Banana\"}", "KeyJump" },
        { "\"strings\": {\"KeyJump\": \"44\"}", "KeyJump" },
        { "\"strings\": {\"KeyJump\": \"Escape\"}", "KeyJump" },
        { "\"strings\": {\"KeyJump\": \"J,K,L\"}", "KeyJump" },
        { "\"strings\": {\"KeyJump\": \"J,J\"}", "KeyJump" },
        { "\"strings\": {\"KeyJump\": \"\"}", "KeyJump" },
        { "\"ints\": {\"KeyJump\": 3}", "KeyJump" },
        // Each key is fine on its own, but A would both run left and jump.
        { "\"strings\": {\"KeyJump\": \"A\"}", "按键重复" },
    };

    [Theory]
    [MemberData(nameof(HandEdited))]
    public void A_hand_edited_value_that_cannot_be_right_takes_its_default_and_is_named_in_one_warning(string json, string named)
    {
        File.WriteAllText(PreferencesFile, "{" + json + "}");
        using var run = Run();

        Assert.Equal(Defaults, Snapshot(GameSettings.For(run.Runtime)));
        var warning = Assert.Single(Log.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(new LogLine(LogLevel.Warning, "设置中有无效的值（" + named + "），已改用默认值"), warning);
    }

    [Fact]
    public void Good_values_beside_bad_ones_are_kept_and_every_bad_one_is_named_in_the_same_line()
    {
        File.WriteAllText(PreferencesFile,
            "{\"strings\": {\"KeyLeft\": \"J\", \"KeyRight\": \"L\", \"TouchButtons\": \"Always\", \"GameMode\": \"Level\"}," +
            " \"ints\": {\"MusicVolume\": 101, \"EffectsVolume\": 40, \"QuietInBackground\": 7, \"LevelNumber\": 3}}");
        using var run = Run();

        var s = GameSettings.For(run.Runtime);
        Assert.Equal((70, 40, false, TouchButtonsMode.Always, true, "J", "L", "Space,Up", "P"), Snapshot(s));
        Assert.Equal(new LogLine(LogLevel.Warning, "设置中有无效的值（MusicVolume、QuietInBackground），已改用默认值"),
            Assert.Single(Log.Lines, l => l.Level != LogLevel.Info));
        // The scene hand-off keys beside them are not the settings' business.
        Assert.Equal(3, run.Runtime.Preferences.GetInt("LevelNumber"));
    }

    [Fact]
    public void The_sound_falls_quiet_while_the_window_is_in_the_background_unless_the_player_turned_that_off()
    {
        using var run = Run();
        var audio = AudioModule.For(run.Runtime);
        var settings = GameSettings.For(run.Runtime);

        run.Runtime.IsFocused = false;
        run.Step();
        Assert.Equal(0f, audio.masterVolume);
        run.Runtime.IsFocused = true;
        run.Step();
        Assert.Equal(1f, audio.masterVolume);

        settings.SetQuietInBackground(false);
        run.Runtime.IsFocused = false;
        run.Step();
        Assert.Equal(1f, audio.masterVolume);
        settings.SetQuietInBackground(true);
        run.Step();
        Assert.Equal(0f, audio.masterVolume);
    }
}

/// <summary>Binding keys: one action per key, a taken key swaps, the menu's own keys are refused.</summary>
public class KeyBindingTests
{
    public static TheoryData<GameAction, int, Key, KeyBindings.BindResult, string, string, string, string> Cases => new()
    {
        // A free key simply takes the slot; the old key is free again.
        { GameAction.Jump, 0, Key.K, KeyBindings.BindResult.Bound, "A,Left", "D,Right", "K,Up", "P" },
        // A key of another action swaps: that action gets this slot's old key.
        { GameAction.Jump, 0, Key.A, KeyBindings.BindResult.Swapped, "Space,Left", "D,Right", "A,Up", "P" },
        { GameAction.Left, 1, Key.Right, KeyBindings.BindResult.Swapped, "A,Right", "D,Left", "Space,Up", "P" },
        // Taking the only key of an action's first slot into an empty slot moves that action's second key up.
        { GameAction.Pause, 1, Key.A, KeyBindings.BindResult.Swapped, "Left", "D,Right", "Space,Up", "P,A" },
        // Within one action the two keys trade places.
        { GameAction.Jump, 1, Key.Space, KeyBindings.BindResult.Swapped, "A,Left", "D,Right", "Up,Space", "P" },
        { GameAction.Jump, 0, Key.Space, KeyBindings.BindResult.Unchanged, "A,Left", "D,Right", "Space,Up", "P" },
        { GameAction.Jump, 0, Key.Escape, KeyBindings.BindResult.Refused, "A,Left", "D,Right", "Space,Up", "P" },
        { GameAction.Left, 0, Key.Enter, KeyBindings.BindResult.Refused, "A,Left", "D,Right", "Space,Up", "P" },
        { GameAction.Pause, 0, Key.F11, KeyBindings.BindResult.Refused, "A,Left", "D,Right", "Space,Up", "P" },
        { GameAction.Pause, 0, Key.F12, KeyBindings.BindResult.Refused, "A,Left", "D,Right", "Space,Up", "P" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Binding_a_key(GameAction action, int slot, Key key, KeyBindings.BindResult expected,
        string left, string right, string jump, string pause)
    {
        var b = new KeyBindings();
        Assert.Equal(expected, b.Bind(action, slot, key, out _));
        Assert.Equal((left, right, jump, pause),
            (b.Format(GameAction.Left), b.Format(GameAction.Right), b.Format(GameAction.Jump), b.Format(GameAction.Pause)));
    }
}

/// <summary>The volumes reach the sounds at once, the ones already playing too.</summary>
public class SettingsVolumeTests : IDisposable
{
    private readonly StarHop.Tests.Menus.MenuScene _m = new();

    public void Dispose() => _m.Dispose();

    [Fact]
    public void Music_and_effects_follow_their_own_volume_and_zero_silences()
    {
        _m.Start();
        var audio = AudioManager.instance!;
        Assert.True(audio.bgmSource!.IsPlaying);
        Assert.Equal(0.7f, audio.bgmSource.volume);
        Assert.All(audio.EffectSources, s => Assert.Equal(1f, s.volume));

        var settings = GameSettings.Current;
        settings.SetMusicVolume(0);
        settings.SetEffectsVolume(35);
        Assert.Equal(0f, audio.bgmSource.volume);
        Assert.All(audio.EffectSources, s => Assert.Equal(0.35f, s.volume));

        var own = new GameObject("Bat").AddComponent<AudioSource>();
        audio.PlaySFXWithMyOwnAudioSource(own, "蝙蝠叫声");
        Assert.Equal(0.35f, own.volume);
    }
}
