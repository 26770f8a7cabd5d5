using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// Keeps the library's bodies and shapes in step with the components of one world: the enlisted bodies and
/// colliders, what changed since the last build, and the writing back of moved bodies to their transforms.
/// Components are built at the start of the next step (or query), because layouts add a component first and set
/// its fields after.
/// </summary>
internal sealed class BodySync
{
    private readonly PhysicsWorld _owner;
    private readonly World _world;
    private readonly PhysicsSettings _settings;
    private readonly ContactLedger _contacts;
    private TriggerScan _triggers = null!;

    /// <summary>The triggers on fixed bodies, which the library's broad phase does not hold.</summary>
    public FixedTriggerIndex FixedTriggers { get; } = new();

    private readonly List<Rigidbody2D> _rigidbodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Collider2D> _directColliders = new();
    private readonly List<Component> _dirty = new();
    private readonly List<Rigidbody2D> _movedBodies = new();
    private readonly List<Collider2D> _movedColliders = new();
    private readonly List<Shape> _shapeBuffer = new(4);
    private int _settingsVersion = -1;

    public BodySync(PhysicsWorld owner, World world, PhysicsSettings settings, ContactLedger contacts)
    {
        _owner = owner;
        _world = world;
        _settings = settings;
        _contacts = contacts;
    }

    /// <summary>The trigger scan reads the bodies; shapes that are built or removed change what it remembers.</summary>
    public void Wire(TriggerScan triggers) => _triggers = triggers;

    /// <summary>The enlisted bodies, to be read between builds (not while enlisting or withdrawing).</summary>
    public ReadOnlySpan<Rigidbody2D> Rigidbodies => CollectionsMarshal.AsSpan(_rigidbodies);

    /// <summary>Colliders (tile maps) that queries and the trigger scan test themselves rather than through the tree.</summary>
    public ReadOnlySpan<Collider2D> DirectColliders => CollectionsMarshal.AsSpan(_directColliders);

    /// <summary>
    /// Bumped whenever the bodies, their shapes or which shapes a body carries change: the trigger scan keeps its
    /// list of shapes on bodies until then.
    /// </summary>
    public int ShapesVersion { get; private set; }

    public void Add(Rigidbody2D rb)
    {
        ShapesVersion++;
        rb.WorldIndex = _rigidbodies.Count;
        _rigidbodies.Add(rb);
    }

    public void Add(Collider2D c)
    {
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
        if (c.QueriedDirectly) _directColliders.Add(c);
    }

    public void MarkDirty(Rigidbody2D rb)
    {
        if (rb.queued) return;
        rb.queued = true;
        _dirty.Add(rb);
    }

    public void MarkDirty(Collider2D c)
    {
        if (c.queued) return;
        c.queued = true;
        _dirty.Add(c);
    }

    /// <summary>Builds what changed and, when asked, follows transforms that were moved from outside.</summary>
    public void Sync(bool followMoves)
    {
        if (_settingsVersion != _settings.Version)
        {
            _settingsVersion = _settings.Version;
            _world.Gravity = PhysicsWorld.ToAether(_settings.Gravity);
            for (int i = 0; i < _colliders.Count; i++) MarkDirty(_colliders[i]);
        }
        if (followMoves) FollowMoves();
        // Building one entry may queue others (a new body re-attaches the colliders below it).
        for (int i = 0; i < _dirty.Count; i++)
        {
            switch (_dirty[i])
            {
                case Rigidbody2D rb:
                    rb.queued = false;
                    if (rb.world == _owner && !rb.IsDestroyed) SyncBody(rb);
                    break;
                case Collider2D c:
                    c.queued = false;
                    if (c.world == _owner && !c.IsDestroyed) SyncCollider(c);
                    break;
            }
        }
        _dirty.Clear();
    }

    /// <summary>Brings one body up to date with its transform now (reading or setting its position).</summary>
    public void SyncTransformOf(Rigidbody2D rb)
    {
        if (rb.queued) Sync(followMoves: false);
        var body = rb.body;
        if (body is null || _world.IsLocked) return;
        long s = PhysicsWorld.Stamp(rb.transform);
        // Body and transform agree now: the next step's follow has nothing to look at for it.
        rb.moveQueued = false;
        if (s == rb.stamp) return;
        Teleport(body, rb.transform);
        rb.stamp = s;
        RefreshAttachedStamps(rb);
    }

