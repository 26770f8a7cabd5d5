/*
 * Measures the cost per frame of one level and of a map holding several copies of it, then prints
 * both with their ratios. Run has Repeat build the widened map, writes it into the build's Content
 * folder, and calls Measure for the original and then the wide level. Measure takes medians over
 * several calls of Play, each of which steps a new LevelDriver until it is done. The static
 * PhysicsWorld.MeasurePhases is switched on before the first play, because Play reads the trigger
 * time from the world's counters.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Physics;
using StarHop.Layout;

namespace StarHop.Bench;

/// <summary>
/// How frame cost grows with the size of a level: level 2 against a synthetic level made of ten copies of it side
/// by side (one origin, every object and tile repeated), both played along level 2's recorded route. The copies
/// add objects the character never comes near, so a cost that grows faster than the objects do shows here.
/// Printed: whole frame, physics and trigger pass per frame of both, and the ratios (goal: at most 10×).
///
///     dotnet run -c Release --project bench/StarHop.Bench -- scaling [--copies N] [--plays N]
/// </summary>
internal static class ScalingBench
{
    public static int Run(string[] args)
    {
        // The trigger pass is timed on its own only while the worlds split their steps.
        PhysicsWorld.MeasurePhases = true;
        int copies = ArgInt(args, "--copies", 10), plays = ArgInt(args, "--plays", 3);
        var source = LevelDriver.RealLevels[1];
        string content = Path.Combine(AppContext.BaseDirectory, "Content");
        string synthetic = $"Maps/Levels/Bench-{source.Scene}x{copies}.tmj";
        File.WriteAllText(Path.Combine(content, synthetic), Repeat(File.ReadAllText(Path.Combine(content, $"Maps/Levels/{source.Scene}.tmj")), copies));
        // Only the scene name differs, so the wide level keeps the source's route and frame count.
        var wide = source with { Scene = "BenchWide" };

        var small = Measure(source, null, plays);
        // The widened map is not one of the game's scenes, so the callback registers it under the
        // name that the level record asks for.
        var large = Measure(wide, rt => rt.Scenes.Register(LevelScene.Create(wide.Scene, synthetic)), plays);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scaling: level {source.Scene} against {copies} copies of it side by side, {source.Frames} frames of its recorded route, median of {plays} plays"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  objects       {small.Objects,8}      {large.Objects,8}      {large.Objects / (double)small.Objects,5:F1}×   bodies {small.Bodies} → {large.Bodies}"));
        Row("whole frame", small.Frame, large.Frame);
        Row("physics", small.Physics, large.Physics);
        Row("trigger pass", small.Triggers, large.Triggers);
        Console.WriteLine($"  (character on the wide level {(large.Alive ? "still alive at the end" : "died on the way: its copies' bats patrol differently")})");
        return 0;
    }

    private static void Row(string name, double small, double large) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-13} {small,8:F1} µs  {large,8:F1} µs  {large / small,5:F1}×   (per frame)"));

    private sealed record Figures(double Frame, double Physics, double Triggers, int Objects, int Bodies, bool Alive);

    /// <summary>
    /// Needs at least one play, which ArgInt ensures by its lower limit of 1: with none, last would
    /// stay null and the medians would have no values.
    /// </summary>
    private static Figures Measure(LevelDriver.Level level, Action<Engine.Runtime>? configure, int plays)
    {
        // This play's figures are dropped, so that JIT compilation and first-time loading weigh
        // less on the samples.
        Play(level, configure);
        var frame = new List<double>();
        var physics = new List<double>();
        var triggers = new List<double>();
        Figures last = null!;
        for (int i = 0; i < plays; i++)
        {
            last = Play(level, configure);
            frame.Add(last.Frame);
            physics.Add(last.Physics);
            triggers.Add(last.Triggers);
        }
        // Only the three times are medians; the counts and Alive come from the last play.
        return last with { Frame = Stats.Median(frame), Physics = Stats.Median(physics), Triggers = Stats.Median(triggers) };
    }

    private static Figures Play(LevelDriver.Level level, Action<Engine.Runtime>? configure)
    {
        using var driver = new LevelDriver(level, configure);
        // The first 60 frames are stepped but not timed, so the route must be longer than that:
        // the averages divide by the frames left.
        const int warmUp = 60;
        while (driver.Frame < warmUp) driver.Step();
        var world = driver.Host.Runtime.Scenes.Active.GetSystem<PhysicsWorld>();
        // The world's counters keep running totals, so the warm-up's share is noted here and
        // subtracted at the end.
        long step = world.StepTicks, trig = world.TriggerTicks;
        long start = Stopwatch.GetTimestamp();
        while (!driver.Done) driver.Step();
        long ticks = Stopwatch.GetTimestamp() - start;
        // Turns ticks into microseconds per measured frame. At 10,000,000 ticks a second and 660
        // frames, 600 are measured, and 6,000,000 ticks give 1000 µs.
        double k = 1e6 / Stopwatch.Frequency / (driver.Frame - warmUp);
        int objects = 0;
        // Counted after the clock is read, so the walk over the objects adds nothing to the frame
        // time.
        driver.Host.Runtime.Scenes.ForEachObject(_ => objects++);
        return new Figures(ticks * k, (world.StepTicks - step) * k, (world.TriggerTicks - trig) * k, objects, world.BodyCount,
            Engine.GameObject.Find("GameController")?.GetComponent<StarHop.Play.GameController>()?.PlayerInstance is { isDead: false });
    }

    /// <summary>The map <paramref name="copies"/> times over, left to right: tiles repeated per row, objects shifted.</summary>
    internal static string Repeat(string json, int copies)
    {
        var map = JsonNode.Parse(json)!.AsObject();
        int width = map["width"]!.GetValue<int>(), tileWidth = map["tilewidth"]!.GetValue<int>();
        map["width"] = width * copies;
        int maxId = map["nextobjectid"]!.GetValue<int>();
        foreach (var layer in map["layers"]!.AsArray())
        {
            if (layer!["type"]!.GetValue<string>() == "tilelayer")
            {
                var data = layer["data"]!.AsArray();
                int height = layer["height"]!.GetValue<int>();
                var wide = new JsonArray();
                // Tiles are stored row by row, so each row is repeated before the next begins:
                // rows 1,2 and 3,4 copied twice give 1,2,1,2,3,4,3,4. The index uses the map's
                // width, so a tile layer must be as wide as the map.
                for (int y = 0; y < height; y++)
                for (int c = 0; c < copies; c++)
                for (int x = 0; x < width; x++)
                    wide.Add(data[y * width + x]!.GetValue<long>());
                layer["data"] = wide;
                layer["width"] = width * copies;
                continue;
            }
            if (layer["objects"] is not JsonArray objects) continue;
            // maxId must exceed every id in the layer, because it is the step between the ids of
            // successive copies.
            foreach (var o in objects) maxId = Math.Max(maxId, o!["id"]!.GetValue<int>() + 1);
            var all = new JsonArray();
            for (int c = 0; c < copies; c++)
            foreach (var o in objects)
            {
                if (c > 0 && o!["type"]?.GetValue<string>() == LevelScene.OriginType) continue;
                // A JsonNode can have only one parent, so each copy needs its own clone.
                var copy = o!.DeepClone().AsObject();
                copy["x"] = copy["x"]!.GetValue<double>() + c * width * tileWidth;
                // With maxId 50, object 7 becomes 107 in copy 2.
                copy["id"] = copy["id"]!.GetValue<int>() + c * maxId;
                if (copy["name"] is JsonValue name && name.GetValue<string>().Length > 0) copy["name"] = name.GetValue<string>() + (c == 0 ? "" : "#" + c);
                if (copy["properties"] is JsonArray props)
                    foreach (var p in props)
                        if (p!["type"]?.GetValue<string>() == "object") p["value"] = p["value"]!.GetValue<int>() + c * maxId;
                all.Add(copy);
            }
            layer["objects"] = all;
        }
        map["nextobjectid"] = maxId * copies;
        return map.ToJsonString();
    }

    /// <summary>
    /// Falls back when the option is absent or has no value after it; values below 1 become 1, and
    /// text that is not a whole number throws.
    /// </summary>
    private static int ArgInt(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? Math.Max(1, int.Parse(args[at + 1], CultureInfo.InvariantCulture)) : fallback;
    }
}
