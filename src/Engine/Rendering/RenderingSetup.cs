namespace Engine.Rendering;

/// <summary>Start-up of the drawing: one call per runtime, by its host.</summary>
public static class RenderingSetup
{
    /// <summary>
    /// Teaches the runtime's resources to load sprite sheets and makes tile layers built from maps draw with a
    /// <see cref="TilemapRenderer"/>. Install it before the physics, so that a layer's renderer comes before its collider.
    /// </summary>
    public static void Install(Runtime runtime)
    {
        var resources = runtime.Resources;
        resources.RegisterLoader<SpriteSheet>(new[] { ".json" }, file => SpriteSheet.LoadFile(file, resources));
        TileLayerParts.Of(runtime).Add(new TileLayerRenderer());
    }

    private sealed class TileLayerRenderer : ITileLayerPart
    {
        public void AddTo(GameObject layer, in TileLayerSettings settings)
        {
            var renderer = layer.AddComponent<TilemapRenderer>();
            renderer.sortingOrder = settings.SortingOrder;
            renderer.color = settings.Tint;
        }
    }
}