    /// <summary>The body's transform or an ancestor changed; it is looked at in the next step's follow.</summary>
    public void Moved(Rigidbody2D rb)
    {
        if (rb.moveQueued) return;
        rb.moveQueued = true;
        _movedBodies.Add(rb);
    }

    public void Moved(Collider2D c)
    {
        if (c.moveQueued) return;
        c.moveQueued = true;
        _movedColliders.Add(c);
    }

    /// <summary>
    /// Follows the transforms that changed since the last step: only what was told of a change is looked at, and
    /// in the order of the world's lists (bodies, then colliders), so the library sees its bodies moved in the
    /// same order whichever changed first.
    /// </summary>
    private void FollowMoves()
    {
        if (_movedBodies.Count > 0)
        {
            SortByWorldIndex<Rigidbody2D, BodyIndex>(_movedBodies);
            for (int i = 0; i < _movedBodies.Count; i++)
            {
                var rb = _movedBodies[i];
                // Entries of a component that left (or left and came back) are stale: its flag says whether it is queued.
                if (rb.world != _owner || !rb.moveQueued) continue;
                rb.moveQueued = false;
                if (rb.body is null) continue;
                long s = PhysicsWorld.Stamp(rb.transform);
                if (s == rb.stamp) continue;
                rb.stamp = s;
                Teleport(rb.body, rb.transform);
            }
            _movedBodies.Clear();
        }
        if (_movedColliders.Count > 0)
        {
            SortByWorldIndex<Collider2D, ColliderIndex>(_movedColliders);
            for (int i = 0; i < _movedColliders.Count; i++)
            {
                var c = _movedColliders[i];
                if (c.world != _owner || !c.moveQueued) continue;
                c.moveQueued = false;
                if (c.fixtureBody is null) continue;
                long s = PhysicsWorld.Stamp(c.transform);
                if (s == c.stamp) continue;
                c.stamp = s;
                if (c.ownBody is not null) Teleport(c.ownBody, c.transform);
                // The shape may have changed relative to its body (scale, offset from a parent body): check it.
                MarkDirty(c);
            }
            _movedColliders.Clear();
        }
    }

