using System.Numerics;
using Engine;
using Engine.Rendering;
using StarHop.Layout;

namespace StarHop.Tests.Play;

/// <summary>
/// What the view shows around the flat test level: its left wall of stones reaches down through the two rows of
/// ground, its right end is a cliff over the void.
/// </summary>
public class SurroundingsTests : IDisposable
{
    private readonly PlayScene _s = new();

    public void Dispose() => _s.Dispose();

    private static Tilemap Layer(string name) => GameObject.Find(name)!.GetComponent<Tilemap>()!;

    private static Vector2 View => new(Camera.main!.transform.position.X, Camera.main.transform.position.Y);

    private static bool Drawn(Tilemap map, Vector2 world)
    {
        var (x, y) = map.WorldToCell(world);
        return map.HasTile(x, y);
    }

    [Fact]
    public void Beyond_the_wall_the_land_goes_on_at_the_grounds_height_and_beyond_the_cliff_there_is_none()
    {
        var land = Layer("Surroundings");
        var ground = Layer("Ground");
        float wallX = ground.CellToWorld(0, 0).X;
        for (float x = wallX - LevelSurroundings.SideColumns + 0.5f; x < wallX; x += 1)
        {
            // The ground's top lies at the world's 0, as on the level's side of the wall.
            Assert.True(Drawn(land, new Vector2(x, -0.5f)) && Drawn(land, new Vector2(x, -1.5f)), $"no land at x {x}");
            Assert.False(Drawn(land, new Vector2(x, 0.5f)) && Drawn(land, new Vector2(x, 1.5f)), $"land above the ground at x {x}");
        }
        float endX = ground.CellToWorld(ground.width, 0).X;
        for (float x = endX + 0.5f; x < endX + LevelSurroundings.SideColumns; x += 1)
            Assert.False(Drawn(land, new Vector2(x, -0.5f)), $"land beyond the cliff at x {x}");
    }

    // The character is held far down (the camera follows it without bounds, as after a fall): under every column of
    // ground, and under the wall, the view is filled with ground from its bottom to its top; over the void, nothing.
    [Theory]
    [InlineData(-12f)]
    [InlineData(-40f)]
    [InlineData(-400f)]
    public void Ground_that_reaches_the_maps_bottom_goes_on_down_as_far_as_the_camera_follows(float depth)
    {
        _s.Pin(new Vector2(0, depth));
        _s.Step();
        var depths = Layer("Depths");
        float bottom = View.Y - LevelScene.ViewHeight / 2, top = View.Y + LevelScene.ViewHeight / 2;
        float mapBottom = Layer("Ground").CellToWorld(0, 0).Y;
        foreach (float x in new[] { -13.5f, -12.5f, -5f, 0f, 7f, -20f })
            for (float y = bottom + 0.05f; y < MathF.Min(top, mapBottom); y += 0.5f)
                Assert.True(Drawn(depths, new Vector2(x, y)), $"no ground at ({x}, {y}), view {bottom}..{top}");
        for (float y = bottom + 0.05f; y < MathF.Min(top, mapBottom); y += 0.5f)
            Assert.False(Drawn(depths, new Vector2(PlayScene.FlatEdgeX + 3, y)), $"ground over the void at {y}");
    }

    // The near hills are laid after the camera has followed, in the same frame, however far it moved.
    [Theory]
    [InlineData(0f)]
    [InlineData(-25f)]
    public void The_near_hills_reach_below_the_bottom_of_the_view_in_the_frame_the_camera_moves(float depth)
    {
        _s.Pin(new Vector2(3, depth));
        _s.Step();
        var hills = GameObject.Find("NearHills")!.transform;
        float bottom = View.Y - LevelScene.ViewHeight / 2;
        for (int i = 0; i < hills.ChildCount; i++) Assert.True(hills.GetChild(i).position.Y < bottom, $"hills end at {hills.GetChild(i).position.Y}, the view at {bottom}");
    }
}
