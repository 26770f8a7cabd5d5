/*
 * Decides whether fixtures overlap a turned box or one another, using plain geometry on their
 * current shapes. The box test carries a fixture's vertices or centre into the box's own frame,
 * where the box is axis-aligned around the origin; the fixture-to-fixture test works in world
 * space and picks a routine by the pair of shape types. Polygons are compared by looking for a
 * separating axis, circles by squared distance. Nothing is cached: placement is read from the
 * fixture's body on each call, so a body must already follow its transform for the answer to match
 * the scene.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Engine.Physics;

/// <summary>A query box: centre, half-sizes and angle, with conversions into its own frame.</summary>
internal readonly struct QueryBox
{
    public readonly Vector2 Center;
    public readonly Vector2 HalfSize;
    /// <summary>
    /// Cosine and sine of the box's angle, kept so that converting a point costs only
    /// multiplications.
    /// </summary>
    private readonly float _cos, _sin;

    public QueryBox(Vector2 center, Vector2 size, float angleDegrees)
    {
        Center = center;
        // The absolute value keeps both half-sizes non-negative, which the clamping and interval
        // tests rely on: a size of (-4, 2) gives (2, 1).
        HalfSize = Vector2.Abs(size) * 0.5f;
        float a = angleDegrees * (MathF.PI / 180f);
        _cos = MathF.Cos(a);
        _sin = MathF.Sin(a);
    }

    /// <summary>
    /// Takes half-sizes, not the full size the public constructor expects, and an angle already
    /// resolved into cosine and sine.
    /// </summary>
    private QueryBox(Vector2 center, Vector2 halfSize, float cos, float sin)
    {
        Center = center;
        HalfSize = halfSize;
        _cos = cos;
        _sin = sin;
    }

    /// <summary>The same box, turned the same way, centred elsewhere (no trigonometry again).</summary>
    public QueryBox At(Vector2 center) => new(center, HalfSize, _cos, _sin);

    /// <summary>
    /// Rotates by the negative angle after subtracting the centre, so it undoes ToWorld; change the
    /// signs in both or neither.
    /// </summary>
    public Vector2 ToLocal(Vector2 world)
    {
        var d = world - Center;
        return new Vector2(d.X * _cos + d.Y * _sin, -d.X * _sin + d.Y * _cos);
    }

    public Vector2 ToWorld(Vector2 local) =>
        Center + new Vector2(local.X * _cos - local.Y * _sin, local.X * _sin + local.Y * _cos);

    /// <summary>Corners 0..3, counter-clockwise from the bottom-left.</summary>
    public Vector2 Corner(int i) => ToWorld(new Vector2(
        i is 0 or 3 ? -HalfSize.X : HalfSize.X,
        i < 2 ? -HalfSize.Y : HalfSize.Y));

    /// <summary>Axis-aligned world box around the query box.</summary>
    public (Vector2 Min, Vector2 Max) WorldAabb()
    {
        // Each half-extent is the sum of both turned half-sides' reach along that axis. Half-sizes
        // (2, 1) turned by 90 degrees give ex = 1 and ey = 2.
        float ex = HalfSize.X * MathF.Abs(_cos) + HalfSize.Y * MathF.Abs(_sin);
        float ey = HalfSize.X * MathF.Abs(_sin) + HalfSize.Y * MathF.Abs(_cos);
        return (Center - new Vector2(ex, ey), Center + new Vector2(ex, ey));
    }
}

/// <summary>Exact shape tests for queries, without the skin Box2D adds around polygons for contacts.</summary>
internal static class ShapeQueries
{
    public static bool Overlaps(Fixture fixture, in QueryBox box)
    {
        fixture.Body.GetTransform(out ATransform xf);
        switch (fixture.Shape)
        {
            case PolygonShape polygon:
                return PolygonOverlapsBox(polygon, xf, box);
            case CircleShape circle:
            {
                var c = ToNumerics(ATransform.Multiply(circle.Position, ref xf));
                var local = box.ToLocal(c);
                // The box point nearest the circle's centre. A centre inside the box clamps to
                // itself, giving distance zero.
                var clamped = Vector2.Clamp(local, -box.HalfSize, box.HalfSize);
                return Vector2.DistanceSquared(local, clamped) < circle.Radius * circle.Radius;
            }
            // Other shapes, such as chains, never count as overlapping.
            default:
                return false;
        }
    }

    private static bool PolygonOverlapsBox(PolygonShape polygon, ATransform xf, in QueryBox box)
    {
        var vertices = polygon.Vertices;
        int n = vertices.Count;
        Span<Vector2> local = stackalloc Vector2[n];
        for (int i = 0; i < n; i++) local[i] = box.ToLocal(ToNumerics(ATransform.Multiply(vertices[i], ref xf)));

        // Separating axes: the box's two axes, then each polygon edge normal.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            minX = MathF.Min(minX, local[i].X);
            maxX = MathF.Max(maxX, local[i].X);
            minY = MathF.Min(minY, local[i].Y);
            maxY = MathF.Max(maxY, local[i].Y);
        }
        var h = box.HalfSize;
        // In this frame the box spans -h to h on both axes. Equality counts as apart: with h.X =
        // 1, a polygon starting at x = 1 does not overlap.
        if (minX >= h.X || maxX <= -h.X || minY >= h.Y || maxY <= -h.Y) return false;

        for (int i = 0; i < n; i++)
        {
            var a = local[i];
            var b = local[(i + 1) % n];
            // Left unnormalised: both projections scale by the same edge length, so the comparison
            // holds without a square root.
            var axis = new Vector2(b.Y - a.Y, a.X - b.X);
            float pMin = float.MaxValue, pMax = float.MinValue;
            for (int k = 0; k < n; k++)
            {
                float d = Vector2.Dot(local[k], axis);
                pMin = MathF.Min(pMin, d);
                pMax = MathF.Max(pMax, d);
            }
            // The box's reach along the axis; it is centred on the origin, so its projection runs
            // from -r to r. Checking both ends makes the vertex winding irrelevant here.
            float r = h.X * MathF.Abs(axis.X) + h.Y * MathF.Abs(axis.Y);
            if (pMin >= r || pMax <= -r) return false;
        }
        return true;
    }

    /// <summary>Whether two convex shapes (polygons or circles) share an area; touching alone is no overlap.</summary>
    public static bool Overlaps(Fixture a, Fixture b)
    {
        a.Body.GetTransform(out ATransform xa);
        b.Body.GetTransform(out ATransform xb);
        switch (a.Shape, b.Shape)
        {
            case (PolygonShape pa, PolygonShape pb):
            {
                Span<Vector2> va = stackalloc Vector2[pa.Vertices.Count];
                Span<Vector2> vb = stackalloc Vector2[pb.Vertices.Count];
                World(pa, xa, va);
                World(pb, xb, vb);
                // Each call tries only the first polygon's normals, so both orders are needed
                // before overlap is certain.
                return !Separated(va, vb) && !Separated(vb, va);
            }
            case (PolygonShape pa, CircleShape cb):
            {
                Span<Vector2> va = stackalloc Vector2[pa.Vertices.Count];
                World(pa, xa, va);
                return PolygonOverlapsCircle(va, ToNumerics(ATransform.Multiply(cb.Position, ref xb)), cb.Radius);
            }
            case (CircleShape ca, PolygonShape pb):
            {
                Span<Vector2> vb = stackalloc Vector2[pb.Vertices.Count];
                World(pb, xb, vb);
                return PolygonOverlapsCircle(vb, ToNumerics(ATransform.Multiply(ca.Position, ref xa)), ca.Radius);
            }
            case (CircleShape ca, CircleShape cb):
            {
                var d = ToNumerics(ATransform.Multiply(ca.Position, ref xa)) - ToNumerics(ATransform.Multiply(cb.Position, ref xb));
                float r = ca.Radius + cb.Radius;
                // Strict, so circles that only touch are apart: radii 2 and 3 at distance 5
                // compare 25 < 25.
                return d.LengthSquared() < r * r;
            }
            default:
                return false;
        }
    }

    /// <summary>
    /// The span's length sets how many vertices are written, so callers size it to the polygon's
    /// vertex count.
    /// </summary>
    private static void World(PolygonShape polygon, ATransform xf, Span<Vector2> into)
    {
        var vertices = polygon.Vertices;
        for (int i = 0; i < into.Length; i++) into[i] = ToNumerics(ATransform.Multiply(vertices[i], ref xf));
    }

    /// <summary>Whether an edge normal of <paramref name="a"/> separates the two polygons (both counter-clockwise).</summary>
    private static bool Separated(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (int i = 0; i < a.Length; i++)
        {
            var p = a[i];
            var q = a[(i + 1) % a.Length];
            // Points outward only for counter-clockwise vertices: the edge (0,0) to (1,0) gives
            // (0,-1). Convexity then keeps the whole of the first polygon at or below limit.
            var normal = new Vector2(q.Y - p.Y, p.X - q.X);
            float limit = Vector2.Dot(normal, p);
            float min = float.MaxValue;
            for (int k = 0; k < b.Length; k++) min = MathF.Min(min, Vector2.Dot(normal, b[k]));
            if (min >= limit) return true;
        }
        return false;
    }

    private static bool PolygonOverlapsCircle(ReadOnlySpan<Vector2> polygon, Vector2 centre, float radius)
    {
        bool inside = true;
        float best = float.MaxValue;
        for (int i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Length];
            var edge = q - p;
            // A negative cross product puts the centre to the right of this edge, hence outside a
            // counter-clockwise polygon.
            if (edge.X * (centre.Y - p.Y) - edge.Y * (centre.X - p.X) < 0) inside = false;
            // Clamping keeps the nearest point on the edge: from (0,0) to (4,0) with the centre at
            // (5,1), 20/16 becomes 1, so the end (4,0) is used. The tiny floor avoids dividing by
            // zero when two vertices coincide.
            float t = Math.Clamp(Vector2.Dot(centre - p, edge) / MathF.Max(edge.LengthSquared(), 1e-12f), 0, 1);
            best = MathF.Min(best, Vector2.DistanceSquared(centre, p + edge * t));
        }
        // Edge distance alone would miss a small circle deep inside: radius 0.1 in the middle of a
        // 2 by 2 square has best = 1, well above 0.01.
        return inside || best < radius * radius;
    }

    public static Vector2 ToNumerics(AVec v) => new(v.X, v.Y);
    public static AVec ToAether(Vector2 v) => new(v.X, v.Y);
}
