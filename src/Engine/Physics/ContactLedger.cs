using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>Two colliders, in a fixed order, as the key of what is between them.</summary>
internal readonly record struct PairKey(int Low, int High)
{
    public static PairKey Of(Collider2D a, Collider2D b) =>
        a.InstanceId < b.InstanceId ? new PairKey(a.InstanceId, b.InstanceId) : new PairKey(b.InstanceId, a.InstanceId);
}

/// <summary>
/// The solver's contacts between solid colliders, and the hooks they and the trigger scan call for. Contacts that
/// begin or end inside the solver are only recorded; the hooks run after the step, where objects may be created
/// and destroyed freely. Triggers never reach the solver (their fixtures collide with nothing): their overlaps
/// come from the trigger scan, which queues its events here so that all hooks run in the order they happened.
/// </summary>
internal sealed class ContactLedger
{
    // Pairs of colliders in contact. A pair begins when its first contact starts touching and ends when its last
    // stops: a body resting across two outline edges is one collision, not two.
    private readonly Dictionary<PairKey, PairState> _pairs = new();
    private readonly List<PairKey> _suspended = new();
    private List<ContactEvent> _events = new();
    private List<ContactEvent> _dispatching = new();
    private readonly List<ContactBehaviour> _hookTargets = new();
    private Collision2D? _collision;

    // While positive, contacts that end are only suspended: a shape being rebuilt or a body changing type touches
    // the same things again at the next step, and that must not read as a fresh enter.
    private int _suppress;

    private struct PairState
    {
        public Collider2D A, B;
        public int Touching;
        public bool Suspended;
        public int Grace;
    }

    private enum EventKind : byte { TriggerEnter, TriggerExit, CollisionEnter }

    private struct ContactEvent
    {
        public EventKind Kind;
        public Collider2D A, B;
        public int PointCount;
        public Vector2 Normal, P0, P1; // normal points from A to B
    }

    /// <summary>Room for this many pairs and events, so that the first touches of a scene make no garbage.</summary>
    public void Reserve(int count)
    {
        _pairs.EnsureCapacity(count);
        _suspended.EnsureCapacity(Math.Min(count, 16));
        _events.EnsureCapacity(count);
        _dispatching.EnsureCapacity(count);
        _hookTargets.EnsureCapacity(8);
        // The one collision handed to every hook, made now rather than at the first landing.
        _collision ??= new Collision2D(null!, null!);
    }

    /// <summary>Contacts that end until <see cref="EndRebuild"/> are held for two steps instead of ending.</summary>
    public void BeginRebuild() => _suppress++;

    public void EndRebuild() => _suppress--;

    /// <summary>Whether two solid colliders touched as of the last step (a held contact still counts).</summary>
    public bool AreTouching(Collider2D a, Collider2D b) =>
        _pairs.TryGetValue(PairKey.Of(a, b), out var st) && (st.Touching > 0 || st.Suspended);

