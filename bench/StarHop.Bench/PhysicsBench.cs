using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Demo;
using Engine.Headless;
using Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace StarHop.Bench;

/// <summary>
/// The engine demo stepped headless against a bare Aether world holding clones of the same bodies, driven the
/// same way (walk speed every physics step, a jump in the zone, a ground query every frame, back to the start at
/// the wall). The ratio compares the physics work per frame: the engine's steps (building changed bodies,
/// following moved transforms, the solver, writing bodies back, trigger overlaps) against the bare world's steps.
/// Whole frames, the ground query and the bytes allocated per frame are printed beside it.
/// </summary>
internal static class PhysicsBench
{
    private const float FrameSeconds = 1f / 60f;

    public static int Run(string[] args)
    {
        int rounds = 21, framesPerRound = 1200;
        if (args.Length > 0 && int.TryParse(args[0], out int r)) rounds = Math.Max(3, r);

        using var host = new HeadlessHost(new HeadlessOptions
        {
            Scenes = new[] { DemoScene.Layout() },
            StartScene = DemoScene.Name,
            FrameSeconds = FrameSeconds,
            LogFileName = null,
        });
        var walkerObject = GameObject.Find("Walker")!;
        var walker = walkerObject.GetComponent<Walker>()!;
        var spawn = walkerObject.transform.position;
        host.Step(10);
        var world = host.Runtime.Scenes.Active.GetSystem<PhysicsWorld>();
        var bare = new BareDemo(world, walkerObject.GetComponent<Rigidbody2D>()!, spawn, walker.Speed, walker.JumpImpulse);

        void EngineFrames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                host.Runtime.Frame(FrameSeconds);
                if (walker.Blocked)
                {
                    walkerObject.transform.position = spawn;
                    walker.Blocked = false;
                }
            }
        }

        // Warm up both: contact pools, list capacities, caches.
        EngineFrames(framesPerRound * 2);
        bare.Frames(framesPerRound * 2);

        var engineStep = new List<double>();
        var bareStep = new List<double>();
        var engineFrame = new List<double>();
        var bareFrame = new List<double>();
        var ratios = new List<double>();
        var sw = new Stopwatch();
        double toMicro = 1e6 / Stopwatch.Frequency;
        for (int round = 0; round < rounds; round++)
        {
            long ticks = world.StepTicks;
            sw.Restart();
            EngineFrames(framesPerRound);
            engineFrame.Add(sw.Elapsed.TotalMicroseconds / framesPerRound);
            engineStep.Add((world.StepTicks - ticks) * toMicro / framesPerRound);

            long bareTicks = bare.StepTicks;
            sw.Restart();
            bare.Frames(framesPerRound);
            bareFrame.Add(sw.Elapsed.TotalMicroseconds / framesPerRound);
            bareStep.Add((bare.StepTicks - bareTicks) * toMicro / framesPerRound);
            // Paired rounds: a burst of load on the machine slows both halves of a pair alike.
            ratios.Add(engineStep[^1] / bareStep[^1]);
        }

        // Frame by frame, so a rare allocation shows as such rather than as a small average.
        int allocatingFrames = 0;
        long engineBytes = 0;
        for (int i = 0; i < framesPerRound * 2; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            EngineFrames(1);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            engineBytes += used;
            if (used > 0) allocatingFrames++;
        }
        long bareBefore = GC.GetAllocatedBytesForCurrentThread();
        bare.Frames(framesPerRound * 2);
        long bareBytes = GC.GetAllocatedBytesForCurrentThread() - bareBefore;

        int ground = LayerMask.GetMask("Ground");
        var feet = new Vector2(5, 2);
        var size = new Vector2(0.7f, 0.1f);
        const int queries = 200_000;
        sw.Restart();
        for (int i = 0; i < queries; i++) Physics2D.OverlapBox(feet, size, 0, ground);
        double engineQuery = sw.Elapsed.TotalMicroseconds * 1000 / queries;
        sw.Restart();
        for (int i = 0; i < queries; i++) bare.Query(feet);
        double bareQuery = sw.Elapsed.TotalMicroseconds * 1000 / queries;

        Console.WriteLine($"physics: demo scene, {world.BodyCount} bodies, {rounds} rounds of {framesPerRound} frames at 60 Hz (physics at 50 Hz)");
        Console.WriteLine($"  physics per frame   engine {Median(engineStep),7:F2} us   bare Aether {Median(bareStep),7:F2} us");
        Console.WriteLine($"  ratio               {Median(ratios),7:F2}      (median of paired rounds; goal < 1.5)");
        Console.WriteLine($"  whole frame         engine {Median(engineFrame),7:F2} us   bare Aether {Median(bareFrame),7:F2} us  (engine frame also runs behaviours, animator, camera)");
        Console.WriteLine($"  ground query        engine {engineQuery,7:F0} ns   bare broad phase {bareQuery,7:F0} ns  (engine: exact shapes and solid tile insides)");
        Console.WriteLine($"  allocated           engine {engineBytes / (double)(framesPerRound * 2),7:F1} B/frame ({allocatingFrames} of {framesPerRound * 2} frames allocated; goal 0)   bare Aether {bareBytes / (double)(framesPerRound * 2),7:F1} B/frame");
        Console.WriteLine($"  laps                engine {walker.Jumps} jumps, bare {bare.Laps} laps");
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>The same bodies in a world of their own, driven as the demo's behaviours drive them.</summary>
    private sealed class BareDemo
    {
        private readonly AetherWorld _world;
        private readonly Body _walker;
        private readonly AVec _spawn;
        private readonly float _speed, _jump;
        private readonly QueryReportFixtureDelegate _groundQuery;
        private readonly Category _ground;
        private double _accumulator;
        private bool _jumpPending, _blocked, _grounded;
        private SolverIterations _iterations = new()
        {
            VelocityIterations = 8, PositionIterations = 3, TOIVelocityIterations = 8, TOIPositionIterations = 20,
            AutoClearForces = true,
        };

        public int Laps;
        public long StepTicks;

        public BareDemo(PhysicsWorld source, Rigidbody2D walker, Vector3 spawn, float speed, float jump)
        {
            _world = new AetherWorld(new AVec(0, -9.81f));
            Body? mine = null;
            foreach (var body in source.World.BodyList)
            {
                var clone = body.DeepClone(_world);
                if (body == walker.LibraryBody) mine = clone;
                // The engine keeps triggers out of the library's contacts; a bare world leaves sensors to it.
                foreach (var f in clone.FixtureList)
                {
                    if (!f.IsSensor) continue;
                    f.CollisionCategories = Category.Cat1;
                    f.CollidesWith = Category.All;
                }
            }
            _walker = mine ?? throw new InvalidOperationException("the walker has no body");
            _walker.SleepingAllowed = false;
            // Cloning recomputes mass from the shapes; the engine's body has the component's mass.
            _walker.Mass = walker.mass;
            _spawn = new AVec(spawn.X, spawn.Y);
            _speed = speed;
            _jump = jump;
            _ground = (Category)LayerMask.GetMask("Ground");
            _groundQuery = f => { _grounded |= (f.CollisionCategories & _ground) != 0 && !f.IsSensor; return !_grounded; };
            _world.ContactManager.BeginContact = OnBegin;
        }

        private bool OnBegin(Contact c)
        {
            bool mine = c.FixtureA.Body == _walker || c.FixtureB.Body == _walker;
            if (!mine) return true;
            if (c.FixtureA.IsSensor || c.FixtureB.IsSensor) _jumpPending = true;
            else
            {
                c.GetWorldManifold(out var normal, out _);
                if (c.FixtureA.Body == _walker) normal = -normal;
                if (normal.X < -0.7f) _blocked = true;
            }
            return true;
        }

        public bool Query(Vector2 at)
        {
            _grounded = false;
            var box = new AABB(new AVec(at.X, at.Y), 0.7f, 0.1f);
            _world.QueryAABB(_groundQuery, ref box);
            return _grounded;
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                _accumulator += FrameSeconds;
                while (_accumulator >= 0.02 - 1e-7)
                {
                    _accumulator -= 0.02;
                    var v = _walker.LinearVelocity;
                    _walker.LinearVelocity = new AVec(_blocked ? 0 : _speed, v.Y);
                    long start = Stopwatch.GetTimestamp();
                    // The same rule as the engine's: sweep for hits only when the walker moves over half its width.
                    v = _walker.LinearVelocity;
                    nkast.Aether.Physics2D.Settings.ContinuousPhysics = (v.X * v.X + v.Y * v.Y) * 0.0004f > 0.4f * 0.4f;
                    _world.Step(0.02f, ref _iterations);
                    StepTicks += Stopwatch.GetTimestamp() - start;
                    if (_jumpPending)
                    {
                        _jumpPending = false;
                        _walker.LinearVelocity = new AVec(_walker.LinearVelocity.X, 0);
                        _walker.ApplyLinearImpulse(new AVec(0, _jump));
                    }
                }
                var p = _walker.Position;
                Query(new Vector2(p.X, p.Y));
                if (_blocked)
                {
                    _walker.SetTransform(_spawn, 0);
                    _blocked = false;
                    Laps++;
                }
            }
        }
    }
}
