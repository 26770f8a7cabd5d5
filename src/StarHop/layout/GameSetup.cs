using Engine;
using Engine.Ads;
using Engine.Audio;
using Engine.Physics;
using Engine.UI;
using StarHop.Services;
using Engine.Storage;

namespace StarHop.Layout;

/// <summary>
/// Everything the game installs on a fresh runtime, in the window and in tests alike: physics layers, the UI with
/// the game's font, audio, templates, map objects and the ordered scene list.
/// </summary>
public static class GameSetup
{
    public const string AppName = "StarHop";
    public const string FontPath = "Fonts/StarHopSans";

    /// <summary>The hand-made level scenes, by level number; higher levels are assembled.</summary>
    public static readonly IReadOnlyList<string> HandMadeLevels = new[] { "1", "2", "3", "4", "5", "6", "7", "8" };

    /// <summary>The scene the game opens with.</summary>
    public const string FirstScene = "Main";

    /// <summary>
    /// Compiles the game, the engine, the physics library and the save files' reader in the background once the main
    /// menu is up, then runs a small physics world there, so the first level does not stop in its first frames to
    /// compile what it runs for the first time.
    /// </summary>
    public static Task<int> WarmUp() =>
        CodeWarmUp.Start(TimeSpan.FromSeconds(0.75), typeof(GameSetup).Assembly, typeof(Runtime).Assembly, typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly,
            typeof(System.Formats.Nrbf.NrbfDecoder).Assembly).ContinueWith(compiled =>
        {
            Data.SaveFormat.WarmUp();
            // Generic code is compiled at its first call: a small world makes the physics' first calls here.
            try { PhysicsWarmUp.Run(); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Warning($"Warming up the physics failed: {e.Message}"); }
            return compiled.Result;
        }, TaskScheduler.Default);

    public static void Configure(Runtime runtime, bool soundDevice)
    {
        GameLayers.Define();
        GameInput.Install(runtime.Input, GameSettings.For(runtime));
        ConfigurePhysics(runtime);
        UiSetup.Install(runtime, FontPath);
        FocusLayout.Configure(runtime);
        AudioSetup.Install(runtime, soundDevice);
        ConfigureAds(runtime);
        PlayerTemplates.Register(runtime.Resources);
        WorldTemplates.RegisterAll(runtime);
        MapBlockTemplates.Register(runtime.Resources);
        foreach (var layout in Scenes()) runtime.Scenes.Register(layout);
    }

    /// <summary>The setting that chooses how the advertising service behaves (see <see cref="AdSimulation"/>).</summary>
    public const string AdsSimulationSetting = "AdsSimulation";

    /// <summary>What every ad shows: the game advertising itself, with its characters and levels.</summary>
    public static readonly AdCreative HouseAd = new("Sprites/Ads/HouseAd", "HouseAd", new[]
    {
        "StarHop 星星跳跳",
        "两位伙伴，随你挑选",
        "跑、跳、踩，冲向旗帜！",
        "关卡无穷无尽，越玩越精彩",
        "现在就来玩吧！",
    });

    private static void ConfigureAds(Runtime runtime)
    {
        var service = SimulatedAdService.Install(runtime, creative: HouseAd);
        var setting = runtime.Preferences.GetString(AdsSimulationSetting, "");
        if (setting.Length == 0) return;
        try
        {
            service.Simulation = AdSimulation.Parse(setting);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"Setting {AdsSimulationSetting} ignored: {e.Message}");
        }
    }

    /// <summary>Glassy "PlayerOnly" tiles carry the character and nothing else.</summary>
    private static void ConfigurePhysics(Runtime runtime)
    {
        var settings = PhysicsSettings.Of(runtime);
        int playerOnly = LayerMask.NameToLayer("PlayerOnly");
        int player = LayerMask.NameToLayer("Player");
        for (int layer = 0; layer < LayerMask.LayerCount; layer++)
            if (layer != player) settings.IgnoreLayerCollision(playerOnly, layer);
    }

    public static IEnumerable<SceneLayout> Scenes()
    {
        yield return MainMenuScene.Create();
        foreach (var (scene, map) in LevelMaps()) yield return LevelScene.Create(scene, map);
        yield return RandomLevelScene.Create();
    }

    /// <summary>Every scene built from one level map, with its map file relative to the content folder.</summary>
    public static IEnumerable<(string Scene, string Map)> LevelMaps()
    {
        foreach (var level in HandMadeLevels) yield return (level, $"Maps/Levels/{level}.tmj");
        yield return ("Practice", "Maps/Levels/Practice.tmj");
    }
}
