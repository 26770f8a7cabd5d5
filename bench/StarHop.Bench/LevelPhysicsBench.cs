using System.Diagnostics;
using System.Globalization;
using Engine.Physics;

namespace StarHop.Bench;

/// <summary>
/// The engine's physics against a bare physics world with the same bodies (see <see cref="BareShadow"/>), on each
/// real level played as a player plays it. Printed per level: physics per frame of both, their ratio (median of
/// plays), with the bare world charged for moving the bodies the game moved by hand and, in brackets, without. With
/// --phases, as many plays again with the engine's steps split into their parts, the trigger pass among them (the
/// split reads the clock a few more times a step, so those plays are not the ones the ratio comes from).
///
///     dotnet run -c Release --project bench/StarHop.Bench -- level-physics [--plays N] [--level SCENE] [--phases]
/// </summary>
internal static class LevelPhysicsBench
{
    public static int Run(string[] args)
    {
        int plays = 5;
        int at = Array.IndexOf(args, "--plays");
        if (at >= 0 && at + 1 < args.Length) plays = Math.Max(1, int.Parse(args[at + 1], CultureInfo.InvariantCulture));
        string? only = null;
        at = Array.IndexOf(args, "--level");
        if (at >= 0 && at + 1 < args.Length) only = args[at + 1];
        bool phases = Array.IndexOf(args, "--phases") >= 0;
        double toMicro = 1e6 / Stopwatch.Frequency;
        Console.WriteLine($"level-physics: engine physics ÷ bare physics world with the same bodies, median of {plays} plays (after one warm-up play)");
        foreach (var level in LevelDriver.RealLevels)
        {
            if (only is not null && level.Scene != only) continue;
            PhysicsWorld.MeasurePhases = false;
            Play(level, out _, out _, out _, out _, out _, out _);
            var ratios = new List<double>();
            var charged = new List<double>();
            var engine = new List<double>();
            var bare = new List<double>();
            var byHand = new List<double>();
            int bodies = 0;
            for (int i = 0; i < plays; i++)
            {
                bodies = Play(level, out long engineTicks, out long bareTicks, out long handTicks, out _, out int frames, out _);
                engine.Add(engineTicks * toMicro / frames);
                bare.Add(bareTicks * toMicro / frames);
                byHand.Add(handTicks * toMicro / frames);
                ratios.Add((double)engineTicks / bareTicks);
                charged.Add((double)engineTicks / (bareTicks + handTicks));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  level {level.Scene,-8} ratio {Stats.Median(charged),5:F2} ({Stats.Median(ratios):F2} without moves by hand)   engine {Stats.Median(engine),6:F1} µs/frame   bare {Stats.Median(bare),6:F1} + {Stats.Median(byHand):F1} by hand µs/frame   ({bodies} bodies)"));
            if (!phases) continue;
            PhysicsWorld.MeasurePhases = true;
            var split = new PhysicsPhaseTicks();
            long splitFrames = 0, triggerTicks = 0;
            for (int i = 0; i < plays; i++)
            {
                Play(level, out _, out _, out _, out long triggers, out int frames, out var part);
                split.Follow += part.Follow;
                split.Prepare += part.Prepare;
                split.Solve += part.Solve;
                split.WriteBack += part.WriteBack;
                triggerTicks += triggers;
                splitFrames += frames;
            }
            double k = toMicro / splitFrames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"           follow and build {split.Follow * k:F2}   prepare {split.Prepare * k:F2}   library step {split.Solve * k:F2}   write back {split.WriteBack * k:F2}   trigger pass {triggerTicks * k:F2} µs/frame (mean of the plays)"));
        }
        return 0;
    }

    private static void AddSplit(ref PhysicsPhaseTicks sum, PhysicsPhaseTicks now, PhysicsPhaseTicks since)
    {
        sum.Follow += now.Follow - since.Follow;
        sum.Prepare += now.Prepare - since.Prepare;
        sum.Solve += now.Solve - since.Solve;
        sum.WriteBack += now.WriteBack - since.WriteBack;
    }

    private static int Play(LevelDriver.Level level, out long engineTicks, out long bareTicks, out long handTicks,
        out long triggerTicks, out int frames, out PhysicsPhaseTicks split)
    {
        using var driver = new LevelDriver(level);
        const int warmUp = 60;
        while (driver.Frame < warmUp) driver.Step();
        var settings = PhysicsSettings.Of(driver.Host.Runtime);
        var world = driver.Host.Runtime.Scenes.Active.GetSystem<PhysicsWorld>();
        BareShadow? shadow = new BareShadow(world, settings);
        long engineStart = world.StepTicks, triggerStart = world.TriggerTicks;
        var splitStart = world.Phases;
        long engineSum = 0, triggerSum = 0, bareSum = 0, handSum = 0;
        var splitSum = new PhysicsPhaseTicks();
        int timed = 0, settling = 0;
        while (!driver.Done)
        {
            driver.Step();
            var active = driver.Host.Runtime.Scenes.Active.GetSystem<PhysicsWorld>();
            if (active != world)
            {
                // The attempt started over (the practice drive falls at times): go on with the new scene's world once
                // it has built its level and warmed up as the first one did, since the bare world builds nothing.
                if (shadow is not null) Close();
                world = active;
                shadow = null;
                settling = warmUp;
                continue;
            }
            if (shadow is null)
            {
                if (--settling > 0) continue;
                shadow = new BareShadow(world, settings);
                engineStart = world.StepTicks;
                triggerStart = world.TriggerTicks;
                splitStart = world.Phases;
                continue;
            }
            shadow.Follow();
            timed++;
        }
        if (!driver.StillOnRoute())
            throw new InvalidOperationException($"the recorded route no longer plays level {level.Scene} as it did; see its route test");
        if (shadow is not null) Close();
        engineTicks = engineSum;
        triggerTicks = triggerSum;
        bareTicks = bareSum;
        handTicks = handSum;
        split = splitSum;
        frames = timed;
        return world.BodyCount;

        void Close()
        {
            engineSum += world.StepTicks - engineStart;
            triggerSum += world.TriggerTicks - triggerStart;
            bareSum += shadow!.StepTicks;
            handSum += shadow.HandMoveTicks;
            AddSplit(ref splitSum, world.Phases, splitStart);
        }
    }
}

internal static class Stats
{
    public static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
