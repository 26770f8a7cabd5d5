using System.Numerics;
using Engine.Content.Tiled;
using StarHop.Layout;
using StarHop.World;

namespace StarHop.Tests.World.Blocks;

/// <summary>
/// What lets any five blocks of a theme make a level that can be won, checked on the map data: blocks are 51
/// tiles wide (they lie 50.5 apart, each reaching half a tile under the next), meet at the same ground height with
/// flat open ground for four tiles on both sides of every joint, keep art below the fall boundary, keep their
/// worms in trenches under glass and their bats above the reach of a jump, so that what the character meets on
/// its way does not depend on when it gets there.
/// </summary>
public class MapBlockContractTests : IDisposable
{
    // The map check builds the map's objects from their templates.
    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    private const int FlatEnd = 4, Headroom = 4;
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The character's height plus the highest jump: nothing a jump reaches may see a bat.</summary>
    private const float JumpReach = 1.1f + 2.6f;

    private static readonly HashSet<string> BlockObjectTypes = new(StringComparer.Ordinal)
        { "Bat", "BlueWorm", "Spikes", "Coin", "Cloud", "Platform", "Switch", "Point" };

    private static TiledMap Load(string name)
    {
        var path = Path.Combine(ContentRoot, MapBlockTemplates.MapFolder + name + ".tmj");
        Assert.True(File.Exists(path), $"{name}: no map at {path}");
        Assert.True(TiledMapLoader.TryLoad(path, ContentRoot, out var map, out var error), $"{name}: {error}");
        return map!;
    }

    /// <summary>Ground and glass of a map, y up from its bottom row.</summary>
    private sealed class Grid
    {
        private readonly TiledTileLayer? _ground, _glass;

        public Grid(TiledMap map)
        {
            foreach (var layer in map.AllLayers)
                if (layer is TiledTileLayer t)
                {
                    if (t.Name == "Ground") _ground = t;
                    if (t.Name == "PlayerOnly") _glass = t;
                }
            Width = map.Width;
            Height = map.Height;
        }

        public int Width { get; }
        public int Height { get; }

        private static bool At(TiledTileLayer? layer, int x, int y) =>
            layer is not null && x >= 0 && x < layer.Width && y >= 0 && y < layer.Height && layer.GetGid(x, layer.Height - 1 - y) != 0;

        public bool Ground(int x, int y) => At(_ground, x, y);
        public bool Glass(int x, int y) => At(_glass, x, y);
        public bool Solid(int x, int y) => Ground(x, y) || Glass(x, y);

        /// <summary>Height of the top of the topmost tile of a column (ground or glass), or null.</summary>
        public int? Top(int x, bool glassToo = true)
        {
            for (int y = Height - 1; y >= 0; y--)
                if (glassToo ? Solid(x, y) : Ground(x, y)) return y + 1;
            return null;
        }
    }

