using System.Numerics;

namespace Engine.Physics;

/// <summary>The first collider a ray met; converts to false when the ray hit nothing.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.fraction = fraction;
    }

    public Collider2D? collider { get; }
    public Vector2 point { get; }
    public Vector2 normal { get; }
    public float distance { get; }

    /// <summary>Distance as a fraction of the ray's length (0 when the ray started inside the collider).</summary>
    public float fraction { get; }

    public Transform? transform => collider?.transform;
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;

    public override string ToString() => collider is null ? "no hit" : $"hit '{collider.name}' at {point}, distance {distance}";
}
