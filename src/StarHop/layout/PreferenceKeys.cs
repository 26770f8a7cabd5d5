namespace StarHop.Layout;

/// <summary>The keys the game keeps in the preferences store: a menu hands the next scene its mode and level.</summary>
public static class PreferenceKeys
{
    public const string GameMode = "GameMode";
    public const string LevelNumber = "LevelNumber";
}
