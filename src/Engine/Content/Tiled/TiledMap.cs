using System.Numerics;

namespace Engine.Content.Tiled;

/// <summary>
/// A loaded orthogonal, fixed-size map. Everything is in the editor's pixel coordinates (origin top-left,
/// y down); <see cref="ToWorld"/> and friends convert to world units, where one tile is one unit, y points
/// up and the map's bottom-left corner is the origin.
/// </summary>
public sealed class TiledMap
{
    private readonly TiledTileset[] _tilesets;
    private readonly Dictionary<int, TiledObject> _objectsById;

    internal TiledMap(string fileName, TiledTileset[] tilesets, IReadOnlyList<TiledLayer> layers,
        IReadOnlyList<TiledLayer> allLayers, Dictionary<int, TiledObject> objectsById)
    {
        FileName = fileName;
        _tilesets = tilesets;
        Layers = layers;
        AllLayers = allLayers;
        _objectsById = objectsById;
    }

    /// <summary>The content path (or display name) the map was loaded under.</summary>
    public string FileName { get; }

    /// <summary>Size in tiles.</summary>
    public int Width { get; internal init; }

    /// <summary>Size in tiles.</summary>
    public int Height { get; internal init; }

    /// <summary>Pixel size of one grid cell; one world unit across.</summary>
    public int TileWidth { get; internal init; }

    /// <summary>Pixel size of one grid cell; one world unit high.</summary>
    public int TileHeight { get; internal init; }

    public string Class { get; internal init; } = "";
    public TiledProperties Properties { get; internal init; } = TiledProperties.Empty;

    /// <summary>Tilesets ordered by first gid.</summary>
    public IReadOnlyList<TiledTileset> Tilesets => _tilesets;

    /// <summary>Top-level layers, bottom first; groups keep their children.</summary>
    public IReadOnlyList<TiledLayer> Layers { get; }

    /// <summary>Every layer, groups and their children alike, depth first in drawing order.</summary>
    public IReadOnlyList<TiledLayer> AllLayers { get; }

    /// <summary>Every object of every object layer, by id.</summary>
    public IReadOnlyDictionary<int, TiledObject> Objects => _objectsById;

    /// <summary>The first layer (depth first, drawing order) with that name, or null.</summary>
    public TiledLayer? FindLayer(string name)
    {
        foreach (TiledLayer layer in AllLayers)
        {
            if (string.Equals(layer.Name, name, StringComparison.Ordinal))
                return layer;
        }
        return null;
    }

    public TiledObject? FindObject(int id) =>
        id != 0 && _objectsById.TryGetValue(id, out TiledObject? found) ? found : null;

    /// <summary>
    /// The object that <paramref name="source"/>'s object property <paramref name="propertyName"/> points
    /// at; null when the property is missing, is not an object reference, is unset, or names no object.
    /// </summary>
    public TiledObject? GetReferencedObject(TiledObject source, string propertyName) =>
        FindObject(source.Properties.GetObjectId(propertyName));

    /// <summary>Finds the tileset and tile of a global id; flip bits, if still set, are ignored.</summary>
    public bool TryGetTile(uint gid, out TiledTileRef tile) => TryGetTile(TiledGid.Clear(gid), out tile);

    public bool TryGetTile(TiledCell cell, out TiledTileRef tile) => TryGetTile(cell.Gid, out tile);

    /// <summary>Finds the tileset and tile of a global id (without flip bits). False for 0 and unknown ids.</summary>
    public bool TryGetTile(int gid, out TiledTileRef tile)
    {
        TiledTileset? tileset = FindTileset(gid);
        if (tileset != null)
        {
            int local = gid - tileset.FirstGid;
            if (tileset.Contains(local))
            {
                tile = new TiledTileRef(tileset, local, tileset.GetTile(local));
                return true;
            }
        }
        tile = default;
        return false;
    }

    internal TiledTileset? FindTileset(int gid) => FindTileset(_tilesets, gid);

    /// <summary>The tileset with the highest first gid not above <paramref name="gid"/>, as the editor
    /// picks it; <paramref name="sorted"/> is ordered by first gid.</summary>
    internal static TiledTileset? FindTileset(TiledTileset[] sorted, int gid)
    {
        if (gid <= 0)
            return null;
        int lo = 0, hi = sorted.Length - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            if (sorted[mid].FirstGid <= gid)
            {
                found = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return found < 0 ? null : sorted[found];
    }

    internal static bool IsKnownGid(TiledTileset[] sorted, int gid)
    {
        TiledTileset? tileset = FindTileset(sorted, gid);
        return tileset != null && tileset.Contains(gid - tileset.FirstGid);
    }

    /// <summary>
    /// A point in map pixels (y down, origin top-left) in world units (y up, origin at the map's
    /// bottom-left, one tile per unit). Add a layer's offset to the pixels first where it matters.
    /// </summary>
    public Vector2 ToWorld(float pixelX, float pixelY) =>
        new(pixelX / TileWidth, Height - pixelY / TileHeight);

    /// <summary>A pixel size in world units; sizes keep their sign, only positions flip.</summary>
    public Vector2 ToWorldSize(float pixelWidth, float pixelHeight) =>
        new(pixelWidth / TileWidth, pixelHeight / TileHeight);

    /// <summary>The world position of the bottom-left corner of the cell at column x, row y (row 0 at the top).</summary>
    public Vector2 CellToWorld(int x, int y) => new(x, Height - 1 - y);

    /// <summary>
    /// An object's unrotated bounds in world units, as (left, bottom) and size. Tile objects are anchored
    /// by their tileset's object alignment, bottom-left unless set otherwise; every other shape at its
    /// top-left. A point has zero size; polygons and polylines give their anchor only, their
    /// <see cref="TiledObject.Points"/> hold the outline. Rotation is not applied; in world space it is
    /// counter-clockwise, so negate <see cref="TiledObject.Rotation"/>.
    /// </summary>
    public (Vector2 BottomLeft, Vector2 Size) GetWorldBounds(TiledObject obj)
    {
        float anchorX = 0f, anchorY = 0f;
        if (obj.IsTile)
            (anchorX, anchorY) = AnchorOf(FindTileset(obj.Gid)?.ObjectAlignment);
        float left = obj.X - anchorX * obj.Width;
        float bottom = obj.Y + (1f - anchorY) * obj.Height;
        return (ToWorld(left, bottom), ToWorldSize(obj.Width, obj.Height));
    }

    // Fractions of the object's size from its top-left corner to the point (X, Y) names.
    private static (float X, float Y) AnchorOf(string? alignment) => alignment switch
    {
        "topleft" => (0f, 0f),
        "top" => (0.5f, 0f),
        "topright" => (1f, 0f),
        "left" => (0f, 0.5f),
        "center" => (0.5f, 0.5f),
        "right" => (1f, 0.5f),
        "bottom" => (0.5f, 1f),
        "bottomright" => (1f, 1f),
        _ => (0f, 1f),
    };

    public override string ToString() => $"{FileName} ({Width} x {Height} tiles of {TileWidth} x {TileHeight} px)";
}
