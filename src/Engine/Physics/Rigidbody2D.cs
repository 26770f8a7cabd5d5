using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>Freeze flags: horizontal position 1, vertical position 2, rotation 4.</summary>
[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeRotation = 4,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode2D
{
    /// <summary>A continuous force that acts for the next physics step.</summary>
    Force,

    /// <summary>An instantaneous change of momentum.</summary>
    Impulse,
}

/// <summary>
/// Puts its object under physics: the colliders on it and on its children move with it. Dynamic bodies fall and
/// are pushed, kinematic ones move only by their velocity, static ones never move. Moving the transform
/// teleports the body; after each physics step the body's position is written back to the transform.
/// </summary>
public sealed class Rigidbody2D : Component, IWorldIndexed
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private RigidbodyConstraints2D _constraints;
    private float _gravityScale = 1f;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _simulated = true;
    private bool _allowSleep;
    private bool _continuous;
    private Vector2 _velocity;
    private float _angularVelocity;
    private Vector2 _pendingForce;
    private Vector2 _pendingImpulse;

    internal PhysicsWorld? world;
    internal bool queued;
    // Queued to have its transform looked at again (it or an ancestor changed), and whether it listens for that.
    internal bool moveQueued;
    internal bool watching;
    // Set while the world writes the body's place back to its own transform.
    internal bool writingBack;
    // The write-back found body and transform agreeing at this place and angle (see BodySync.FinishStep).
    internal bool settled;
    internal AVec settledPosition;
    internal float settledAngle;
    private int _worldIndex = -1;
    int IWorldIndexed.WorldIndex { get => _worldIndex; set => _worldIndex = value; }
    internal int WorldIndex { get => _worldIndex; set => _worldIndex = value; }
    internal Body? body;

    /// <summary>The underlying library body, once built; for benchmarks and tools.</summary>
    public Body? LibraryBody => body;
    internal long stamp;
    internal readonly List<Collider2D> attached = new(2);
    internal Vector2 frozenPosition;

    /// <summary>Smallest width of the body's solid shapes, kept by the world to decide when to sweep for hits.</summary>
    internal float thickness = float.PositiveInfinity;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            Changed();
        }
    }

    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Freeze flags; may change at any time (a cleared flag frees that axis from the next step on).</summary>
    public RigidbodyConstraints2D constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            Changed();
        }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => constraints = value ? _constraints | RigidbodyConstraints2D.FreezeRotation : _constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    public float gravityScale
    {
        get => _gravityScale;
        set
        {
            if (_gravityScale == value) return;
            _gravityScale = value;
            Changed();
        }
    }

    /// <summary>Mass of a dynamic body, independent of its colliders' sizes.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            float m = value > 0 && float.IsFinite(value) ? value : 1f;
            if (_mass == m) return;
            _mass = m;
            Changed();
        }
    }

    /// <summary>Linear damping.</summary>
    public float drag
    {
        get => _drag;
        set
        {
            if (_drag == value) return;
            _drag = value;
            Changed();
        }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            if (_angularDrag == value) return;
            _angularDrag = value;
            Changed();
        }
    }

    /// <summary>A body that is not simulated neither moves nor touches anything, but keeps its state.</summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            Changed();
        }
    }

    /// <summary>
    /// Whether the body may fall asleep when it comes to rest. Off by default: behaviours drive bodies by setting
    /// velocities, and a sleeping body would miss the ground vanishing beneath it.
    /// </summary>
    public bool allowSleep
    {
        get => _allowSleep;
        set
        {
            if (_allowSleep == value) return;
            _allowSleep = value;
            Changed();
        }
    }

    /// <summary>Continuous collision detection against other moving bodies, for fast small objects.</summary>
    public bool continuousCollision
    {
        get => _continuous;
        set
        {
            if (_continuous == value) return;
            _continuous = value;
            Changed();
        }
    }

    public Vector2 velocity
    {
        get => body is null ? _velocity : ToNumerics(body.LinearVelocity);
        set
        {
            _velocity = value;
            if (body is not null) body.LinearVelocity = new AVec(value.X, value.Y);
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => body is null ? _angularVelocity : body.AngularVelocity * (180f / MathF.PI);
        set
        {
            _angularVelocity = value;
            if (body is not null) body.AngularVelocity = value * (MathF.PI / 180f);
        }
    }

    /// <summary>The body's world position; setting it teleports body and transform together.</summary>
    public Vector2 position
    {
        get
        {
            if (body is null) return Pos2(transform.position);
            world?.SyncTransformOf(this);
            return ToNumerics(body.Position);
        }
        set
        {
            var p = transform.position;
            transform.position = new Vector3(value, p.Z);
            world?.SyncTransformOf(this);
        }
    }

    /// <summary>The body's angle in degrees; setting it turns body and transform together.</summary>
    public float rotation
    {
        get => transform.rotation;
        set
        {
            transform.rotation = value;
            world?.SyncTransformOf(this);
        }
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y)) return;
        if (body is null)
        {
            if (mode == ForceMode2D.Impulse) _pendingImpulse += force;
            else _pendingForce += force;
            return;
        }
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        var f = new AVec(force.X, force.Y);
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(ref f);
        else body.ApplyForce(ref f);
    }

    /// <summary>The colliders currently attached to this body.</summary>
    public int attachedColliderCount => attached.Count;

    private void Changed() => world?.MarkDirty(this);

    protected internal override void OnActivated() => PhysicsWorld.Enlist(this);

    protected internal override void OnDeactivated() => Changed();

    protected internal override void OnRemoved()
    {
        if (watching) transform.Unwatch(this);
        watching = false;
        world?.Withdraw(this);
    }

    internal override void OnTransformChanged(Transform origin, TransformChange change)
    {
        if (writingBack && origin == transform) return;
        world?.Moved(this);
    }

    internal BodyType SolverType => _bodyType switch
    {
        RigidbodyType2D.Static => BodyType.Static,
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        _ => BodyType.Dynamic,
    };

    // A body frozen on both axes stays dynamic, so it keeps touching fixed colliders, but is made so heavy that
    // nothing it meets can shift it; each step then snaps it back to where it was frozen.
    private const float FrozenMass = 1e6f;

    private bool FullyFrozen => (_constraints & RigidbodyConstraints2D.FreezePosition) == RigidbodyConstraints2D.FreezePosition;

    internal bool FreezesX => (_constraints & RigidbodyConstraints2D.FreezePositionX) != 0;
    internal bool FreezesY => (_constraints & RigidbodyConstraints2D.FreezePositionY) != 0;

    /// <summary>Applies the settings to a freshly made body: what was asked before the body existed takes effect.</summary>
    internal void TakePending()
    {
        if (body is null) return;
        body.LinearVelocity = new AVec(_velocity.X, _velocity.Y);
        body.AngularVelocity = _angularVelocity * (MathF.PI / 180f);
        if (_bodyType == RigidbodyType2D.Dynamic)
        {
            if (_pendingImpulse != Vector2.Zero) body.ApplyLinearImpulse(new AVec(_pendingImpulse.X, _pendingImpulse.Y));
            if (_pendingForce != Vector2.Zero) body.ApplyForce(new AVec(_pendingForce.X, _pendingForce.Y));
        }
        _pendingImpulse = _pendingForce = Vector2.Zero;
    }

    /// <summary>Copies the component's settings onto the body (type changes are the world's: they keep contacts).</summary>
    internal void ApplySettings()
    {
        var b = body!;
        b.FixedRotation = freezeRotation;
        b.LinearDamping = _drag;
        b.AngularDamping = _angularDrag;
        b.IsBullet = _continuous;
        b.SleepingAllowed = _allowSleep || b.BodyType != BodyType.Dynamic;
        // A vertically frozen body must not even start to fall within a step: what rests on it would feel it.
        b.IgnoreGravity = _gravityScale != 1f || FreezesY;
        ApplyMass();
    }

    /// <summary>Mass is the component's, not the colliders' area: rescale what the shapes gave.</summary>
    internal void ApplyMass()
    {
        var b = body;
        if (b is null || b.BodyType != BodyType.Dynamic) return;
        b.ResetMassData();
        float m0 = b.Mass, i0 = b.Inertia;
        float m = FullyFrozen ? FrozenMass : _mass;
        b.Mass = m;
        if (!b.FixedRotation && i0 > 0 && m0 > 0) b.Inertia = i0 * m / m0;
    }

    /// <summary>Forgets the body (the world removed it); the settings stay for the next one.</summary>
    internal void DropBody()
    {
        if (body is not null)
        {
            _velocity = ToNumerics(body.LinearVelocity);
            _angularVelocity = body.AngularVelocity * (180f / MathF.PI);
        }
        body = null;
    }

    private static Vector2 ToNumerics(AVec v) => new(v.X, v.Y);
    private static Vector2 Pos2(Vector3 v) => new(v.X, v.Y);
}
