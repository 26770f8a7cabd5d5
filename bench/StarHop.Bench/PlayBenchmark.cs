using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Headless;
using StarHop.Layout;
using StarHop.Play;
using StarHop.Tests.Play;
using Engine.Storage;

namespace StarHop.Bench;

/// <summary>
/// Plays a hand-made level (level "1", or another with --level N, or each in turn with --level all) headless from its
/// recorded route and measures steady play: the frames after a warm-up and
/// before the flag, their cost (µs per frame of logic, physics and UI layout; nothing is drawn) and the managed bytes
/// they allocate. The first play warms the JIT and is not counted. One more play is measured frame by frame and
/// lists the frames that allocate at all, largest first, so that a one-off event (a stomp's log line, a coin) can be
/// told from a cost paid every frame. The end of an attempt is measured after the code the game compiles ahead at
/// start-up has been compiled, as it has been for a player who reaches a flag.
///
/// A last play runs with the physics library's continuous collision switched off, to show how much of the
/// allocation is its time-of-impact pass (it makes a vertex array per shape of every contact it examines, each
/// step); the rest comes from the same library's overlap test of trigger contacts (coins, the flag).
///
///     dotnet run -c Release --project bench/StarHop.Bench -- play [--plays N] [--level 1..8|all]
/// </summary>
internal static class PlayBenchmark
{
    /// <summary>Frames before measuring: the level's start-up, the first sounds and clips, the first jumps.</summary>
    private const int WarmUpFrames = 180;

    public static int Run(string[] args)
    {
        int plays = 5;
        int at = Array.IndexOf(args, "--plays");
        if (at >= 0 && at + 1 < args.Length) plays = int.Parse(args[at + 1], CultureInfo.InvariantCulture);
        // The game compiles its code in the background from start-up; without it, the first result window of the
        // process would be timed compiling what it runs for the first time.
        var warm = GameSetup.WarmUp();
        int level = Array.IndexOf(args, "--level");
        string wanted = level >= 0 && level + 1 < args.Length ? args[level + 1] : LevelRoutes.One.Scene;
        if (wanted == "all")
        {
            foreach (var each in LevelRoutes.All) Measure(each, plays, warm);
            return 0;
        }
        var route = Array.Find(LevelRoutes.All, r => r.Scene == wanted);
        if (route is null)
        {
            Console.WriteLine("play: --level takes " + string.Join(", ", Array.ConvertAll(LevelRoutes.All, r => r.Scene)) + " or all");
            return 2;
        }
        Measure(route, plays, warm);
        return 0;
    }

