/*
 * Checks how Rigidbody2D settings, forces and transform changes show up in the simulated motion.
 * Each test builds its objects with PhysicsTestHost, changes a property, runs a number of 0.02
 * second steps and compares the result with simple motion formulas or resting heights. Several
 * also cast rays, to confirm that queries see a collider where its transform says it is.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void ClearingFreezeFlagTwoAtRunTimeLetsTheBodyFallWhileOneAndFourHold()
    {
        using var t = new PhysicsTestHost();
        var cloud = t.Box("Cloud", new Vector2(2, 5), new Vector2(2, 0.5f), RigidbodyType2D.Dynamic);
        var rb = cloud.GetComponent<Rigidbody2D>()!;
        // 7 is 1 + 2 + 4 and freezes X, Y and rotation. Clearing the 2 below leaves 5, which still
        // holds X and rotation.
        rb.constraints = (RigidbodyConstraints2D)7;
        var rider = t.Box("Rider", new Vector2(2.9f, 6), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);

        t.Steps(60);
        Assert.Equal(new Vector2(2, 5), rb.position);
        // The cloud's top is at 5.25 and the rider's half height is 0.25, so it rests at 5.5. It
        // sits off centre, where its weight would tip a cloud that was free to turn.
        Assert.InRange(rider.transform.position.Y, 5.49f, 5.52f);

        rb.constraints &= ~RigidbodyConstraints2D.FreezePositionY;
        Assert.Equal((RigidbodyConstraints2D)5, rb.constraints);
        // A sideways shove must not move it either way, nor turn it, while it falls.
        rb.velocity = new Vector2(3, 0);
        rb.angularVelocity = 90;
        t.Steps(50);

        // Fifty steps are one second, in which free fall covers about 4.9. Asking for 80 percent
        // of that leaves room for the solver's stepping.
        Assert.True(rb.position.Y < 5 - 0.5f * 9.81f * 0.8f, $"should have fallen, is at {rb.position.Y}");
        Assert.Equal(2f, rb.position.X);
        Assert.Equal(0f, cloud.transform.rotation);
        Assert.Equal(0f, rb.velocity.X);
    }

    [Fact]
    public void KinematicBodyMovesByItsVelocityAloneAndIsNotPushed()
    {
        using var t = new PhysicsTestHost();
        var platform = t.Box("Platform", new Vector2(0, 0), new Vector2(2, 0.5f), RigidbodyType2D.Kinematic);
        var rb = platform.GetComponent<Rigidbody2D>()!;
        rb.velocity = new Vector2(2, 1);
        // A heavy box drops onto the platform, whose path must still be exactly velocity times one
        // second.
        t.Box("Heavy", new Vector2(0, 1), new Vector2(1, 1), RigidbodyType2D.Dynamic).GetComponent<Rigidbody2D>()!.mass = 100;

        t.Steps(50);

        Assert.Equal(2f, platform.transform.position.X, 3);
        Assert.Equal(1f, platform.transform.position.Y, 3);
        Assert.Equal(new Vector2(2, 1), rb.velocity);
    }

    [Fact]
    public void MovingTheTransformTeleportsTheBodyAndKeepsItsVelocity()
    {
        using var t = new PhysicsTestHost();
        var go = t.Box("Body", new Vector2(0, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = 0;
        rb.velocity = new Vector2(1, 0);
        t.Steps(5);

        go.transform.position = new Vector3(10, 20, 3);
        // The body reports the new place at once, before any step has run.
        Assert.Equal(new Vector2(10, 20), rb.position);
        t.Steps(1);

        // One step at speed 1 adds 0.02 to X. Z is not part of the simulation and must keep the 3
        // set above.
        Assert.Equal(10.02f, go.transform.position.X, 4);
        Assert.Equal(20f, go.transform.position.Y, 4);
        Assert.Equal(3f, go.transform.position.Z);
        Assert.Equal(new Vector2(1, 0), rb.velocity);
    }

    [Fact]
    public void MovingAFixedColliderMovesWhatQueriesAndContactsSee()
    {
        using var t = new PhysicsTestHost();
        var wall = t.Box("Wall", new Vector2(5, 0), new Vector2(1, 10));
        t.Steps(1);
        Assert.Equal(4.5f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).distance, 3);

        // The wall has no Rigidbody2D, so this checks that a fixed collider also follows its
        // transform: the near face moves from 4.5 to 7.5.
        wall.transform.position = new Vector3(8, 0, 0);
        t.Steps(1);
        Assert.Equal(7.5f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).distance, 3);
    }

    [Fact]
    public void FieldsSetAfterAddingTheComponentsTakeEffect()
    {
        using var t = new PhysicsTestHost();
        var go = new GameObject("Late");
        var box = go.AddComponent<BoxCollider2D>();
        var rb = go.AddComponent<Rigidbody2D>();
        // Size and offset together stretch the box from x -0.5 to 2.5. The ray at 2.4 misses if
        // the offset is ignored, and the hit at 2.25 is the centre height 2 plus half of 0.5.
        box.size = new Vector2(3, 0.5f);
        box.offset = new Vector2(1, 0);
        rb.bodyType = RigidbodyType2D.Static;
        go.transform.position = new Vector3(0, 2, 0);

        t.Steps(10);

        Assert.Equal(2f, go.transform.position.Y);
        var hit = Physics2D.Raycast(new Vector2(2.4f, 10), -Vector2.UnitY);
        Assert.Equal(box, hit.collider);
        Assert.Equal(2.25f, hit.point.Y, 4);
    }

    [Fact]
    public void ImpulseAndOneStepForceDifferAsTheyShould()
    {
        using var t = new PhysicsTestHost();
        var a = t.Box("A", new Vector2(0, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;
        var b = t.Box("B", new Vector2(5, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;
        a.gravityScale = b.gravityScale = 0;
        a.mass = b.mass = 2;
        // The impulse changes the speed at once by 7 / 2 = 3.5. The plain force acts for one step
        // only and gives 7 / 2 * 0.02 = 0.07.
        a.AddForce(new Vector2(0, 7), ForceMode2D.Impulse);
        b.AddForce(new Vector2(0, 7));

        t.Steps(1);

        Assert.Equal(3.5f, a.velocity.Y, 3);
        Assert.Equal(7f / 2 * 0.02f, b.velocity.Y, 4);
        t.Steps(1);
        // An unchanged speed after a second step shows that the force was not carried over.
        Assert.Equal(7f / 2 * 0.02f, b.velocity.Y, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void GravityScaleScalesTheFall(float scale)
    {
        using var t = new PhysicsTestHost();
        var rb = t.Box("Body", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;
        rb.gravityScale = scale;
        // After one second the speed equals the acceleration, so 9.81 times the scale can be
        // compared directly.
        t.Steps(50);
        Assert.Equal(-9.81f * scale, rb.velocity.Y, 2);
    }

    [Fact]
    public void IgnoredLayerPairsPassThroughEachOther()
    {
        using var t = new PhysicsTestHost();
        int player = LayerMask.NameToLayer("Player"), enemy = LayerMask.NameToLayer("Enemy");
        Physics2D.IgnoreLayerCollision(player, enemy);
        t.Box("Floor", new Vector2(0, -0.5f), new Vector2(10, 1), layer: enemy);
        var zone = t.Box("Zone", new Vector2(0, 2), new Vector2(4, 1), trigger: true, layer: enemy);
        var hooks = zone.AddComponent<ContactRecorder>();
        var body = t.Box("Body", new Vector2(0, 4), Vector2.One, RigidbodyType2D.Dynamic, layer: player);

        t.Steps(100);

        Assert.True(body.transform.position.Y < -2);
        Assert.Empty(hooks.TriggerEnters);
        // Asked in the opposite order from the call above, because the setting holds for the pair
        // whichever layer comes first.
        Assert.True(Physics2D.GetIgnoreLayerCollision(enemy, player));

        // Restoring the pair at run time makes them meet again.
        Physics2D.IgnoreLayerCollision(player, enemy, false);
        body.transform.position = new Vector3(0, 4, 0);
        // Moving the transform keeps the velocity, so the speed gained in the first fall has to be
        // cleared by hand.
        body.GetComponent<Rigidbody2D>()!.velocity = Vector2.Zero;
        t.Steps(100);
        Assert.InRange(body.transform.position.Y, 0.45f, 0.55f);
        Assert.Equal(new[] { "Body" }, hooks.TriggerEnters);
    }

    [Fact]
    public void RemovingTheRigidbodyLeavesAFixedCollider()
    {
        using var t = new PhysicsTestHost();
        var go = t.Box("Body", new Vector2(0, 3), Vector2.One, RigidbodyType2D.Dynamic);
        t.Steps(10);
        // Taken in mid-fall, so the body has left its starting height of 3 and the ray below shows
        // that the fixed collider stayed where the fall ended.
        float y = go.transform.position.Y;
        GameObject.Destroy(go.GetComponent<Rigidbody2D>());
        t.Steps(10);
        Assert.Equal(y, go.transform.position.Y);
        Assert.Equal(go.GetComponent<BoxCollider2D>(), Physics2D.Raycast(new Vector2(-5, y), Vector2.UnitX).collider);
    }
}
