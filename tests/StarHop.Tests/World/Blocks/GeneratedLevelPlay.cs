using System.Globalization;
using Engine;
using Engine.Headless;
using StarHop.Layout;
using StarHop.Play;
using StarHop.Services;
using StarHop.Tests.Play;
using StarHop.UI;
using StarHop.World;
using Engine.Storage;

namespace StarHop.Tests.World.Blocks;

/// <summary>
/// Plays generated levels to their flag on one headless game, chaining the recorded ways of their blocks, and says
/// where a play went wrong. Reloading the scene per level keeps a play to the cost of its frames.
/// </summary>
internal sealed class GeneratedLevelPlay : IDisposable
{
    /// <summary>Generous: five blocks and both areas take about 45 seconds of play.</summary>
    private const int MaxFrames = 60 * 90;

    public GeneratedLevelPlay(Action<Runtime>? configure = null)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            Configure = rt =>
            {
                GameSetup.Configure(rt, soundDevice: false);
                configure?.Invoke(rt);
            },
            LogFileName = null,
        });
    }

    public HeadlessHost Host { get; }

    /// <summary>Plays a scene (by default "RandomLevel" in mode "Level" with this level number); null when it was won, else what went wrong.</summary>
    /// <param name="watch">Called in every frame from the first block's entry on, with the character and the frame
    /// counted from that entry; false stops the play, which then counts as not won.</param>
    /// <param name="way">The way through every block instead of the recorded ones (for the search of a new one).</param>
    public string? Play(int levelNumber, string scene = RandomLevelScene.Name, float leadIn = 0, Func<Player, int, bool>? watch = null,
        RouteEvent[]? way = null)
    {
        Host.Runtime.Preferences.SetString("GameMode", "Level");
        Host.Runtime.Preferences.SetInt("LevelNumber", levelNumber);
        Host.SetAxis("Horizontal", null);
        // The controller of the scene before (of an earlier test, even) stays the global instance until the new
        // scene is built: wait for the new one, whose character its first frame creates.
        var before = GameController.Instance;
        SceneManager.LoadScene(scene);
        if (!Host.StepUntil(() => GameController.Instance is not null && GameController.Instance != before, 10))
            return $"level {levelNumber}: the scene {scene} did not load";
        _firstEntry = -1;
        RandomMap? map = null;
        var replay = new ChainReplay(Host, () =>
        {
            map = GameObject.Find("RandomMap")?.GetComponent<RandomMap>();
            return RoutesFor(map, way);
        }, leadIn);
        var controller = GameController.Instance;
        float furthest = float.MinValue;
        while (replay.Frame < MaxFrames)
        {
            replay.Step();
            var player = controller?.PlayerInstance;
            if (player is null) continue;
            furthest = MathF.Max(furthest, player.transform.position.X);
            if (controller!.isWin && !player.isDead) return null;
            if (player.isDead) break;
            if (watch is not null && replay.EntryFrame >= 0 && !watch(player, replay.Frame - 1 - FirstEntry(replay))) break;
        }
        var p = controller?.PlayerInstance?.transform.position ?? default;
        string blocks = map is null ? "?" : map.ThemeName + " " + string.Join(",", map.BlockNumbers);
        string how = controller?.PlayerInstance?.isDead == true ? "died" : "did not reach the flag";
        return string.Create(CultureInfo.InvariantCulture,
            $"level {levelNumber} ({blocks}): the character {how} in slot {replay.Slot} at frame {replay.Frame} at ({p.X:0.00}, {p.Y:0.00}), furthest x {furthest:0.00}");
    }

    private int _firstEntry = -1;

    private int FirstEntry(ChainReplay replay)
    {
        if (replay.Slot == 0) _firstEntry = replay.EntryFrame;
        return _firstEntry;
    }

    private static RouteEvent[][] RoutesFor(RandomMap? map, RouteEvent[]? way)
    {
        if (map is null) return Array.Empty<RouteEvent[]>();
        var routes = new RouteEvent[map.PlacedBlocks.Length][];
        for (int i = 0; i < routes.Length; i++)
        {
            string name = map.ThemeName + map.BlockNumbers[i % map.BlockNumbers.Length];
            routes[i] = way ?? (BlockRoutes.Ways.TryGetValue(name, out var recorded) ? recorded : Array.Empty<RouteEvent>());
        }
        return routes;
    }

    public void Dispose() => Host.Dispose();
}
