/*
 * Checks that a collider's world bounds follow its object's position, scale and rotation and its
 * own size and offset. Objects are made while a PhysicsTestHost is alive, and bounds are read
 * straight after the setup, without a physics step.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class BoundsTests
{
    /// <summary>
    /// With scale -1 the offset is mirrored, so the centre is 3 - 0.5 = 2.5 while the extents stay
    /// positive. A turn of 90 degrees takes the offset (0.5, 0.25) to (-0.25, 0.5), giving the
    /// centre (2.75, 2.5), and swaps the extents.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 3.5f, 2.25f, 1f, 0.5f)]
    [InlineData(-1f, 0f, 2.5f, 2.25f, 1f, 0.5f)]
    [InlineData(2f, 0f, 4f, 2.5f, 2f, 1f)]
    [InlineData(1f, 90f, 2.75f, 2.5f, 0.5f, 1f)]
    public void BoxBoundsFollowPositionOffsetScaleAndTurn(float scaleX, float angle, float cx, float cy, float ex, float ey)
    {
        using var t = new PhysicsTestHost();
        var go = new GameObject("Box");
        go.transform.position = new Vector3(3, 2, 0);
        go.transform.localScale = new Vector3(scaleX, MathF.Abs(scaleX), 1);
        go.transform.rotation = angle;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2, 1);
        box.offset = new Vector2(0.5f, 0.25f);

        var b = box.bounds;

        Assert.Equal(cx, b.center.X, 4);
        Assert.Equal(cy, b.center.Y, 4);
        Assert.Equal(ex, b.extents.X, 4);
        Assert.Equal(ey, b.extents.Y, 4);
    }

    [Fact]
    public void CircleAndTileBoundsCoverTheirShapes()
    {
        using var t = new PhysicsTestHost();
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(1, 1, 0);
        ball.transform.localScale = new Vector3(2, 1, 1);
        var circle = ball.AddComponent<CircleCollider2D>();
        circle.radius = 0.25f;
        var tiles = t.Tiles("Tiles", new Vector2(10, 0), "....", ".##.", "..#.");

        // The circle stays round under uneven scale and takes the larger axis: 0.25 * 2 = 0.5.
        Assert.Equal(new Bounds2D(new Vector2(1, 1), new Vector2(0.5f, 0.5f)), circle.bounds);
        // The last row of text is the lowest, at y 0 to 1, and the filled columns 1 and 2 start at
        // x = 10 + 1.
        Assert.Equal(Bounds2D.FromMinMax(new Vector2(11, 0), new Vector2(13, 2)), tiles.GetComponent<TilemapCollider2D>()!.bounds);
    }
}
