/*
 * Input scripts for running through generated levels without a player. GeneratedLevelPlay looks a
 * script up by theme name plus block number, for instance "grass" and 3, and builds one array per
 * slot of the level. ChainReplay then starts a slot's script when the character reaches that
 * block's edge, setting the axis and tapping Space as each event falls due. A block with no entry
 * here gets an empty script, so the character just runs right through it.
 */
using StarHop.Tests.Play;

namespace StarHop.Tests.World.Blocks;

/// <summary>
/// A recorded way through each map block, from the moment the running character reaches its left edge until it
/// runs off its right edge; frames count from that moment, and the character holds right unless an event says
/// otherwise. Found by playing each block alone headless
/// (`dotnet run -c Release --project bench/StarHop.Bench -- route-search block:grass3 [--pauses]`).
/// </summary>
public static class BlockRoutes
{
    /// <summary>
    /// Each event gives the frame, the horizontal axis and whether to jump. Frames must not
    /// decrease within a way, because ChainReplay stops at the first event that is not yet due.
    /// Entering the next block drops whatever is left of the current way. In "grass5", entered at
    /// frame 300, the character runs, stands still from 475, runs again from 655 (180 frames later)
    /// and jumps at 714. The frames fit the block's layout and the character's speed and jump, so a
    /// change to either can call for a new search.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, RouteEvent[]> Ways = new Dictionary<string, RouteEvent[]>
    {
        ["grass1"] =
        [
            new(0, 1, false),
            new(93, 1, true),
            new(166, 1, true),
            new(238, 1, true),
        ],
        ["grass2"] =
        [
            new(0, 1, false),
            new(76, 1, true),
            new(124, 1, true),
            new(194, 1, true),
            new(264, 1, true),
        ],
        ["grass3"] =
        [
            new(0, 1, false),
            new(131, 1, true),
            new(208, 1, true),
        ],
        ["grass4"] =
        [
            new(0, 1, false),
            new(102, 1, true),
            new(164, 1, true),
            new(247, 1, true),
            new(320, 1, true),
        ],
        ["grass5"] =
        [
            new(0, 1, false),
            new(175, 0, false),
            new(355, 1, false),
            new(414, 1, true),
        ],
        ["grass6"] =
        [
            new(0, 1, false),
            new(61, 1, true),
            new(130, 1, true),
            new(212, 1, true),
            new(291, 1, true),
        ],
        ["grass7"] =
        [
            new(0, 1, false),
            new(60, 1, true),
            new(120, 1, true),
            new(177, 1, true),
            new(246, 1, true),
        ],
        ["grass8"] =
        [
            new(0, 1, false),
            new(131, 1, true),
            new(281, 1, true),
            new(352, 1, true),
        ],
        ["snow1"] =
        [
            new(0, 1, false),
            new(81, 1, true),
            new(153, 1, true),
            new(240, 1, true),
        ],
        ["snow2"] =
        [
            new(0, 1, false),
            new(235, 1, true),
        ],
        ["snow3"] =
        [
            new(0, 1, false),
            new(65, 1, true),
            new(124, 1, true),
            new(187, 1, true),
            new(282, 1, true),
        ],
        ["snow4"] =
        [
            new(0, 1, false),
            new(190, 0, false),
            new(370, 1, false),
            new(423, 1, true),
        ],
        ["snow5"] =
        [
            new(0, 1, false),
            new(61, 1, true),
            new(114, 1, true),
        ],
        ["snow6"] =
        [
            new(0, 1, false),
            new(58, 1, true),
            new(146, 1, true),
            new(231, 1, true),
            new(301, 1, true),
        ],
        ["snow7"] =
        [
            new(0, 1, false),
            new(56, 1, true),
            new(126, 1, true),
            new(196, 1, true),
            new(267, 1, true),
        ],
        ["snow8"] =
        [
            new(0, 1, false),
            new(111, 1, true),
            new(174, 1, true),
            new(249, 1, true),
        ],
    };
}
