namespace Engine.Content.Tiled;

/// <summary>The data the editor stores for one tile of a tileset: its type and properties, and for
/// image-collection tilesets its own image.</summary>
public sealed class TiledTile
{
    /// <summary>Local id within the tileset.</summary>
    public int Id { get; internal init; }

    /// <summary>The tile's type ("type", written as "class" by editor version 1.9); empty when none.</summary>
    public string Type { get; internal init; } = "";

    public TiledProperties Properties { get; internal init; } = TiledProperties.Empty;

    /// <summary>The image path as written, for tiles of an image-collection tileset; otherwise null.</summary>
    public string? Image { get; internal init; }

    /// <summary><see cref="Image"/> resolved to a content path.</summary>
    public string? ImagePath { get; internal init; }

    public int ImageWidth { get; internal init; }
    public int ImageHeight { get; internal init; }
}

/// <summary>What a global tile id stands for: the tileset, the local id in it and its tile data.</summary>
public readonly struct TiledTileRef
{
    internal TiledTileRef(TiledTileset tileset, int localId, TiledTile? tile)
    {
        Tileset = tileset;
        LocalId = localId;
        Tile = tile;
    }

    public TiledTileset Tileset { get; }
    public int LocalId { get; }

    /// <summary>The tile's own data, null when the editor stored nothing for it.</summary>
    public TiledTile? Tile { get; }

    public string Type => Tile?.Type ?? "";
    public TiledProperties Properties => Tile?.Properties ?? TiledProperties.Empty;
}
