using System.Numerics;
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
    // Which cells are solid, as of the version the range was taken at: the trigger scan tests a moving shape
    // against the cells under it every step, without a delegate call per cell.
    private bool[] _solid = [];
    private int _solidWidth;
    // The world box of the solid range, kept while neither the cells nor the transform chain changed.
    private Bounds2D _worldBounds;
    private long _worldBoundsStamp;
    private int _worldBoundsVersion = -1;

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

    private Tilemap? _map;

    private Tilemap? Map
    {
        get
        {
            if (_map is null || _map.IsDestroyed) _map = gameObject.GetComponent<Tilemap>();
            return _map;
        }
    }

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
            long stamp = PhysicsWorld.Stamp(transform);
            if (_worldBoundsVersion == _boundsVersion && _worldBoundsStamp == stamp) return _worldBounds;
            _worldBounds = WorldBounds(map);
            _worldBoundsVersion = _boundsVersion;
            _worldBoundsStamp = stamp;
            return _worldBounds;
        }
    }

    private Bounds2D WorldBounds(Tilemap map)
    {
        if (_maxX < _minX) return new Bounds2D(map.CellToWorld(0, 0), Vector2.Zero);
        var a = map.CellToWorld(_minX, _minY);
        var b = map.CellToWorld(_maxX + 1, _maxY + 1);
        var c = map.CellToWorld(_minX, _maxY + 1);
        var d = map.CellToWorld(_maxX + 1, _minY);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Bounds2D.FromMinMax(min, max);
    }

    private void RefreshSolidRange(Tilemap map)
    {
        int version = map.Version * 397 ^ _filterVersion;
        if (_boundsVersion == version) return;
        _boundsVersion = version;
        _minX = _minY = int.MaxValue;
        _maxX = _maxY = int.MinValue;
        int cells = map.width * map.height;
        if (_solid.Length != cells) _solid = new bool[cells];
        _solidWidth = map.width;
        for (int y = 0; y < map.height; y++)
        for (int x = 0; x < map.width; x++)
        {
            bool solid = IsSolid(x, y);
            _solid[y * map.width + x] = solid;
            if (!solid) continue;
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
        var local = LocalFrame().ToLocal(point);
        return IsSolid((int)MathF.Floor(local.X / map.cellSize.X), (int)MathF.Floor(local.Y / map.cellSize.Y));
    }

    private long _frameStamp;
    private GridFrame _frame;

    /// <summary>World-to-map conversion, remade only when the map's transform chain changed.</summary>
    private GridFrame LocalFrame()
    {
        long stamp = PhysicsWorld.Stamp(transform);
        if (stamp != _frameStamp || _frame.Scale == default)
        {
            var p = transform.position;
            var s = transform.lossyScale;
            _frame = new GridFrame(new Vector2(p.X, p.Y), transform.rotation * (MathF.PI / 180f), new Vector2(s.X, s.Y));
            _frameStamp = stamp;
        }
        return _frame;
    }

    private readonly struct GridFrame
    {
        private readonly Vector2 _origin;
        private readonly float _cos, _sin;
        public readonly Vector2 Scale;

        public GridFrame(Vector2 origin, float angle, Vector2 scale)
        {
            _origin = origin;
            _cos = MathF.Cos(angle);
            _sin = MathF.Sin(angle);
            Scale = new Vector2(scale.X == 0 ? 1e-6f : scale.X, scale.Y == 0 ? 1e-6f : scale.Y);
        }

        public Vector2 ToLocal(Vector2 world)
        {
            var d = world - _origin;
            return new Vector2((d.X * _cos + d.Y * _sin) / Scale.X, (-d.X * _sin + d.Y * _cos) / Scale.Y);
        }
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
        var frame = LocalFrame();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var local = frame.ToLocal(box.Corner(i));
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

    /// <summary>Tests the probe against each solid cell under its bounding box.</summary>
    internal override bool OverlapsFixture(nkast.Aether.Physics2D.Dynamics.Fixture probe)
    {
        var map = Map;
        if (map is null || map.width == 0 || map.height == 0 || probe.Shape.ChildCount != 1) return false;
        probe.Body.GetTransform(out nkast.Aether.Physics2D.Common.Transform xf);
        probe.Shape.ComputeAABB(out var aabb, ref xf, 0);
        var cell = map.cellSize;
        var frame = LocalFrame();
        RefreshSolidRange(map);
        var solid = _solid;
        int stride = _solidWidth;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var lo = aabb.LowerBound;
        var hi = aabb.UpperBound;
        for (int i = 0; i < 4; i++)
        {
            var local = frame.ToLocal(new Vector2(i % 2 == 0 ? lo.X : hi.X, i < 2 ? lo.Y : hi.Y));
            minX = MathF.Min(minX, local.X / cell.X);
            maxX = MathF.Max(maxX, local.X / cell.X);
            minY = MathF.Min(minY, local.Y / cell.Y);
            maxY = MathF.Max(maxY, local.Y / cell.Y);
        }
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(map.width - 1, (int)MathF.Ceiling(maxX) - 1);
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(map.height - 1, (int)MathF.Ceiling(maxY) - 1);
        if (x0 > x1 || y0 > y1) return false;

        // A circle stays a circle in the grid's own units when the map is scaled alike on both axes: each cell is
        // then a plain distance test, which is most of what the scan asks (a wide sensing circle over the ground).
        if (probe.Shape is CircleShape circle && MathF.Abs(frame.Scale.X) == MathF.Abs(frame.Scale.Y))
        {
            var w = nkast.Aether.Physics2D.Common.Transform.Multiply(circle.Position, ref xf);
            var c = frame.ToLocal(new Vector2(w.X, w.Y));
            float r = circle.Radius / MathF.Abs(frame.Scale.X);
            float r2 = r * r;
            for (int y = y0; y <= y1; y++)
            {
                float dy = MathF.Max(0, MathF.Max(y * cell.Y - c.Y, c.Y - (y + 1) * cell.Y));
                if (dy * dy >= r2) continue;
                for (int x = x0; x <= x1; x++)
                {
                    float dx = MathF.Max(0, MathF.Max(x * cell.X - c.X, c.X - (x + 1) * cell.X));
                    if (dx * dx + dy * dy < r2 && solid[y * stride + x]) return true;
                }
            }
            return false;
        }

        // Otherwise each solid cell as a box in the world, its corner and axes taken once from the transform.
        var s = transform.lossyScale;
        var cellWorld = new Vector2(MathF.Abs(cell.X * s.X), MathF.Abs(cell.Y * s.Y));
        var origin = transform.TransformPoint(Vector3.Zero);
        var alongX = transform.TransformPoint(new Vector3(cell.X, 0, 0)) - origin;
        var alongY = transform.TransformPoint(new Vector3(0, cell.Y, 0)) - origin;
        var box = new QueryBox(Vector2.Zero, cellWorld, transform.rotation);
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            if (!solid[y * stride + x]) continue;
            var centre = origin + alongX * (x + 0.5f) + alongY * (y + 0.5f);
            if (ShapeQueries.Overlaps(probe, box.At(new Vector2(centre.X, centre.Y)))) return true;
        }
        return false;
    }

    private static Vector2 Pos2(Vector3 v) => new(v.X, v.Y);
}
