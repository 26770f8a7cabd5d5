using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// The physics world of one scene: the library's world and the parts that work on it, wired together and run in
/// step order. Body sync builds bodies and shapes from components and writes moves back; the contact ledger
/// records the solver's contacts and runs every contact hook after the step; the trigger scan finds trigger
/// overlaps itself; queries answer ray casts and overlap tests.
/// </summary>
public sealed class PhysicsWorld : SceneSystem
{
    private PhysicsSettings _settings = null!;
    private SolverIterations _iterations;
    private BodySync _bodies = null!;
    private ContactLedger _contacts = null!;
    private TriggerScan _triggers = null!;
    private PhysicsQueries _queries = null!;

    private static readonly object s_librarySwitches = new();
    private bool _contactPoolFilled;

    /// <summary>The underlying library world; for benchmarks and tools that compare against the bare library.</summary>
    public World World { get; private set; } = null!;

    /// <summary>Number of physics steps taken; tests and tools use it to wait for a step.</summary>
    public int StepCount { get; private set; }

    /// <summary>Stopwatch ticks spent in physics steps so far (building, solving, writing back, hooks excluded).</summary>
    public long StepTicks { get; private set; }

    /// <summary>The part of <see cref="StepTicks"/> spent finding trigger overlaps, while <see cref="MeasurePhases"/> is set.</summary>
    public long TriggerTicks { get; private set; }

    /// <summary>
    /// For benchmarks: while set, every world also splits <see cref="StepTicks"/> into <see cref="Phases"/> and
    /// <see cref="TriggerTicks"/> (which costs a few clock reads a step, so it is off unless asked for).
    /// </summary>
    public static bool MeasurePhases { get; set; }

    /// <summary>Stopwatch ticks of each part of the steps taken while <see cref="MeasurePhases"/> was set.</summary>
    public PhysicsPhaseTicks Phases => _phases;

    private PhysicsPhaseTicks _phases;

    /// <summary>For tests and tools: the number of bodies in the underlying world.</summary>
    public int BodyCount => World.BodyList.Count;

    protected internal override void Initialize()
    {
        _settings = PhysicsSettings.Of(Scene.Runtime);
        World = new World(ToAether(_settings.Gravity));
        _contacts = new ContactLedger();
        _bodies = new BodySync(this, World, _settings, _contacts);
        _triggers = new TriggerScan(this, World, _settings, _bodies, _contacts);
        _bodies.Wire(_triggers);
        _queries = new PhysicsQueries(World, _settings, _bodies);
        World.ContactManager.BeginContact = _contacts.OnBeginContact;
        World.ContactManager.EndContact = _contacts.OnEndContact;
    }

    /// <summary>
    /// Has the library make <paramref name="count"/> contacts and let them go again, so that they wait in its pool:
    /// a dynamic disc over a zigzag chain of that many edges, far below anything a scene builds, each edge one
    /// contact, both bodies removed at once. Done once the first shapes are built, so that they keep the numbers
    /// the broad phase gives them in any world, and with them the order in which their contacts are solved.
    /// </summary>
    private void FillContactPool(int count)
    {
        if (count <= 0) return;
        var vertices = new nkast.Aether.Physics2D.Common.Vertices(count + 1);
        for (int i = 0; i <= count; i++) vertices.Add(new AVec(-1f + 2f * i / count, i % 2 == 0 ? -0.25f : 0.25f));
        var at = new AVec(0, -1e5f);
        var chain = World.CreateBody(at, 0, BodyType.Static);
        chain.CreateFixture(new nkast.Aether.Physics2D.Collision.Shapes.ChainShape(vertices));
        var disc = World.CreateBody(at, 0, BodyType.Dynamic);
        disc.CreateFixture(new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(2f, 1f));
        // Moving a body makes the library pair what overlaps at once: every edge under the disc becomes a contact.
        disc.SetTransform(ref at, 0);
        World.Remove(disc);
        World.Remove(chain);
    }

    /// <summary>The world of the scene that holds <paramref name="go"/>, created on first use.</summary>
    public static PhysicsWorld Of(GameObject go) => go.Scene.GetSystem<PhysicsWorld>();

    /// <summary>A kept tree joins this world as if it had been built here: bodies first, so colliders attach to them.</summary>
    protected internal override void Adopt(GameObject keptRoot)
    {
        // Inactive parts enlist when they are activated, as anywhere else.
        var bodies = new List<Rigidbody2D>();
        keptRoot.GetComponentsInChildren(bodies);
        foreach (var rb in bodies) Enlist(rb);
        var colliders = new List<Collider2D>();
        keptRoot.GetComponentsInChildren(colliders);
        foreach (var c in colliders) Enlist(c);
    }

    internal static void Enlist(Rigidbody2D rb)
    {
        var target = Of(rb.gameObject);
        if (rb.world != target)
        {
            rb.world?.Withdraw(rb);
            rb.world = target;
            target._bodies.Add(rb);
        }
        if (!rb.watching)
        {
            rb.watching = true;
            rb.transform.Watch(rb);
        }
        target._bodies.MarkDirty(rb);
    }

    internal static void Enlist(Collider2D c)
    {
        var target = Of(c.gameObject);
        if (c.world != target)
        {
            c.world?.Withdraw(c);
            c.world = target;
            target._bodies.Add(c);
        }
        if (!c.watching)
        {
            c.watching = true;
            c.transform.Watch(c);
        }
        target._bodies.MarkDirty(c);
    }

    internal void MarkDirty(Rigidbody2D rb) => _bodies.MarkDirty(rb);

