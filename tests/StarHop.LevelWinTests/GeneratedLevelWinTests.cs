using StarHop.Tests.Play;

namespace StarHop.Tests.World.Blocks;

/// <summary>
/// Every map block can be crossed from its left edge to its right edge, and generated levels made of them are won
/// by chaining those ways. When a way breaks (physics or a block changed), find a new one with
/// `dotnet run -c Release --project bench/StarHop.Bench -- route-search block:NAME` (add `--pauses` for a block
/// with a lift) and record it in <see cref="BlockRoutes"/>.
/// </summary>
public class GeneratedLevelWinTests
{
    public static TheoryData<string> Blocks() => new(BlockTrial.Blocks());

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Each_block_is_crossed_by_its_recorded_way_leaving_on_the_ground(string block)
    {
        Assert.True(BlockRoutes.Ways.ContainsKey(block), $"block {block} has no recorded way");
        var (theme, number) = BlockTrial.Split(block);
        string scene = BlockTrial.SceneName(theme, number);
        using var play = new GeneratedLevelPlay(rt => BlockTrial.Register(rt, scene));
        // A later block is reached at any point of a frame; these lead-ins cover a frame's run.
        foreach (float leadIn in BlockTrial.LeadIns)
        {
            var problem = play.Play(1, scene, leadIn);
            Assert.True(problem is null, $"block {block}, starting {leadIn} left of its edge: {problem}");
        }
    }

    // The level numbers above the hand-made ones that a player reaches in any reasonable time; each is played
    // to its flag, so a block whose way only works where it was recorded, or a joint that catches, shows here.
    [Fact]
    public void Generated_levels_3_to_200_are_won_by_chaining_the_block_ways()
    {
        using var play = new GeneratedLevelPlay();
        var failures = new List<string>();
        for (int level = 3; level <= 200; level++)
        {
            var problem = play.Play(level);
            if (problem is not null) failures.Add(problem);
        }
        Assert.True(failures.Count == 0, $"{failures.Count} generated levels were not won:\n" + string.Join("\n", failures));
    }
}