    private static void Measure(LevelRoute route, int plays, Task<int> warm)
    {
        int lastFrame = route.WinFrame - 10;
        Play(route, lastFrame, out _, out _);
        var allocating = AllocatingFrames(route, lastFrame);
        var costs = new List<double>();
        var bytes = new List<double>();
        for (int i = 0; i < plays; i++)
        {
            Play(route, lastFrame, out double microseconds, out double allocated);
            costs.Add(microseconds);
            bytes.Add(allocated);
        }
        costs.Sort();
        bytes.Sort();
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        Play(route, lastFrame, out _, out double withoutContinuous);
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = true;
        int frames = lastFrame - WarmUpFrames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"play: level {route.Scene}, {plays} plays of {frames} steady frames each (after {WarmUpFrames} warm-up frames)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  frame cost: median {costs[costs.Count / 2]:0.0} µs/frame, best {costs[0]:0.0}, worst {costs[^1]:0.0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  allocated:  median {bytes[bytes.Count / 2]:0.##} B/frame, worst {bytes[^1]:0.##} B/frame"));
        long total = 0;
        foreach (var f in allocating) total += f.Bytes;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  frames that allocate: {allocating.Count} of {frames} ({total} B in all); the rest allocate nothing"));
        allocating.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
        foreach (var f in allocating.Take(8))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    frame {f.Frame}: {f.Bytes} B"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  allocated without the physics library's continuous collision (diagnosis only): {withoutContinuous:0.##} B/frame"));
        warm.Wait();
        var whole = WholeRoute(route);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  the whole route, first frame to just before the flag: {whole.Collections} garbage collections (gen0 {whole.Gen0}, gen1 {whole.Gen1}, gen2 {whole.Gen2}), {whole.Bytes / 1024.0:0.#} KiB allocated"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  the end of the attempt (flag to result window, {EndFrames} frames): longest frame {whole.EndLongestMs:0.00} ms, {whole.EndBytes / 1024.0:0.#} KiB allocated, the most in one frame {whole.EndMostBytes / 1024.0:0.#} KiB"));
    }

    /// <summary>Frames measured from just before the flag: the result sound, the payout, the result window.</summary>
    private const int EndFrames = 70;

    private sealed record WholeFigures(int Collections, int Gen0, int Gen1, int Gen2, long Bytes, double EndLongestMs, long EndBytes, long EndMostBytes);

    /// <summary>
    /// The route from its first frame to the flag, counting garbage collections (forced collections before it
    /// start it with an empty young generation, as a level's loading screen would leave it at best), then the end of
    /// the attempt frame by frame.
    /// </summary>
    private static WholeFigures WholeRoute(LevelRoute route)
    {
        using var host = Open(route);
        var replay = new RouteReplay(host, route.Events);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (replay.Frame < route.WinFrame - 10) replay.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int d0 = GC.CollectionCount(0) - g0, d1 = GC.CollectionCount(1) - g1, d2 = GC.CollectionCount(2) - g2;
        double longest = 0;
        long endBytes = 0, most = 0;
        for (int i = 0; i < EndFrames; i++)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            replay.Step();
            longest = Math.Max(longest, (Stopwatch.GetTimestamp() - t) * 1e3 / Stopwatch.Frequency);
            long used = GC.GetAllocatedBytesForCurrentThread() - b;
            endBytes += used;
            most = Math.Max(most, used);
        }
        if (GameController.Instance is not { isWin: true })
            throw new InvalidOperationException($"the recorded route no longer wins level {route.Scene}; see its route test");
        // Gen0 counts every collection; the older generations are subsets of it.
        return new WholeFigures(d0, d0 - d1, d1 - d2, d2, bytes, longest, endBytes, most);
    }


    /// <summary>One more play measured a frame at a time: the frames of steady play that allocate, with their bytes.</summary>
    private static List<(int Frame, long Bytes)> AllocatingFrames(LevelRoute route, int lastFrame)
    {
        var found = new List<(int, long)>(64);
        using var host = Open(route);
        var replay = new RouteReplay(host, route.Events);
        while (replay.Frame < WarmUpFrames) replay.Step();
        while (replay.Frame < lastFrame)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            replay.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) found.Add((replay.Frame, bytes));
        }
        return found;
    }

    private static HeadlessHost Open(LevelRoute route)
    {
        GameRandom.InitState(route.Seed);
        return new HeadlessHost(new HeadlessOptions
        {
            Configure = rt =>
            {
                GameSetup.Configure(rt, soundDevice: false);
                rt.Preferences.SetString("GameMode", "Level");
                rt.Preferences.SetInt("LevelNumber", route.Level);
            },
            StartScene = route.Scene,
            LogFileName = null,
        });
    }

    private static void Play(LevelRoute route, int lastFrame, out double microsecondsPerFrame, out double bytesPerFrame)
    {
        using var host = Open(route);
        var replay = new RouteReplay(host, route.Events);
        while (replay.Frame < WarmUpFrames) replay.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        while (replay.Frame < lastFrame) replay.Step();
        long ticks = Stopwatch.GetTimestamp() - start;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var controller = GameController.Instance!;
        if (controller.PlayerInstance is null || controller.PlayerInstance.isDead || controller.isWin)
            throw new InvalidOperationException($"the recorded route no longer plays level {route.Scene} as it did; see its route test");
        int frames = lastFrame - WarmUpFrames;
        microsecondsPerFrame = ticks * 1e6 / Stopwatch.Frequency / frames;
        bytesPerFrame = (double)allocated / frames;
    }
}
