namespace StarHop.Tests.Play;

/// <summary>
/// A recorded way through level "1" from its start to the flag: run right, jump where the level asks for it. Found
/// by playing the level headless (bench: route-search) and kept so that a change of physics or of the level's
/// geometry that makes this way impossible shows up at once.
/// </summary>
public static class LevelOneRoute
{
    public const string Scene = "1";

    public static readonly RouteEvent[] Events =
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
    ];

    /// <summary>Coins the route collects on its way.</summary>
    public const int Coins = 22;

    /// <summary>The frame in which the route reaches the flag.</summary>
    public const int WinFrame = 931;

    /// <summary>In the order the route passes them (world x; the origin lies four tiles from the left end).</summary>
    public static readonly RouteCheckpoint[] Checkpoints =
    [
        new("over the steps", 26),
        new("over the first gap", 36.5f),
        new("past the bricks", 52.5f),
        new("over the second gap", 59.5f),
        new("over the hill", 75.5f),
        new("over the last two gaps", 89.5f),
        new("at the flag", 108.5f),
    ];
}
