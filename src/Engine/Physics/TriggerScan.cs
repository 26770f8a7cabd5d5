using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Engine.Physics;

/// <summary>
/// Triggers take no part in the solver: after each step the engine finds what overlaps them itself, with exact
/// shape tests that allocate nothing (the library's own sensor test makes garbage on every step of an overlap).
/// A trigger pair is reported when at least one of its colliders moves with a dynamic or kinematic body. No trigger
/// is in the library's broad phase: the fixed ones are in an index of their own, and the moving ones in the scan's
/// list of what moved.
/// </summary>
internal sealed class TriggerScan
{
    private readonly PhysicsWorld _owner;
    private readonly World _world;
    private readonly PhysicsSettings _settings;
    private readonly BodySync _bodies;
    private readonly ContactLedger _contacts;

    private readonly Dictionary<PairKey, TriggerPair> _triggerPairs = new();
    private readonly List<PairKey> _triggerEnded = new();
    // A map's bounds walk its transform chain: taken once a pass, and only when a shape near it asks.
    private readonly List<(Bounds2D Bounds, int Pass)> _directBounds = new();
    private readonly QueryReportFixtureDelegate _triggerCallback;
    private readonly BroadPhaseQueryCallback _fixedTriggerCallback;
    private readonly BroadPhaseQueryCallback _fixedTriggerMetCallback;
    private readonly QueryReportFixtureDelegate _fixedSolidCallback;
    private int _triggerPass;
    private Fixture? _probe;
    private Collider2D? _probeCollider;

    // What moved this step (colliders on dynamic and kinematic bodies), with their boxes, sorted by left edge.
    private readonly List<MovingShape> _moving = new();
    // The shapes on bodies, whether they move this step or not, listed again when the world's shapes change.
    private readonly List<CarriedShape> _carried = new();
    private int _carriedVersion = -1;
    // Which of them each pass takes a box of (see ListProbed), and what that list was made for.
    private readonly List<int> _probed = new();
    private int _probedShapes = -1, _probedLayout, _probedSettings, _probedTriggerLayers;
    private float _movingWidest;
    // Built triggers, counted (each collider knows whether it is one, and on which layer it was counted): a moving
    // solid shape whose layer meets no layer holding a trigger has nothing to look for.
    private int _triggerCount;
    private readonly int[] _triggersOnLayer = new int[32];
    private int _triggerLayers;

    // What lies still around each moving shape (see TriggerNeighbourhood), searched a margin wider than the shape.
    private const float NeighbourhoodMargin = 1f;
    // How wide the search around a shape with nothing near it grows.
    internal const float WidestMargin = 8f;
    // The first shape of a collider keeps its neighbourhood on the collider (no look-up); further shapes here.
    private readonly Dictionary<Fixture, TriggerNeighbourhood> _probeCaches = new();
    private TriggerNeighbourhood? _filling;
    private int _layoutGeneration;
    // Where the latest layout changes happened, by generation (a ring): a neighbourhood that none of the changes
    // since its search reaches is still what a search would find, so a coin taken far away costs no search.
    private const int ChangesKept = 16;
    private readonly AABB[] _changedAt = new AABB[ChangesKept];
    private static readonly AABB Everywhere = new(
        new nkast.Aether.Physics2D.Common.Vector2(float.MinValue, float.MinValue),
        new nkast.Aether.Physics2D.Common.Vector2(float.MaxValue, float.MaxValue));
    // Neighbourhoods hold shapes whose padded broad-phase boxes reach them; a change is placed that much wider.
    private const float ChangeMargin = 0.25f;

    private struct TriggerPair
    {
        public Collider2D A, B;
        public int Seen;
    }

    public TriggerScan(PhysicsWorld owner, World world, PhysicsSettings settings, BodySync bodies, ContactLedger contacts)
    {
        _owner = owner;
        _world = world;
        _settings = settings;
        _bodies = bodies;
        _contacts = contacts;
        _triggerCallback = TriggerCallback;
        _fixedTriggerCallback = FixedTriggerCallback;
        _fixedTriggerMetCallback = FixedTriggerMetCallback;
        _fixedSolidCallback = FixedSolidCallback;
    }

