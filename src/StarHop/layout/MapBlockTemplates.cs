using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;
using Engine;
using Engine.Content;
using Engine.Content.Tiled;
using StarHop.World;

namespace StarHop.Layout;

/// <summary>
/// The map blocks of generated levels, drawn as Tiled maps under "Maps/Blocks/" (one file per block, named like
/// its template: "grass3.tmj") and registered as templates under "Stencils/Tilemap/grass/grass3". A block's root
/// is its left edge at the height of its edge ground, so blocks laid side by side meet at the same height.
/// </summary>
public static class MapBlockTemplates
{
    public const string MapFolder = "Maps/Blocks/";

    /// <summary>The themes of generated levels; blocks 1 to count − 1 exist for each.</summary>
    public static readonly IReadOnlyList<RandomMap.MapBlock> Themes = new[]
    {
        new RandomMap.MapBlock("grass", 9),
        new RandomMap.MapBlock("snow", 9),
    };

    /// <summary>The name of a theme's start area (the wall at the left end where the character starts).</summary>
    public static string StartArea(string theme) => theme + "Start";

    /// <summary>The name of a theme's end area (the flag and the wall at the right end).</summary>
    public static string EndArea(string theme) => theme + "End";

    /// <summary>Every map an assembled level may need: the blocks and both areas of every theme.</summary>
    public static IEnumerable<string> AllMapPaths()
    {
        foreach (var theme in Themes)
        {
            for (int n = 1; n < theme.count; n++) yield return MapFolder + theme.mapName + n;
            yield return MapFolder + StartArea(theme.mapName);
            yield return MapFolder + EndArea(theme.mapName);
        }
    }

    /// <summary>Registers a template for every block whose map is packaged; a missing map leaves its path empty.</summary>
    public static void Register(ResourceStore resources)
    {
        foreach (var theme in Themes)
            for (int n = 1; n < theme.count; n++)
            {
                string name = theme.mapName + n;
                string mapPath = MapFolder + name;
                if (resources.FindFile(mapPath, ".tmj") is null) continue;
                resources.Register(RandomMap.TemplatePath(theme.mapName, n), new Template(name, root => BuildBlock(root, mapPath)));
            }
    }

    private static void BuildBlock(GameObject root, string mapPath)
    {
        var map = Resources.Load<TiledMap>(mapPath);
        if (map is null)
        {
            Log.Error("地图块的地图无法读取：" + mapPath);
            return;
        }
        Build(map, root.transform, leftEdge: true);
    }

    /// <summary>
    /// Builds a block or an area under <paramref name="parent"/>, its ground edge at the parent's origin: the
    /// left edge for a block or an end area, the right edge less half a tile for a start area (the start area
    /// reaches under the first block's first column, as blocks reach under each other's).
    /// </summary>
    internal static MapBlockInfo Build(TiledMap map, Transform parent, bool leftEdge)
    {
        int column = leftEdge ? 0 : map.Width - 1;
        float groundTop = EdgeGroundTop(map, column) ?? 0;
        float x = leftEdge ? 0 : map.Width - 0.5f;
        var level = LevelScene.BuildMap(map, parent, new Vector2(x, groundTop), PaletteOf(map));
        var info = parent.gameObject.AddComponent<MapBlockInfo>();
        info.underGroundBoundary = map.Properties.GetFloat("underGroundBoundary", -6);
        info.map = map;
        info.ground = level.transform.Find("Ground")?.gameObject.GetComponent<Tilemap>();
        return info;
    }

    // Blocks share their tileset: one palette for all of them instead of one per block.
    private static readonly ConditionalWeakTable<Runtime, Dictionary<string, TilePalette>> s_palettes = new();

    private static TilePalette PaletteOf(TiledMap map)
    {
        var key = string.Join("|", map.Tilesets.Select(t => t.FirstGid + ":" + t.ImagePath));
        var cache = s_palettes.GetOrCreateValue(Runtime.Current);
        if (!cache.TryGetValue(key, out var palette))
            cache[key] = palette = TiledMapBuilder.BuildPalette(map, TiledMapBuilder.LoadThroughResources);
        return palette;
    }

    /// <summary>Height above the map's bottom of the topmost solid ground tile in a column, or null for none.</summary>
    public static float? EdgeGroundTop(TiledMap map, int column)
    {
        foreach (var layer in map.AllLayers)
        {
            if (layer is not TiledTileLayer tiles || tiles.Name != "Ground") continue;
            for (int row = 0; row < tiles.Height; row++)
                if (tiles.Cells[row * tiles.Width + column].Raw != 0) return tiles.Height - row;
        }
        return null;
    }
}

/// <summary>What the assembled level needs to know of a placed block: its fall boundary (relative to its root), its map and ground.</summary>
public sealed class MapBlockInfo : Component
{
    public float underGroundBoundary = -6;
    public TiledMap? map;
    public Tilemap? ground;
}
