using Engine.Content.Tiled;

namespace Engine.Content;

/// <summary>Start-up of map reading: one call per runtime, by its host.</summary>
public static class ContentSetup
{
    /// <summary>Teaches the runtime's resources to load ".tmj" maps as <see cref="TiledMap"/>s.</summary>
    public static void Install(Runtime runtime)
    {
        var resources = runtime.Resources;
        resources.RegisterLoader<TiledMap>(new[] { ".tmj" }, file => TiledMapLoader.Load(file, resources.ContentRoot));
    }
}
