using System.Globalization;
using System.Text;
using Engine;
using Engine.Headless;
using StarHop.Layout;
using StarHop.Play;
using StarHop.Tests.Play;
using StarHop.Tests.World.Blocks;
using Engine.Storage;

namespace StarHop.Bench;

/// <summary>
/// Finds a way through a level by playing it headless: hold right, and wherever the character gets stuck or
/// dies, try a jump in each of the frames before and keep the one that gets furthest (coins break ties). Prints
/// the events to paste into the recorded route.
///
///     dotnet run -c Release --project bench/StarHop.Bench -- route-search [scene] [--keep 120,300]
///         [--pauses] [--keep-pauses 700:240] [--seed 1]
///
/// A scene "block:grass3" searches a way through that map block of generated levels, with frames counted from
/// the moment the character reaches the block (what the block routes of the tests record).
///
/// --keep starts from the given jump frames (for instance the old route's) and searches on from where they fail.
/// --pauses also tries letting go of the arrow for a while, for levels that ask the character to wait or ride a
/// platform; --keep-pauses starts from such pauses (first frame:frames). --polish moves each jump of the way found
/// to the middle of the frames at which it still works. --seed seeds the shared generator before
/// every play (bats patrol at random), so that each play of the search is the same play.
/// </summary>
internal static class RouteSearch
{
    private const int MaxFrames = 60 * 60;
    private const int Window = 90;

    private static readonly int[] PauseLengths = { 15, 30, 60, 120, 180, 240, 300 };

    /// <summary>Content folder to play from (the build's own when null), and set-up after the game's: the map check
    /// plays a map file that is not one of the game's scenes.</summary>
    public static string? ContentRoot { get; set; }
    public static Action<Runtime>? Configure { get; set; }

    /// <summary>Prints each round of the search; the map check keeps only the outcome.</summary>
    public static bool Verbose = true;
    private const int PauseStride = 5;

    public static int Run(string[] args)
    {
        string scene = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : LevelRoutes.One.Scene;
        var route = new Moves();
        foreach (var part in Option(args, "--keep").Split(',', StringSplitOptions.RemoveEmptyEntries))
            route.Jumps.Add(int.Parse(part, CultureInfo.InvariantCulture));
        foreach (var part in Option(args, "--keep-pauses").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = part.Split(':');
            route.Pauses.Add((int.Parse(fields[0], CultureInfo.InvariantCulture), int.Parse(fields[1], CultureInfo.InvariantCulture)));
        }
        bool pauses = args.Contains("--pauses");
        bool polish = args.Contains("--polish");
        string seedText = Option(args, "--seed");
        int seed = seedText.Length > 0 ? int.Parse(seedText, CultureInfo.InvariantCulture) : 1;

        // Each round keeps the other routes that did as well, so that a dead end goes back and tries the next.
        var alternatives = new Stack<(List<Moves> Routes, int Next)>();
        for (int round = 0; round < 200; round++)
        {
            var trace = Play(scene, route, seed);
            if (Verbose) Console.WriteLine($"{route}: {trace}");
            if (trace.Won)
            {
                if (polish) route = Polish(scene, route, seed);
                Print(route, Play(scene, route, seed));
                return 0;
            }
            int last = route.LastFrame;
            Trace? best = null;
            Moves? bestRoute = null;
            var tried = new List<(Moves, Trace)>();
            for (int k = Math.Max(last + 1, trace.FailFrame - Window); k <= trace.FailFrame; k++)
            {
                if (pauses && k % PauseStride == 0)
                    foreach (int length in PauseLengths)
                        Try(route.WithPause(k, length));
                if (k == 0 || !trace.Ground[k - 1]) continue;
                Try(route.WithJump(k));
            }
            if (best is null || bestRoute is null || !best.Better(trace))
            {
                while (alternatives.Count > 0 && alternatives.Peek().Next >= alternatives.Peek().Routes.Count) alternatives.Pop();
                if (alternatives.Count == 0)
                {
                    Console.WriteLine(pauses ? "no jump or pause before the failure helps; stopping" : "no jump before the failure helps; stopping");
                    return 1;
                }
                var (routes, next) = alternatives.Pop();
                alternatives.Push((routes, next + 1));
                route = routes[next];
                if (Verbose) Console.WriteLine("dead end; going back");
                continue;
            }
            // Of the moves that do as well as the best, the middle one first: a jump at the edge of the frames that
            // work fails when the character arrives a little earlier or later.
            var asGood = new List<Moves>();
            foreach (var (candidate, t) in tried)
                if (!best.Better(t)) asGood.Add(candidate);
            var ordered = new List<Moves> { asGood.Count > 0 ? asGood[asGood.Count / 2] : bestRoute };
            // Then other moves that got less far but differ from it: a dead end may need a shorter jump.
            tried.Sort((a, b) => a.Item2.Better(b.Item2) ? -1 : b.Item2.Better(a.Item2) ? 1 : 0);
            foreach (var (candidate, _) in tried)
            {
                if (ordered.Count >= 6) break;
                bool distinct = true;
                foreach (var o in ordered)
                    if (Math.Abs(o.LastFrame - candidate.LastFrame) < 8 && o.Pauses.Count == candidate.Pauses.Count) distinct = false;
                if (distinct) ordered.Add(candidate);
            }
            alternatives.Push((ordered, 1));
            route = ordered[0];

            void Try(Moves candidate)
            {
                var t = Play(scene, candidate, seed);
                tried.Add((candidate, t));
                if (best is null || t.Better(best))
                {
                    best = t;
                    bestRoute = candidate;
                }
            }
        }
        return 1;
    }

