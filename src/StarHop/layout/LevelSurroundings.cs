using System.Numerics;
using Engine;
using Engine.Content.Tiled;
using Engine.Rendering;
using StarHop.Play;

namespace StarHop.Layout;

/// <summary>
/// Art around a level wherever the camera can look, since it follows the character with no bounds: the land goes
/// on beyond the end walls, at the height of the ground that meets each wall and with scenery on it, and every
/// column of ground that reaches the map's bottom goes on down for as far as the camera follows (a fall into a pit
/// shows the pit's walls, never the map's lower edge). None of it collides: nothing can get there alive. It is
/// built from the level's ground layer and the tile names of its tileset, so every map gets it as drawn.
/// </summary>
public static class LevelSurroundings
{
    /// <summary>
    /// Columns of land beyond each end: more than half the view's width, so that even a character pressed against
    /// an end wall sees land to the edge of the view.
    /// </summary>
    public const int SideColumns = 14;

    /// <summary>Rows of the strip that follows the camera below the map: the view's height and a row to spare either way.</summary>
    public const int DepthRows = 14;

    /// <param name="ground">The level's ground layer, laid out where it plays.</param>
    /// <param name="map">The map whose tilesets name the ground's tiles.</param>
    /// <param name="theme">The tile names' prefix: "grass", "snow", "desert".</param>
    /// <param name="camera">The drawing camera, which the strip below the map follows.</param>
    /// <param name="sides">False leaves out the land beyond the ends, for a piece that other pieces continue
    /// (a block of a generated level): only the ground below goes on down.</param>
    public static void Build(Tilemap ground, TiledMap map, string theme, Transform camera, bool sides = true)
    {
        var tiles = new TileNames(map);
        int w = ground.width, h = ground.height;
        if (w == 0 || h == 0) return;
        var parent = ground.transform.parent;
        int groundOrder = ground.GetComponent<TilemapRenderer>()?.sortingOrder ?? -99;

        var depths = Layer("Depths", parent, ground, w + 2 * SideColumns, DepthRows, groundOrder);
        if (sides)
        {
            var land = Layer("Surroundings", parent, ground, w + 2 * SideColumns, h, groundOrder);
            var scenery = Layer("SurroundingsDecor", parent, ground, w + 2 * SideColumns, h, groundOrder - 1);
            int leftTop = Surface(ground, tiles, theme, 0, 1), rightTop = Surface(ground, tiles, theme, w - 1, -1);
            for (int i = 0; i < SideColumns; i++)
            {
                Side(land, scenery, depths, tiles, theme, i, leftTop, SideColumns - 1 - i);
                Side(land, scenery, depths, tiles, theme, SideColumns + w + i, rightTop, i);
            }
        }
        for (int x = 0; x < w; x++)
        {
            uint below = Below(tiles, theme, ground.GetCell(x, 0));
            for (int y = 0; y < DepthRows; y++) depths.SetCell(SideColumns + x, y, below);
        }

        var follow = depths.gameObject.AddComponent<GroundDepths>();
        follow.view = camera;
        follow.viewHeight = LevelScene.ViewHeight;
        follow.rows = DepthRows;
        follow.mapBottom = ground.CellToWorld(0, 0).Y;
    }

    private static Tilemap Layer(string name, Transform? parent, Tilemap like, int width, int height, int order)
    {
        var go = new GameObject(name, parent);
        var local = like.transform.localPosition;
        go.transform.localPosition = new Vector3(local.X - SideColumns, local.Y, local.Z);
        var map = go.AddComponent<Tilemap>();
        map.Resize(width, height);
        map.palette = like.palette;
        go.AddComponent<TilemapRenderer>().sortingOrder = order;
        return map;
    }

    /// <summary>Columns inward from an end in which to look for the ground: an end wall is a column or two thick.</summary>
    private const int WallColumns = 3;

    /// <summary>
    /// How many rows of the ground's own pieces stand, from the bottom up, in the first column from the end
    /// <paramref name="x"/> inward that has any: blocks, stones and walls standing on the ground (or reaching down
    /// through it) do not count, so the land beyond is as high as the ground. 0 when the end is open (a cliff).
    /// </summary>
    private static int Surface(Tilemap ground, TileNames tiles, string theme, int x, int inward)
    {
        for (int k = 0; k < WallColumns; k++, x += inward)
        {
            if (x < 0 || x >= ground.width) break;
            int y = 0;
            while (y < ground.height && IsGroundPiece(tiles.NameOf(ground.GetTileId(x, y)), theme)) y++;
            if (y > 0) return y;
        }
        return 0;
    }

