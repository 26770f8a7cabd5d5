/*
 * Checks when the physics world reports collisions and trigger overlaps to behaviours, and how
 * often. A test builds a small scene in a PhysicsTestHost, adds ContactRecorder components that
 * note the hooks they receive, runs a number of steps and then compares the notes. The central
 * rule is that one continuous touch is one report, whatever happens to the shapes meanwhile.
 * Recorders are added before the steps that should trigger them, since they note only what reaches
 * them.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ContactHookTests
{
    [Theory]
    [InlineData("box", 2)]
    [InlineData("circle", 1)]
    public void BodyFallingOntoAnotherReportsOneCollisionWithTheManifoldPoints(string shape, int expectedPoints)
    {
        using var t = new PhysicsTestHost();
        // Centred at -0.5 with height 1, so the ground's surface lies at y = 0.
        var ground = t.Box("Ground", new Vector2(0, -0.5f), new Vector2(10, 1));
        var groundHooks = ground.AddComponent<ContactRecorder>();
        var faller = new GameObject("Faller");
        faller.transform.position = new Vector3(0.3f, 3, 0);
        if (shape == "box") faller.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
        else faller.AddComponent<CircleCollider2D>().radius = 0.5f;
        faller.AddComponent<Rigidbody2D>().freezeRotation = true;
        var hooks = faller.AddComponent<ContactRecorder>();

        // Long enough to land and then lie still, so a hook that fired again on later steps would
        // show up as a second collision.
        t.Steps(150);

        var (other, points) = Assert.Single(hooks.Collisions);
        Assert.Equal("Ground", other);
        Assert.Equal(expectedPoints, points.Length);
        foreach (var p in points)
        {
            // Discrete steps meet the ground up to one step's fall (0.14 here) inside it; the point lies in the overlap.
            Assert.InRange(p.point.Y, -0.1f, 0.02f);
            // The box spans x from -0.2 to 0.8 (0.3 plus or minus 0.5); the range adds 0.1 on
            // either side.
            Assert.InRange(p.point.X, -0.3f, 0.9f);
            Assert.True(Vector2.Distance(p.normal, Vector2.UnitY) < 1e-3f, $"faller's normal {p.normal} should point up");
        }
        var (groundOther, groundPoints) = Assert.Single(groundHooks.Collisions);
        Assert.Equal("Faller", groundOther);
        // Each side gets the normal pointing towards itself, so the ground's is the faller's
        // reversed.
        Assert.True(Vector2.Distance(groundPoints[0].normal, -Vector2.UnitY) < 1e-3f);
    }

    // Rebuilding a shape or changing a body's type destroys the library's contacts; the next step finds the same
    // touch again, and that must not read as a second landing.
    [Theory]
    [InlineData("resize")]
    [InlineData("offset")]
    [InlineData("ground type")]
    public void RebuildingAShapeWhileItTouchesReportsNoSecondCollision(string change)
    {
        using var t = new PhysicsTestHost();
        var ground = t.Box("Ground", new Vector2(0, -0.5f), new Vector2(10, 1), RigidbodyType2D.Static);
        var groundHooks = ground.AddComponent<ContactRecorder>();
        var faller = t.Box("Faller", new Vector2(0, 1.5f), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        faller.GetComponent<Rigidbody2D>()!.freezeRotation = true;
        var hooks = faller.AddComponent<ContactRecorder>();
        var box = faller.GetComponent<BoxCollider2D>()!;
        t.Steps(60);
        Assert.Single(hooks.Collisions);

        // Three rounds give widths 0.9, 0.8 and 0.7, offsets 0.05, 0.1 and 0.15, or ground types
        // Kinematic, Static and Kinematic. Each value differs from the one before, so every round
        // is a real change, and the box stays above the ground throughout.
        for (int i = 0; i < 3; i++)
        {
            switch (change)
            {
                case "resize": box.size = new Vector2(1 - 0.1f * (i + 1), 1); break;
                case "offset": box.offset = new Vector2(0.05f * (i + 1), 0); break;
                case "ground type":
                    ground.GetComponent<Rigidbody2D>()!.bodyType = i % 2 == 0 ? RigidbodyType2D.Kinematic : RigidbodyType2D.Static;
                    break;
            }
            t.Steps(5);
            Assert.True(Physics2D.IsTouching(box, ground.GetComponent<BoxCollider2D>()!), $"still touching after {change} {i}");
        }
        t.Steps(30);

        Assert.Single(hooks.Collisions);
        Assert.Single(groundHooks.Collisions);
    }

    [Fact]
    public void SensorReportsEnterOnceAndExitOnceToBothSides()
    {
        using var t = new PhysicsTestHost();
        // The zone covers x from 4 to 6. The mover is 0.4 wide on each side of its centre, so it
        // overlaps while its centre is between 3.6 and 6.4.
        var zone = t.Box("Zone", new Vector2(5, 0.5f), new Vector2(2, 3), trigger: true);
        var zoneHooks = zone.AddComponent<ContactRecorder>();
        var mover = t.Box("Mover", new Vector2(0, 0.5f), new Vector2(0.8f, 0.8f), RigidbodyType2D.Dynamic);
        var rb = mover.GetComponent<Rigidbody2D>()!;
        // Without gravity the mover flies level through the zone and nothing but the trigger could
        // slow it.
        rb.gravityScale = 0;
        rb.velocity = new Vector2(4, 0);
        var moverHooks = mover.AddComponent<ContactRecorder>();

        // Stops while the mover is inside, to show that the enter comes alone and the exit only
        // after leaving.
        t.Steps(50);
        Assert.Equal(new[] { "Mover" }, zoneHooks.TriggerEnters);
        Assert.Empty(zoneHooks.TriggerExits);
        t.Steps(100);

        Assert.Equal(new[] { "Mover" }, zoneHooks.TriggerEnters);
        Assert.Equal(new[] { "Mover" }, zoneHooks.TriggerExits);
        Assert.Equal(new[] { "Zone" }, moverHooks.TriggerEnters);
        Assert.Equal(new[] { "Zone" }, moverHooks.TriggerExits);
        Assert.Empty(zoneHooks.Collisions);
        Assert.True(rb.position.X > 9, "a trigger must not stop the body");
    }

    [Fact]
    public void BodyRestingInATileCornerTouchingTwoEdgesIsOneCollision()
    {
        using var t = new PhysicsTestHost();
        t.Tiles("Ground", new Vector2(0, 0),
            "#...",
            "#...",
            "####");
        // The wall's face is at x = 1 and the floor's top at y = 1. With a half size of 0.45 the
        // box starts flush with the wall and 0.15 above the floor, then is pushed left as it
        // falls. Both edges belong to one tile collider, which is why two touches count as one
        // collision.
        var box = t.Box("Box", new Vector2(1.45f, 1.6f), new Vector2(0.9f, 0.9f), RigidbodyType2D.Dynamic);
        var rb = box.GetComponent<Rigidbody2D>()!;
        rb.freezeRotation = true;
        rb.velocity = new Vector2(-3, 0);
        var hooks = box.AddComponent<ContactRecorder>();

        t.Steps(100);

        Assert.Single(hooks.Collisions);
        // Flush with the wall is 1 + 0.45 = 1.45; the range leaves room for small solver errors.
        Assert.InRange(box.transform.position.X, 1.44f, 1.48f);
    }

    [Fact]
    public void HooksMayDestroyAndCreateBodies()
    {
        using var t = new PhysicsTestHost();
        var ground = t.Box("Ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var spawned = new List<GameObject>();
        var faller = t.Box("Faller", new Vector2(0, 2), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        var hooks = faller.AddComponent<ContactRecorder>();
        // Runs while the contacts of a step are being reported, so bodies vanish and appear in the
        // middle of that work.
        hooks.OnCollision = c =>
        {
            // Destroy ourselves and the thing we hit, and drop a replacement from inside the hook.
            GameObject.Destroy(faller);
            var next = t.Box("Spawned", new Vector2(3, 2), new Vector2(1, 1), RigidbodyType2D.Dynamic);
            // This recorder is given no OnCollision action, so the replacement's own landing is
            // noted but spawns nothing further.
            next.AddComponent<ContactRecorder>();
            spawned.Add(next);
        };
        // Starts above the faller and has to reach the ground at y = 0.5, which shows that the
        // destroyed body no longer holds it up.
        var second = t.Box("Second", new Vector2(0.2f, 4), new Vector2(1, 1), RigidbodyType2D.Dynamic);

        t.Steps(150);

        Assert.True(faller.IsDestroyed);
        var replacement = Assert.Single(spawned);
        Assert.InRange(replacement.transform.position.Y, 0.45f, 0.55f);
        Assert.InRange(second.transform.position.Y, 0.45f, 0.55f);
        Assert.Single(replacement.GetComponent<ContactRecorder>()!.Collisions);
        // Ground, Second and Spawned remain; only the faller was destroyed.
        Assert.Equal(3, t.World.BodyCount);
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
        GC.KeepAlive(ground);
    }

    [Fact]
    public void TurningByNegativeScaleOrUnfreezingKeepsTheContact()
    {
        using var t = new PhysicsTestHost();
        var ground = t.Box("Ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var groundHooks = ground.AddComponent<ContactRecorder>();
        // Its lower edge starts at 0.02, just above the ground, so the first touch comes within
        // the 30 steps.
        var body = t.Box("Body", new Vector2(0, 0.52f), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        var rb = body.GetComponent<Rigidbody2D>()!;
        rb.freezeRotation = true;
        t.Steps(30);
        Assert.Single(groundHooks.Collisions);

        // Mirroring a centred 1 by 1 box leaves its outline where it was, so the touch goes on and
        // must not be reported anew. The steps after each change give a repeated report the chance
        // to appear.
        body.transform.localScale = new Vector3(-1, 1, 1);
        t.Steps(10);
        Assert.Single(groundHooks.Collisions);
        body.transform.localScale = Vector3.One;
        rb.constraints = RigidbodyConstraints2D.FreezeAll;
        t.Steps(10);
        Assert.Single(groundHooks.Collisions);
        rb.constraints = RigidbodyConstraints2D.FreezeRotation;
        t.Steps(10);

        Assert.Single(groundHooks.Collisions);
    }

    [Fact]
    public void DisabledBehavioursAndInactiveObjectsGetNoHooks()
    {
        using var t = new PhysicsTestHost();
        var zone = t.Box("Zone", new Vector2(0, 0), new Vector2(4, 4), trigger: true);
        // Two recorders sit on the same object and only one is disabled, so the test shows that
        // hooks are withheld per behaviour, not per object.
        var off = zone.AddComponent<ContactRecorder>();
        off.enabled = false;
        var on = zone.AddComponent<ContactRecorder>();
        // Starts inside the zone: an overlap that exists from the beginning still counts as an
        // enter. Gravity is turned off so that it stays there.
        var mover = t.Box("Mover", new Vector2(0, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        mover.GetComponent<Rigidbody2D>()!.gravityScale = 0;

        t.Steps(2);
        Assert.Empty(off.TriggerEnters);
        Assert.Equal(new[] { "Mover" }, on.TriggerEnters);

        // Deactivating the mover ends its overlap.
        mover.SetActive(false);
        t.Steps(2);
        Assert.Equal(new[] { "Mover" }, on.TriggerExits);
    }
}