    /// <summary>
    /// Moves every jump to the middle of the frames at which it still leads to the flag (the others kept), two
    /// passes, so that the way holds when the character comes a frame early or late.
    /// </summary>
    private static Moves Polish(string scene, Moves route, int seed)
    {
        const int Reach = 12;
        for (int pass = 0; pass < 2; pass++)
            for (int j = 0; j < route.Jumps.Count; j++)
            {
                int at = route.Jumps[j];
                bool Wins(int d)
                {
                    var m = route.WithJumpAt(j, at + d);
                    return Play(scene, m, seed).Won;
                }
                int lo = 0, hi = 0;
                while (lo > -Reach && Wins(lo - 1)) lo--;
                while (hi < Reach && Wins(hi + 1)) hi++;
                int centre = at + (lo + hi) / 2;
                if (Verbose) Console.WriteLine($"jump {j} at {at}: wins from {at + lo} to {at + hi}; now {centre}");
                route = route.WithJumpAt(j, centre);
            }
        return route;
    }

    private static string Option(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : "";
    }

    /// <summary>Jumps (their frames) and pauses (first frame, frames without the arrow) on top of holding right.</summary>
    private sealed class Moves
    {
        public readonly List<int> Jumps = new();
        public readonly List<(int From, int Frames)> Pauses = new();

        public int LastFrame
        {
            get
            {
                int last = Jumps.Count == 0 ? 0 : Jumps[^1];
                foreach (var (from, _) in Pauses) last = Math.Max(last, from);
                return last;
            }
        }

        public Moves WithJump(int frame)
        {
            var m = Copy();
            m.Jumps.Add(frame);
            return m;
        }

        public Moves WithJumpAt(int index, int frame)
        {
            var m = Copy();
            m.Jumps[index] = frame;
            return m;
        }

        public Moves WithPause(int from, int frames)
        {
            var m = Copy();
            m.Pauses.Add((from, frames));
            return m;
        }

        private Moves Copy()
        {
            var m = new Moves();
            m.Jumps.AddRange(Jumps);
            m.Pauses.AddRange(Pauses);
            return m;
        }

        public bool Paused(int frame)
        {
            foreach (var (from, frames) in Pauses)
                if (frame >= from && frame < from + frames) return true;
            return false;
        }

        public RouteEvent[] Events()
        {
            var events = new List<RouteEvent> { new(0, 1, false) };
            foreach (var (from, frames) in Pauses)
            {
                events.Add(new RouteEvent(from, 0, false));
                events.Add(new RouteEvent(from + frames, 1, false));
            }
            foreach (int j in Jumps) events.Add(new RouteEvent(j, Paused(j) ? 0 : 1, true));
            events.Sort((a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Jump.CompareTo(b.Jump));
            return events.ToArray();
        }

        public override string ToString() =>
            $"jumps [{string.Join(",", Jumps)}]" + (Pauses.Count == 0 ? "" : $" pauses [{string.Join(",", Pauses.Select(p => $"{p.From}:{p.Frames}"))}]");
    }