    private static bool IsGroundPiece(string? name, string theme)
    {
        if (name is null || !name.StartsWith(theme + "_", StringComparison.Ordinal)) return false;
        var piece = name.AsSpan(theme.Length + 1);
        return piece.StartsWith("top") || piece.StartsWith("middle") || piece.StartsWith("left") || piece.StartsWith("right") ||
               piece.StartsWith("column") || piece.StartsWith("ledge") || piece.StartsWith("bottom");
    }

    /// <summary>
    /// One column of land beyond an end: the top piece at the surface, earth below, deep earth from two rows down,
    /// and now and then a piece of scenery; <paramref name="fromWall"/> counts columns away from the end wall.
    /// </summary>
    private static void Side(Tilemap land, Tilemap scenery, Tilemap depths, TileNames tiles, string theme, int x, int top, int fromWall)
    {
        if (top <= 0) return;
        for (int y = 0; y < top; y++)
        {
            int depth = top - 1 - y;
            string piece = depth == 0 ? "top" : depth >= 2 ? "middle_deep" : (x % 3 == 0 ? "middle_alt1" : "middle");
            land.SetCell(x, y, tiles.Id(theme, piece));
        }
        uint deep = tiles.Id(theme, "middle_deep");
        for (int y = 0; y < DepthRows; y++) depths.SetCell(x, y, deep);
        // Scenery every few columns, never against the wall, in the same order on every run.
        var kinds = tiles.Scenery(theme);
        uint hash = (uint)(x + 1000) * 2654435761u;
        if (kinds.Count == 0 || fromWall == 0 || top >= scenery.height || (hash >> 8) % 3 != 0) return;
        var (foot, head) = kinds[(int)((hash >> 16) % (uint)kinds.Count)];
        scenery.SetCell(x, top, foot);
        if (head != 0 && top + 1 < scenery.height) scenery.SetCell(x, top + 1, head);
    }

    /// <summary>
    /// What goes on below a bottom cell of the map: nothing below an opening, the same side piece below the side of
    /// a pit or column, deep earth below anything else solid.
    /// </summary>
    private static uint Below(TileNames tiles, string theme, uint cell)
    {
        int id = (int)(cell & ~Tilemap.FlagMask);
        if (id == 0) return 0;
        string? name = tiles.NameOf(id);
        if (name is not null && name.StartsWith(theme + "_", StringComparison.Ordinal))
        {
            var piece = name.AsSpan(theme.Length + 1);
            if (piece.StartsWith("column")) return tiles.Id(theme, "column");
            if (piece.EndsWith("left")) return tiles.Id(theme, "left");
            if (piece.EndsWith("right")) return tiles.Id(theme, "right");
        }
        return tiles.Id(theme, "middle_deep");
    }

    /// <summary>Tile names of a map's tilesets (the "name" property of each tile), both ways, and the scenery among them.</summary>
    private sealed class TileNames
    {
        private readonly Dictionary<string, uint> _ids = new(StringComparer.Ordinal);
        private readonly Dictionary<int, string> _names = new();
        private readonly List<string> _decor = new();
        private List<(uint Foot, uint Head)>? _scenery;

        public TileNames(TiledMap map)
        {
            foreach (var set in map.Tilesets)
            foreach (var (local, tile) in set.Tiles)
            {
                var name = tile.Properties.GetString("name");
                if (name.Length == 0) continue;
                int gid = set.FirstGid + local;
                _ids.TryAdd(name, (uint)gid);
                _names[gid] = name;
                if (tile.Properties.GetString("kind") == "decor") _decor.Add(name);
            }
        }

        /// <summary>
        /// The theme's decoration that grows out of open land, by tile name order: one tile, or a foot with a head
        /// above it ("_bottom" and "_top"). Signs and fences stand where a level puts them, not in the wild.
        /// </summary>
        public List<(uint Foot, uint Head)> Scenery(string theme)
        {
            if (_scenery is not null) return _scenery;
            _scenery = new List<(uint, uint)>();
            _decor.Sort(StringComparer.Ordinal);
            foreach (var name in _decor)
            {
                if (!name.StartsWith(theme + "_", StringComparison.Ordinal) || name.Contains("sign") || name.Contains("fence")) continue;
                if (name.EndsWith("_top", StringComparison.Ordinal)) continue;
                if (name.EndsWith("_bottom", StringComparison.Ordinal))
                {
                    var head = name[..^"_bottom".Length] + "_top";
                    if (_ids.TryGetValue(head, out var headId)) _scenery.Add((_ids[name], headId));
                    continue;
                }
                _scenery.Add((_ids[name], 0));
            }
            return _scenery;
        }

        public uint Id(string theme, string piece) => _ids.TryGetValue(theme + "_" + piece, out var id) ? id : 0;

        public string? NameOf(int gid) => _names.TryGetValue(gid, out var name) ? name : null;
    }
}
