namespace StarHop.Tests.Play;

/// <summary>
/// A recorded way through one hand-made level from its start to the flag: the input, the coins it collects, the
/// frame it reaches the flag in, and places it must pass on the way (world x; the origin lies where the level's
/// drawing puts the character). The shared generator is seeded with <see cref="Seed"/> first, since bats patrol at
/// random, so that each replay is the same play. What the level teaches happens on the way: the bats it stomps, whether
/// it stomps a worm, the lift whose switch it presses.
/// </summary>
public sealed record LevelRoute(string Scene, int Seed, RouteEvent[] Events, int Coins, int WinFrame, RouteCheckpoint[] Checkpoints,
    int BatsStomped = 0, bool StompsAWorm = false, string? LiftStarted = null)
{
    public int Level => int.Parse(Scene, System.Globalization.CultureInfo.InvariantCulture);

    public override string ToString() => "level " + Scene;
}

/// <summary>
/// The recorded ways through levels "1" to "8", found by playing each level headless
/// (`dotnet run -c Release --project bench/StarHop.Bench -- route-search N --pauses --seed 1`) and kept so that a
/// change of physics or of a level's drawing that makes its way impossible shows up at once.
/// </summary>
public static class LevelRoutes
{
    /// <summary>First steps: run right, jump onto steps and over three gaps.</summary>
    public static readonly LevelRoute One = new("1", 1,
    [
        new(0, 1, false),
        new(147, 1, true),   // onto the low step, then the high one
        new(255, 1, true),   // over the first gap, through the arc of coins
        new(316, 1, true),   // onto the step before the bricks
        new(371, 1, true),   // up onto the bricks and their coins
        new(427, 1, true),   // from the bricks over the second gap
        new(524, 1, true),   // onto the hill
        new(573, 1, true),   // over the crate on top of it
        new(664, 1, true),   // onto the island between the last two gaps
        new(725, 1, true),   // over the last gap; then the coins on the ground and the flag
    ], Coins: 22, WinFrame: 931,
    [
        new("over the steps", 26),
        new("over the first gap", 36.5f),
        new("past the bricks", 52.5f),
        new("over the second gap", 59.5f),
        new("over the hill", 75.5f),
        new("over the last two gaps", 89.5f),
        new("at the flag", 108.5f),
    ]);

    /// <summary>Spikes: one, two and three in a row, two on a step, one after a gap, a sunken floor of them.</summary>
    public static readonly LevelRoute Two = new("2", 1,
    [
        new(0, 1, false),
        new(117, 1, true),   // over the first spike, through its arc of coins
        new(202, 1, true),   // over two
        new(305, 1, true),   // over three
        new(366, 1, true),   // onto the crate
        new(464, 1, true),   // onto the step
        new(537, 1, true),   // over the spikes on it
        new(667, 1, true),   // over the gap
        new(734, 1, true),   // over the spike after it
        new(827, 1, true),   // onto the island in the spike floor
        new(888, 1, true),   // off it to the far side
    ], Coins: 15, WinFrame: 1041,
    [
        new("over the three spikes", 43),
        new("over the step", 77.5f),
        new("over the gap", 86.5f),
        new("over the spike floor", 108.5f),
        new("at the flag", 120.5f),
    ]);

    /// <summary>Worms: one on the flat, one in a pen, one on an island, two on a plateau, one by a wall, one on a bridge.</summary>
    public static readonly LevelRoute Three = new("3", 1,
    [
        new(0, 1, false),
        new(51, 1, true),    // over the first worm
        new(262, 1, true),   // into the pen
        new(392, 1, true),   // out of it
        new(455, 1, true),   // onto the island
        new(586, 1, true),   // off it over the second gap
        new(682, 1, true),   // onto the plateau, past its worms
        new(848, 1, true),   // over the spikes and the worm beside them
        new(1030, 1, true),  // over the wall and the worm on the bridge
    ], Coins: 12, WinFrame: 1137,
    [
        new("past the first worm", 20.5f),
        new("through the pen", 39.5f),
        new("over the island", 61.5f),
        new("across the plateau", 91.5f),
        new("over the bridge", 124.5f),
        new("at the flag", 129.5f),
    ], StompsAWorm: true);

    /// <summary>Clouds: still ones over two gaps, a sinking one over a shallow pit, two over a deep gap, then both kinds.</summary>
    public static readonly LevelRoute Four = new("4", 1,
    [
        new(0, 1, false),
        new(91, 1, true),
        new(229, 1, true),
        new(275, 1, true),
        new(318, 1, true),
        new(483, 1, true),
        new(585, 1, true),
        new(632, 1, true),
        new(766, 1, true),
        new(855, 1, true),
        new(902, 1, true),
    ], Coins: 9, WinFrame: 1189,
    [
        new("over the still clouds", 42.5f),
        new("over the shallow pit", 60.5f),
        new("over the sinking clouds", 82.5f),
        new("over both kinds", 114.5f),
        new("at the flag", 136.5f),
    ]);