    private static void Print(Moves route, Trace trace)
    {
        var text = new StringBuilder();
        foreach (var e in route.Events())
            text.AppendLine($"        new({e.Frame}, {e.Axis.ToString(CultureInfo.InvariantCulture)}, {(e.Jump ? "true" : "false")}),");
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

    private static Trace Play(string scene, Moves route, int seed)
    {
        if (!scene.StartsWith(BlockPrefix, StringComparison.Ordinal)) return Play(scene, route, seed, 0);
        // A block must be crossed wherever in a frame the character reaches it: the worst of the lead-ins counts.
        Trace? worst = null;
        foreach (float leadIn in BlockTrial.LeadIns)
        {
            var t = Play(scene, route, seed, leadIn);
            if (worst is null || worst.Better(t)) worst = t;
            if (!t.Won) break;
        }
        return worst!;
    }

    private static Trace Play(string scene, Moves route, int seed, float leadIn)
    {
        if (scene.StartsWith(BlockPrefix, StringComparison.Ordinal)) return PlayBlock(scene[BlockPrefix.Length..], route, seed, leadIn);
        GameRandom.InitState(seed);
        using var host = new HeadlessHost(new HeadlessOptions
        {
            ContentRoot = ContentRoot,
            Configure = rt =>
            {
                GameSetup.Configure(rt, soundDevice: false);
                Configure?.Invoke(rt);
                rt.Preferences.SetString("GameMode", "Level");
                rt.Preferences.SetInt("LevelNumber", int.TryParse(scene, out int level) ? level : 1);
            },
            StartScene = scene,
            LogFileName = null,
        });
        Action step = new RouteReplay(host, route.Events()).Step;
        var trace = new Trace();
        float stallX = float.MinValue;
        int lastStanding = -1;
        int stallSince = 0;
        for (int frame = 0; frame < MaxFrames; frame++)
        {
            step();
            var controller = GameController.Instance!;
            var player = controller.PlayerInstance!;
            bool standing = player.IsGround && player.NowJumpCount == 0;
            trace.Ground.Add(standing);
            if (standing) lastStanding = frame;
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
                // A fall down a deep shaft ends long after the mistake: the jumps worth trying are those before the
                // character last stood anywhere.
                trace.FailFrame = lastStanding >= 0 ? Math.Min(frame, lastStanding + 1) : frame;
                return trace;
            }
            // Standing still is what a pause asks for: the stall clock starts when it ends.
            if (x > stallX + 0.5f || route.Paused(frame))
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

    private const string BlockPrefix = "block:";

    /// <summary>
    /// Plays one map block alone (start area, block, flag) as the tests do, its events counted from the moment the
    /// character reaches the block, as a generated level chains them.
    /// </summary>
    private static Trace PlayBlock(string block, Moves route, int seed, float leadIn)
    {
        string sceneName = BlockTrial.SceneName(block);
        GameRandom.InitState(seed);
        using var play = new GeneratedLevelPlay(rt => BlockTrial.Register(rt, sceneName));
        var trace = new Trace();
        float stallX = float.MinValue;
        int stallSince = 0;
        var events = route.Events();
        string? problem = play.Play(1, sceneName, leadIn, (player, frame) =>
        {
            trace.Ground.Add(player.IsGround && player.NowJumpCount == 0);
            trace.Coins = player.coin > 0 ? player.coin : trace.Coins;
            float x = player.transform.position.X;
            trace.MaxX = MathF.Max(trace.MaxX, x);
            trace.FailFrame = frame;
            if (x > stallX + 0.5f || route.Paused(frame))
            {
                stallX = x;
                stallSince = frame;
                return true;
            }
            if (frame - stallSince <= 30) return true;
            trace.FailFrame = stallSince;
            return false;
        }, events);
        if (problem is null)
        {
            trace.WinFrame = Math.Max(0, trace.Ground.Count - 1);
            trace.Coins = GameController.Instance?.PlayerInstance?.coin ?? trace.Coins;
        }
        return trace;
    }
}
