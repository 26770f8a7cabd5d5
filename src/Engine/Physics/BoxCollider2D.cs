/*
 * Turns a local size and offset into a world-aligned bounding box and a polygon for the physics
 * engine, both starting from HalfExtents. ComputeKey reduces the collider to plain numbers, and
 * CreateShapes builds the polygon from those alone. The two must therefore agree on what each key
 * slot holds.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Engine.Physics;

/// <summary>A rectangle of <see cref="size"/> local units around <see cref="Collider2D.offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    // Box2D refuses degenerate polygons; a sliver this thin behaves as a line for every practical purpose.
    private const float MinHalfExtent = 0.005f;
    private Vector2 _size = Vector2.One;

    public Vector2 size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            Changed();
        }
    }

    public override Bounds2D bounds
    {
        get
        {
            var c = transform.TransformPoint(new Vector3(offset, 0));
            var h = HalfExtents();
            float a = WorldAngleRadians;
            float cos = MathF.Abs(MathF.Cos(a)), sin = MathF.Abs(MathF.Sin(a));
            // The box that encloses a rotated rectangle: half-sizes (2, 1) turned a quarter circle
            // give (1, 2).
            return new Bounds2D(new Vector2(c.X, c.Y), new Vector2(h.X * cos + h.Y * sin, h.X * sin + h.Y * cos));
        }
    }

    private Vector2 HalfExtents()
    {
        var s = AbsScale;
        // Negative sizes count by magnitude: size (-2, 1) at scale (3, 1) gives (3, 0.5).
        return new Vector2(MathF.Abs(_size.X) * s.X * 0.5f, MathF.Abs(_size.Y) * s.Y * 0.5f);
    }

    internal override ShapeKey ComputeKey(in BodyFrame frame)
    {
        var c = ToBodyLocal(frame, offset);
        var h = HalfExtents();
        // The minimum is applied only here, so a zero size still reports zero-width bounds. The
        // angle is relative to the body, whose own rotation is added by the simulation.
        return new ShapeKey(c.X, c.Y, MathF.Max(h.X, MinHalfExtent), MathF.Max(h.Y, MinHalfExtent), WorldAngleRadians - frame.Angle, 0);
    }

    internal override void CreateShapes(in BodyFrame frame, in ShapeKey key, List<Shape> shapes)
    {
        var vertices = PolygonTools.CreateRectangle(key.C, key.D, new AVec(key.A, key.B), key.E);
        shapes.Add(new PolygonShape(vertices, 1f));
    }
}
