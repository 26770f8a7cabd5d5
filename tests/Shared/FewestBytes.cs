namespace TestSupport;

/// <summary>
/// Bytes allocated by the calling thread, as the fewest of a few tries. Now and then the thread's count gains a few
/// kilobytes it did not allocate in the window (at no fixed point, with the collection count unchanged) while other tests
/// run beside it; what the code under test allocates each time shows in every try, so the fewest is its cost.
/// </summary>
internal static class FewestBytes
{
    /// <summary>The fewest bytes over up to <paramref name="tries"/> runs of <paramref name="window"/>; stops at 0.</summary>
    public static long Of(Action window, int tries = 3) => Least(() =>
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        window();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }, tries);

    /// <summary>The fewest of up to <paramref name="tries"/> measurements, each made by <paramref name="measure"/>.</summary>
    public static long Least(Func<long> measure, int tries = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < tries && least != 0; i++) least = Math.Min(least, measure());
        return least;
    }
}
