/*
 * Describes a circle to the physics engine and reports its world bounds, with WorldRadius feeding
 * both. ComputeKey stores the body-local centre and the radius, and CreateShapes reads them back
 * from the same slots.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>A circle of <see cref="radius"/> local units around <see cref="Collider2D.offset"/>.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private const float MinRadius = 0.005f;
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            Changed();
        }
    }

    /// <summary>The radius in world units: the larger of the two scale factors applies.</summary>
    internal float WorldRadius
    {
        get
        {
            var s = AbsScale;
            // A circle shape cannot become an ellipse, so one factor must serve both axes: radius
            // 0.5 at scale (2, 3) gives 1.5. The floor applies here, so the bounds include it too.
            return MathF.Max(MathF.Abs(_radius) * MathF.Max(s.X, s.Y), MinRadius);
        }
    }

    public override Bounds2D bounds
    {
        get
        {
            var c = transform.TransformPoint(new Vector3(offset, 0));
            float r = WorldRadius;
            return new Bounds2D(new Vector2(c.X, c.Y), new Vector2(r, r));
        }
    }

    internal override ShapeKey ComputeKey(in BodyFrame frame)
    {
        var c = ToBodyLocal(frame, offset);
        // Rotation does not change a circle's outline, so no angle goes into the key.
        return new ShapeKey(c.X, c.Y, WorldRadius, 0, 0, 0);
    }

    internal override void CreateShapes(in BodyFrame frame, in ShapeKey key, List<Shape> shapes)
    {
        shapes.Add(new CircleShape(key.C, 1f) { Position = new AVec(key.A, key.B) });
    }
}
