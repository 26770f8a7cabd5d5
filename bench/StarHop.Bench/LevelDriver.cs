using Engine;
using Engine.Headless;
using StarHop.Layout;
using StarHop.Play;
using StarHop.Tests.Play;
using Engine.Storage;

namespace StarHop.Bench;

/// <summary>
/// A real level played headless the way a player plays it: along its recorded route where it has one, else with
/// the right key held and a jump every 45 frames (the practice level has no recorded route).
/// </summary>
internal sealed class LevelDriver : IDisposable
{
    /// <summary>A level with its recorded way; the seed is the shared generator's before each play (bats patrol at random).</summary>
    public sealed record Level(string Scene, int Number, RouteEvent[]? Events, int Frames, int Seed);

    /// <summary>Every hand-made level along its recorded route, then the practice level.</summary>
    public static readonly Level[] RealLevels =
    [
        .. LevelRoutes.All.Select(r => new Level(r.Scene, r.Level, r.Events, r.WinFrame - 10, r.Seed)),
        new("Practice", 1, null, 1500, 1),
    ];

    private readonly RouteReplay? _replay;
    private int _frame;

    public LevelDriver(Level level, Action<Runtime>? configure = null)
    {
        Plan = level;
        GameRandom.InitState(level.Seed);
        Host = new HeadlessHost(new HeadlessOptions
        {
            Configure = rt =>
            {
                GameSetup.Configure(rt, soundDevice: false);
                configure?.Invoke(rt);
                rt.Preferences.SetString("GameMode", level.Scene == "Practice" ? "Practice" : "Level");
                rt.Preferences.SetInt("LevelNumber", level.Number);
            },
            StartScene = level.Scene,
            LogFileName = null,
        });
        if (level.Events is not null) _replay = new RouteReplay(Host, level.Events);
        else Host.SetAxis("Horizontal", 1);
    }

    public Level Plan { get; }
    public HeadlessHost Host { get; }
    public int Frame => _frame;
    public bool Done => _frame >= Plan.Frames;

    public void Step()
    {
        if (_replay is not null) _replay.Step();
        else
        {
            if (_frame % 45 == 0) Host.Tap(Key.Space);
            Host.Step();
        }
        _frame++;
    }

    /// <summary>Whether a recorded route still plays its level as recorded (the character alive, not yet at the flag).</summary>
    public bool StillOnRoute()
    {
        if (_replay is null) return true;
        var controller = GameController.Instance;
        return controller?.PlayerInstance is { isDead: false } && !controller.isWin;
    }

    public void Dispose() => Host.Dispose();
}