    /// <summary>Room for this many overlapping pairs, so that the first overlaps of a scene make no garbage.</summary>
    public void Reserve(int count)
    {
        _triggerPairs.EnsureCapacity(count);
        _triggerEnded.EnsureCapacity(Math.Min(count, 16));
    }

    /// <summary>Something fixed was built, moved or removed: what moving fixtures remember around them is stale.</summary>
    public void LayoutChanged() => LayoutChanged(Everywhere);

    private void LayoutChanged(in AABB where)
    {
        _layoutGeneration++;
        _changedAt[_layoutGeneration & (ChangesKept - 1)] = where;
    }

    /// <summary>The collider's shapes, as they stand now, are about to go or have just come.</summary>
    public void LayoutChangedAround(Collider2D c)
    {
        // Tile maps are tested directly, never remembered; a collider without shapes changes nothing remembered.
        if (c.QueriedDirectly || c.fixtures.Count == 0) return;
        var body = c.fixtureBody;
        if (body is null || body.World != _world)
        {
            LayoutChanged();
            return;
        }
        body.GetTransform(out ATransform xf);
        var box = Everywhere;
        bool any = false;
        for (int i = 0; i < c.fixtures.Count; i++) Include(c.fixtures[i], ref xf, ref box, ref any);
        LayoutChanged(any ? Padded(box) : Everywhere);
    }

    /// <summary>The fixed body's shapes, as they stand now, are about to move or have just moved.</summary>
    public void LayoutChangedAround(Body body)
    {
        body.GetTransform(out ATransform xf);
        var box = Everywhere;
        bool any = false;
        var fixtures = body.FixtureList;
        for (int i = 0; i < fixtures.Count; i++)
        {
            if (fixtures[i].Tag is Collider2D { QueriedDirectly: true }) continue;
            Include(fixtures[i], ref xf, ref box, ref any);
        }
        if (any) LayoutChanged(Padded(box));
    }

    private static void Include(Fixture f, ref ATransform xf, ref AABB box, ref bool any)
    {
        for (int child = 0; child < f.Shape.ChildCount; child++)
        {
            f.Shape.ComputeAABB(out AABB piece, ref xf, child);
            if (any) box.Combine(ref piece);
            else box = piece;
            any = true;
        }
    }

    private static AABB Padded(in AABB box)
    {
        var margin = new nkast.Aether.Physics2D.Common.Vector2(ChangeMargin, ChangeMargin);
        return new AABB(box.LowerBound - margin, box.UpperBound + margin);
    }

    /// <summary>Whether a neighbourhood searched at its generation would be found the same now.</summary>
    private bool StillCurrent(TriggerNeighbourhood hood)
    {
        int behind = _layoutGeneration - hood.Generation;
        if (behind == 0) return true;
        if ((uint)behind >= ChangesKept) return false;
        for (int g = hood.Generation + 1; g - _layoutGeneration <= 0; g++)
            if (AABB.TestOverlap(ref _changedAt[g & (ChangesKept - 1)], ref hood.Reach)) return false;
        hood.Generation = _layoutGeneration;
        return true;
    }

    /// <summary>Whether a trigger pair overlapped at the last step.</summary>
    public bool AreOverlapping(Collider2D a, Collider2D b) => _triggerPairs.ContainsKey(PairKey.Of(a, b));