    /// <summary>The body's transform or an ancestor changed: it follows at the next step.</summary>
    internal void Moved(Rigidbody2D rb) => _bodies.Moved(rb);

    /// <summary>The collider's transform or an ancestor changed: it is looked at again at the next step.</summary>
    internal void Moved(Collider2D c) => _bodies.Moved(c);

    internal void MarkDirty(Collider2D c) => _bodies.MarkDirty(c);

    internal void Withdraw(Collider2D c)
    {
        if (c.world == this) _bodies.Withdraw(c);
    }

    internal void Withdraw(Rigidbody2D rb)
    {
        if (rb.world == this) _bodies.Withdraw(rb);
    }

    /// <summary>Brings one body up to date with its transform now (reading or setting its position).</summary>
    internal void SyncTransformOf(Rigidbody2D rb) => _bodies.SyncTransformOf(rb);

    protected internal override void FixedStep(in FrameTime step)
    {
        float dt = step.DeltaTime;
        bool phases = MeasurePhases;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _bodies.Sync(followMoves: true);
        if (!_contactPoolFilled)
        {
            _contactPoolFilled = true;
            FillContactPool(_settings.ContactCapacity);
            _contacts.Reserve(_settings.ContactCapacity);
            _triggers.Reserve(_settings.ContactCapacity);
        }
        long mark = phases ? Lap(ref _phases.Follow, start) : 0;
        bool continuous = _bodies.PrepareStep(dt);
        _iterations.VelocityIterations = Math.Max(1, _settings.VelocityIterations);
        _iterations.PositionIterations = Math.Max(1, _settings.PositionIterations);
        _iterations.TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations;
        _iterations.TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations;
        // Forces act for one step: AddForce is a push for the coming step, not a permanent thrust.
        _iterations.AutoClearForces = true;
        if (phases) mark = Lap(ref _phases.Prepare, mark);
        // The library's continuous-collision switch is process-wide: worlds of runtimes side by side take turns,
        // each with its own setting for the whole of its step.
        lock (s_librarySwitches)
        {
            nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuous;
            World.Step(dt, ref _iterations);
        }
        StepCount++;
        if (phases) mark = Lap(ref _phases.Solve, mark);
        _bodies.FinishStep();
        _contacts.ResolveSuspended();
        if (phases) mark = Lap(ref _phases.WriteBack, mark);
        _triggers.Scan();
        long end = System.Diagnostics.Stopwatch.GetTimestamp();
        if (phases) TriggerTicks += end - mark;
        StepTicks += end - start;
        _contacts.Dispatch();
    }

    private static long Lap(ref long ticks, long since)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        ticks += now - since;
        return now;
    }

    // ---- queries: on shapes brought up to date first; none while the solver runs -------------------------------

    /// <summary>Whether two colliders are touching (solid) or overlapping (trigger) as of the last step.</summary>
    public bool AreTouching(Collider2D a, Collider2D b) => _triggers.AreOverlapping(a, b) || _contacts.AreTouching(a, b);

    /// <summary>The nearest hit along the ray within this world, or false; the hit's fraction is of the length.</summary>
    internal bool Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RaycastHit2D hit)
    {
        hit = default;
        if (World.IsLocked) return false;
        _bodies.Sync(followMoves: false);
        return _queries.Raycast(origin, direction, distance, layerMask, out hit);
    }

    /// <summary>Adds every accepted collider overlapping the box to <paramref name="results"/>, each once.</summary>
    internal void OverlapBox(in QueryBox box, int layerMask, List<Collider2D> results)
    {
        if (World.IsLocked) return;
        _bodies.Sync(followMoves: false);
        _queries.OverlapBox(box, layerMask, results);
    }

    /// <summary>The first accepted collider containing the point, or null.</summary>
    internal Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        if (World.IsLocked) return null;
        _bodies.Sync(followMoves: false);
        return _queries.OverlapPoint(point, layerMask);
    }

    /// <summary>Moves every body to its transform now, instead of at the next step.</summary>
    internal void SyncTransforms()
    {
        if (World.IsLocked) return;
        _bodies.Sync(followMoves: true);
        _bodies.Sync(followMoves: false);
    }

    protected internal override void Dispose()
    {
        // Kept objects outlive the scene; the next scene's world adopts them afresh.
        _bodies.Clear();
        _contacts.Clear();
        _triggers.Clear();
        World.Clear();
    }

    // ---- helpers -----------------------------------------------------------------------------------------------

    /// <summary>
    /// A fingerprint of a transform and its ancestors: it changes whenever any of them changes or the chain is
    /// re-parented, so moves made from outside are noticed without comparing positions.
    /// </summary>
    internal static long Stamp(Transform t)
    {
        ulong h = 1469598103934665603UL;
        for (var x = t; x is not null; x = x.parent)
        {
            h = (h ^ (uint)x.Version) * 1099511628211UL;
            h = (h ^ (uint)x.InstanceId) * 1099511628211UL;
        }
        return (long)h;
    }

    internal static AVec ToAether(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 ToNumerics(AVec v) => new(v.X, v.Y);
}

/// <summary>Where a world's step time went: see <see cref="PhysicsWorld.MeasurePhases"/>.</summary>
public struct PhysicsPhaseTicks
{
    /// <summary>Building what changed and following transforms moved from outside.</summary>
    public long Follow;

    /// <summary>Readying bodies for the step (one-step forces, frozen axes, the continuous-collision choice).</summary>
    public long Prepare;

    /// <summary>The library's own step.</summary>
    public long Solve;

    /// <summary>Writing moved bodies back to their transforms, and contacts held over a rebuild.</summary>
    public long WriteBack;
}
