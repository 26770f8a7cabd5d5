namespace Engine.Tests.Content.Tiled;

internal static class TiledFixtures
{
    /// <summary>The folder that plays the content root; the fixture maps lie in its "Maps" folder.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Content", "Tiled");

    public static string MapFile(string name) => Path.Combine(ContentRoot, "Maps", name);
}
