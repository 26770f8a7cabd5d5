namespace Engine.Content.Tiled;

/// <summary>
/// A tileset as the map uses it, whether embedded or read from an external ".tsj" file. Either one image
/// cut into a grid of tiles (<see cref="Image"/> set), or a collection of tiles with an image each.
/// </summary>
public sealed class TiledTileset
{
    private readonly Dictionary<int, TiledTile> _tiles;

    internal TiledTileset(Dictionary<int, TiledTile> tiles) => _tiles = tiles;

    /// <summary>The global id of the tileset's tile 0 in this map.</summary>
    public int FirstGid { get; internal init; }

    public string Name { get; internal init; } = "";
    public string Class { get; internal init; } = "";

    /// <summary>The external file name as written in the map; null for an embedded tileset.</summary>
    public string? Source { get; internal init; }

    /// <summary>Content path of the external file; null for an embedded tileset.</summary>
    public string? SourcePath { get; internal init; }

    public int TileWidth { get; internal init; }
    public int TileHeight { get; internal init; }
    public int TileCount { get; internal init; }

    /// <summary>Tiles per row of the image; 0 for an image collection.</summary>
    public int Columns { get; internal init; }

    public int Margin { get; internal init; }
    public int Spacing { get; internal init; }

    /// <summary>The image path as written; null for an image collection.</summary>
    public string? Image { get; internal init; }

    /// <summary><see cref="Image"/> resolved against the file that names it, as a content path.</summary>
    public string? ImagePath { get; internal init; }

    public int ImageWidth { get; internal init; }
    public int ImageHeight { get; internal init; }

    /// <summary>
    /// Where tile objects of this tileset are anchored ("bottomleft", "center", "topright", …) as the
    /// editor writes it; empty when not set, which on orthogonal maps means bottom-left.
    /// </summary>
    public string ObjectAlignment { get; internal init; } = "";

    public TiledProperties Properties { get; internal init; } = TiledProperties.Empty;

    /// <summary>Tiles for which the editor stored data (type, properties, own image), by local id.</summary>
    public IReadOnlyDictionary<int, TiledTile> Tiles => _tiles;

    public bool IsImageCollection => Image == null;

    /// <summary>True when the local id names a tile of this tileset.</summary>
    public bool Contains(int localId) =>
        IsImageCollection ? _tiles.ContainsKey(localId) : (uint)localId < (uint)TileCount;

    public TiledTile? GetTile(int localId) => _tiles.TryGetValue(localId, out TiledTile? tile) ? tile : null;

    /// <summary>
    /// The pixel rectangle of a tile in its image: a cell of the grid for a single-image tileset, the
    /// whole tile image for a collection.
    /// </summary>
    public (int X, int Y, int Width, int Height) GetSourceRect(int localId)
    {
        if (IsImageCollection)
        {
            TiledTile? tile = GetTile(localId);
            return tile == null ? default : (0, 0, tile.ImageWidth, tile.ImageHeight);
        }
        if (Columns <= 0)
            return (Margin, Margin, TileWidth, TileHeight);
        int column = localId % Columns;
        int row = localId / Columns;
        return (Margin + column * (TileWidth + Spacing), Margin + row * (TileHeight + Spacing), TileWidth, TileHeight);
    }

    public override string ToString() => $"{Name} (first gid {FirstGid})";
}
