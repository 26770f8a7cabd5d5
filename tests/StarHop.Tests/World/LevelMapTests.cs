using System.Numerics;
using Engine.Content.Tiled;
using StarHop.Layout;

namespace StarHop.Tests.World;

/// <summary>
/// What the drawing of every hand-made level and of the practice ground must keep when it is redrawn: nobody walks
/// off an end of the map, no enemy starts in solid ground or patrols into it (a patrol point a bat cannot reach holds
/// it there for good), every object is of a kind the game builds, the flag lies past everything else, and a lift
/// can be walked off at its far end, since a standing jump would leave the moving lift behind.
/// </summary>
[Collection("LevelMapTests")]
public class LevelMapTests
{
    /// <summary>Above the highest place the character can stand (a cloud) plus a jump and its height.</summary>
    private const int WallRowsAboveGround = 6;

    /// <summary>Map pixels within which a lift's top and the ground beside it count as level, and its edge as touching the ground's.</summary>
    private const float FlushPixels = 1f;

    [Theory]
    [MemberData(nameof(LevelMapCheckTests.Levels), MemberType = typeof(LevelMapCheckTests))]
    public void Both_ends_of_the_map_are_walls_higher_than_any_jump(string level)
    {
        var (map, ground) = Load(level);
        var origin = map.Objects.Values.Single(o => o.Type == LevelScene.OriginType);
        int top = GroundTopRow(ground, (int)(origin.X / map.TileWidth), (int)(origin.Y / map.TileHeight));
        Assert.True(top < map.Height, $"{level}: no ground under the start");
        foreach (int column in new[] { 0, map.Width - 1 })
            for (int row = Math.Max(0, top - WallRowsAboveGround); row < map.Height; row++)
                Assert.False(ground.GetCell(column, row).IsEmpty, $"{level}: no wall at column {column}, row {row}");
    }

    [Theory]
    [MemberData(nameof(LevelMapCheckTests.Levels), MemberType = typeof(LevelMapCheckTests))]
    public void Every_bat_patrols_in_open_air(string level)
    {
        var (map, ground) = Load(level);
        foreach (var obj in map.Objects.Values)
        {
            if (obj.Type != "Bat") continue;
            var (bottomLeft, size) = map.GetWorldBounds(obj);
            // The bat's centre reaches every point of the rectangle, so its body reaches a radius beyond.
            var min = bottomLeft - new Vector2(WorldTemplates.BatBodyRadius);
            var max = bottomLeft + size + new Vector2(WorldTemplates.BatBodyRadius);
            for (int x = 0; x < map.Width; x++)
            for (int y = 0; y < map.Height; y++)
            {
                if (ground.GetCell(x, y).IsEmpty) continue;
                var cell = map.CellToWorld(x, y);
                bool overlaps = cell.X < max.X && cell.X + 1 > min.X && cell.Y < max.Y && cell.Y + 1 > min.Y;
                Assert.False(overlaps, $"{level}: the patrol of '{obj.Name}' reaches the solid tile at column {x}, row {y}");
            }
        }
    }

    /// <summary>A worm's body clear of every solid tile and ground under the middle of its feet.</summary>
    [Theory]
    [MemberData(nameof(LevelMapCheckTests.Levels), MemberType = typeof(LevelMapCheckTests))]
    public void Every_worm_stands_on_ground_in_open_air(string level)
    {
        var (map, ground) = Load(level);
        float w = map.TileWidth;
        var body = WorldTemplates.WormBodySize * w;
        foreach (var obj in map.Objects.Values)
        {
            if (obj.Type != "BlueWorm") continue;
            float left = obj.X - body.X / 2, right = obj.X + body.X / 2, top = obj.Y - body.Y;
            for (int x = (int)MathF.Floor(left / w); x <= (int)MathF.Floor((right - 0.01f) / w); x++)
            for (int y = (int)MathF.Floor(top / w); y <= (int)MathF.Floor((obj.Y - 0.01f) / w); y++)
                Assert.True(ground.GetCell(x, y).IsEmpty, $"{level}: worm '{obj}' starts inside the solid tile at column {x}, row {y}");
            Assert.False(ground.GetCell((int)(obj.X / w), (int)(obj.Y / w)).IsEmpty, $"{level}: worm '{obj}' has no ground under its feet");
        }
    }

    [Theory]
    [MemberData(nameof(LevelMapCheckTests.Levels), MemberType = typeof(LevelMapCheckTests))]
    public void Every_object_is_of_a_kind_the_game_builds_with_one_start_and_one_flag_past_everything_else(string level)
    {
        var (map, _) = Load(level);
        WorldMapObjects.Register();
        foreach (var obj in map.Objects.Values)
            Assert.True(obj.Type == LevelScene.OriginType || MapObjects.TryGet(obj.Type, out _), $"{level}: no template for '{obj}'");
        Assert.Single(map.Objects.Values, o => o.Type == LevelScene.OriginType);
        var flag = Assert.Single(map.Objects.Values, o => o.Type == "Flag");
        foreach (var obj in map.Objects.Values)
        {
            if (obj == flag || obj.Type is "Point") continue;
            float reach = obj.X + obj.Width + (obj.IsPolyline ? obj.Points.Max(p => p.X) : 0);
            Assert.True(reach <= flag.X, $"{level}: '{obj}' lies past the flag");
        }
    }

    /// <summary>
    /// At the far end of its route a lift's top is level with the ground it meets and its edge touches the ground's,
    /// so that the character walks off onto it holding the arrow.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelMapCheckTests.Levels), MemberType = typeof(LevelMapCheckTests))]
    public void Every_lift_meets_level_ground_at_its_far_end(string level)
    {
        var (map, ground) = Load(level);
        float w = map.TileWidth;
        foreach (var obj in map.Objects.Values)
        {
            if (obj.Type != "Platform" || !obj.IsPolyline) continue;
            var far = obj.Points.MaxBy(p => p.X);
            float width = obj.Properties.GetFloat("width", 3) < 2.5f ? 2 : 3;
            float right = obj.X + far.X + width * w / 2;
            float top = obj.Y + far.Y - WorldTemplates.PlatformHeight * w / 2;
            int column = (int)MathF.Round(right / w);
            Assert.True(MathF.Abs(right - column * w) <= FlushPixels, $"{level}: '{obj}' ends {right - column * w} px off the edge of column {column}");
            int row = GroundTopRow(ground, column, (int)MathF.Floor(top / w) - 1);
            Assert.True(row < map.Height, $"{level}: no ground beyond the far end of '{obj}'");
            Assert.True(MathF.Abs(top - row * w) <= FlushPixels, $"{level}: the top of '{obj}' at its far end lies {row * w - top} px above the ground beyond it");
        }
    }

    private static (TiledMap Map, TiledTileLayer Ground) Load(string level)
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Content");
        Assert.True(TiledMapLoader.TryLoad(Path.Combine(root, $"Maps/Levels/{level}.tmj"), root, out var map, out var error), error);
        var ground = Assert.IsType<TiledTileLayer>(map.FindLayer("Ground"));
        return (map, ground);
    }

    private static int GroundTopRow(TiledTileLayer ground, int column, int fromRow)
    {
        for (int row = Math.Max(0, fromRow); row < ground.Height; row++)
            if (!ground.GetCell(column, row).IsEmpty) return row;
        return ground.Height;
    }
}
