using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    [Theory]
    [InlineData("box", RigidbodyType2D.Dynamic)]
    [InlineData("circle", RigidbodyType2D.Dynamic)]
    [InlineData("box", RigidbodyType2D.Kinematic)]
    public void MovingBodyPassingAFixedTriggerEntersAndExitsOnce(string shape, RigidbodyType2D type)
    {
        using var t = new PhysicsTestHost();
        var coin = t.Box("Coin", new Vector2(5, 0.5f), new Vector2(0.5f, 0.5f), trigger: true);
        var coinHooks = coin.AddComponent<ContactRecorder>();
        var mover = new GameObject("Mover");
        mover.transform.position = new Vector3(0, 0.6f, 0);
        if (shape == "box") mover.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.8f);
        else mover.AddComponent<CircleCollider2D>().radius = 0.4f;
        var rb = mover.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        rb.gravityScale = 0;
        rb.velocity = new Vector2(5, 0);

        t.Steps(100);

        Assert.Equal(new[] { "Mover" }, coinHooks.TriggerEnters);
        Assert.Equal(new[] { "Mover" }, coinHooks.TriggerExits);
    }

    /// <summary>
    /// A trigger's body changes kind, or is switched off and on, before a solid passes through it: it is met and
    /// left once all the same. No trigger is in the library's broad phase; one on a fixed body is in the world's
    /// index of fixed triggers, where moving shapes look for it, and one on a moving body is not (moving shapes
    /// find each other in the scan's own list).
    /// </summary>
    [Theory]
    [InlineData(RigidbodyType2D.Kinematic, RigidbodyType2D.Static, false)]
    [InlineData(RigidbodyType2D.Static, RigidbodyType2D.Kinematic, false)]
    [InlineData(RigidbodyType2D.Kinematic, RigidbodyType2D.Kinematic, true)]
    [InlineData(RigidbodyType2D.Dynamic, RigidbodyType2D.Static, true)]
    public void ATriggerWhoseBodyChangesIsStillMet(RigidbodyType2D from, RigidbodyType2D to, bool switchedOffAndOn)
    {
        using var t = new PhysicsTestHost();
        var gate = t.Box("Gate", new Vector2(5, 0.5f), new Vector2(0.5f, 0.5f), from, trigger: true);
        var gateBody = gate.GetComponent<Rigidbody2D>()!;
        gateBody.gravityScale = 0;
        var hooks = gate.AddComponent<ContactRecorder>();
        var collider = gate.GetComponent<BoxCollider2D>()!;
        t.Steps(2);
        Assert.Equal(0, collider.fixtures[0].ProxyCount);
        Assert.Equal(from == RigidbodyType2D.Static, collider.fixedTriggerEntries is { Count: > 0 });

        gateBody.bodyType = to;
        if (switchedOffAndOn)
        {
            gateBody.simulated = false;
            t.Steps(1);
            gateBody.simulated = true;
        }
        t.Steps(1);
        Assert.Equal(0, collider.fixtures[0].ProxyCount);
        Assert.Equal(to == RigidbodyType2D.Static, collider.fixedTriggerEntries is { Count: > 0 });

        var mover = t.Box("Mover", new Vector2(0, 0.6f), new Vector2(0.8f, 0.8f), RigidbodyType2D.Kinematic);
        mover.GetComponent<Rigidbody2D>()!.velocity = new Vector2(5, 0);
        t.Steps(100);

        Assert.Equal(new[] { "Mover" }, hooks.TriggerEnters);
        Assert.Equal(new[] { "Mover" }, hooks.TriggerExits);
    }

    /// <summary>
    /// A shape that stood still while the scan was running starts to move (its body made moving, or switched on),
    /// or a trigger turns up only once it moves: it meets what lies in its way all the same, as a solid meeting a
    /// fixed trigger and as a trigger meeting a fixed solid.
    /// </summary>
    [Theory]
    [InlineData("made kinematic", false)]
    [InlineData("made dynamic", false)]
    [InlineData("switched on", false)]
    [InlineData("made kinematic", true)]
    [InlineData("switched on", true)]
    [InlineData("trigger made later", false)]
    public void AShapeThatStartsToMoveMeetsWhatIsInItsWay(string change, bool moverIsTrigger)
    {
        using var t = new PhysicsTestHost();
        bool later = change == "trigger made later";
        var mover = t.Box("Mover", new Vector2(0, 0.6f), new Vector2(0.8f, 0.8f),
            change == "switched on" || later ? RigidbodyType2D.Kinematic : RigidbodyType2D.Static, trigger: moverIsTrigger);
        var moverBody = mover.GetComponent<Rigidbody2D>()!;
        moverBody.gravityScale = 0;
        var moverHooks = mover.AddComponent<ContactRecorder>();
        if (change == "switched on") moverBody.simulated = false;
        GameObject? obstacle = later ? null : t.Box("Gate", new Vector2(5, 0.5f), new Vector2(0.5f, 0.5f), trigger: !moverIsTrigger);
        // The scan has run with the mover standing still, or with no trigger anywhere.
        t.Steps(3);

        if (change == "made kinematic") moverBody.bodyType = RigidbodyType2D.Kinematic;
        if (change == "made dynamic") moverBody.bodyType = RigidbodyType2D.Dynamic;
        if (change == "switched on") moverBody.simulated = true;
        if (later) obstacle = t.Box("Gate", new Vector2(5, 0.5f), new Vector2(0.5f, 0.5f), trigger: true);
        // A new kind takes effect at the next step; the speed is given once the body can take it.
        t.Steps(1);
        moverBody.velocity = new Vector2(5, 0);
        t.Steps(100);

        // Both sides of a trigger pair hear of it: the mover's record says what it met.
        Assert.NotNull(obstacle);
        Assert.Equal(new[] { "Gate" }, moverHooks.TriggerEnters);
        Assert.Equal(new[] { "Gate" }, moverHooks.TriggerExits);
    }

    /// <summary>
    /// A moving trigger that finds nothing around it searches ever wider: what lies far ahead, or is made or taken
    /// away in that wide stretch while it travels, is met or not met all the same.
    /// </summary>
    [Theory]
    [InlineData("there from the start", true)]
    [InlineData("made while it travels", true)]
    [InlineData("taken away while it travels", false)]
    public void AMovingTriggerCrossingEmptySpaceMeetsWhatItReaches(string obstacle, bool met)
    {
        using var t = new PhysicsTestHost();
        var mover = t.Box("Mover", new Vector2(0, 0.6f), new Vector2(0.8f, 0.8f), RigidbodyType2D.Kinematic, trigger: true);
        var hooks = mover.AddComponent<ContactRecorder>();
        mover.GetComponent<Rigidbody2D>()!.velocity = new Vector2(5, 0);
        GameObject? gate = obstacle == "made while it travels" ? null : t.Box("Gate", new Vector2(30, 0.5f), new Vector2(0.5f, 0.5f));
        // A second and a half: 7.5 units of empty space behind it, its searches far wider than itself.
        t.Steps(75);
        Assert.Empty(hooks.TriggerEnters);
        if (obstacle == "made while it travels") gate = t.Box("Gate", new Vector2(30, 0.5f), new Vector2(0.5f, 0.5f));
        if (obstacle == "taken away while it travels") GameObject.Destroy(gate!);
        t.Steps(400);

        Assert.Equal(met ? new[] { "Gate" } : Array.Empty<string>(), hooks.TriggerEnters);
        Assert.Equal(met ? new[] { "Gate" } : Array.Empty<string>(), hooks.TriggerExits);
    }

    public static TheoryData<bool, string, int> ChangesBeside()
    {
        var data = new TheoryData<bool, string, int>();
        string[] changes = ["appears", "moves in", "moves in from afar", "grows", "is disabled", "moves away",
            "is put in by its fixed body", "is taken away by its fixed body"];
        foreach (bool runnerIsTrigger in new[] { false, true })
        foreach (var change in changes)
        foreach (int farChanges in new[] { 0, 3, 20 })
            data.Add(runnerIsTrigger, change, farChanges);
        return data;
    }

    /// <summary>
    /// A shape on a body that stands still keeps what it found around itself between steps: whatever fixed shape is
    /// built, moved, resized or switched off beside it is still met or left at once, however many changes happened
    /// elsewhere first (a few, or more than are remembered one by one).
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesBeside))]
    public void AShapeStandingStillNoticesFixedShapesChangingBesideIt(bool runnerIsTrigger, string change, int farChanges)
    {
        using var t = new PhysicsTestHost();
        var runner = t.Box("Runner", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic, trigger: runnerIsTrigger);
        var hooks = runner.AddComponent<ContactRecorder>();
        GameObject? gate = change switch
        {
            "appears" => null,
            "moves in" or "grows" => t.Box("Gate", new Vector2(1.6f, 0), Vector2.One, trigger: true),
            "moves in from afar" => t.Box("Gate", new Vector2(10, 0), Vector2.One, trigger: true),
            "is put in by its fixed body" => t.Box("Gate", new Vector2(10, 0), Vector2.One, RigidbodyType2D.Static, trigger: true),
            "is taken away by its fixed body" => t.Box("Gate", new Vector2(0.5f, 0), Vector2.One, RigidbodyType2D.Static, trigger: true),
            _ => t.Box("Gate", new Vector2(0.5f, 0), Vector2.One, trigger: true),
        };
        t.Steps(3);
        bool leaving = change is "is disabled" or "moves away" or "is taken away by its fixed body";
        Assert.Equal(leaving ? new[] { "Gate" } : [], hooks.TriggerEnters);

        var far = new List<GameObject>();
        for (int i = 0; i < farChanges; i++) far.Add(t.Box("Far", new Vector2(50 + 2 * i, 0), Vector2.One, trigger: true));
        t.Steps(1);
        foreach (var go in far) GameObject.Destroy(go);
        t.Steps(1);

        switch (change)
        {
            case "appears": t.Box("Gate", new Vector2(0.5f, 0), Vector2.One, trigger: true); break;
            case "moves in" or "moves in from afar": gate!.transform.position = new Vector3(0.5f, 0, 0); break;
            case "grows": gate!.GetComponent<BoxCollider2D>()!.size = new Vector2(3, 1); break;
            case "is disabled": gate!.GetComponent<BoxCollider2D>()!.enabled = false; break;
            case "moves away": gate!.transform.position = new Vector3(10, 0, 0); break;
            case "is put in by its fixed body": gate!.GetComponent<Rigidbody2D>()!.position = new Vector2(0.5f, 0); break;
            case "is taken away by its fixed body": gate!.GetComponent<Rigidbody2D>()!.position = new Vector2(10, 0); break;
        }
        t.Steps(1);

        Assert.Equal(new[] { "Gate" }, hooks.TriggerEnters);
        Assert.Equal(leaving ? new[] { "Gate" } : [], hooks.TriggerExits);
        Assert.DoesNotContain("Far", hooks.TriggerEnters);
    }

    [Fact]
    public void TriggerInsideASolidTileBlockOverlapsIt()
    {
        using var t = new PhysicsTestHost();
        t.Tiles("Ground", Vector2.Zero, "#####", "#####", "#####");
        var probe = t.Box("Probe", new Vector2(2.5f, 1.5f), new Vector2(0.3f, 0.3f), RigidbodyType2D.Kinematic, trigger: true);
        var hooks = probe.AddComponent<ContactRecorder>();

        t.Steps(2);
        Assert.Equal(new[] { "Ground" }, hooks.TriggerEnters);

        probe.transform.position = new Vector3(2.5f, 3.5f, 0);
        t.Steps(2);
        Assert.Equal(new[] { "Ground" }, hooks.TriggerExits);
    }

    [Fact]
    public void FixedTriggersDoNotReportFixedColliders()
    {
        using var t = new PhysicsTestHost();
        var zone = t.Box("Zone", Vector2.Zero, new Vector2(3, 3), trigger: true);
        var hooks = zone.AddComponent<ContactRecorder>();
        t.Box("Wall", Vector2.Zero, new Vector2(1, 1));

        t.Steps(5);

        Assert.Empty(hooks.TriggerEnters);
    }

    [Fact]
    public void DestroyingAnOverlappedTriggerReportsItsExitToTheOtherSide()
    {
        using var t = new PhysicsTestHost();
        var coin = t.Box("Coin", Vector2.Zero, new Vector2(1, 1), trigger: true);
        var player = t.Box("Player", Vector2.Zero, new Vector2(1, 1), RigidbodyType2D.Dynamic);
        player.GetComponent<Rigidbody2D>()!.gravityScale = 0;
        var hooks = player.AddComponent<ContactRecorder>();
        t.Steps(2);
        Assert.Equal(new[] { "Coin" }, hooks.TriggerEnters);
        var coinCollider = coin.GetComponent<BoxCollider2D>()!;

        GameObject.Destroy(coin);
        t.Steps(2);

        Assert.Equal(new[] { "Coin" }, hooks.TriggerExits);
        Assert.False(Physics2D.IsTouching(player.GetComponent<BoxCollider2D>()!, coinCollider));
    }

    [Fact]
    public void ACollidersOwnBodyNeverTriggersIt()
    {
        using var t = new PhysicsTestHost();
        var bat = t.Box("Bat", Vector2.Zero, new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        bat.GetComponent<Rigidbody2D>()!.gravityScale = 0;
        var area = bat.AddComponent<CircleCollider2D>();
        area.radius = 3;
        area.isTrigger = true;
        var hooks = bat.AddComponent<ContactRecorder>();
        var player = t.Box("Player", new Vector2(2, 0), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        player.GetComponent<Rigidbody2D>()!.gravityScale = 0;

        t.Steps(3);

        Assert.Equal(new[] { "Player" }, hooks.TriggerEnters);
    }

    [Fact]
    public void FastBodyDoesNotPassThroughAOneTileFloor()
    {
        using var t = new PhysicsTestHost();
        t.Tiles("Floor", new Vector2(-5, -1), "##########");
        var ball = t.Box("Ball", new Vector2(0, 30), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        ball.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0, -80);

        t.Steps(60);

        Assert.InRange(ball.transform.position.Y, 0.2f, 0.3f);
    }
}

public class TriggerLayerChangeTests
{
    // Runner and gate start on layers that ignore each other; a layer changed at run time must count from then on,
    // whichever of the two changes and whichever is the trigger, also when the runner waited right beside the gate
    // (what it keeps around itself was found for the layers it met then).
    [Theory]
    [InlineData(false, "gate", true, -4f)]
    [InlineData(false, "runner", true, -4f)]
    [InlineData(false, "none", false, -4f)]
    [InlineData(true, "gate", true, -4f)]
    [InlineData(true, "runner", true, -4f)]
    [InlineData(true, "none", false, -4f)]
    [InlineData(false, "gate", true, -0.9f)]
    [InlineData(false, "runner", true, -0.9f)]
    [InlineData(true, "gate", true, -0.9f)]
    [InlineData(true, "runner", true, -0.9f)]
    [InlineData(true, "none", false, -0.9f)]
    public void ALayerChangedAtRunTimeDecidesWhetherTheyMeet(bool runnerIsTrigger, string changed, bool meet, float start)
    {
        using var t = new PhysicsTestHost();
        int playerOnly = LayerMask.NameToLayer("PlayerOnly"), enemy = LayerMask.NameToLayer("Enemy");
        int player = LayerMask.NameToLayer("Player");
        PhysicsSettings.Of(t.Runtime).IgnoreLayerCollision(playerOnly, enemy);
        t.Box("Gate", Vector2.Zero, new Vector2(1, 3), layer: enemy, trigger: !runnerIsTrigger);
        var runner = t.Box("Runner", new Vector2(start, 0), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic, layer: playerOnly,
            trigger: runnerIsTrigger);
        var rb = runner.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = 0;
        var hooks = runner.AddComponent<ContactRecorder>();
        t.Steps(3);

        if (changed == "gate") GameObject.Find("Gate")!.layer = player;
        if (changed == "runner") runner.layer = player;
        rb.velocity = new Vector2(5, 0);
        t.Steps(5);
        // From beside the gate it is inside within a few steps, still within what it searched around itself before.
        if (start > -2) Assert.Equal(meet ? new[] { "Gate" } : [], hooks.TriggerEnters);
        t.Steps(55);

        Assert.True(runner.transform.position.X > 1, "the runner should have passed the gate");
        Assert.Equal(meet ? new[] { "Gate" } : [], hooks.TriggerEnters);
    }
}
