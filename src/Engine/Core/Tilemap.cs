using System.Numerics;

namespace Engine;

/// <summary>
/// A grid of tiles in the object's local space: cell (x, y) covers [x, x+1] × [y, y+1] cell sizes, y up, with
/// the object's origin at the bottom-left corner of cell (0, 0). A cell holds a tile id (0 = empty) plus the
/// flip flags of the map format in its top bits; the palette says what each id looks like.
/// </summary>
public sealed class Tilemap : Component
{
    /// <summary>Top bits of a cell: horizontal, vertical and diagonal flip (the map format's layout).</summary>
    public const uint FlipHorizontal = 0x80000000u, FlipVertical = 0x40000000u, FlipDiagonal = 0x20000000u;
    public const uint FlagMask = 0xF0000000u;

    private uint[] _cells = Array.Empty<uint>();
    private Vector2 _cellSize = Vector2.One;

    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>Size of one cell in world units (before the transform's scale).</summary>
    public Vector2 cellSize
    {
        get => _cellSize;
        set
        {
            if (_cellSize == value) return;
            _cellSize = value;
            Version++;
        }
    }

    /// <summary>What tile ids look like; null draws nothing (a purely physical map).</summary>
    public TilePalette? palette { get; set; }

    /// <summary>Bumped on every change of the cells or their size, so colliders rebuild their outlines.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the grid; the old cells are dropped.</summary>
    public void Resize(int newWidth, int newHeight)
    {
        if (newWidth < 0 || newHeight < 0) throw new ArgumentOutOfRangeException(nameof(newWidth), "size must not be negative");
        width = newWidth;
        height = newHeight;
        _cells = new uint[newWidth * newHeight];
        Version++;
    }

    /// <summary>Fills the grid from rows listed top row first, as map files store them.</summary>
    public void SetCellsTopDown(int newWidth, int newHeight, ReadOnlySpan<uint> rows)
    {
        if (rows.Length != newWidth * newHeight)
            throw new ArgumentException($"expected {newWidth * newHeight} cells, got {rows.Length}", nameof(rows));
        Resize(newWidth, newHeight);
        for (int row = 0; row < newHeight; row++)
            rows.Slice(row * newWidth, newWidth).CopyTo(_cells.AsSpan((newHeight - 1 - row) * newWidth, newWidth));
    }

    /// <summary>The raw cell (id and flip flags), 0 outside the grid.</summary>
    public uint GetCell(int x, int y) => (uint)x < (uint)width && (uint)y < (uint)height ? _cells[y * width + x] : 0;

    /// <summary>The tile id without flip flags, 0 for empty cells and outside the grid.</summary>
    public int GetTileId(int x, int y) => (int)(GetCell(x, y) & ~FlagMask);

    public bool HasTile(int x, int y) => GetTileId(x, y) != 0;

    public void SetCell(int x, int y, uint cell)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"cell ({x}, {y}) is outside the {width}x{height} grid");
        ref var slot = ref _cells[y * width + x];
        if (slot == cell) return;
        slot = cell;
        Version++;
    }

    /// <summary>World position of a cell's bottom-left corner.</summary>
    public Vector2 CellToWorld(int x, int y)
    {
        var p = transform.TransformPoint(new Vector3(x * _cellSize.X, y * _cellSize.Y, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The cell that contains a world point (it may lie outside the grid).</summary>
    public (int X, int Y) WorldToCell(Vector2 world)
    {
        var local = transform.InverseTransformPoint(new Vector3(world, 0));
        return ((int)MathF.Floor(local.X / _cellSize.X), (int)MathF.Floor(local.Y / _cellSize.Y));
    }
}
