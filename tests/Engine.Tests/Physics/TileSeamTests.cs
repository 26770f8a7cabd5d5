/*
 * Pushes a dynamic box along a floor of a hundred tiles and checks every step after settling, so a
 * catch or a hop at a tile border fails the test. The Pusher on the box gathers positions and
 * velocities while the host steps, and the checks go over those records once the run is done. A
 * second test checks that the same row of tiles ends up as one fixture on one body.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TileSeamTests
{
    [Theory]
    [InlineData(3f, 0.9f)]
    [InlineData(7f, 1f)]
    [InlineData(15f, 0.5f)]
    public void BoxPushedAcrossHundredTilesNeverStopsOrHops(float speed, float boxSize)
    {
        using var t = new PhysicsTestHost();
        t.Tiles("Floor", new Vector2(0, -1), new string('#', 100));
        var box = t.Box("Box", new Vector2(1, boxSize / 2 + 0.02f), new Vector2(boxSize, boxSize), RigidbodyType2D.Dynamic);
        box.GetComponent<Rigidbody2D>()!.freezeRotation = true;
        var pusher = box.AddComponent<Pusher>();
        pusher.Speed = speed;

        // Settle onto the floor, then watch the whole run to the far end.
        t.Steps(20);
        // Records before this index belong to the drop onto the floor and are left out. The cap of
        // 5000 ends the loop for a box that gets stuck, and the assert after it then fails.
        int from = pusher.Positions.Count;
        while (box.transform.position.X < 97 && pusher.Positions.Count < 5000) t.Steps(1);
        Assert.True(box.transform.position.X >= 97, "the box never reached the end of the floor");

        // Floor friction takes the same small share of every step; a seam would show as one step out of line.
        var steps = new List<float>();
        for (int i = from + 1; i < pusher.Positions.Count; i++) steps.Add(pusher.Positions[i].X - pusher.Positions[i - 1].X);
        // The middle of the sorted steps, which a few odd steps at seams cannot shift.
        float typical = steps.Order().ElementAt(steps.Count / 2);
        // At speed 3 a step without friction is 3 × 0.02 = 0.06 units, so 0.054 to 0.06006 passes.
        Assert.InRange(typical, speed * 0.02f * 0.9f, speed * 0.02f * 1.001f);
        for (int i = from + 1; i < pusher.Positions.Count; i++)
        {
            float dx = pusher.Positions[i].X - pusher.Positions[i - 1].X;
            Assert.InRange(dx, typical * 0.995f, typical * 1.005f);
            Assert.InRange(pusher.Positions[i].Y, boxSize / 2 - 0.01f, boxSize / 2 + 0.02f);
            Assert.InRange(pusher.Velocities[i].Y, -0.05f, 0.05f);
        }
    }

    [Fact]
    public void FloorOfTilesBecomesOneBodyWithOneOutline()
    {
        using var t = new PhysicsTestHost();
        var floor = t.Tiles("Floor", Vector2.Zero, new string('#', 100));
        t.Steps(1);
        var collider = floor.GetComponent<TilemapCollider2D>()!;
        Assert.Single(collider.fixtures);
        Assert.Equal(1, t.World.BodyCount);
    }
}