    public static TheoryData<string> Blocks() => GeneratedLevelWinTests.Blocks();

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Each_block_keeps_the_contract(string block)
    {
        var map = Load(block);
        var grid = new Grid(map);
        // What every map of the game is checked for, as a piece of a generated level.
        var problems = LevelMapCheck.Check(map, asBlock: true);

        if (map.Width != 51) problems.Add($"it is {map.Width} tiles wide, not 51");
        int edge = grid.Top(0) ?? -1;
        if (grid.Top(map.Width - 1) != edge) problems.Add($"its ground is {grid.Top(map.Width - 1)} tiles high at the right edge and {edge} at the left");
        for (int i = 0; i < FlatEnd; i++)
            foreach (int x in new[] { i, map.Width - 1 - i })
            {
                if (grid.Top(x) != edge || !grid.Ground(x, edge - 1)) problems.Add($"column {x} is not flat ground at the edge height");
                for (int y = edge; y < Math.Min(grid.Height, edge + Headroom); y++)
                    if (grid.Solid(x, y)) problems.Add($"column {x} has a tile {y - edge + 1} above the edge ground");
            }

        float boundary = map.Properties.GetFloat("underGroundBoundary", float.NaN);
        if (float.IsNaN(boundary)) problems.Add("it has no underGroundBoundary");
        // The camera looks about four units below the character, which dies at the boundary.
        if (-edge > boundary - 4.2f) problems.Add($"its bottom lies {edge} below the edge ground: the view of a fall to {boundary} shows past it");
        for (int x = 0; x < map.Width; x++)
        {
            var top = grid.Top(x, glassToo: false);
            if (top is null) continue;
            if (top - edge <= boundary) problems.Add($"column {x}'s ground is at or below the fall boundary");
            // Terrain goes down out of sight; what floats is a thin platform with its underside drawn.
            if (!grid.Ground(x, 0))
            {
                int thickness = 0;
                for (int y = top.Value - 1; y >= 0 && grid.Ground(x, y); y--) thickness++;
                bool floats = true;
                for (int y = top.Value - 1 - thickness; y >= 0; y--)
                    if (grid.Solid(x, y)) floats = false;
                if (!floats || thickness > 2) problems.Add($"column {x}'s ground neither reaches the bottom of the map nor floats as a thin platform");
            }
        }

        foreach (var obj in map.Objects.Values)
        {
            string what = obj.Name.Length > 0 ? obj.Name : $"{obj.Type}#{obj.Id}";
            if (!BlockObjectTypes.Contains(obj.Type)) problems.Add($"{what}: a block holds no object of type '{obj.Type}'");
            var (bottomLeft, size) = map.GetWorldBounds(obj);
            float left = bottomLeft.X, right = bottomLeft.X + size.X;
            if (left < FlatEnd || right > map.Width - FlatEnd) problems.Add($"{what} lies on the flat ground at an end");
            if (obj.Type == "BlueWorm") CheckTrench(grid, bottomLeft, what, problems);
            if (obj.Type == "Bat")
            {
                float highest = float.MinValue;
                for (int x = (int)MathF.Floor(left - 4); x <= (int)MathF.Ceiling(right + 4); x++)
                    highest = MathF.Max(highest, grid.Top(Math.Clamp(x, 0, map.Width - 1)) ?? 0);
                float sight = bottomLeft.Y - WorldTemplates.BatSightRadius - WorldTemplates.BatBodyRadius;
                if (sight < highest + JumpReach)
                    problems.Add($"{what} sees down to {sight - edge:0.0} above the edge ground, within a jump from ground at {highest - edge}");
            }
        }
        Assert.True(problems.Count == 0, $"block {block} breaks the contract:\n" + string.Join("\n", problems));
    }

    /// <summary>A worm's floor runs between walls, under a glass lid at the edge height: the way passes over it.</summary>
    private static void CheckTrench(Grid grid, Vector2 feet, string what, List<string> problems)
    {
        int x0 = (int)MathF.Floor(feet.X), floor = (int)MathF.Round(feet.Y);
        if (!grid.Ground(x0, floor - 1) || grid.Solid(x0, floor))
        {
            problems.Add($"{what} does not stand on ground");
            return;
        }
        int left = x0, right = x0;
        while (left > 0 && !grid.Solid(left - 1, floor)) left--;
        while (right < grid.Width - 1 && !grid.Solid(right + 1, floor)) right++;
        for (int x = left; x <= right; x++)
        {
            if (!grid.Ground(x, floor - 1)) problems.Add($"{what}'s trench has a hole at column {x}");
            bool lidded = false;
            for (int y = floor + 1; y < grid.Height; y++)
                if (grid.Glass(x, y)) lidded = true;
            if (!lidded) problems.Add($"{what}'s trench is open at column {x}");
        }
    }

    [Theory]
    [InlineData("grass")]
    [InlineData("snow")]
    public void Each_theme_has_a_start_area_and_an_end_area_with_one_flag_that_meet_its_blocks_flat(string theme)
    {
        var start = Load(MapBlockTemplates.StartArea(theme));
        var end = Load(MapBlockTemplates.EndArea(theme));
        var s = new Grid(start);
        var e = new Grid(end);
        for (int i = 0; i < FlatEnd; i++)
        {
            Assert.True(s.Top(start.Width - 1 - i) == 13, $"{theme} start area: column {start.Width - 1 - i} is not flat at the blocks' edge height");
            Assert.True(e.Top(i) == 13, $"{theme} end area: column {i} is not flat at the blocks' edge height");
        }
        Assert.Single(end.Objects.Values, o => o.Type == "Flag");
        Assert.DoesNotContain(start.Objects.Values, o => o.Type == "Flag");
    }

    [Fact]
    public void Every_theme_counts_its_blocks_and_every_block_meets_the_others_at_the_same_height()
    {
        foreach (var theme in MapBlockTemplates.Themes)
        {
            Assert.True(theme.count >= 8, $"theme {theme.mapName} offers {theme.count - 1} blocks; a level needs five and variety more");
            for (int n = 1; n < theme.count; n++)
                Assert.True(new Grid(Load(theme.mapName + n)).Top(0) == 13, $"block {theme.mapName}{n}: its edge ground is not 13 tiles above its bottom like the others'");
            Assert.False(File.Exists(Path.Combine(ContentRoot, MapBlockTemplates.MapFolder + theme.mapName + theme.count + ".tmj")),
                $"theme {theme.mapName} has a block {theme.count} that its count never draws");
        }
    }
}