    /// <summary>
    /// Finds trigger overlaps after a step. The cost follows what moves, not what exists: a moving trigger searches
    /// the broad phase (fixed solid shapes) and the index of fixed triggers around itself; a moving collider
    /// searches the index for the fixed triggers it reaches; only tile maps, solid inside where the broad phase
    /// knows their outlines alone, are tested directly (there are few).
    /// </summary>
    public void Scan()
    {
        if (_triggerPairs.Count == 0 && _triggerCount == 0) return;
        _triggerPass++;
        CollectMoving();
        var direct = _bodies.DirectColliders;
        while (_directBounds.Count < direct.Length) _directBounds.Add((default, 0));

        var moving = CollectionsMarshal.AsSpan(_moving);
        var carried = CollectionsMarshal.AsSpan(_carried);
        for (int m = 0; m < moving.Length; m++)
        {
            var box = moving[m].Box;
            ref readonly var shape = ref carried[moving[m].Carried];
            var collider = shape.Collider;
            var fixture = shape.Fixture;
            if (collider.IsDestroyed) continue;
            _probe = fixture;
            _probeCollider = collider;
            bool trigger = shape.Trigger;
            // It stays in the list all the same: moving triggers look for it there.
            if (!trigger && (_settings.GetLayerCollisionMask(shape.Layer) & _triggerLayers) == 0) continue;
            // A moving trigger meets anything fixed, a moving collider the fixed triggers.
            var near = CollectionsMarshal.AsSpan(Neighbours(collider, shape.Index, fixture, box, trigger));
            for (int n = 0; n < near.Length; n++)
            {
                ref readonly var other = ref near[n];
                if (AABB.TestOverlap(ref box, ref Unsafe.AsRef(in other.Box))) Consider(other.Collider, other.Fixture.Body, other.Fixture);
            }
            if (trigger)
            {
                int reach = _settings.GetLayerCollisionMask(shape.Layer);
                // And what else moves, found in the list sorted by left edge: only the stretch that can reach it, and
                // in it only what its layer meets (the list knows each shape's layer, as built this step).
                for (int k = FirstReaching(box.LowerBound.X - _movingWidest); k < moving.Length; k++)
                {
                    ref readonly var otherBox = ref moving[k].Box;
                    if (otherBox.LowerBound.X > box.UpperBound.X) break;
                    ref readonly var other = ref carried[moving[k].Carried];
                    if ((reach & (1 << other.Layer)) == 0 || !AABB.TestOverlap(ref box, ref Unsafe.AsRef(in otherBox))) continue;
                    if (other.Collider == collider || other.Collider.IsDestroyed) continue;
                    Consider(other.Collider, other.Fixture.Body, other.Fixture);
                }
                for (int d = 0; d < direct.Length; d++)
                {
                    var map = direct[d];
                    // A map on a layer the trigger ignores needs no bounds taken: it would be passed over anyway.
                    if (map.fixtureBody is null || (reach & (1 << map.appliedLayer)) == 0) continue;
                    if (!BoundsOverlap(DirectBounds(d, map), box)) continue;
                    Consider(map, map.fixtureBody);
                }
                continue;
            }
            for (int d = 0; d < direct.Length; d++)
            {
                var map = direct[d];
                var body = map.fixtureBody;
                if (!map.builtTrigger || body is null || !body.Enabled || body.BodyType != BodyType.Static) continue;
                if (!BoundsOverlap(DirectBounds(d, map), box)) continue;
                Consider(map, body);
            }
        }
        // A tile map that is a trigger and moves (rare) searches around each of its pieces, as any moving trigger.
        for (int d = 0; d < direct.Length; d++)
        {
            var map = direct[d];
            var body = map.fixtureBody;
            if (!map.builtTrigger || map.IsDestroyed || body is null || !body.Enabled || body.BodyType == BodyType.Static) continue;
            body.GetTransform(out ATransform xf);
            for (int f = 0; f < map.fixtures.Count; f++)
            {
                var fixture = map.fixtures[f];
                if (fixture.Shape.ChildCount != 1) continue;
                fixture.Shape.ComputeAABB(out AABB box, ref xf, 0);
                _probe = fixture;
                _probeCollider = map;
                _world.QueryAABB(_triggerCallback, ref box);
                _bodies.FixedTriggers.Query(_fixedTriggerMetCallback, ref box);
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
            _contacts.QueueTrigger(enter: false, pair.A, pair.B);
        }
        _triggerEnded.Clear();
    }

    private Bounds2D DirectBounds(int index, Collider2D map)
    {
        ref var entry = ref CollectionsMarshal.AsSpan(_directBounds)[index];
        if (entry.Pass != _triggerPass) entry = (map.bounds, _triggerPass);
        return entry.Bounds;
    }

    /// <summary>The fixed fixtures near a moving one, searched again only when it left its box or the layout changed.</summary>
    private List<NearShape> Neighbours(Collider2D collider, int index, Fixture fixture, in AABB box, bool anything)
    {
        TriggerNeighbourhood? hood;
        if (index == 0)
        {
            hood = collider.neighbourhood;
            if (hood is null || hood.Owner != this || hood.Fixture != fixture)
            {
                hood = new TriggerNeighbourhood(this, fixture);
                collider.neighbourhood = hood;
            }
        }
        else if (!_probeCaches.TryGetValue(fixture, out hood))
        {
            hood = new TriggerNeighbourhood(this, fixture);
            _probeCaches[fixture] = hood;
        }
        // Only what its layer can meet is kept; a new layer, or a new collision matrix, searches again.
        int mask = _settings.GetLayerCollisionMask(collider.gameObject.layer);
        if (hood.Reach.Contains(ref Unsafe.AsRef(in box)) && hood.Mask == mask && StillCurrent(hood)) return hood.Near;
        hood.Generation = _layoutGeneration;
        hood.Mask = mask;
        hood.Near.Clear();
        var margin = new nkast.Aether.Physics2D.Common.Vector2(hood.Margin, hood.Margin);
        hood.Reach = new AABB(box.LowerBound - margin, box.UpperBound + margin);
        _filling = hood;
        // The broad phase holds the fixed solid shapes, the index the fixed triggers.
        if (anything) _world.QueryAABB(_fixedSolidCallback, ref hood.Reach);
        _bodies.FixedTriggers.Query(_fixedTriggerCallback, ref hood.Reach);
        _filling = null;
        // Nothing around costs nothing to test at each step, however wide the stretch: the next search goes wider,
        // so a shape travelling through empty space searches less often. Once it finds something, narrow again,
        // so that what it tests at each step stays close by.
        hood.Margin = anything && hood.Near.Count == 0 ? MathF.Min(hood.Margin * 2, WidestMargin) : NeighbourhoodMargin;
        return hood.Near;
    }

    private bool FixedTriggerCallback(int entry)
    {
        var other = _bodies.FixedTriggers.FixtureOf(entry);
        if (other.Tag is Collider2D oc) Remember(oc, other);
        return true;
    }

    private bool FixedSolidCallback(Fixture other)
    {
        if (other.Tag is Collider2D oc) Remember(oc, other);
        return true;
    }

    private void Remember(Collider2D oc, Fixture other)
    {
        if (oc.QueriedDirectly || other.Body.BodyType != BodyType.Static || (_filling!.Mask & (1 << oc.gameObject.layer)) == 0) return;
        other.Body.GetTransform(out ATransform xf);
        other.Shape.ComputeAABB(out AABB box, ref xf, 0);
        for (int child = 1; child < other.Shape.ChildCount; child++)
        {
            other.Shape.ComputeAABB(out AABB piece, ref xf, child);
            box.Combine(ref piece);
        }
        _filling!.Near.Add(new NearShape(oc, other, box));
    }

    /// <summary>The first moving entry whose left edge is at or right of <paramref name="x"/> (the list is sorted).</summary>
    private int FirstReaching(float x)
    {
        var moving = CollectionsMarshal.AsSpan(_moving);
        int lo = 0, hi = moving.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (moving[mid].Box.LowerBound.X < x) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private void CollectMoving()
    {
        CollectMovingUnsorted();
        // By left edge, ties kept in the order found; an insertion sort, as the lists are short.
        var moving = CollectionsMarshal.AsSpan(_moving);
        float widest = 0;
        for (int i = 0; i < moving.Length; i++)
        {
            var item = moving[i];
            widest = MathF.Max(widest, item.Box.UpperBound.X - item.Box.LowerBound.X);
            float key = item.Box.LowerBound.X;
            int j = i - 1;
            while (j >= 0 && key < moving[j].Box.LowerBound.X)
            {
                moving[j + 1] = moving[j];
                j--;
            }
            moving[j + 1] = item;
        }
        _movingWidest = widest;
    }

    private void CollectMovingUnsorted()
    {
        _moving.Clear();
        if (_carriedVersion != _bodies.ShapesVersion) ListCarriedShapes();
        if (_probedShapes != _carriedVersion || _probedLayout != _layoutGeneration || _probedSettings != _settings.Version ||
            _probedTriggerLayers != _triggerLayers)
            ListProbed();
        var carried = CollectionsMarshal.AsSpan(_carried);
        var probed = CollectionsMarshal.AsSpan(_probed);
        Body? last = null;
        ATransform xf = default;
        for (int p = 0; p < probed.Length; p++)
        {
            int i = probed[p];
            ref readonly var entry = ref carried[i];
            if (entry.Body != last)
            {
                last = entry.Body;
                last.GetTransform(out xf);
            }
            entry.Fixture.Shape.ComputeAABB(out AABB box, ref xf, 0);
            _moving.Add(new MovingShape(i, box));
        }
    }

    /// <summary>
    /// The shapes on bodies whose boxes each pass takes: those that move and either look for something themselves
    /// or can be found by a moving trigger; the rest could only ever be passed over. Which bodies move changes only
    /// with a change of the layout (a body switched on or off, or made fixed or moving), so the list is kept until
    /// then, or until the shapes, the collision matrix or the layers that hold triggers change.
    /// </summary>
    private void ListProbed()
    {
        _probedShapes = _carriedVersion;
        _probedLayout = _layoutGeneration;
        _probedSettings = _settings.Version;
        _probedTriggerLayers = _triggerLayers;
        _probed.Clear();
        var carried = CollectionsMarshal.AsSpan(_carried);
        // First which bodies move, and what the moving triggers among their shapes can meet.
        int triggerReach = 0;
        Body? last = null;
        bool moves = false;
        for (int i = 0; i < carried.Length; i++)
        {
            ref var entry = ref carried[i];
            if (entry.Body != last)
            {
                last = entry.Body;
                moves = last.Enabled && last.BodyType != BodyType.Static;
            }
            entry.Moves = moves;
            if (moves && entry.Trigger) triggerReach |= _settings.GetLayerCollisionMask(entry.Layer);
        }
        for (int i = 0; i < carried.Length; i++)
        {
            ref readonly var entry = ref carried[i];
            if (!entry.Moves) continue;
            bool probe = entry.Trigger || (_settings.GetLayerCollisionMask(entry.Layer) & _triggerLayers) != 0;
            if (probe || (triggerReach & (1 << entry.Layer)) != 0) _probed.Add(i);
        }
    }

    /// <summary>Every shape carried by a body, in the order of the bodies and their colliders (kept until they change).</summary>
    private void ListCarriedShapes()
    {
        _carriedVersion = _bodies.ShapesVersion;
        _carried.Clear();
        var rigidbodies = _bodies.Rigidbodies;
        for (int i = 0; i < rigidbodies.Length; i++)
        {
            var body = rigidbodies[i].body;
            if (body is null) continue;
            var colliders = rigidbodies[i].attached;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (c.QueriedDirectly) continue;
                for (int f = 0; f < c.fixtures.Count; f++)
                {
                    var fixture = c.fixtures[f];
                    if (fixture.Shape.ChildCount == 1)
                        _carried.Add(new CarriedShape(body, c, fixture, f, c.builtTrigger, c.gameObject.layer));
                }
            }
        }
    }

    /// <summary>Keeps the count of built triggers current as colliders are built.</summary>
    public void Track(Collider2D c)
    {
        bool isTrigger = c.builtTrigger && c.fixtures.Count > 0 && c.world == _owner && !c.IsDestroyed;
        int layer = c.gameObject.layer;
        if (isTrigger == c.trackedTrigger && (!isTrigger || layer == c.trackedLayer)) return;
        if (c.trackedTrigger) Uncount(c.trackedLayer);
        c.trackedTrigger = isTrigger;
        if (!isTrigger) return;
        c.trackedLayer = layer;
        _triggerCount++;
        if (_triggersOnLayer[layer]++ == 0) _triggerLayers |= 1 << layer;
    }

    private void Uncount(int layer)
    {
        _triggerCount--;
        if (--_triggersOnLayer[layer] == 0) _triggerLayers &= ~(1 << layer);
    }

    /// <summary>The collider's shapes are about to go: it no longer counts as a trigger.</summary>
    public void Untrack(Collider2D c)
    {
        if (!c.trackedTrigger) return;
        c.trackedTrigger = false;
        Uncount(c.trackedLayer);
    }

    /// <summary>The collider's shapes are removed: forget what was remembered around them too.</summary>
    public void Forget(Collider2D c)
    {
        for (int i = 1; i < c.fixtures.Count; i++) _probeCaches.Remove(c.fixtures[i]);
        c.neighbourhood = null;
        Untrack(c);
    }

    private bool FixedTriggerMetCallback(int entry)
    {
        var other = _bodies.FixedTriggers.FixtureOf(entry);
        if (other.Tag is Collider2D oc) Consider(oc, other.Body, other);
        return true;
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
        if (oc.IsDestroyed || !otherBody.Enabled || oc.world != _owner) return;
        int la = c.gameObject.layer, lb = oc.gameObject.layer;
        if ((_settings.GetLayerCollisionMask(la) & (1 << lb)) == 0) return;

        var key = PairKey.Of(c, oc);
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, key);
        bool known = !Unsafe.IsNullRef(ref pair);
        if (known && pair.Seen == _triggerPass) return;
        bool overlap = otherFixture is null ? oc.OverlapsFixture(probe) : ShapeQueries.Overlaps(probe, otherFixture);
        if (!overlap) return;
        if (known)
        {
            pair.Seen = _triggerPass;
            return;
        }
        _triggerPairs[key] = new TriggerPair { A = c, B = oc, Seen = _triggerPass };
        _contacts.QueueTrigger(enter: true, c, oc);
    }

