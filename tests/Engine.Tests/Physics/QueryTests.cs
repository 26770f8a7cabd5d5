/*
 * Checks what Physics2D rays, point tests and box tests find in small worlds of boxes, circles and
 * tiles. Each test builds a world with PhysicsTestHost, usually steps it once, then queries it and
 * compares names, distances and normals with values worked out from the layout. Static switches on
 * Physics2D decide whether triggers count and whether a ray may hit the collider it starts in, so
 * tests set them just before the queries they affect.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class QueryTests
{
    private static int Layer(string name) => LayerMask.NameToLayer(name);

    /// <summary>A row along +x: a ground block at 3, a trigger at 6, an enemy at 9, all 1 unit wide.</summary>
    private static PhysicsTestHost RayRow()
    {
        // Boxes are placed by their centres, so a centre at 3.5 with width 1 puts the near face at
        // 3. The caller owns the returned host and must dispose it.
        var t = new PhysicsTestHost();
        t.Box("Ground", new Vector2(3.5f, 0), new Vector2(1, 2), layer: Layer("Ground"));
        t.Box("Sensor", new Vector2(6.5f, 0), new Vector2(1, 2), trigger: true, layer: Layer("Enemy"));
        t.Box("Enemy", new Vector2(9.5f, 0), new Vector2(1, 2), RigidbodyType2D.Kinematic, layer: Layer("Enemy"));
        t.Steps(1);
        return t;
    }

    /// <summary>
    /// The lengths bracket the faces: 2.99 stops short of the block at 3 and 3.01 reaches it. With
    /// the Enemy mask, a length of 8.5 crosses the sensor at 6 but ends before the enemy at 9, so a
    /// miss shows that the trigger was passed over.
    /// </summary>
    [Theory]
    [InlineData(null, float.PositiveInfinity, "Ground", 3f)]
    [InlineData(null, 2.99f, null, 0f)]
    [InlineData(null, 3.01f, "Ground", 3f)]
    [InlineData("Enemy", float.PositiveInfinity, "Enemy", 9f)]
    [InlineData("Enemy", 8.5f, null, 0f)]
    [InlineData("Ground|Enemy", 20f, "Ground", 3f)]
    [InlineData("Nothing", 20f, null, 0f)]
    [InlineData("Player", 20f, null, 0f)]
    public void RaysRespectMaskAndLengthAndPassTriggers(string? layers, float distance, string? expected, float expectedDistance)
    {
        using var t = RayRow();
        // The direction (2, 0) is not of unit length, yet the distance must still come out as 3
        // and not 1.5.
        var hit = layers is null
            ? Physics2D.Raycast(Vector2.Zero, new Vector2(2, 0), distance)
            : Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, distance, LayerMask.GetMask(layers.Split('|')));

        Assert.Equal(expected, hit.collider?.name);
        if (expected is null) return;
        Assert.Equal(expectedDistance, hit.distance, 4);
        Assert.Equal(new Vector2(expectedDistance, 0), hit.point);
        Assert.Equal(-Vector2.UnitX, hit.normal);
    }

    [Fact]
    public void TriggersAreHitOnlyWhenAskedFor()
    {
        using var t = RayRow();
        // The sensor at 6 now comes before the enemy at 9 on the same layer.
        Physics2D.queriesHitTriggers = true;
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20, LayerMask.GetMask("Enemy"));
        Assert.Equal("Sensor", hit.collider?.name);
    }

    /// <summary>
    /// Triggers are not in the library's broad phase: the queries find fixed ones in their own index and test those
    /// on moving bodies themselves. Each kind of query finds one when triggers are asked for (nearest first along a
    /// ray, in front of or behind a solid), and none when they are not.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyType2D.Static, true)]
    [InlineData(RigidbodyType2D.Static, false)]
    [InlineData(RigidbodyType2D.Kinematic, true)]
    [InlineData(RigidbodyType2D.Kinematic, false)]
    [InlineData(RigidbodyType2D.Dynamic, true)]
    [InlineData(RigidbodyType2D.Dynamic, false)]
    public void TriggersFixedOrMovingAreFoundByEveryQuery(RigidbodyType2D type, bool startInColliders)
    {
        using var t = new PhysicsTestHost();
        int enemy = LayerMask.GetMask("Enemy");
        var near = t.Box("Near", new Vector2(3.5f, 0), new Vector2(1, 2), type, layer: Layer("Enemy"), trigger: true);
        t.Box("Wall", new Vector2(6.5f, 0), new Vector2(1, 2), layer: Layer("Enemy"));
        var far = t.Box("Far", new Vector2(9.5f, 0), new Vector2(1, 2), type, layer: Layer("Enemy"), trigger: true);
        // Without this the dynamic triggers would start to fall in the step below and the exact
        // distances would no longer hold.
        foreach (var go in new[] { near, far }) go.GetComponent<Rigidbody2D>()!.gravityScale = 0;
        t.Steps(1);
        Physics2D.queriesStartInColliders = startInColliders;

        Physics2D.queriesHitTriggers = true;
        var ahead = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20, enemy);
        Assert.Equal(("Near", 3f), (ahead.collider?.name, ahead.distance));
        Assert.Equal(new Vector2(3, 0), ahead.point);
        Assert.Equal(-Vector2.UnitX, ahead.normal);
        // Coming from the right, the first face met is Far's at x 10, which is 10 away from the
        // start at 20.
        var back = Physics2D.Raycast(new Vector2(20, 0), -Vector2.UnitX, 20, enemy);
        Assert.Equal(("Far", 10f), (back.collider?.name, back.distance));
        // The start at 5 lies past Near, which ends at 4, so the solid wall at 6 must win over the
        // trigger behind it at 9.
        var pastTheWall = Physics2D.Raycast(new Vector2(5, 0), Vector2.UnitX, 20, enemy);
        Assert.Equal("Wall", pastTheWall.collider?.name);
        Assert.Equal("Near", Physics2D.OverlapPoint(new Vector2(3.5f, 0.5f), enemy)?.name);
        // The box spans x 3 to 10 and so covers all three. Sorting the names keeps the check
        // independent of the order in which the query returns them.
        var boxed = Physics2D.OverlapBoxAll(new Vector2(6.5f, 0), new Vector2(7, 1), 0, enemy).Select(c => c.name).Order();
        Assert.Equal(new[] { "Far", "Near", "Wall" }, boxed);
        if (startInColliders)
        {
            var inside = Physics2D.Raycast(new Vector2(9.5f, 0), Vector2.UnitX, 5, enemy);
            Assert.Equal(("Far", 0f), (inside.collider?.name, inside.distance));
        }

        // The same places are queried again, and now the solid wall is the only thing left to
        // find.
        Physics2D.queriesHitTriggers = false;
        Assert.Equal("Wall", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20, enemy).collider?.name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3.5f, 0.5f), enemy));
        Assert.Equal(new[] { "Wall" }, Physics2D.OverlapBoxAll(new Vector2(6.5f, 0), new Vector2(7, 1), 0, enemy).Select(c => c.name));
    }

    [Fact]
    public void RayStartingInsideAColliderHitsItAtDistanceZero()
    {
        using var t = new PhysicsTestHost();
        t.Tiles("Ground", Vector2.Zero,
            "#####",
            "#####",
            "#####");
        t.Box("Crate", new Vector2(10, 1), new Vector2(2, 2));
        t.Steps(1);

        // Deep inside a solid block, far from any outline edge, and just under the surface.
        var deep = Physics2D.Raycast(new Vector2(2.5f, 1.5f), -Vector2.UnitY, 0.1f, LayerMask.GetMask("Ground"));
        // Three rows from y 0 put the surface at 3, so this ray starts only 0.002 below it.
        var shallow = Physics2D.Raycast(new Vector2(2.5f, 2.998f), -Vector2.UnitY, 0.1f);
        var crate = Physics2D.Raycast(new Vector2(10, 1), Vector2.UnitX, 0.1f);
        Assert.Equal("Ground", deep.collider?.name);
        Assert.Equal(0f, deep.distance);
        Assert.Equal("Ground", shallow.collider?.name);
        Assert.Equal("Crate", crate.collider?.name);

        // The crate's right face is at 11, beyond the 0.1 long ray from its centre at 10, so
        // ignoring the collider around the start leaves nothing to hit.
        Physics2D.queriesStartInColliders = false;
        Assert.False(Physics2D.Raycast(new Vector2(10, 1), Vector2.UnitX, 0.1f));
    }

    [Fact]
    public void RayMeetsTileOutlineFromAbove()
    {
        using var t = new PhysicsTestHost();
        // Two rows starting at y -2 put the surface at y 0.
        t.Tiles("Ground", new Vector2(-5, -2), "##########", "##########");
        t.Steps(1);
        var hit = Physics2D.Raycast(new Vector2(0.3f, 0.05f), -Vector2.UnitY, 0.1f, LayerMask.GetMask("Ground"));
        Assert.Equal(0.05f, hit.distance, 4);
        Assert.Equal(Vector2.UnitY, hit.normal);
        // From 0.11 a ray of length 0.1 ends 0.01 above the surface.
        Assert.False(Physics2D.Raycast(new Vector2(0.3f, 0.11f), -Vector2.UnitY, 0.1f));
    }

    [Theory]
    [InlineData("Ground", new[] { "GroundBox", "Tiles" })]
    [InlineData("Ground|PlayerOnly", new[] { "GroundBox", "OnlyCircle", "Tiles" })]
    [InlineData("Enemy", new[] { "EnemyBody" })]
    [InlineData("Player", new string[0])]
    [InlineData("Nothing", new string[0])]
    public void OverlapBoxFindsExactlyTheCollidersOnTheMaskedLayers(string layers, string[] expected)
    {
        using var t = new PhysicsTestHost();
        // Inside the query box (centre (0, 0), size 4 x 2) ...
        t.Box("GroundBox", new Vector2(-1.5f, 0.5f), new Vector2(0.5f, 0.5f), layer: Layer("Ground"));
        var circle = new GameObject("OnlyCircle") { layer = Layer("PlayerOnly") };
        // The circle reaches left to 2.3 - 0.4 = 1.9, just past the query box's edge at 2.
        circle.transform.position = new Vector3(2.3f, 0, 0);
        circle.AddComponent<CircleCollider2D>().radius = 0.4f;
        t.Box("EnemyBody", new Vector2(0, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic, layer: Layer("Enemy"))
            .GetComponent<Rigidbody2D>()!.gravityScale = 0;
        // It lies inside the query box on the Enemy layer, but the expected names leave it out
        // because it is a trigger.
        t.Box("EnemyTrigger", new Vector2(0.5f, 0), new Vector2(1, 1), trigger: true, layer: Layer("Enemy"));
        // The solid cells are in the top row, covering x -2 to 2 and y -1 to 0, the lower half of
        // the query box.
        t.Tiles("Tiles", new Vector2(-4, -3), "..####..", "........", "........");
        // ... and just outside it: touching its edge, or near its corner.
        t.Box("TouchingGround", new Vector2(2.5f, 0), new Vector2(1, 1), layer: Layer("Ground"));
        var far = new GameObject("CornerCircle") { layer = Layer("PlayerOnly") };
        // The centre is 0.3 from the corner (2, 1) on both axes, about 0.424 away, so a radius of
        // 0.4 misses. A test by bounding boxes alone would wrongly include it.
        far.transform.position = new Vector3(2.3f, 1.3f, 0);
        far.AddComponent<CircleCollider2D>().radius = 0.4f;
        t.Steps(1);

        var found = Physics2D.OverlapBoxAll(Vector2.Zero, new Vector2(4, 2), 0, LayerMask.GetMask(layers.Split('|')));

        Assert.Equal(expected, found.Select(c => c.name).Order().ToArray());
    }

    [Fact]
    public void OverlapBoxSeesTheSolidInsideOfTilesAndFillsCallerBuffers()
    {
        using var t = new PhysicsTestHost();
        t.Tiles("Ground", Vector2.Zero, "#####", "#####", "#####", "#####");
        t.Steps(1);
        var buffer = new Collider2D[4];
        // The query box lies wholly inside the block and touches no outline edge, so it is found
        // only if the interior counts as solid.
        Assert.Equal(1, Physics2D.OverlapBoxNonAlloc(new Vector2(2.5f, 2), new Vector2(0.42f, 0.1f), 0, buffer));
        Assert.Equal("Ground", buffer[0].name);
        // The list starts with stale entries: the query must clear it even when it finds nothing.
        // Its box begins at 4.01, just above the surface at 4.
        var list = new List<Collider2D> { buffer[0], buffer[0] };
        Assert.Equal(0, Physics2D.OverlapBox(new Vector2(2.5f, 4.06f), new Vector2(0.42f, 0.1f), 0, list));
        Assert.Empty(list);
    }

    [Fact]
    public void RotatedBoxesOverlapByTheirTrueShape()
    {
        using var t = new PhysicsTestHost();
        var diamond = t.Box("Diamond", Vector2.Zero, new Vector2(2, 2));
        // Turned, the square's corners lie on the axes at about 1.414 and its flanks are 1 from
        // the centre. The box at 1.3 therefore meets a corner that the level square would not have
        // there.
        diamond.transform.rotation = 45;
        t.Steps(1);
        // The corner region of the unrotated square is empty once it is turned by 45 degrees.
        Assert.Null(Physics2D.OverlapBox(new Vector2(0.9f, 0.9f), new Vector2(0.2f, 0.2f)));
        Assert.NotNull(Physics2D.OverlapBox(new Vector2(1.3f, 0), new Vector2(0.2f, 0.2f)));
        // A bar that misses the diamond's flank when level reaches into it when turned along the diagonal.
        Assert.Null(Physics2D.OverlapBox(new Vector2(1, 1), new Vector2(1, 0.1f), 0));
        // Along the diagonal the bar's near end is about 1.414 - 0.5 = 0.914 from the centre,
        // inside the flank at 1.
        Assert.NotNull(Physics2D.OverlapBox(new Vector2(1, 1), new Vector2(1, 0.1f), 45));
    }

    [Fact]
    public void QueriesSeeCollidersCreatedThisFrame()
    {
        using var t = new PhysicsTestHost();
        // No step runs before the queries, so they must take in the new collider, and later its
        // removal, by themselves.
        var coin = t.Box("Coin", new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        Assert.Equal(coin.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(new Vector2(1, 1)));
        GameObject.Destroy(coin);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1, 1)));
    }
}
