/*
 * Holds the shipped block, start area and end area maps to the rules that let a level be joined
 * from them. Load reads a map by name and fails the test with that name and the loader's error if
 * it is missing or unreadable, so the tests go on with a parsed map. One test runs the two
 * checkers over each block; the others read ground heights through the contract's Grid and compare
 * them at the edges where pieces meet.
 */
using System.Numerics;
using Engine.Content.Tiled;
using StarHop.Layout;
using StarHop.World;

namespace StarHop.Tests.World.Blocks;

/// <summary>Every shipped block keeps the contract that lets any five of a theme make a level that can be won.</summary>
public class MapBlockContractTests : IDisposable
{
    // The map check builds the map's objects from their templates.
    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    private const int FlatEnd = MapBlockContract.FlatEnd;
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");

    private static TiledMap Load(string name)
    {
        var path = Path.Combine(ContentRoot, MapBlockTemplates.MapFolder + name + ".tmj");
        Assert.True(File.Exists(path), $"{name}: no map at {path}");
        Assert.True(TiledMapLoader.TryLoad(path, ContentRoot, out var map, out var error), $"{name}: {error}");
        return map!;
    }

    public static TheoryData<string> Blocks() => new(BlockTrial.Blocks());

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Each_block_keeps_the_contract(string block)
    {
        var map = Load(block);
        // What every map of the game is checked for, as a piece of a generated level, and the joints' contract.
        var problems = LevelMapCheck.Check(map, asBlock: true);
        // Both checkers' findings go into one list, so a failing block shows everything wrong with
        // it in a single run.
        problems.AddRange(MapBlockContract.Check(map));
        Assert.True(problems.Count == 0, $"block {block} breaks the contract:\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData("grass")]
    [InlineData("snow")]
    public void Each_theme_has_a_start_area_and_an_end_area_with_one_flag_that_meet_its_blocks_flat(string theme)
    {
        var start = Load(MapBlockTemplates.StartArea(theme));
        var end = Load(MapBlockTemplates.EndArea(theme));
        var s = new MapBlockContract.Grid(start);
        var e = new MapBlockContract.Grid(end);
        for (int i = 0; i < FlatEnd; i++)
        {
            // The start area is read inwards from its right edge and the end area from its left,
            // since those edges touch the blocks: i = 0 is column Width - 1 of the one and column
            // 0 of the other.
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
            // Blocks are numbered from 1 and the count is one past the last number: a count of 8
            // means blocks 1 to 7. Column 0 is enough here, because the contract check already
            // compares each block's right edge with its left.
            for (int n = 1; n < theme.count; n++)
                Assert.True(new MapBlockContract.Grid(Load(theme.mapName + n)).Top(0) == 13, $"block {theme.mapName}{n}: its edge ground is not 13 tiles above its bottom like the others'");
            Assert.False(File.Exists(Path.Combine(ContentRoot, MapBlockTemplates.MapFolder + theme.mapName + theme.count + ".tmj")),
                $"theme {theme.mapName} has a block {theme.count} that its count never draws");
        }
    }
}