    public bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        var key = PairKey.Of(a, b);
        ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool exists);
        if (!exists || (st.Touching == 0 && !st.Suspended))
        {
            st = new PairState { A = a, B = b, Touching = 1 };
            QueueCollision(contact, a, b);
            return true;
        }
        st.Touching++;
        if (st.Touching == 1) st.Suspended = false;
        return true;
    }

    public void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        var key = PairKey.Of(a, b);
        ref var st = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
        if (Unsafe.IsNullRef(ref st) || st.Touching == 0) return;
        if (--st.Touching > 0) return;
        if (_suppress > 0)
        {
            if (!st.Suspended) _suspended.Add(key);
            st.Suspended = true;
            st.Grace = 2;
            return;
        }
        _pairs.Remove(key);
    }

    /// <summary>Held pairs that found no contact again within two steps really ended.</summary>
    public void ResolveSuspended()
    {
        for (int i = _suspended.Count - 1; i >= 0; i--)
        {
            var key = _suspended[i];
            ref var st = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
            if (Unsafe.IsNullRef(ref st) || !st.Suspended)
            {
                _suspended.RemoveAt(i);
                continue;
            }
            if (--st.Grace > 0) continue;
            _pairs.Remove(key);
            _suspended.RemoveAt(i);
        }
    }

    private void QueueCollision(Contact contact, Collider2D a, Collider2D b)
    {
        contact.GetWorldManifold(out AVec normal, out FixedArray2<AVec> points);
        _events.Add(new ContactEvent
        {
            Kind = EventKind.CollisionEnter,
            A = a,
            B = b,
            PointCount = Math.Clamp(contact.Manifold.PointCount, 1, 2),
            Normal = PhysicsWorld.ToNumerics(normal),
            P0 = PhysicsWorld.ToNumerics(points[0]),
            P1 = PhysicsWorld.ToNumerics(points[1]),
        });
    }

    public void QueueTrigger(bool enter, Collider2D a, Collider2D b) =>
        _events.Add(new ContactEvent { Kind = enter ? EventKind.TriggerEnter : EventKind.TriggerExit, A = a, B = b });

    /// <summary>Runs the hooks for everything recorded since the last dispatch, in the order it happened.</summary>
    public void Dispatch()
    {
        if (_events.Count == 0) return;
        (_events, _dispatching) = (_dispatching, _events);
        try
        {
            for (int i = 0; i < _dispatching.Count; i++)
            {
                var e = _dispatching[i];
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter:
                    case EventKind.TriggerExit:
                        bool enter = e.Kind == EventKind.TriggerEnter;
                        SendTrigger(e.A, e.B, enter);
                        SendTrigger(e.B, e.A, enter);
                        break;
                    case EventKind.CollisionEnter:
                        SendCollision(e.A, e.B, e, -e.Normal);
                        SendCollision(e.B, e.A, e, e.Normal);
                        break;
                }
            }
        }
        finally
        {
            _dispatching.Clear();
        }
    }

    private void SendTrigger(Collider2D receiver, Collider2D other, bool enter)
    {
        if (receiver.IsDestroyed) return;
        var go = receiver.gameObject;
        DeliverTrigger(go, other, enter);
        var rb = receiver.rigidbody;
        if (rb is not null && !rb.IsDestroyed && rb.gameObject != go) DeliverTrigger(rb.gameObject, other, enter);
    }

    private void DeliverTrigger(GameObject go, Collider2D other, bool enter)
    {
        if (!CollectTargets(go)) return;
        for (int i = 0; i < _hookTargets.Count; i++)
        {
            var b = _hookTargets[i];
            if (!b.isActiveAndEnabled || !b.awoken) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                Runtime.Report(b, ex);
            }
        }
        _hookTargets.Clear();
    }

    private void SendCollision(Collider2D receiver, Collider2D other, in ContactEvent e, Vector2 normal)
    {
        if (receiver.IsDestroyed) return;
        var go = receiver.gameObject;
        DeliverCollision(go, receiver, other, e, normal);
        var rb = receiver.rigidbody;
        if (rb is not null && !rb.IsDestroyed && rb.gameObject != go) DeliverCollision(rb.gameObject, receiver, other, e, normal);
    }

    private void DeliverCollision(GameObject go, Collider2D receiver, Collider2D other, in ContactEvent e, Vector2 normal)
    {
        if (!CollectTargets(go)) return;
        var collision = _collision ??= new Collision2D(other, receiver);
        for (int i = 0; i < _hookTargets.Count; i++)
        {
            var b = _hookTargets[i];
            if (!b.isActiveAndEnabled || !b.awoken) continue;
            // Refilled for every call: a hook may have read or changed the previous one.
            collision.Reset(other, receiver, e.PointCount, new ContactPoint2D(e.P0, normal), new ContactPoint2D(e.P1, normal));
            try
            {
                b.OnCollisionEnter(collision);
            }
            catch (Exception ex)
            {
                Runtime.Report(b, ex);
            }
        }
        _hookTargets.Clear();
    }

    /// <summary>Snapshot of the object's behaviours: hooks may add or destroy components while we call them.</summary>
    private bool CollectTargets(GameObject go)
    {
        _hookTargets.Clear();
        if (go.IsDestroyed || !go.activeInHierarchy) return false;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ContactBehaviour b) _hookTargets.Add(b);
        return _hookTargets.Count > 0;
    }

    public void Clear()
    {
        _pairs.Clear();
        _suspended.Clear();
        _events.Clear();
    }
}
