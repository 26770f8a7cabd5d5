using System.Numerics;
using Engine.Content.Tiled;
using StarHop.Layout;

namespace StarHop.Tests.World;

/// <summary>
/// What the drawings of level "2" and the practice ground must keep when they are redrawn: nobody walks off an
/// end of the map, and no bat patrols into solid ground (a patrol point it cannot reach holds it there for good).
/// </summary>
[Collection("LevelTwoAndPracticeMapTests")]
public class LevelTwoAndPracticeMapTests
{
    /// <summary>Above the highest place the character can stand (a cloud) plus a jump and its height.</summary>
    private const int WallRowsAboveGround = 6;

    public static TheoryData<string> Levels => new() { "2", "Practice" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Both_ends_of_the_map_are_walls_higher_than_any_jump(string level)
    {
        var (map, ground) = Load(level);
        var origin = map.Objects.Values.Single(o => o.Type == LevelScene.OriginType);
        int top = GroundTopRow(ground, (int)(origin.X / map.TileWidth));
        Assert.True(top < map.Height, $"{level}: no ground under the start");
        foreach (int column in new[] { 0, map.Width - 1 })
            for (int row = Math.Max(0, top - WallRowsAboveGround); row < map.Height; row++)
                Assert.False(ground.GetCell(column, row).IsEmpty, $"{level}: no wall at column {column}, row {row}");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_bat_patrols_in_open_air(string level)
    {
        var (map, ground) = Load(level);
        int bats = 0;
        foreach (var obj in map.Objects.Values)
        {
            if (obj.Type != "Bat") continue;
            bats++;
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
        Assert.True(bats > 0, $"{level} has no bat to check");
    }

    private static (TiledMap Map, TiledTileLayer Ground) Load(string level)
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Content");
        Assert.True(TiledMapLoader.TryLoad(Path.Combine(root, $"Maps/Levels/{level}.tmj"), root, out var map, out var error), error);
        var ground = Assert.IsType<TiledTileLayer>(map.FindLayer("Ground"));
        return (map, ground);
    }

    private static int GroundTopRow(TiledTileLayer ground, int column)
    {
        for (int row = 0; row < ground.Height; row++)
            if (!ground.GetCell(column, row).IsEmpty) return row;
        return ground.Height;
    }
}