    /// <summary>Insertion sort: the lists are short and mostly in order already; no comparer, no garbage.</summary>
    private static void SortByWorldIndex<T, TIndex>(List<T> list) where TIndex : struct, IWorldIndexOf<T>
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (int i = 1; i < span.Length; i++)
        {
            var item = span[i];
            int key = TIndex.Of(item);
            int j = i - 1;
            while (j >= 0 && TIndex.Of(span[j]) > key)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = item;
        }
    }

    // Readers of the index as type arguments: each sort is compiled for its own kind, reading a field, not calling
    // through an interface.
    private interface IWorldIndexOf<in T>
    {
        static abstract int Of(T item);
    }

    private struct BodyIndex : IWorldIndexOf<Rigidbody2D>
    {
        public static int Of(Rigidbody2D item) => item.WorldIndex;
    }

    private struct ColliderIndex : IWorldIndexOf<Collider2D>
    {
        public static int Of(Collider2D item) => item.WorldIndex;
    }

    /// <summary>
    /// Readies bodies for the step and says whether any moves fast enough to need continuous collision: a body
    /// that covers less than half its own thickness per step cannot pass through anything, and skipping the
    /// time-of-impact pass then saves its cost (and the garbage the library makes in it).
    /// </summary>
    public bool PrepareStep(float dt)
    {
        var g = _settings.Gravity;
        bool fast = false;
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            var body = rb.body;
            if (body is null || !body.Enabled || body.BodyType == BodyType.Static) continue;
            if (!fast)
            {
                var v = body.LinearVelocity;
                float reach = rb.thickness * 0.5f;
                fast = rb.continuousCollision || (v.X * v.X + v.Y * v.Y) * dt * dt > reach * reach;
            }
            if (body.BodyType == BodyType.Dynamic)
            {
                if (rb.gravityScale != 1f && rb.gravityScale != 0f && !rb.FreezesY)
                {
                    float k = rb.gravityScale * body.Mass;
                    body.ApplyForce(new AVec(g.X * k, g.Y * k));
                }
            }
            if (rb.FreezesX || rb.FreezesY)
            {
                var v = body.LinearVelocity;
                if (rb.FreezesX) v.X = 0;
                if (rb.FreezesY) v.Y = 0;
                body.LinearVelocity = v;
                rb.frozenPosition = PhysicsWorld.ToNumerics(body.Position);
            }
        }
        return fast;
    }

    /// <summary>Writes moved bodies back to their transforms; frozen axes snap back to where they were.</summary>
    public void FinishStep()
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            var body = rb.body;
            if (body is null || !body.Enabled || body.BodyType == BodyType.Static) continue;
            if (rb.FreezesX || rb.FreezesY)
            {
                var p = body.Position;
                var v = body.LinearVelocity;
                bool moved = false;
                if (rb.FreezesX && p.X != rb.frozenPosition.X) { p.X = rb.frozenPosition.X; moved = true; }
                if (rb.FreezesY && p.Y != rb.frozenPosition.Y) { p.Y = rb.frozenPosition.Y; moved = true; }
                if (rb.FreezesX) v.X = 0;
                if (rb.FreezesY) v.Y = 0;
                if (moved) body.SetTransform(ref p, body.Rotation);
                body.LinearVelocity = v;
            }
            var bp = body.Position;
            float angle = body.Rotation;
            // A body that last found its transform agreeing, and that neither it nor its transform moved since, would
            // find the same again: nothing to write (a body at rest, a platform waiting for its switch).
            if (rb.settled && !rb.moveQueued && bp == rb.settledPosition && angle == rb.settledAngle) continue;
            var t = rb.transform;
            var wp = t.position;
            bool wrote = false;
            // The body needs no telling that its transform now sits where it is (what lies below it still does).
            rb.writingBack = true;
            if (wp.X != bp.X || wp.Y != bp.Y)
            {
                t.position = new Vector3(bp.X, bp.Y, wp.Z);
                wrote = true;
            }
            if (!body.FixedRotation)
            {
                float degrees = angle * (180f / MathF.PI);
                if (MathF.Abs(t.rotation - degrees) > 1e-4f)
                {
                    t.rotation = degrees;
                    wrote = true;
                }
            }
            rb.writingBack = false;
            rb.stamp = PhysicsWorld.Stamp(t);
            RefreshAttachedStamps(rb);
            rb.settled = !wrote;
            rb.settledPosition = bp;
            rb.settledAngle = angle;
        }
    }

    /// <summary>Colliders on the body's own object moved with it; they need no re-check.</summary>
    private static void RefreshAttachedStamps(Rigidbody2D rb)
    {
        var t = rb.transform;
        var list = rb.attached;
        for (int k = 0; k < list.Count; k++)
            if (list[k].transform == t) list[k].stamp = rb.stamp;
    }

    private void Teleport(Body body, Transform t)
    {
        // Fixed things that move invalidate what moving fixtures remember around where they were and where they go;
        // moving ones are looked at anew every step.
        bool fixedBody = body.BodyType == BodyType.Static;
        if (fixedBody) _triggers.LayoutChangedAround(body);
        var p = t.position;
        var pos = new AVec(p.X, p.Y);
        body.SetTransform(ref pos, t.rotation * (MathF.PI / 180f));
        if (!fixedBody) return;
        _triggers.LayoutChangedAround(body);
        var fixtures = body.FixtureList;
        for (int i = 0; i < fixtures.Count; i++)
            if (fixtures[i].Tag is Collider2D c && c.fixtureBody == body && c.fixedTriggerEntries is { Count: > 0 }) FixedTriggers.Place(c, body);
    }

    // ---- building bodies and shapes ----------------------------------------------------------------------------

    private void SyncBody(Rigidbody2D rb)
    {
        bool active = rb.gameObject.activeInHierarchy;
        if (!active)
        {
            if (rb.body is not null && rb.body.Enabled)
            {
                _triggers.LayoutChanged();
                rb.body.Enabled = false;
                PlaceTriggersOf(rb);
            }
            return;
        }
        var t = rb.transform;
        if (rb.body is null)
        {
            var p = t.position;
            var body = _world.CreateBody(new AVec(p.X, p.Y), t.rotation * (MathF.PI / 180f), rb.SolverType);
            body.Tag = rb;
            rb.body = body;
            ShapesVersion++;
            rb.stamp = PhysicsWorld.Stamp(t);
            rb.ApplySettings();
            rb.TakePending();
            AttachCollidersBelow(rb);
        }
        else
        {
            if (!rb.body.Enabled && rb.simulated)
            {
                Teleport(rb.body, t);
                rb.stamp = PhysicsWorld.Stamp(t);
            }
            var wanted = rb.SolverType;
            if (rb.body.BodyType != wanted)
            {
                _triggers.LayoutChanged();
                // Keep contacts that survive the change from reporting a fresh begin.
                _contacts.BeginRebuild();
                try { rb.body.BodyType = wanted; }
                finally { _contacts.EndRebuild(); }
                PlaceTriggersOf(rb);
            }
            rb.ApplySettings();
        }
        if (rb.body.Enabled != rb.simulated)
        {
            _triggers.LayoutChanged();
            rb.body.Enabled = rb.simulated;
            // The library gives every shape of a body it enables a place in its broad phase, and takes them all out
            // of it when it disables one.
            PlaceTriggersOf(rb);
        }
    }

    private void PlaceTriggersOf(Rigidbody2D rb)
    {
        for (int i = 0; i < rb.attached.Count; i++) PlaceInBroadPhase(rb.attached[i]);
    }

    /// <summary>
    /// Triggers stay out of the library's broad phase. The solver never pairs a trigger, so a trigger's shape in its
    /// tree would only be re-placed as its body moves, and put up as a pair for the solver to turn down whenever a
    /// moving shape came near it. The trigger scan finds what triggers meet itself: a moving trigger searches the
    /// tree for fixed solid shapes and the index of fixed triggers, and finds what else moves in its own list; a
    /// moving solid shape searches the index. Queries test triggers from the index and the bodies directly.
    /// Tile maps are tested directly and keep their place.
    /// </summary>
    private void PlaceInBroadPhase(Collider2D c)
    {
        var body = c.fixtureBody;
        if (body is null || body.World != _world || !body.Enabled || c.QueriedDirectly)
        {
            FixedTriggers.Remove(c);
            return;
        }
        bool trigger = c.builtTrigger;
        var broadPhase = _world.ContactManager.BroadPhase;
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var f = c.fixtures[i];
            if (f.Body != body) continue;
            if (!trigger && f.ProxyCount == 0)
            {
                body.GetTransform(out var xf);
                CreateProxies(f, broadPhase, ref xf);
            }
            else if (trigger && f.ProxyCount > 0) DestroyProxies(f, broadPhase);
        }
        if (trigger && body.BodyType == BodyType.Static) FixedTriggers.Place(c, body);
        else FixedTriggers.Remove(c);
    }

    /// <summary>A trigger on a moving body: in neither the broad phase nor the index of fixed triggers, so queries test it directly.</summary>
    public static bool IsMovingTrigger(Collider2D c) =>
        c.builtTrigger && !c.QueriedDirectly && c.fixtureBody is { Enabled: true } body && body.BodyType != BodyType.Static;

    // The library places a fixture in its broad phase when it is added to an enabled body, and offers no public way
    // to take it out again while it stays on that body; these reach the two steps it uses itself.
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "CreateProxies")]
    private static extern void CreateProxies(Fixture fixture, IBroadPhase broadPhase, ref nkast.Aether.Physics2D.Common.Transform xf);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "DestroyProxies")]
    private static extern void DestroyProxies(Fixture fixture, IBroadPhase broadPhase);

    /// <summary>A new body takes over the colliders of its object and of children without a nearer body.</summary>
    private void AttachCollidersBelow(Rigidbody2D rb) => MarkCollidersBelow(rb.transform);

    // Through the body's own tree, not through every collider of the world: building a level of many bodies would
    // otherwise cost the square of its size.
    private void MarkCollidersBelow(Transform t)
    {
        var components = t.gameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider2D c && c.world == _owner && !c.IsDestroyed) MarkDirty(c);
        for (int i = 0; i < t.ChildCount; i++) MarkCollidersBelow(t.GetChild(i));
    }

    private void SyncCollider(Collider2D c)
    {
        var go = c.gameObject;
        bool active = c.enabled && go.activeInHierarchy;
        if (!active)
        {
            RemoveFixtures(c);
            ReleaseOwnBody(c);
            return;
        }

        var rb = go.GetComponentInParent<Rigidbody2D>();
        if (rb is not null && rb.world != _owner) rb = null;
        Body target;
        BodyFrame frame;
        if (rb is not null)
        {
            if (rb.queued || rb.body is null) SyncBody(rb);
            if (rb.body is null)
            {
                RemoveFixtures(c);
                return;
            }
            target = rb.body;
            frame = BodyFrame.Of(rb.transform);
        }
        else
        {
            if (c.ownBody is null)
            {
                var p = c.transform.position;
                c.ownBody = _world.CreateBody(new AVec(p.X, p.Y), c.WorldAngleRadians, BodyType.Static);
                c.ownBody.Tag = c;
            }
            target = c.ownBody;
            frame = BodyFrame.Of(c.transform);
        }

        var key = c.ComputeKey(frame);
        bool rebuild = c.fixtureBody != target || !c.builtKey.Same(key) || c.builtTrigger != c.isTrigger || c.fixtures.Count == 0;
        if (rebuild)
        {
            _contacts.BeginRebuild();
            try
            {
                // Each tells the trigger scan where shapes went and came.
                RemoveFixtures(c);
                if (rb is not null) ReleaseOwnBody(c);
                BuildFixtures(c, target, frame, key);
                _triggers.LayoutChangedAround(c);
            }
            finally
            {
                _contacts.EndRebuild();
            }
            c.rigidbody = rb;
            if (rb is not null && !rb.attached.Contains(c)) rb.attached.Add(c);
        }
        c.stamp = PhysicsWorld.Stamp(c.transform);
        ApplyFixtureSettings(c);
        _triggers.Track(c);
        if (rb is not null)
        {
            rb.ApplyMass();
            rb.thickness = Thickness(rb);
        }
    }

    /// <summary>
    /// The smallest width across any solid shape of the body: how far it may move per step unchecked. A body with
    /// nothing solid (only triggers) cannot pass through anything, however fast it moves.
    /// </summary>
    private static float Thickness(Rigidbody2D rb)
    {
        float min = float.MaxValue;
        var identity = nkast.Aether.Physics2D.Common.Transform.Identity;
        foreach (var c in rb.attached)
        {
            if (c.isTrigger) continue;
            foreach (var f in c.fixtures)
            {
                if (f.Shape.ChildCount != 1) continue;
                f.Shape.ComputeAABB(out var box, ref identity, 0);
                min = MathF.Min(min, MathF.Min(box.Width, box.Height));
            }
        }
        return min == float.MaxValue ? float.PositiveInfinity : min;
    }

    private void BuildFixtures(Collider2D c, Body target, in BodyFrame frame, in ShapeKey key)
    {
        ShapesVersion++;
        _shapeBuffer.Clear();
        c.CreateShapes(frame, key, _shapeBuffer);
        for (int i = 0; i < _shapeBuffer.Count; i++)
        {
            var fixture = target.CreateFixture(_shapeBuffer[i]);
            fixture.Tag = c;
            c.fixtures.Add(fixture);
        }
        _shapeBuffer.Clear();
        c.fixtureBody = target;
        c.builtKey = key;
        c.builtTrigger = c.isTrigger;
    }

    private void ApplyFixtureSettings(Collider2D c)
    {
        int layer = c.gameObject.layer;
        // The trigger scan lists shapes with their layers, and moving shapes remember only the fixed shapes around
        // them that their layers meet: a new layer is news to both.
        if (c.appliedLayer != layer)
        {
            if (c.appliedLayer >= 0) _triggers.LayoutChangedAround(c);
            c.appliedLayer = layer;
            ShapesVersion++;
        }
        // Triggers stay out of the solver entirely; their overlaps are the trigger scan's.
        var category = c.isTrigger ? Category.None : (Category)(1 << layer);
        var collidesWith = c.isTrigger ? Category.None : (Category)_settings.GetLayerCollisionMask(layer);
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var f = c.fixtures[i];
            f.IsSensor = c.isTrigger;
            f.Friction = c.friction;
            f.Restitution = c.bounciness;
            if (f.CollisionCategories != category) f.CollisionCategories = category;
            if (f.CollidesWith != collidesWith) f.CollidesWith = collidesWith;
        }
        PlaceInBroadPhase(c);
    }

    private void RemoveFixtures(Collider2D c)
    {
        ShapesVersion++;
        FixedTriggers.Remove(c);
        _triggers.LayoutChangedAround(c);
        _triggers.Forget(c);
        var body = c.fixtureBody;
        if (body is not null && body.World == _world)
        {
            for (int i = 0; i < c.fixtures.Count; i++)
                if (c.fixtures[i].Body == body) body.Remove(c.fixtures[i]);
        }
        c.fixtures.Clear();
        c.fixtureBody = null;
        if (c.rigidbody is not null)
        {
            c.rigidbody.attached.Remove(c);
            c.rigidbody.ApplyMass();
            c.rigidbody = null;
        }
    }

    private void ReleaseOwnBody(Collider2D c)
    {
        if (c.ownBody is null) return;
        if (c.ownBody.World == _world) _world.Remove(c.ownBody);
        c.ownBody = null;
        if (c.fixtureBody is not null && c.fixtureBody.World is null) c.fixtureBody = null;
    }

    /// <summary>Takes the collider out of this world; its shapes go now unless the solver is running.</summary>
    public void Withdraw(Collider2D c)
    {
        ShapesVersion++;
        FixedTriggers.Remove(c);
        if (!_world.IsLocked)
        {
            RemoveFixtures(c);
            ReleaseOwnBody(c);
        }
        c.world = null;
        c.queued = false;
        c.moveQueued = false;
        RemoveAt(_colliders, c.WorldIndex, c);
        if (c.QueriedDirectly) _directColliders.Remove(c);
    }

    /// <summary>Takes the body out of this world; its colliders stay and fall back to a parent body or fixed bodies.</summary>
    public void Withdraw(Rigidbody2D rb)
    {
        ShapesVersion++;
        var body = rb.body;
        for (int i = 0; i < rb.attached.Count; i++)
        {
            var c = rb.attached[i];
            _triggers.Untrack(c);
            FixedTriggers.Remove(c);
            c.fixtures.Clear();
            c.fixtureBody = null;
            c.rigidbody = null;
            if (!c.IsDestroyed && c.world == _owner) MarkDirty(c);
        }
        rb.attached.Clear();
        // Its shapes leave without being removed one by one.
        _triggers.LayoutChanged();
        if (body is not null && body.World == _world && !_world.IsLocked)
        {
            bool objectGoes = rb.gameObject.IsDestroyed || rb.gameObject.Destroying;
            if (!objectGoes) _contacts.BeginRebuild();
            try { _world.Remove(body); }
            finally { if (!objectGoes) _contacts.EndRebuild(); }
        }
        rb.DropBody();
        rb.world = null;
        rb.queued = false;
        rb.moveQueued = false;
        RemoveAt(_rigidbodies, rb.WorldIndex, rb);
    }

    /// <summary>Lets go of every component: kept objects outlive the scene, and the next scene's world adopts them afresh.</summary>
    public void Clear()
    {
        ShapesVersion++;
        foreach (var rb in _rigidbodies)
        {
            rb.DropBody();
            rb.attached.Clear();
            rb.world = null;
            rb.queued = false;
            rb.moveQueued = false;
        }
        FixedTriggers.Clear();
        foreach (var c in _colliders)
        {
            c.fixedTriggerEntries?.Clear();
            c.trackedTrigger = false;
            c.neighbourhood = null;
            c.fixtures.Clear();
            c.fixtureBody = null;
            c.ownBody = null;
            c.rigidbody = null;
            c.world = null;
            c.queued = false;
            c.moveQueued = false;
        }
        _rigidbodies.Clear();
        _colliders.Clear();
        _directColliders.Clear();
        _dirty.Clear();
        _movedBodies.Clear();
        _movedColliders.Clear();
    }

    /// <summary>Removes in constant time: the last entry takes the place of the one removed.</summary>
    private static void RemoveAt<T>(List<T> list, int index, T item) where T : class, IWorldIndexed
    {
        if ((uint)index >= (uint)list.Count || !ReferenceEquals(list[index], item))
        {
            // Not where it said it was (should not happen): fall back to looking for it.
            index = list.IndexOf(item);
            if (index < 0) return;
        }
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            list[index].WorldIndex = index;
        }
        list.RemoveAt(last);
        item.WorldIndex = -1;
    }
}

/// <summary>A component that knows its place in its world's list, so that leaving the world costs no search.</summary>
internal interface IWorldIndexed
{
    int WorldIndex { get; set; }
}
