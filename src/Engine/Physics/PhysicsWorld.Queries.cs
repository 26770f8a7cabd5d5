/*
 * Gives the world its ray cast, box test and point test, asking the direct colliders first and the
 * library's broad-phase tree after them. InitializeQueries must have run before, since the
 * callbacks start as null. Each query gives up if the world is locked, then calls Sync, stores its
 * filter and shape in fields, and lets a callback judge the fixtures the tree offers. The
 * callbacks hand their findings back through fields as well, so one world handles one query at a
 * time.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Callbacks are made once and fed through fields, so queries allocate nothing.
    private QueryReportFixtureDelegate _overlapCallback = null!;
    private QueryReportFixtureDelegate _insideCallback = null!;
    private RayCastReportFixtureDelegate _rayCallback = null!;
    private QueryReportFixtureDelegate _rayWalkCallback = null!;
    private QueryBox _queryBox;
    private Vector2 _queryPoint;
    private int _queryMask;
    private bool _queryTriggers;
    private List<Collider2D>? _queryResults;
    private Collider2D? _rayHit;
    private Vector2 _rayPoint, _rayNormal;
    private float _rayFraction;
    private Collider2D? _insideHit;

    private void InitializeQueries()
    {
        _overlapCallback = OverlapCallback;
        _insideCallback = InsideCallback;
        _rayCallback = RayCallback;
        _rayWalkCallback = RayWalkCallback;
    }

    /// <summary>
    /// Judges by the mask and trigger setting of the query in hand, so those fields must be stored
    /// first. With mask 6 (2 + 4) the layer test passes colliders on layers 1 and 2 and stops one
    /// on layer 0.
    /// </summary>
    private bool Accepts(Collider2D c) =>
        !c.IsDestroyed && (_queryMask & (1 << c.gameObject.layer)) != 0 && (_queryTriggers || !c.isTrigger) &&
        c.fixtureBody is { Enabled: true };

    /// <summary>The nearest hit along the ray within this world, or false; <paramref name="fraction"/> of the length.</summary>
    internal bool Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RaycastHit2D hit)
    {
        hit = default;
        // The library locks its world while it steps; a ray cast made in that time is answered as
        // a miss, whatever lies in its way.
        if (World.IsLocked) return false;
        Sync(pollTransforms: false);
        _queryMask = layerMask;
        _queryTriggers = _settings.QueriesHitTriggers;

        if (_settings.QueriesStartInColliders)
        {
            // One walk of the tree answers both questions: is the start inside something, and what does the ray hit.
            for (int i = 0; i < _directColliders.Count; i++)
            {
                var c = _directColliders[i];
                if (Accepts(c) && c.ContainsPoint(origin))
                {
                    // A start inside a collider has no surface point to report, so the hit takes
                    // the origin itself, a normal facing back along the ray, and distance and
                    // fraction 0.
                    hit = new RaycastHit2D(c, origin, -direction, 0, 0);
                    return true;
                }
            }
            // Without a positive distance the ray shrinks to its start, and the walk below only
            // looks for a shape containing it.
            var finish = distance > 0 ? origin + direction * distance : origin;
            _insideHit = null;
            _rayHit = null;
            _rayFraction = 1f;
            _queryPoint = origin;
            _rayInput = new RayCastInput { Point1 = ToAether(origin), Point2 = ToAether(finish), MaxFraction = 1f };
            _rayWalks = distance > 0;
            var reach = new AABB(ToAether(Vector2.Min(origin, finish)) - new AVec(0.002f), ToAether(Vector2.Max(origin, finish)) + new AVec(0.002f));
            World.QueryAABB(_rayWalkCallback, ref reach);
            var inside = _insideHit;
            _insideHit = null;
            // Checked before _rayHit, which the walk may have filled from a fixture met earlier: a
            // shape round the start counts as nearer than a hit at fraction 0.1.
            if (inside is not null)
            {
                _rayHit = null;
                hit = new RaycastHit2D(inside, origin, -direction, 0, 0);
                return true;
            }
            // Tile maps are tested as the library's ray would meet them: their outline pieces are in the tree.
            if (_rayHit is null) return false;
            hit = new RaycastHit2D(_rayHit, _rayPoint, _rayNormal, _rayFraction * distance, _rayFraction);
            _rayHit = null;
            return true;
        }
        if (distance <= 0) return false;

        _rayHit = null;
        _rayFraction = 1f;
        var end = origin + direction * distance;
        World.RayCast(_rayCallback, ToAether(origin), ToAether(end));
        if (_rayHit is null) return false;
        hit = new RaycastHit2D(_rayHit, _rayPoint, _rayNormal, _rayFraction * distance, _rayFraction);
        _rayHit = null;
        return true;
    }

    /// <summary>
    /// Tells the library what to do with the ray: -1 passes over this fixture, a fraction shortens
    /// the ray to it. If a hit at 0.7 is followed by one at 0.3, the fields end with 0.3, and
    /// nothing beyond that is reported afterwards.
    /// </summary>
    private float RayCallback(Fixture fixture, AVec point, AVec normal, float fraction)
    {
        if (fixture.Tag is not Collider2D c || !Accepts(c)) return -1f;
        _rayHit = c;
        _rayPoint = ToNumerics(point);
        _rayNormal = ToNumerics(normal);
        _rayFraction = fraction;
        return fraction;
    }

    private RayCastInput _rayInput;
    private bool _rayWalks;

    private bool RayWalkCallback(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D c || !Accepts(c)) return true;
        // Raycast has already put this question to the direct colliders through ContainsPoint;
        // their fixtures still go on to the ray test below.
        if (!c.QueriedDirectly)
        {
            var p = ToAether(_queryPoint);
            if (fixture.TestPoint(ref p))
            {
                _insideHit = c;
                return false;
            }
        }
        if (!_rayWalks) return true;
        for (int child = 0; child < fixture.Shape.ChildCount; child++)
        {
            // Takes only strictly nearer hits: from the starting value 1, fractions 0.6, 0.2 and
            // 0.5 leave 0.2. A hit at the very end, fraction 1, does not count.
            if (!fixture.RayCast(out RayCastOutput output, ref _rayInput, child) || output.Fraction >= _rayFraction) continue;
            _rayHit = c;
            _rayFraction = output.Fraction;
            var d = _rayInput.Point2 - _rayInput.Point1;
            _rayPoint = ToNumerics(_rayInput.Point1 + d * output.Fraction);
            _rayNormal = ToNumerics(output.Normal);
        }
        return true;
    }

    /// <summary>The first accepted collider whose shape contains the point.</summary>
    private Collider2D? FindContaining(Vector2 point)
    {
        // Relies on the caller for the lock check, the Sync and the filter fields.
        for (int i = 0; i < _directColliders.Count; i++)
        {
            var c = _directColliders[i];
            if (Accepts(c) && c.ContainsPoint(point)) return c;
        }
        _insideHit = null;
        _queryPoint = point;
        var p = ToAether(point);
        var box = new AABB(p, 0.002f, 0.002f);
        World.QueryAABB(_insideCallback, ref box);
        var found = _insideHit;
        _insideHit = null;
        return found;
    }

    /// <summary>
    /// False ends the tree walk, so among overlapping shapes the winner is whichever the tree
    /// offers first.
    /// </summary>
    private bool InsideCallback(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D c || c.QueriedDirectly || !Accepts(c)) return true;
        var p = ToAether(_queryPoint);
        if (!fixture.TestPoint(ref p)) return true;
        _insideHit = c;
        return false;
    }

    /// <summary>Adds every accepted collider overlapping the box to <paramref name="results"/>, each once.</summary>
    internal void OverlapBox(in QueryBox box, int layerMask, List<Collider2D> results)
    {
        if (World.IsLocked) return;
        Sync(pollTransforms: false);
        _queryMask = layerMask;
        _queryTriggers = _settings.QueriesHitTriggers;
        for (int i = 0; i < _directColliders.Count; i++)
        {
            var c = _directColliders[i];
            if (Accepts(c) && !results.Contains(c) && c.OverlapsBox(box)) results.Add(c);
        }
        _queryBox = box;
        _queryResults = results;
        var (min, max) = box.WorldAabb();
        var aabb = new AABB(ToAether(min), ToAether(max));
        World.QueryAABB(_overlapCallback, ref aabb);
        // Cleared so that the world does not hold on to the caller's list between queries.
        _queryResults = null;
    }

    private bool OverlapCallback(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D c || c.QueriedDirectly || !Accepts(c)) return true;
        var results = _queryResults!;
        if (results.Contains(c)) return true;
        if (ShapeQueries.Overlaps(fixture, _queryBox)) results.Add(c);
        return true;
    }

    /// <summary>The first accepted collider containing the point, or null.</summary>
    internal Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        if (World.IsLocked) return null;
        Sync(pollTransforms: false);
        _queryMask = layerMask;
        _queryTriggers = _settings.QueriesHitTriggers;
        return FindContaining(point);
    }

    /// <summary>Moves every body to its transform now, instead of at the next step.</summary>
    internal void SyncTransforms()
    {
        // While the world is locked this does nothing and gives the caller no sign of it.
        if (World.IsLocked) return;
        Sync(pollTransforms: true);
        Sync(pollTransforms: false);
    }
}
