using System.Numerics;

namespace Engine.Content.Tiled;

/// <summary>How <see cref="TiledMapBuilder"/> turns tile layers into objects.</summary>
public sealed class TiledMapBuildOptions
{
    /// <summary>Which tile layers collide; by default those with the bool property "solid" set.</summary>
    public Func<TiledTileLayer, bool> Collides { get; init; } = layer => layer.Properties.GetBool("solid");

    /// <summary>Layer name of colliding tile layers that name none in their string property "layer".</summary>
    public string DefaultPhysicsLayer { get; init; } = "Default";

    /// <summary>
    /// The physics layer of a colliding tile layer; by default the layer named by its string property "layer", else
    /// <see cref="DefaultPhysicsLayer"/>, and "Default" for a name that is no layer.
    /// </summary>
    public Func<TiledTileLayer, int>? PhysicsLayer { get; init; }

    /// <summary>Sorting order of the first tile layer; later layers draw above it, one order each.</summary>
    public int FirstSortingOrder { get; init; } = -100;

    /// <summary>Reads a tileset image by content path; by default through the runtime's resources.</summary>
    public Func<string, ImageAsset?>? LoadImage { get; init; }

    /// <summary>
    /// What the map's tile ids look like, when already built for the same tilesets (<see cref="TiledMapBuilder.BuildPalette"/>),
    /// so that maps sharing their tilesets share one palette; null builds one for this map.
    /// </summary>
    public TilePalette? Palette { get; init; }

    /// <summary>Whether hidden tile layers are built too (inactive); by default they are left out.</summary>
    public bool IncludeHiddenLayers { get; init; }
}

/// <summary>
/// Builds scene objects from a loaded map: under one root named after the map, a child per tile layer with a
/// <see cref="Tilemap"/> and what the runtime's <see cref="TileLayerParts"/> add to it (the drawing's renderer, the
/// physics' collider where the layer collides). The root's origin is the map's bottom-left corner; one tile is one
/// world unit. Object layers are the game's to read.
/// </summary>
public static class TiledMapBuilder
{
    public static GameObject Instantiate(TiledMap map, Transform? parent = null, TiledMapBuildOptions? options = null)
    {
        options ??= new TiledMapBuildOptions();
        var root = new GameObject(Path.GetFileNameWithoutExtension(map.FileName), parent);
        var parts = TileLayerParts.Of(root.Scene.Runtime).All;
        var palette = options.Palette ?? BuildPalette(map, options.LoadImage ?? LoadThroughResources);
        int order = options.FirstSortingOrder;
        foreach (var layer in map.AllLayers)
        {
            if (layer is not TiledTileLayer tiles) continue;
            if (!layer.EffectiveVisible && !options.IncludeHiddenLayers) continue;
            var go = new GameObject(layer.Name, root.transform);
            // Layer offsets are in map pixels, y down.
            go.transform.localPosition = new Vector3(layer.EffectiveOffsetX / map.TileWidth, -layer.EffectiveOffsetY / map.TileHeight, 0);
            var tilemap = go.AddComponent<Tilemap>();
            Fill(tilemap, tiles);
            tilemap.palette = palette;
            bool collides = options.Collides(tiles);
            var settings = new TileLayerSettings(order++, new Color(1, 1, 1, layer.EffectiveOpacity), collides,
                collides ? options.PhysicsLayer?.Invoke(tiles) : null,
                collides ? tiles.Properties.GetString("layer", options.DefaultPhysicsLayer) : null);
            for (int i = 0; i < parts.Count; i++) parts[i].AddTo(go, settings);
            if (!layer.EffectiveVisible) go.SetActive(false);
        }
        return root;
    }

    /// <summary>Copies a tile layer's cells (ids and flip flags) into a tile map.</summary>
    public static void Fill(Tilemap tilemap, TiledTileLayer layer)
    {
        var cells = layer.Cells;
        var raw = new uint[cells.Length];
        for (int i = 0; i < cells.Length; i++) raw[i] = cells[i].Raw;
        tilemap.SetCellsTopDown(layer.Width, layer.Height, raw);
    }

    /// <summary>What every tile id of the map's tilesets looks like. Missing images are reported once each.</summary>
    public static TilePalette BuildPalette(TiledMap map, Func<string, ImageAsset?> loadImage)
    {
        var palette = new TilePalette { pixelsPerUnit = new Vector2(map.TileWidth, map.TileHeight) };
        var images = new Dictionary<string, ImageAsset?>(StringComparer.Ordinal);
        // A tileset packed into an atlas page draws from the page, beside everything else on it.
        var atlas = loadImage == LoadThroughResources && Runtime.HasCurrent ? ImageAtlas.Of(Runtime.Current) : null;
        var offsets = new Dictionary<string, (int X, int Y, int W, int H)>(StringComparer.Ordinal);
        ImageAsset? Image(string? path)
        {
            if (path is null) return null;
            if (images.TryGetValue(path, out var known)) return known;
            ImageAsset? image = null;
            if (atlas is not null && atlas.TryFind(path, out var placed) && LoadThroughResources(placed.Page) is { } page)
            {
                image = page;
                offsets[path] = (placed.Rect.X, placed.Rect.Y, placed.Rect.Width, placed.Rect.Height);
                images[path] = image;
                return image;
            }
            try { image = loadImage(path); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Error($"{map.FileName}: tileset image '{path}' cannot be read: {e.Message}");
            }
            if (image is null && !images.ContainsKey(path)) Log.Error($"{map.FileName}: tileset image '{path}' not found");
            images[path] = image;
            return image;
        }

        foreach (var tileset in map.Tilesets)
        {
            if (tileset.IsImageCollection)
            {
                foreach (var (localId, tile) in tileset.Tiles)
                {
                    var image = Image(tile.ImagePath);
                    if (image is null) continue;
                    AddTile(palette, tileset.FirstGid + localId, image, new PixelRect(0, 0, image.Width, image.Height));
                }
                continue;
            }
            var sheet = Image(tileset.ImagePath);
            if (sheet is null) continue;
            var (ox, oy, ow, oh) = offsets.TryGetValue(tileset.ImagePath!, out var o) ? o : (0, 0, sheet.Width, sheet.Height);
            for (int local = 0; local < tileset.TileCount; local++)
            {
                var (x, y, w, h) = tileset.GetSourceRect(local);
                // A tile beyond the packed picture would read its neighbour on the page.
                if (x + w > ow || y + h > oh) continue;
                AddTile(palette, tileset.FirstGid + local, sheet, new PixelRect(ox + x, oy + y, w, h));
            }
        }
        return palette;
    }

    private static void AddTile(TilePalette palette, int id, ImageAsset image, PixelRect rect)
    {
        // A tileset that claims more tiles than its image holds draws the ones that exist.
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 ||
            rect.X + rect.Width > image.Width || rect.Y + rect.Height > image.Height) return;
        palette.Set(id, image, rect);
    }

    /// <summary>Reads a tileset image by content path through the runtime's resources.</summary>
    public static ImageAsset? LoadThroughResources(string contentPath)
    {
        var withoutExtension = Path.ChangeExtension(contentPath, null);
        return Resources.Load<ImageAsset>(withoutExtension!.Replace('\\', '/'));
    }
}
