using System.Numerics;
using Engine.Rendering;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Engine.Physics;

/// <summary>
/// Collides with the solid tiles of the <see cref="Tilemap"/> on the same object. The tiles are merged into smooth
/// outlines (one edge per straight run), so bodies slide across rows of tiles without catching on seams. Queries
/// (overlaps, points, ray starts) test the grid itself, so the inside of a solid block counts as solid.
/// </summary>
public sealed class TilemapCollider2D : Collider2D
{
    private Func<int, bool>? _isSolidTile;
    private int _filterVersion;
    private int _boundsVersion = -1;
    private int _minX, _minY, _maxX = -1, _maxY = -1;

    /// <summary>Which tile ids are solid; null makes every non-empty cell solid.</summary>
    public Func<int, bool>? isSolidTile
    {
        get => _isSolidTile;
        set
        {
            _isSolidTile = value;
            _filterVersion++;
            _boundsVersion = -1;
            Changed();
        }
    }

    private Tilemap? Map => gameObject.GetComponent<Tilemap>();

    /// <summary>Whether cell (x, y) of the tile map counts as solid.</summary>
    public bool IsSolid(int x, int y)
    {
        var map = Map;
        if (map is null) return false;
        int id = map.GetTileId(x, y);
        return id != 0 && (_isSolidTile is null || _isSolidTile(id));
    }

    public override Bounds2D bounds
    {
        get
        {
            var map = Map;
            if (map is null) return new Bounds2D(Pos2(transform.position), Vector2.Zero);
            RefreshSolidRange(map);
            if (_maxX < _minX) return new Bounds2D(map.CellToWorld(0, 0), Vector2.Zero);
            var a = map.CellToWorld(_minX, _minY);
            var b = map.CellToWorld(_maxX + 1, _maxY + 1);
            var c = map.CellToWorld(_minX, _maxY + 1);
            var d = map.CellToWorld(_maxX + 1, _minY);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Bounds2D.FromMinMax(min, max);
        }
    }

    private void RefreshSolidRange(Tilemap map)
    {
        int version = map.Version * 397 ^ _filterVersion;
        if (_boundsVersion == version) return;
        _boundsVersion = version;
        _minX = _minY = int.MaxValue;
        _maxX = _maxY = int.MinValue;
        for (int y = 0; y < map.height; y++)
        for (int x = 0; x < map.width; x++)
        {
            if (!IsSolid(x, y)) continue;
            _minX = Math.Min(_minX, x);
            _maxX = Math.Max(_maxX, x);
            _minY = Math.Min(_minY, y);
            _maxY = Math.Max(_maxY, y);
        }
        if (_minX == int.MaxValue)
        {
            _minX = _minY = 0;
            _maxX = _maxY = -1;
        }
    }

    internal override ShapeKey ComputeKey(in BodyFrame frame)
    {
        var map = Map;
        if (map is null) return new ShapeKey(0, 0, 0, 0, 0, -1);
        var origin = ToBodyLocal(frame, Vector2.Zero);
        var s = transform.lossyScale;
        return new ShapeKey(origin.X, origin.Y, map.cellSize.X * s.X, map.cellSize.Y * s.Y, WorldAngleRadians - frame.Angle,
            map.Version * 397 ^ _filterVersion);
    }

    internal override void CreateShapes(in BodyFrame frame, in ShapeKey key, List<Shape> shapes)
    {
        var map = Map;
        if (map is null) return;
        var loops = TileOutlines.Trace(map.width, map.height, IsSolid);
        var cell = map.cellSize;
        foreach (var loop in loops)
        {
            var vertices = new Vertices(loop.Count);
            foreach (var (x, y) in loop)
            {
                var p = ToBodyLocal(frame, new Vector2(x * cell.X, y * cell.Y));
                vertices.Add(new AVec(p.X, p.Y));
            }
            shapes.Add(new ChainShape(vertices, createLoop: true));
        }
    }

    internal override bool QueriedDirectly => true;

    internal override bool ContainsPoint(Vector2 point)
    {
        var map = Map;
        if (map is null) return false;
        var (x, y) = map.WorldToCell(point);
        return IsSolid(x, y);
    }

    /// <summary>
    /// Exact for boxes aligned with the grid; for rotated boxes or maps the box's outline in grid space is
    /// widened to its axis-aligned hull.
    /// </summary>
    internal override bool OverlapsBox(in QueryBox box)
    {
        var map = Map;
        if (map is null || map.width == 0 || map.height == 0) return false;
        var cell = map.cellSize;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var local = transform.InverseTransformPoint(new Vector3(box.Corner(i), 0));
            float gx = local.X / cell.X, gy = local.Y / cell.Y;
            minX = MathF.Min(minX, gx);
            maxX = MathF.Max(maxX, gx);
            minY = MathF.Min(minY, gy);
            maxY = MathF.Max(maxY, gy);
        }
        // A box that merely touches a cell's side shares no area with it.
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(map.width - 1, (int)MathF.Ceiling(maxX) - 1);
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(map.height - 1, (int)MathF.Ceiling(maxY) - 1);
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
            if (IsSolid(x, y)) return true;
        return false;
    }

    private static Vector2 Pos2(Vector3 v) => new(v.X, v.Y);
}
