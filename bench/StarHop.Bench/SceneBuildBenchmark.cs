using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Headless;
using StarHop.Layout;
using StarHop.Services;
using StarHop.UI;
using Engine.Storage;

namespace StarHop.Bench;

/// <summary>
/// What entering a level costs the main thread, for the hand-made levels and generated ones, in ms (medians over
/// the samples, each in a fresh game):
/// - "switch": a load in the background, as the menus start a level: the maps are read on the loading thread, and
///   the main thread pays the frame that builds the scene's objects;
/// - "1st frame": the frame after, with every start step (the character; in "RandomLevel" the assembly of the five
///   blocks, the start and end areas and the joined ground);
/// - "reload": an immediate load of the same scene again, as a restart does (files cached), and its first frame.
///
///     dotnet run -c Release --project bench/StarHop.Bench -- scene-build [--samples N]
/// </summary>
internal static class SceneBuildBenchmark
{
    public static int Run(string[] args)
    {
        int samples = 15;
        int at = Array.IndexOf(args, "--samples");
        if (at >= 0 && at + 1 < args.Length) samples = int.Parse(args[at + 1], CultureInfo.InvariantCulture);

        var cases = new List<(string Label, string Scene, int Level)>();
        foreach (var level in GameSetup.HandMadeLevels) cases.Add(("level " + level, level, int.Parse(level, CultureInfo.InvariantCulture)));
        foreach (int level in new[] { 3, 7, 50, 200 }) cases.Add(($"RandomLevel {level}", RandomLevelScene.Name, level));

        // Once over everything first, so the JIT's work is not counted.
        foreach (var c in cases) Measure(c.Scene, c.Level);

        // Round-robin over the cases, with a full collection before each, so that neither a drift of the machine's
        // load nor the garbage of earlier samples falls on one case more than on another.
        var columns = new List<double>[cases.Count, 6];
        for (int c = 0; c < cases.Count; c++)
            for (int k = 0; k < 6; k++) columns[c, k] = new List<double>();
        for (int i = 0; i < samples; i++)
            for (int c = 0; c < cases.Count; c++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                var (sw, f1, rl, f2) = Measure(cases[c].Scene, cases[c].Level);
                double[] values = { sw, f1, sw + f1, rl, f2, rl + f2 };
                for (int k = 0; k < 6; k++) columns[c, k].Add(values[k]);
            }

        Console.WriteLine($"{"scene",-18} {"switch",8} {"1st frame",10} {"total",8} {"reload",8} {"1st frame",10} {"total",8}   (ms, median of {samples})");
        for (int c = 0; c < cases.Count; c++)
        {
            var m = new double[6];
            for (int k = 0; k < 6; k++) m[k] = Median(columns[c, k]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{cases[c].Label,-18} {m[0],8:0.00} {m[1],10:0.00} {m[2],8:0.00} {m[3],8:0.00} {m[4],10:0.00} {m[5],8:0.00}"));
        }
        return 0;
    }

    private static (double Switch, double FirstFrame, double Reload, double ReloadFirstFrame) Measure(string scene, int level)
    {
        AudioManager.instance = null;
        Toast.instance = null;
        using var host = new HeadlessHost(new HeadlessOptions
        {
            Configure = rt =>
            {
                GameSetup.Configure(rt, soundDevice: false);
                rt.Preferences.SetString("GameMode", "Level");
                rt.Preferences.SetInt("LevelNumber", level);
            },
            LogFileName = null,
        });
        Log.EchoToConsole = false;
        var op = SceneManager.LoadSceneAsync(scene)!;
        double switchFrame = 0;
        var watch = new Stopwatch();
        while (!op.isDone)
        {
            watch.Restart();
            host.Step();
            switchFrame = Math.Max(switchFrame, watch.Elapsed.TotalMilliseconds);
            if (!op.isDone) Thread.Sleep(1);
        }
        watch.Restart();
        host.Step();
        double firstFrame = watch.Elapsed.TotalMilliseconds;

        watch.Restart();
        // An immediate load happens at the end of the frame that asks for it.
        SceneManager.LoadScene(scene);
        host.Step();
        double reload = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        host.Step();
        return (switchFrame, firstFrame, reload, watch.Elapsed.TotalMilliseconds);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
