using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.UI;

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

    public static void Configure(Runtime runtime, bool soundDevice)
    {
        ConfigurePhysics(runtime);
        UiSetup.Install(runtime, FontPath);
        AudioSetup.Install(runtime, soundDevice);
        PlayerTemplates.Register(runtime.Resources);
        WorldTemplates.RegisterAll(runtime);
        foreach (var layout in Scenes()) runtime.Scenes.Register(layout);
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
        foreach (var level in HandMadeLevels) yield return LevelScene.Create(level, $"Maps/Levels/{level}.tmj");
        yield return LevelScene.Create("Practice", "Maps/Levels/Practice.tmj");
        yield return ServicesDemoScene.Create();
    }
}