    /// <summary>Platforms: a ferry that comes over, a lift the switch starts, a narrow ferry over spikes, two ferries in a row.</summary>
    public static readonly LevelRoute Five = new("5", 1,
    [
        new(0, 1, false),
        new(64, 1, true),
        new(115, 0, false),
        new(355, 1, false),
        new(473, 1, true),
        new(565, 0, false),
        new(865, 1, false),
        new(980, 1, true),
        new(1025, 0, false),
        new(1205, 1, false),
        new(1269, 1, true),
        new(1354, 1, true),
        new(1418, 1, true),
        new(1479, 1, true),
        new(1540, 1, true),
    ], Coins: 12, WinFrame: 1759,
    [
        new("across on the ferry", 22.5f),
        new("across on the lift", 61.5f),
        new("over the spikes on the narrow ferry", 86.5f),
        new("across both ferries", 118.5f),
        new("at the flag", 145.5f),
    ], LiftStarted: "Lift");

    /// <summary>Bats in a cave: one in the open, one over a gap, one by spikes, two together at the end.</summary>
    public static readonly LevelRoute Six = new("6", 1,
    [
        new(0, 1, false),
        new(116, 1, true),
        new(298, 1, true),
        new(410, 1, true),
        new(471, 1, true),
        new(555, 1, true),
        new(797, 1, true),
        new(860, 1, true),
        new(969, 1, true),
    ], Coins: 7, WinFrame: 1204,
    [
        new("past the first bat", 26.5f),
        new("through the low passage", 81.5f),
        new("past the two bats", 116.5f),
        new("at the flag", 137.5f),
    ], BatsStomped: 5);

    /// <summary>
    /// A climb up a cave in two flights: ledges two rows apart, a worm on one, a still and a sinking cloud, a landing
    /// with a worm walking at the character, the second flight with its clouds, a bat over the top.
    /// </summary>
    public static readonly LevelRoute Seven = new("7", 1,
    [
        new(0, 1, false),
        new(19, 1, true),    // onto the first ledge
        new(95, 1, true),
        new(164, 1, true),
        new(236, 1, true),   // onto the worm's ledge
        new(318, 1, true),   // onto the still cloud
        new(364, 1, true),   // from it up to the next ledge
        new(431, 1, true),   // onto the sinking cloud
        new(494, 1, true),   // from it before it sinks away
        new(545, 1, true),
        new(592, 1, true),   // onto the landing
        new(665, 1, true),   // over its worm
        new(790, 1, true),   // the second flight
        new(839, 1, true),
        new(889, 1, true),   // onto the still cloud
        new(948, 1, true),   // onto the sinking one
        new(1024, 1, true),  // onto the top
        new(1040, 0, false), // let go: the bat over the top comes down
        new(1070, 1, false),
        new(1102, 1, true),  // onto it, then on to the flag
    ], Coins: 15, WinFrame: 1159,
    [
        new("up the first steps", 25.5f),
        new("across the clouds", 60f),
        new("onto the landing", 75.5f),
        new("up the second flight", 108.5f),
        new("at the flag", 129.5f),
    ], BatsStomped: 1, StompsAWorm: true);

    /// <summary>
    /// The finale: over two rows of spikes, a stomp on the worm in its pen, across the clouds, onto the lift the switch
    /// starts and along on it, a stomp on the bat under the glass bridge, a stomp on the worm on the hill, over the
    /// last spikes, across on a ferry that comes over, and up a climb with a sinking cloud under a bat to the flag.
    /// </summary>
    public static readonly LevelRoute Eight = new("8", 1,
    [
        new(0, 1, false),
        new(100, 1, true),   // over the first spikes, through the arc of coins
        new(211, 1, true),   // over the three spikes
        new(274, 1, true),   // onto the pen's wall
        new(340, 1, true),   // from the wall onto the worm: the stomp bounces up to the coins
        new(470, 1, true),   // from the edge onto the cloud that holds still
        new(540, 1, true),   // from its middle onto the first sinking cloud
        new(603, 1, true),   // at once onto the second
        new(664, 1, true),   // at once onto the ground; then over the switch and onto the lift as it leaves
        new(840, 0, false),  // let go and ride, through the three coins over the gap
        new(1020, 1, false), // off at the far end, flush with the ground; over the glass, where the bat comes up
        new(1267, 1, true),  // onto the hill and its worm
        new(1394, 1, true),  // over the last spikes
        new(1540, 0, false), // wait at the edge for the ferry to come over
        new(1720, 1, false), // and walk on as it arrives, and off at the far side
        new(1767, 1, true),  // up the steps
        new(1819, 1, true),
        new(1876, 1, true),  // onto the sinking cloud
        new(1934, 1, true),  // up to the top, under the bat, to the flag
    ], Coins: 32, WinFrame: 2044,
    [
        new("over the spikes", 31),
        new("through the worm pen", 52),
        new("across the clouds", 84),
        new("across on the lift", 113.5f),
        new("over the glass bridge", 133),
        new("over the hill", 147),
        new("over the last spikes", 160),
        new("across on the ferry", 182.5f),
        new("up the climb", 207.5f),
        new("at the flag", 215.5f),
    ], BatsStomped: 1, StompsAWorm: true, LiftStarted: "Lift");

    public static readonly LevelRoute[] All = [One, Two, Three, Four, Five, Six, Seven, Eight];
}
