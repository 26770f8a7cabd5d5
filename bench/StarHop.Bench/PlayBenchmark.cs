namespace StarHop.Bench;

internal static class PlayBenchmark
{
    public static int Run(string[] args) => 0;
}
