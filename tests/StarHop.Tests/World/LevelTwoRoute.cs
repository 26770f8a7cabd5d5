using StarHop.Tests.Play;

namespace StarHop.Tests.World;

/// <summary>
/// A recorded way through level "2" from its start to the flag: over two rows of spikes, a stomp on the worm in
/// its pen, across the clouds, onto the lift the switch starts and along on it, a stomp on the bat under the glass
/// bridge, a stomp on the worm on the hill, over the last spikes. Found by playing the level headless (bench:
/// route-search 2 --pauses) and kept so that a change of physics or of the level that makes this way impossible
/// shows up at once. The bat patrols at random, so the shared generator is seeded with <see cref="Seed"/> first.
/// </summary>
public static class LevelTwoRoute
{
    public const string Scene = "2";

    public const int Seed = 1;

    public static readonly RouteEvent[] Events =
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
        new(1394, 1, true),  // over the last spikes to the flag
    ];

    /// <summary>Coins the route collects on its way.</summary>
    public const int Coins = 26;

    /// <summary>The frame in which the route reaches the flag.</summary>
    public const int WinFrame = 1483;

    /// <summary>In the order the route passes them (world x; the origin lies two tiles from the left wall).</summary>
    public static readonly RouteCheckpoint[] Checkpoints =
    [
        new("over the spikes", 31),
        new("through the worm pen", 52),
        new("across the clouds", 84),
        new("across on the lift", 113.5f),
        new("over the glass bridge", 133),
        new("over the hill", 147),
        new("at the flag", 162),
    ];
}
