namespace Engine;

/// <summary>What each tile id of a <see cref="Tilemap"/> looks like: a region of a tileset image.</summary>
public sealed class TilePalette
{
    private TileImage[] _tiles = Array.Empty<TileImage>();

    /// <summary>Image pixels per world unit across and up: a map's tile size, so one tile covers one cell.</summary>
    public System.Numerics.Vector2 pixelsPerUnit { get; set; } = new(16, 16);

    /// <summary>Makes tile <paramref name="id"/> draw <paramref name="region"/> of <paramref name="image"/>.</summary>
    public void Set(int id, ImageAsset image, PixelRect region)
    {
        if (id <= 0) throw new ArgumentOutOfRangeException(nameof(id), "tile ids start at 1");
        if (id >= _tiles.Length) Array.Resize(ref _tiles, Math.Max(id + 1, _tiles.Length * 2));
        _tiles[id] = new TileImage(image, region);
    }

    public bool TryGet(int id, out TileImage tile)
    {
        if ((uint)id < (uint)_tiles.Length && _tiles[id].Image is not null)
        {
            tile = _tiles[id];
            return true;
        }
        tile = default;
        return false;
    }
}

/// <summary>The picture of one tile.</summary>
public readonly record struct TileImage(ImageAsset Image, PixelRect Region);

/// <summary>A rectangle of pixels, from the image's top-left corner.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);
