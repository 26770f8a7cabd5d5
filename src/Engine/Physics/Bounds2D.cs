/*
 * Stores a box as a centre and non-negative half-sizes, and derives its size and corners from
 * those two values on demand. The struct is immutable, so a changed box is a new value. Equality
 * compares the stored floats exactly, with no tolerance.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>An axis-aligned box in world units: a centre and half-sizes (extents).</summary>
public readonly struct Bounds2D : IEquatable<Bounds2D>
{
    public Bounds2D(Vector2 center, Vector2 extents)
    {
        this.center = center;
        // Taking absolute values keeps min at or below max. FromMinMax relies on this when its
        // corners are swapped: (4, 0) and (0, 2) give extents (-2, 1), stored as (2, 1).
        this.extents = Vector2.Abs(extents);
    }

    public Vector2 center { get; }
    public Vector2 extents { get; }
    public Vector2 size => extents * 2;
    public Vector2 min => center - extents;
    public Vector2 max => center + extents;

    public static Bounds2D FromMinMax(Vector2 min, Vector2 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>
    /// Edges count as inside, unlike in Intersects.
    /// </summary>
    public bool Contains(Vector2 point) =>
        point.X >= center.X - extents.X && point.X <= center.X + extents.X &&
        point.Y >= center.Y - extents.Y && point.Y <= center.Y + extents.Y;

    /// <summary>Whether the two boxes share an area; boxes that only touch do not intersect.</summary>
    public bool Intersects(Bounds2D other) =>
        MathF.Abs(center.X - other.center.X) < extents.X + other.extents.X &&
        MathF.Abs(center.Y - other.center.Y) < extents.Y + other.extents.Y;

    public bool Equals(Bounds2D other) => center == other.center && extents == other.extents;
    public override bool Equals(object? obj) => obj is Bounds2D other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds2D a, Bounds2D b) => a.Equals(b);
    public static bool operator !=(Bounds2D a, Bounds2D b) => !a.Equals(b);
    public override string ToString() => $"Center: {center}, Extents: {extents}";
}
