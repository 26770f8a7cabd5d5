namespace Engine.Tests.Core;

public class CodeWarmUpTests
{
    [Fact]
    public async Task Compiling_a_whole_assembly_ahead_skips_what_cannot_be_compiled_and_counts_the_rest()
    {
        // The engine holds generic types, abstract members and calls into native libraries, all of which are skipped.
        int compiled = await CodeWarmUp.Start(typeof(Runtime).Assembly, typeof(CodeWarmUpTests).Assembly);
        Assert.True(compiled > 1000, $"only {compiled} methods compiled");
    }
}
