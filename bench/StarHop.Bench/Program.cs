// Benchmarks by name; each prints its figures, frame costs and bytes allocated per frame.
using Engine;
using StarHop.Bench;

// As in the game: log lines go out, none is kept in memory (tests keep them to read them back).
Log.KeepLines = false;

var benchmarks = new Dictionary<string, Func<string[], int>>(StringComparer.Ordinal)
{
    ["physics"] = PhysicsBench.Run,
    ["level-physics"] = LevelPhysicsBench.Run,
    ["scaling"] = ScalingBench.Run,
    ["window"] = WindowBench.Run,
    ["test-time"] = TestTimeBench.Run,
    ["play"] = PlayBenchmark.Run,
    ["menu"] = MenuBenchmark.Run,
    ["route-search"] = RouteSearch.Run,
    ["scene-build"] = SceneBuildBenchmark.Run,
};

if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    Console.WriteLine("usage: dotnet run -c Release --project bench/StarHop.Bench -- <benchmark> [options]");
    Console.WriteLine("benchmarks: " + string.Join(", ", benchmarks.Keys));
    return args.Length == 0 ? 0 : 2;
}
return run(args[1..]);
