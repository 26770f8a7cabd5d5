using System.Diagnostics;
using Engine.Physics;
using nkast.Aether.Physics2D.Dynamics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace StarHop.Bench;

/// <summary>
/// A bare physics world holding clones of an engine world's bodies, kept in step with it: after each engine frame
/// the clones take the engine bodies' positions and velocities and the bare world takes as many steps as the
/// engine did. So both solve the same bodies in the same places; what differs is only the engine's own work
/// (building, following transforms, writing back, its trigger pass), while the bare world lets the library find
/// the sensor overlaps. Copying state is outside the timing, with one exception kept apart in
/// <see cref="HandMoveTicks"/>: a body the game moved by hand (its transform set between steps, as a carrier moves
/// its rider) is moved by the engine at its next step, and a bare game would have called the library to move it
/// too; that call on the clone is timed there.
/// </summary>
internal sealed class BareShadow
{
    private readonly PhysicsWorld _source;
    private readonly PhysicsSettings _settings;
    private readonly AetherWorld _world = new(new nkast.Aether.Physics2D.Common.Vector2(0, -9.81f));
    private readonly Dictionary<Body, Body> _clones = new();
    private readonly List<Body> _gone = new();
    private SolverIterations _iterations;
    private int _steps;

    public long StepTicks { get; private set; }

    /// <summary>The library's moves of the clones of bodies the game moved by hand (see the summary).</summary>
    public long HandMoveTicks { get; private set; }

    private readonly HashSet<Body> _movedByHand = new();

    public BareShadow(PhysicsWorld source, PhysicsSettings settings)
    {
        _source = source;
        _settings = settings;
        _steps = source.StepCount;
        _iterations = new SolverIterations
        {
            VelocityIterations = Math.Max(1, settings.VelocityIterations),
            PositionIterations = Math.Max(1, settings.PositionIterations),
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        _world.Gravity = source.World.Gravity;
    }

    /// <summary>Call after every engine frame: mirrors the bodies, then takes the steps the engine took.</summary>
    public void Follow()
    {
        int steps = _source.StepCount - _steps;
        _steps = _source.StepCount;
        if (steps > 0)
        {
            Mirror();
            _movedByHand.Clear();
            // The engine decides per step whether anything moves fast enough for continuous collision; reuse its choice.
            for (int i = 0; i < steps; i++)
            {
                long start = Stopwatch.GetTimestamp();
                _world.Step(0.02f, ref _iterations);
                StepTicks += Stopwatch.GetTimestamp() - start;
            }
        }
        NoteHandMoves();
    }

    /// <summary>Bodies whose transforms no longer sit where the body is: the engine moves them at its next step.</summary>
    private void NoteHandMoves()
    {
        foreach (var body in _source.World.BodyList)
        {
            if (body.BodyType == BodyType.Static || body.Tag is not Rigidbody2D rb || rb.IsDestroyed) continue;
            var t = rb.transform.position;
            var p = body.Position;
            if (MathF.Abs(t.X - p.X) > 1e-4f || MathF.Abs(t.Y - p.Y) > 1e-4f) _movedByHand.Add(body);
        }
    }

    private void Mirror()
    {
        foreach (var body in _source.World.BodyList)
        {
            if (!_clones.TryGetValue(body, out var clone) || clone.FixtureList.Count != body.FixtureList.Count)
            {
                if (clone is not null) _world.Remove(clone);
                clone = body.DeepClone(_world);
                for (int i = 0; i < clone.FixtureList.Count; i++)
                {
                    var f = clone.FixtureList[i];
                    if (!f.IsSensor || body.FixtureList[i].Tag is not Collider2D c) continue;
                    // A bare game would filter its sensors by layer, as the engine filters its triggers.
                    int layer = c.gameObject.layer;
                    f.CollisionCategories = (Category)(1 << layer);
                    f.CollidesWith = (Category)_settings.GetLayerCollisionMask(layer);
                }
                _clones[body] = clone;
            }
            if (clone.BodyType != body.BodyType) clone.BodyType = body.BodyType;
            if (clone.Enabled != body.Enabled) clone.Enabled = body.Enabled;
            if (body.BodyType == BodyType.Static && clone.Position == body.Position) continue;
            var p = body.Position;
            if (_movedByHand.Contains(body))
            {
                long start = Stopwatch.GetTimestamp();
                clone.SetTransform(ref p, body.Rotation);
                HandMoveTicks += Stopwatch.GetTimestamp() - start;
            }
            else clone.SetTransform(ref p, body.Rotation);
            clone.LinearVelocity = body.LinearVelocity;
            clone.AngularVelocity = body.AngularVelocity;
            if (body.BodyType != BodyType.Static) clone.Awake = body.Awake;
        }
        _gone.Clear();
        foreach (var (body, clone) in _clones)
        {
            if (body.World == _source.World) continue;
            _world.Remove(clone);
            _gone.Add(body);
        }
        foreach (var body in _gone) _clones.Remove(body);
    }
}
