using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>
/// Base of every collider. A collider attaches to the nearest <see cref="Rigidbody2D"/> on its object or an
/// ancestor; without one it is a fixed (static) collider at its own transform. Fields may be set right after
/// <c>AddComponent</c>: the physics world builds the shapes at its next step or query.
/// </summary>
public abstract class Collider2D : Component, IWorldIndexed
{
    private bool _enabled = true;
    private bool _isTrigger;
    private Vector2 _offset;
    private float _friction = 0.4f;
    private float _bounciness;

    internal PhysicsWorld? world;
    internal bool queued;
    // Queued to have its transform looked at again (it or an ancestor changed), and whether it listens for that.
    internal bool moveQueued;
    internal bool watching;
    private int _worldIndex = -1;
    int IWorldIndexed.WorldIndex { get => _worldIndex; set => _worldIndex = value; }
    internal int WorldIndex { get => _worldIndex; set => _worldIndex = value; }
    internal readonly List<Fixture> fixtures = new(1);
    internal Body? fixtureBody;
    internal Body? ownBody;
    internal Rigidbody2D? rigidbody;
    internal ShapeKey builtKey;
    internal bool builtTrigger;
    internal bool trackedTrigger;
    internal int trackedLayer;
    internal int appliedLayer = -1;
    internal long stamp;
    // What the trigger scan remembers around this collider's first shape while it moves.
    internal TriggerNeighbourhood? neighbourhood;
    // Its entries in the world's index of fixed triggers, while it is one.
    internal List<int>? fixedTriggerEntries;
    private Action<GameObject>? _layerListener;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Changed();
        }
    }

    /// <summary>A trigger overlaps without pushing and reports enter and exit.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Changed();
        }
    }

    /// <summary>Centre of the shape relative to the object's origin, in local units (scaled by the transform).</summary>
    public Vector2 offset
    {
        get => _offset;
        set
        {
            if (_offset == value) return;
            _offset = value;
            Changed();
        }
    }

    public float friction
    {
        get => _friction;
        set
        {
            if (_friction == value) return;
            _friction = value;
            Changed();
        }
    }

    /// <summary>Restitution: 0 stops dead, 1 bounces back at full speed.</summary>
    public float bounciness
    {
        get => _bounciness;
        set
        {
            if (_bounciness == value) return;
            _bounciness = value;
            Changed();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a fixed collider.</summary>
    public Rigidbody2D? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody2D>();

    /// <summary>The world-space axis-aligned box around the shape: centre and half-sizes.</summary>
    public abstract Bounds2D bounds { get; }

    /// <summary>Marks the collider for rebuilding at the physics world's next step or query.</summary>
    protected void Changed() => world?.MarkDirty(this);

    /// <summary>The shape's geometry relative to a body at <paramref name="frame"/>; equal keys mean equal shapes.</summary>
    internal abstract ShapeKey ComputeKey(in BodyFrame frame);

    /// <summary>Creates the shapes for a body at <paramref name="frame"/>; <paramref name="key"/> came from ComputeKey.</summary>
    internal abstract void CreateShapes(in BodyFrame frame, in ShapeKey key, List<Shape> shapes);

    /// <summary>Exact overlap of the shape, as placed in the world, with a box in the box's own frame.</summary>
    internal virtual bool OverlapsBox(in QueryBox box)
    {
        for (int i = 0; i < fixtures.Count; i++)
            if (ShapeQueries.Overlaps(fixtures[i], box)) return true;
        return false;
    }

    /// <summary>For colliders queried directly: whether another collider's shape overlaps this one.</summary>
    internal virtual bool OverlapsFixture(Fixture probe) => false;

    /// <summary>Whether a world point lies inside the shape.</summary>
    internal virtual bool ContainsPoint(Vector2 point)
    {
        var p = new AVec(point.X, point.Y);
        for (int i = 0; i < fixtures.Count; i++)
            if (fixtures[i].TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Colliders tested by grid instead of by the broad phase (tile maps) answer true.</summary>
    internal virtual bool QueriedDirectly => false;

    protected internal override void OnActivated()
    {
        if (_layerListener is null)
        {
            _layerListener = _ => Changed();
            gameObject.LayerChanged += _layerListener;
        }
        PhysicsWorld.Enlist(this);
    }

    protected internal override void OnDeactivated() => Changed();

    protected internal override void OnRemoved()
    {
        if (_layerListener is not null) gameObject.LayerChanged -= _layerListener;
        if (watching) transform.Unwatch(this);
        watching = false;
        world?.Withdraw(this);
    }

    internal override void OnTransformChanged(Transform origin, TransformChange change)
    {
        // Moved as one piece with its body (the body's transform or one above it turned or moved): the shape is
        // the same in the body's frame, and the body follows its own transform.
        if (change == TransformChange.Pose && rigidbody is { } rb && fixtureBody is not null && rb.transform.IsChildOf(origin)) return;
        // A new scale is a new shape, whatever else brings the body up to date first (reading its position does,
        // and would leave nothing for the next step to notice).
        if (change == TransformChange.Scale) Changed();
        world?.Moved(this);
    }

    // ---- geometry helpers shared by the shapes ------------------------------------------------------------------

    /// <summary>World position of a local point of this object, relative to the body frame.</summary>
    internal Vector2 ToBodyLocal(in BodyFrame frame, Vector2 local)
    {
        var w = transform.TransformPoint(new Vector3(local, 0));
        return frame.ToLocal(new Vector2(w.X, w.Y));
    }

    internal float WorldAngleRadians => transform.rotation * (MathF.PI / 180f);

    internal Vector2 AbsScale
    {
        get
        {
            var s = transform.lossyScale;
            return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }
}

/// <summary>A body's position and angle, for expressing collider geometry in the body's own frame.</summary>
internal readonly struct BodyFrame
{
    public readonly Vector2 Position;
    public readonly float Angle;
    private readonly float _cos, _sin;

    public BodyFrame(Vector2 position, float angleRadians)
    {
        Position = position;
        Angle = angleRadians;
        _cos = MathF.Cos(angleRadians);
        _sin = MathF.Sin(angleRadians);
    }

    public static BodyFrame Of(Transform t)
    {
        var p = t.position;
        return new BodyFrame(new Vector2(p.X, p.Y), t.rotation * (MathF.PI / 180f));
    }

    public Vector2 ToLocal(Vector2 world)
    {
        var d = world - Position;
        return new Vector2(d.X * _cos + d.Y * _sin, -d.X * _sin + d.Y * _cos);
    }
}

/// <summary>Up to five numbers and a version that fully describe a shape in its body's frame.</summary>
internal readonly record struct ShapeKey(float A, float B, float C, float D, float E, int Version)
{
    /// <summary>Tolerant equality: re-deriving the same geometry through moved transforms must not force a rebuild.</summary>
    public bool Same(in ShapeKey other)
    {
        const float eps = 1e-4f;
        return Version == other.Version &&
               MathF.Abs(A - other.A) <= eps && MathF.Abs(B - other.B) <= eps && MathF.Abs(C - other.C) <= eps &&
               MathF.Abs(D - other.D) <= eps && MathF.Abs(E - other.E) <= eps;
    }
}
