using System.Globalization;
using System.Text;
using Engine;
using Engine.Headless;
using StarHop.Layout;
using StarHop.Play;
using StarHop.Tests.Play;

namespace StarHop.Bench;

/// <summary>
/// Finds a way through a level by playing it headless: hold right, and wherever the character gets stuck or
/// dies, try a jump in each of the frames before and keep the one that gets furthest (coins break ties). Prints
/// the events to paste into the recorded route.
///
///     dotnet run -c Release --project bench/StarHop.Bench -- route-search [scene] [--keep 120,300]
///
/// --keep starts from the given jump frames (for instance the old route's) and searches on from where they fail.
/// </summary>
internal static class RouteSearch
{
    private const int MaxFrames = 60 * 60;
    private const int Window = 90;

    public static int Run(string[] args)
    {
        string scene = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : LevelOneRoute.Scene;
        var jumps = new List<int>();
        int keep = Array.IndexOf(args, "--keep");
        if (keep >= 0 && keep + 1 < args.Length)
            foreach (var part in args[keep + 1].Split(',', StringSplitOptions.RemoveEmptyEntries))
                jumps.Add(int.Parse(part, CultureInfo.InvariantCulture));

        for (int round = 0; round < 60; round++)
        {
            var trace = Play(scene, jumps);
            Console.WriteLine($"jumps [{string.Join(",", jumps)}]: {trace}");
            if (trace.Won)
            {
                Print(jumps, trace);
                return 0;
            }
            int last = jumps.Count == 0 ? 0 : jumps[^1];
            Trace? best = null;
            int bestFrame = -1;
            for (int k = Math.Max(last + 1, trace.FailFrame - Window); k <= trace.FailFrame; k++)
            {
                if (k == 0 || !trace.Ground[k - 1]) continue;
                var candidate = new List<int>(jumps) { k };
                var t = Play(scene, candidate);
                if (best is null || t.Better(best))
                {
                    best = t;
                    bestFrame = k;
                }
            }
            if (best is null || !best.Better(trace))
            {
                Console.WriteLine("no jump before the failure helps; stopping");
                return 1;
            }
            jumps.Add(bestFrame);
        }
        return 1;
    }

    private static void Print(List<int> jumps, Trace trace)
    {
        var text = new StringBuilder();
        text.AppendLine("        new(0, 1, false),");
        foreach (int j in jumps) text.AppendLine($"        new({j}, 1, true),");
        Console.WriteLine($"won at frame {trace.WinFrame} with {trace.Coins} coins; events:");
        Console.Write(text);
    }

    /// <summary>One play: where the character was in each frame, and how it ended.</summary>
    private sealed class Trace
    {
        public readonly List<bool> Ground = new();
        public float MaxX = float.MinValue;
        public int FailFrame;
        public int WinFrame = -1;
        public int Coins;
        public bool Won => WinFrame >= 0;

        public bool Better(Trace other)
        {
            if (Won != other.Won) return Won;
            if (Won) return Coins != other.Coins ? Coins > other.Coins : WinFrame < other.WinFrame;
            if (MathF.Abs(MaxX - other.MaxX) > 0.25f) return MaxX > other.MaxX;
            return Coins > other.Coins;
        }

        public override string ToString() => Won
            ? $"won at frame {WinFrame}, {Coins} coins"
            : $"failed at frame {FailFrame}, x {MaxX:0.00}, {Coins} coins";
    }

    private static Trace Play(string scene, List<int> jumps)
    {
        var events = new List<RouteEvent> { new(0, 1, false) };
        foreach (int j in jumps) events.Add(new RouteEvent(j, 1, true));
        using var host = new HeadlessHost(new HeadlessOptions
        {
            Configure = rt =>
            {
                GameSetup.Configure(rt, soundDevice: false);
                rt.Preferences.SetString("GameMode", "Level");
                rt.Preferences.SetInt("LevelNumber", 1);
            },
            StartScene = scene,
            LogFileName = null,
        });
        var replay = new RouteReplay(host, events.ToArray());
        var trace = new Trace();
        float stallX = float.MinValue;
        int stallSince = 0;
        for (int frame = 0; frame < MaxFrames; frame++)
        {
            replay.Step();
            var controller = GameController.Instance!;
            var player = controller.PlayerInstance!;
            trace.Ground.Add(player.IsGround && player.NowJumpCount == 0);
            trace.Coins = player.coin > 0 ? player.coin : trace.Coins;
            if (controller.isWin && !player.isDead)
            {
                trace.WinFrame = frame;
                trace.Coins = player.coin;
                return trace;
            }
            float x = player.transform.position.X;
            trace.MaxX = MathF.Max(trace.MaxX, x);
            if (player.isDead)
            {
                trace.FailFrame = frame;
                return trace;
            }
            if (x > stallX + 0.5f)
            {
                stallX = x;
                stallSince = frame;
            }
            else if (frame - stallSince > 30)
            {
                trace.FailFrame = stallSince;
                return trace;
            }
        }
        trace.FailFrame = MaxFrames - 1;
        return trace;
    }
}
