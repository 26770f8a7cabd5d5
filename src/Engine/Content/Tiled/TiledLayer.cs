namespace Engine.Content.Tiled;

public enum TiledLayerKind
{
    Tiles,
    Objects,
    Image,
    Group,
}

/// <summary>
/// What every layer has. Own values are as the file states them; the Effective values fold in the
/// enclosing groups, which is what drawing needs.
/// </summary>
public abstract class TiledLayer
{
    private protected TiledLayer()
    {
    }

    public abstract TiledLayerKind Kind { get; }

    public int Id { get; internal set; }
    public string Name { get; internal set; } = "";
    public string Class { get; internal set; } = "";
    public bool Visible { get; internal set; } = true;
    public float Opacity { get; internal set; } = 1f;

    /// <summary>Offset in pixels, y down, as in the editor.</summary>
    public float OffsetX { get; internal set; }

    /// <summary>Offset in pixels, y down, as in the editor.</summary>
    public float OffsetY { get; internal set; }

    public TiledProperties Properties { get; internal set; } = TiledProperties.Empty;

    /// <summary>The group that holds this layer; null at the top level.</summary>
    public TiledGroupLayer? Parent { get; internal set; }

    public bool EffectiveVisible { get; internal set; } = true;
    public float EffectiveOpacity { get; internal set; } = 1f;
    public float EffectiveOffsetX { get; internal set; }
    public float EffectiveOffsetY { get; internal set; }

    public override string ToString() => $"{Kind} layer '{Name}'";
}

/// <summary>A grid of cells as large as the map, row by row from the top-left.</summary>
public sealed class TiledTileLayer : TiledLayer
{
    private readonly TiledCell[] _cells;

    internal TiledTileLayer(int width, int height, TiledCell[] cells)
    {
        Width = width;
        Height = height;
        _cells = cells;
    }

    public override TiledLayerKind Kind => TiledLayerKind.Tiles;

    public int Width { get; }
    public int Height { get; }

    /// <summary>All cells, row-major, row 0 at the top as in the editor.</summary>
    public ReadOnlySpan<TiledCell> Cells => _cells;

    /// <summary>The cell at column x, row y (row 0 at the top).</summary>
    public TiledCell GetCell(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(x < 0 || x >= Width ? nameof(x) : nameof(y),
                $"cell ({x}, {y}) is outside the {Width} x {Height} layer '{Name}'");
        return _cells[y * Width + x];
    }

    /// <summary>Global id without flip bits at column x, row y; 0 for an empty cell.</summary>
    public int GetGid(int x, int y) => GetCell(x, y).Gid;
}

public sealed class TiledObjectLayer : TiledLayer
{
    internal TiledObjectLayer()
    {
    }

    public override TiledLayerKind Kind => TiledLayerKind.Objects;

    public IReadOnlyList<TiledObject> Objects { get; internal set; } = [];
}

public sealed class TiledImageLayer : TiledLayer
{
    internal TiledImageLayer()
    {
    }

    public override TiledLayerKind Kind => TiledLayerKind.Image;

    /// <summary>The image path as written; empty when the layer has no image.</summary>
    public string Image { get; internal set; } = "";

    /// <summary><see cref="Image"/> as a content path; null when the layer has no image.</summary>
    public string? ImagePath { get; internal set; }

    public bool RepeatX { get; internal set; }
    public bool RepeatY { get; internal set; }
}

/// <summary>A folder of layers. Groups are kept as in the editor; <see cref="TiledMap.AllLayers"/> lists
/// every layer flattened.</summary>
public sealed class TiledGroupLayer : TiledLayer
{
    internal TiledGroupLayer()
    {
    }

    public override TiledLayerKind Kind => TiledLayerKind.Group;

    /// <summary>Child layers, bottom first, as drawn.</summary>
    public IReadOnlyList<TiledLayer> Layers { get; internal set; } = [];
}
