/*
 * Answers ray casts, point tests and box tests from up to three sources: the colliders the body
 * sync lists as direct, the world's broad-phase tree, and the trigger shapes gathered by
 * LooseTriggers. Each public method first stores the layer mask and trigger setting in fields,
 * then its point, ray or box, because the callbacks take the query only from there. Accepts
 * filters the candidates of all three sources. The callbacks leave what they find in fields too,
 * so one instance handles one query at a time.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// Ray casts and overlap tests over one world, on shapes as last built (the world brings them up to date first).
/// Callbacks are made once and fed through fields, so queries allocate nothing.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly World _world;
    private readonly PhysicsSettings _settings;
    private readonly BodySync _bodies;

    private readonly QueryReportFixtureDelegate _overlapCallback;
    private readonly QueryReportFixtureDelegate _insideCallback;
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _rayWalkCallback;
    private QueryBox _queryBox;
    private Vector2 _queryPoint;
    private int _queryMask;
    private bool _queryTriggers;
    private List<Collider2D>? _queryResults;
    private Collider2D? _rayHit;
    private Vector2 _rayPoint, _rayNormal;
    private float _rayFraction;
    private Collider2D? _insideHit;
    private RayCastInput _rayInput;
    private bool _rayWalks;
    private readonly List<Fixture> _loose = new();
    private readonly BroadPhaseQueryCallback _looseFixedCallback;

    public PhysicsQueries(World world, PhysicsSettings settings, BodySync bodies)
    {
        _world = world;
        _settings = settings;
        _bodies = bodies;
        _overlapCallback = OverlapCallback;
        _insideCallback = InsideCallback;
        _rayCallback = RayCallback;
        _rayWalkCallback = RayWalkCallback;
        _looseFixedCallback = LooseFixedCallback;
    }

    /// <summary>
    /// Reads _queryMask and _queryTriggers, so both must be set before a candidate is tested. The
    /// mask has one bit per layer: layer 3 has bit 1 &lt;&lt; 3 = 8, so mask 10 (8 + 2) lets the
    /// collider through and mask 5 (4 + 1) does not. The destroyed check comes first, so gameObject
    /// is not read on a destroyed collider. A missing or disabled body also rules a collider out.
    /// </summary>
    private bool Accepts(Collider2D c) =>
        !c.IsDestroyed && (_queryMask & (1 << c.gameObject.layer)) != 0 && (_queryTriggers || !c.isTrigger) &&
        c.fixtureBody is { Enabled: true };

    /// <summary>The nearest hit along the ray, or false; the hit's fraction is of the length.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RaycastHit2D hit)
    {
        hit = default;
        _queryMask = layerMask;
        _queryTriggers = _settings.QueriesHitTriggers;

        if (_settings.QueriesStartInColliders)
        {
            // One walk of the tree answers both questions: is the start inside something, and what does the ray hit.
            var direct = _bodies.DirectColliders;
            // A direct collider holding the start wins at once, ahead of the tree. RayWalkCallback
            // leaves out the inside test for these colliders, so it has to be made here.
            for (int i = 0; i < direct.Length; i++)
            {
                var c = direct[i];
                if (Accepts(c) && c.ContainsPoint(origin))
                {
                    hit = new RaycastHit2D(c, origin, -direction, 0, 0);
                    return true;
                }
            }
            var finish = distance > 0 ? origin + direction * distance : origin;
            _insideHit = null;
            _rayHit = null;
            _rayFraction = 1f;
            _queryPoint = origin;
            _rayInput = new RayCastInput { Point1 = PhysicsWorld.ToAether(origin), Point2 = PhysicsWorld.ToAether(finish), MaxFraction = 1f };
            _rayWalks = distance > 0;
            // Grown by 0.002 on each side, so the box keeps some area when the ray runs along an
            // axis or has no length.
            var reach = new AABB(PhysicsWorld.ToAether(Vector2.Min(origin, finish)) - new AVec(0.002f),
                PhysicsWorld.ToAether(Vector2.Max(origin, finish)) + new AVec(0.002f));
            _world.QueryAABB(_rayWalkCallback, ref reach);
            // A ray hit in the tree does not settle the matter, since a loose trigger may contain
            // the start or lie nearer; only a found container does. The loop needs no body: the
            // callback returns false to end it.
            if (_insideHit is null)
            {
                var loose = LooseTriggers(reach);
                for (int i = 0; i < loose.Count && RayWalkCallback(loose[i]); i++) { }
            }
            var inside = _insideHit;
            _insideHit = null;
            // Containing the start outranks a ray hit, which may already be recorded because the
            // tree offers fixtures in no order of distance.
            if (inside is not null)
            {
                _rayHit = null;
                hit = new RaycastHit2D(inside, origin, -direction, 0, 0);
                return true;
            }
            // Tile maps are tested as the library's ray would meet them: their outline pieces are in the tree.
            if (_rayHit is null) return false;
            // Turns the fraction into a distance: 0.25 of a ray of length 8 gives 2. That is a
            // world length only if direction has length 1, because the end point was origin +
            // direction * distance.
            hit = new RaycastHit2D(_rayHit, _rayPoint, _rayNormal, _rayFraction * distance, _rayFraction);
            _rayHit = null;
            return true;
        }
        if (distance <= 0) return false;

        _rayHit = null;
        _rayFraction = 1f;
        var end = origin + direction * distance;
        var from = PhysicsWorld.ToAether(origin);
        var to = PhysicsWorld.ToAether(end);
        // Runs before the loose triggers, so that _rayFraction already holds the nearest hit in
        // the tree when they are compared with it.
        _world.RayCast(_rayCallback, from, to);
        var along = new AABB(PhysicsWorld.ToAether(Vector2.Min(origin, end)), PhysicsWorld.ToAether(Vector2.Max(origin, end)));
        var looseShapes = LooseTriggers(along);
        if (looseShapes.Count > 0)
        {
            var input = new RayCastInput { Point1 = from, Point2 = to, MaxFraction = 1f };
            for (int i = 0; i < looseShapes.Count; i++)
            {
                var fixture = looseShapes[i];
                if (fixture.Tag is not Collider2D c || !Accepts(c)) continue;
                for (int child = 0; child < fixture.Shape.ChildCount; child++)
                {
                    // The callback's return value shortens nothing in this loop, so the comparison
                    // keeps the nearest hit: after 0.4 from the tree, a trigger at 0.25 replaces
                    // it, while one at 0.4 or 0.6 is passed over.
                    if (!fixture.RayCast(out RayCastOutput output, ref input, child) || output.Fraction >= _rayFraction) continue;
                    RayCallback(fixture, from + (to - from) * output.Fraction, output.Normal, output.Fraction);
                }
            }
        }
        if (_rayHit is null) return false;
        hit = new RaycastHit2D(_rayHit, _rayPoint, _rayNormal, _rayFraction * distance, _rayFraction);
        _rayHit = null;
        return true;
    }

    /// <summary>
    /// The library takes the returned number as an instruction: -1 ignores this fixture and leaves
    /// the ray as it was, a fraction cuts the ray off there. Later reports can then only be as near
    /// or nearer, so the last accepted one is the nearest, although fixtures arrive in no set
    /// order.
    /// </summary>
    private float RayCallback(Fixture fixture, AVec point, AVec normal, float fraction)
    {
        if (fixture.Tag is not Collider2D c || !Accepts(c)) return -1f;
        _rayHit = c;
        _rayPoint = PhysicsWorld.ToNumerics(point);
        _rayNormal = PhysicsWorld.ToNumerics(normal);
        _rayFraction = fraction;
        return fraction;
    }

    /// <summary>
    /// Returning false ends the tree walk, or the caller's loop over loose triggers, once a shape
    /// holds the start; true asks for the next fixture.
    /// </summary>
    private bool RayWalkCallback(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D c || !Accepts(c)) return true;
        if (!c.QueriedDirectly)
        {
            var p = PhysicsWorld.ToAether(_queryPoint);
            if (fixture.TestPoint(ref p))
            {
                _insideHit = c;
                return false;
            }
        }
        if (!_rayWalks) return true;
        for (int child = 0; child < fixture.Shape.ChildCount; child++)
        {
            if (!fixture.RayCast(out RayCastOutput output, ref _rayInput, child) || output.Fraction >= _rayFraction) continue;
            _rayHit = c;
            _rayFraction = output.Fraction;
            var d = _rayInput.Point2 - _rayInput.Point1;
            _rayPoint = PhysicsWorld.ToNumerics(_rayInput.Point1 + d * output.Fraction);
            _rayNormal = PhysicsWorld.ToNumerics(output.Normal);
        }
        return true;
    }

    /// <summary>The first accepted collider containing the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        _queryMask = layerMask;
        _queryTriggers = _settings.QueriesHitTriggers;
        var direct = _bodies.DirectColliders;
        for (int i = 0; i < direct.Length; i++)
        {
            var c = direct[i];
            if (Accepts(c) && c.ContainsPoint(point)) return c;
        }
        _insideHit = null;
        _queryPoint = point;
        var p = PhysicsWorld.ToAether(point);
        var box = new AABB(p, 0.002f, 0.002f);
        _world.QueryAABB(_insideCallback, ref box);
        if (_insideHit is null)
        {
            var loose = LooseTriggers(box);
            for (int i = 0; i < loose.Count && InsideCallback(loose[i]); i++) { }
        }
        var found = _insideHit;
        _insideHit = null;
        return found;
    }

    /// <summary>
    /// Direct colliders were already asked through ContainsPoint, so their fixtures are skipped.
    /// The first match ends the search, so where shapes overlap the order of the tree decides.
    /// </summary>
    private bool InsideCallback(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D c || c.QueriedDirectly || !Accepts(c)) return true;
        var p = PhysicsWorld.ToAether(_queryPoint);
        if (!fixture.TestPoint(ref p)) return true;
        _insideHit = c;
        return false;
    }

    /// <summary>Adds every accepted collider overlapping the box to <paramref name="results"/>, each once.</summary>
    public void OverlapBox(in QueryBox box, int layerMask, List<Collider2D> results)
    {
        _queryMask = layerMask;
        _queryTriggers = _settings.QueriesHitTriggers;
        var direct = _bodies.DirectColliders;
        // The list is not cleared first: entries the caller left in it stay, and also keep those
        // colliders from being added again.
        for (int i = 0; i < direct.Length; i++)
        {
            var c = direct[i];
            if (Accepts(c) && !results.Contains(c) && c.OverlapsBox(box)) results.Add(c);
        }
        _queryBox = box;
        _queryResults = results;
        var (min, max) = box.WorldAabb();
        var aabb = new AABB(PhysicsWorld.ToAether(min), PhysicsWorld.ToAether(max));
        _world.QueryAABB(_overlapCallback, ref aabb);
        var loose = LooseTriggers(aabb);
        for (int i = 0; i < loose.Count; i++) OverlapCallback(loose[i]);
        // Lets go of the caller's list, which OverlapCallback needs until the loose triggers are
        // done.
        _queryResults = null;
    }

    /// <summary>
    /// The shapes of triggers whose boxes reach <paramref name="reach"/>: the broad phase holds no trigger (see the
    /// body sync), so a query that reports triggers tests them itself, the fixed ones found in their index and the
    /// few on moving bodies one by one. A query that reports no triggers looks at none.
    /// </summary>
    private List<Fixture> LooseTriggers(in AABB reach)
    {
        _loose.Clear();
        if (!_queryTriggers) return _loose;
        var within = reach;
        _bodies.FixedTriggers.Query(_looseFixedCallback, ref within);
        var bodies = _bodies.Rigidbodies;
        for (int b = 0; b < bodies.Length; b++)
        {
            var body = bodies[b].body;
            // Triggers on static bodies come from the index queried above, so taking them here
            // would list them twice. Those on a disabled body would fail Accepts anyway.
            if (body is null || !body.Enabled || body.BodyType == BodyType.Static) continue;
            var attached = bodies[b].attached;
            for (int k = 0; k < attached.Count; k++)
            {
                var c = attached[k];
                if (!BodySync.IsMovingTrigger(c) || c.fixtureBody != body) continue;
                body.GetTransform(out nkast.Aether.Physics2D.Common.Transform xf);
                for (int f = 0; f < c.fixtures.Count; f++)
                {
                    var fixture = c.fixtures[f];
                    for (int child = 0; child < fixture.Shape.ChildCount; child++)
                    {
                        fixture.Shape.ComputeAABB(out AABB box, ref xf, child);
                        if (!AABB.TestOverlap(ref box, ref System.Runtime.CompilerServices.Unsafe.AsRef(in reach))) continue;
                        _loose.Add(fixture);
                        // One child reaching the box is enough; going on could list the same
                        // fixture again.
                        break;
                    }
                }
            }
        }
        return _loose;
    }

    private bool LooseFixedCallback(int entry)
    {
        _loose.Add(_bodies.FixedTriggers.FixtureOf(entry));
        return true;
    }

    private bool OverlapCallback(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D c || c.QueriedDirectly || !Accepts(c)) return true;
        var results = _queryResults!;
        // A collider with several fixtures can come up more than once; when it is already listed,
        // the shape test is skipped.
        if (results.Contains(c)) return true;
        if (ShapeQueries.Overlaps(fixture, _queryBox)) results.Add(c);
        return true;
    }
}
