using System.Numerics;

namespace Engine.Physics;

/// <summary>One point of a contact manifold, in world units.</summary>
public readonly struct ContactPoint2D
{
    public ContactPoint2D(Vector2 point, Vector2 normal)
    {
        this.point = point;
        this.normal = normal;
    }

    public Vector2 point { get; }

    /// <summary>Unit normal pointing from the other collider towards the receiving one (up when landing on ground).</summary>
    public Vector2 normal { get; }

    public override string ToString() => $"point {point}, normal {normal}";
}
