using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Triggers take no part in the solver: after each step the engine finds what overlaps them itself, with exact
    // shape tests that allocate nothing (the library's own sensor test makes garbage on every step of an overlap).
    // A trigger pair is reported when at least one of its colliders moves with a dynamic or kinematic body.
    private readonly Dictionary<PairKey, TriggerPair> _triggerPairs = new();
    private readonly List<PairKey> _triggerEnded = new();
    private QueryReportFixtureDelegate _triggerCallback = null!;
    private int _triggerPass;
    private Fixture? _probe;
    private Collider2D? _probeCollider;

    private struct TriggerPair
    {
        public Collider2D A, B;
        public int Seen;
    }

    private void InitializeTriggers() => _triggerCallback = TriggerCallback;

    // What moved this step (colliders on dynamic and kinematic bodies), with their boxes, and the triggers.
    private readonly List<(Collider2D Collider, Fixture Fixture, AABB Box)> _moving = new();
    private readonly List<Collider2D> _triggers = new();

    private void UpdateTriggers()
    {
        if (_triggerPairs.Count == 0 && _triggers.Count == 0) return;
        _triggerPass++;
        CollectMoving();

        for (int t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            var body = trigger.fixtureBody;
            if (trigger.IsDestroyed || body is null || !body.Enabled) continue;
            if (body.BodyType != BodyType.Static)
            {
                // A moving trigger meets anything: search around it.
                for (int f = 0; f < trigger.fixtures.Count; f++)
                {
                    var fixture = trigger.fixtures[f];
                    if (fixture.Shape.ChildCount != 1) continue;
                    body.GetTransform(out ATransform xf);
                    fixture.Shape.ComputeAABB(out AABB box, ref xf, 0);
                    _probe = fixture;
                    _probeCollider = trigger;
                    World.QueryAABB(_triggerCallback, ref box);
                    // Tile maps are solid inside, where the broad phase (which knows only their outlines) sees nothing.
                    for (int d = 0; d < _directColliders.Count; d++)
                    {
                        var map = _directColliders[d];
                        if (map.fixtureBody is null || !BoundsOverlap(map.bounds, box)) continue;
                        Consider(map, map.fixtureBody);
                    }
                }
                continue;
            }
            // A fixed trigger can only meet what moved; there are few of those, so test them all.
            AABB reach;
            Fixture? single = null;
            if (trigger.QueriedDirectly)
            {
                var b = trigger.bounds;
                reach = new AABB(ToAether(b.min), ToAether(b.max));
            }
            else
            {
                single = trigger.fixtures[0];
                body.GetTransform(out ATransform txf);
                single.Shape.ComputeAABB(out reach, ref txf, 0);
            }
            for (int m = 0; m < _moving.Count; m++)
            {
                var (other, fixture, box) = _moving[m];
                if (other == trigger || !AABB.TestOverlap(ref reach, ref box)) continue;
                _probe = fixture;
                _probeCollider = other;
                Consider(trigger, body, single);
            }
        }
        _probe = null;
        _probeCollider = null;

        foreach (var (key, pair) in _triggerPairs)
            if (pair.Seen != _triggerPass) _triggerEnded.Add(key);
        for (int i = 0; i < _triggerEnded.Count; i++)
        {
            var key = _triggerEnded[i];
            var pair = _triggerPairs[key];
            _triggerPairs.Remove(key);
            Queue(EventKind.TriggerExit, pair.A, pair.B);
        }
        _triggerEnded.Clear();
    }

    private void CollectMoving()
    {
        _moving.Clear();
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var body = _rigidbodies[i].body;
            if (body is null || !body.Enabled || body.BodyType == BodyType.Static) continue;
            body.GetTransform(out ATransform xf);
            var colliders = _rigidbodies[i].attached;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (c.IsDestroyed || c.QueriedDirectly) continue;
                for (int f = 0; f < c.fixtures.Count; f++)
                {
                    var fixture = c.fixtures[f];
                    if (fixture.Shape.ChildCount != 1) continue;
                    fixture.Shape.ComputeAABB(out AABB box, ref xf, 0);
                    _moving.Add((c, fixture, box));
                }
            }
        }
    }

    /// <summary>Keeps the list of built triggers current as colliders are built and removed.</summary>
    private void TrackTrigger(Collider2D c)
    {
        bool isTrigger = c.builtTrigger && c.fixtures.Count > 0 && c.world == this && !c.IsDestroyed;
        int at = _triggers.IndexOf(c);
        if (isTrigger && at < 0) _triggers.Add(c);
        else if (!isTrigger && at >= 0) _triggers.RemoveAt(at);
    }

    private bool TriggerCallback(Fixture other)
    {
        if (other.Tag is Collider2D oc && !oc.QueriedDirectly) Consider(oc, other.Body, other);
        return true;
    }

    private void Consider(Collider2D oc, Body otherBody, Fixture? otherFixture = null)
    {
        var c = _probeCollider!;
        var probe = _probe!;
        if (oc == c || otherBody == probe.Body) return;
        if (!c.isTrigger && !oc.isTrigger) return;
        if (oc.IsDestroyed || !otherBody.Enabled || oc.world != this) return;
        int la = c.gameObject.layer, lb = oc.gameObject.layer;
        if ((_settings.GetLayerCollisionMask(la) & (1 << lb)) == 0) return;

        var key = PairKey.Of(c, oc);
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, key);
        bool known = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair);
        if (known && pair.Seen == _triggerPass) return;
        bool overlap = otherFixture is null ? oc.OverlapsFixture(probe) : ShapeQueries.Overlaps(probe, otherFixture);
        if (!overlap) return;
        if (known)
        {
            pair.Seen = _triggerPass;
            return;
        }
        _triggerPairs[key] = new TriggerPair { A = c, B = oc, Seen = _triggerPass };
        Queue(EventKind.TriggerEnter, c, oc);
    }

    private static bool BoundsOverlap(Bounds2D b, in AABB box) =>
        b.min.X <= box.UpperBound.X && b.max.X >= box.LowerBound.X && b.min.Y <= box.UpperBound.Y && b.max.Y >= box.LowerBound.Y;

    /// <summary>Whether a trigger pair overlapped at the last step.</summary>
    private bool TriggerOverlapping(Collider2D a, Collider2D b) => _triggerPairs.ContainsKey(PairKey.Of(a, b));
}