    private static bool BoundsOverlap(Bounds2D b, in AABB box) =>
        b.min.X <= box.UpperBound.X && b.max.X >= box.LowerBound.X && b.min.Y <= box.UpperBound.Y && b.max.Y >= box.LowerBound.Y;

    public void Clear()
    {
        _triggerPairs.Clear();
        _carried.Clear();
        _carriedVersion = -1;
        _probedShapes = -1;
        _probed.Clear();
        _triggerCount = 0;
        Array.Clear(_triggersOnLayer);
        _triggerLayers = 0;
        _probeCaches.Clear();
        _moving.Clear();
    }
}

/// <summary>A shape that moved this step, with its box.</summary>
internal readonly struct MovingShape(int carried, AABB box)
{
    // Where the shape stands in the scan's list of shapes on bodies; no references, so sorting copies plain data.
    public readonly int Carried = carried;
    public readonly AABB Box = box;
}

/// <summary>A shape on a body, in the trigger scan's standing list (with what it was built as, and its layer).</summary>
internal struct CarriedShape(Body body, Collider2D collider, Fixture fixture, int index, bool trigger, int layer)
{
    public readonly Body Body = body;
    public readonly Collider2D Collider = collider;
    public readonly Fixture Fixture = fixture;
    public readonly int Index = index;
    public readonly bool Trigger = trigger;
    public readonly int Layer = layer;
    public bool Moves;
}

/// <summary>A fixed shape near a moving one, with its box.</summary>
internal readonly struct NearShape(Collider2D collider, Fixture fixture, AABB box)
{
    public readonly Collider2D Collider = collider;
    public readonly Fixture Fixture = fixture;
    public readonly AABB Box = box;
}

/// <summary>
/// What lies still around one moving shape, found through the broad phase and the index of fixed triggers in a box
/// a margin larger than the shape, and kept while the shape stays inside that box and nothing fixed was built,
/// moved, removed or given another layer (the layout generation), and the moving shape meets the same layers: most
/// steps then test a few known neighbours instead of searching.
/// </summary>
internal sealed class TriggerNeighbourhood(TriggerScan owner, Fixture fixture)
{
    public readonly TriggerScan Owner = owner;
    public readonly Fixture Fixture = fixture;
    public AABB Reach;
    // The layers it was searched for (what the moving shape's layer meets then).
    public int Mask;
    // How far beyond the shape the next search reaches (see TriggerScan.Neighbours).
    public float Margin = 1f;
    // Never searched: no run of changes since can vouch for it.
    public int Generation = int.MinValue;
    public readonly List<NearShape> Near = new(4);
}
