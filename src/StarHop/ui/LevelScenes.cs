using System.Globalization;
using Engine;
using StarHop.Services;

namespace StarHop.UI;

/// <summary>Which scene plays a level, and the check that it exists before anything is spent on it.</summary>
public static class LevelScenes
{
    /// <summary>The scene that assembles a level from map blocks, for every level above the hand-made ones.</summary>
    public const string RandomLevel = "RandomLevel";

    /// <summary>"RandomLevel" for a generated level, else the level's own scene, named by its number.</summary>
    public static string SceneOf(int level, bool isRandom) =>
        isRandom ? RandomLevel : level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Whether the scene can be loaded. A missing one is told to the player instead: the loader would otherwise
    /// leave its loading screen up for good, after the menu had already taken the stamina.
    /// </summary>
    public static bool CanLoad(string scene)
    {
        if (Runtime.Current.Scenes.IndexOf(scene) >= 0) return true;
        Log.Warning($"scene '{scene}' is not in the scene list");
        Toast.instance?.Text("这个关卡暂时无法进入");
        return false;
    }
}
