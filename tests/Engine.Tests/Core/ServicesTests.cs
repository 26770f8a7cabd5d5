/*
 * Checks the small services that game code calls directly: random numbers, signals, resource
 * lookup and the clock. Random tests set a seed before drawing, which makes their results
 * repeatable. Signal tests collect calls in a list and compare the order. The resource test builds
 * a temporary content folder, and the clock test releases the pinned time when it ends.
 */
using Engine.Content;
using Engine.Headless;

namespace Engine.Tests.Core;

public class ServicesTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_the_documented_first_values()
    {
        GameRandom.InitState(12345);
        // ToArray forces the draws now. Left lazy, both sequences would be drawn during the
        // comparison, after both seeds had been set.
        var first = Enumerable.Range(0, 50).Select(_ => GameRandom.NextUInt()).ToArray();
        GameRandom.InitState(12345);
        var second = Enumerable.Range(0, 50).Select(_ => GameRandom.NextUInt()).ToArray();
        Assert.Equal(first, second);
        // Pinned so a change of algorithm, which would reshuffle every generated level, cannot pass unnoticed.
        GameRandom.InitState(0);
        Assert.Equal(new uint[] { 1900725608, 1900725064, 559296695, 107079455 }, Enumerable.Range(0, 4).Select(_ => GameRandom.NextUInt()));
    }

    [Fact]
    public void Ranges_keep_their_bounds()
    {
        GameRandom.InitState(7);
        for (int i = 0; i < 10_000; i++)
        {
            Assert.InRange(GameRandom.Range(-2f, 3f), -2f, 3f);
            // Whole numbers exclude the upper bound, so 5 must not appear, while the float check
            // accepts both ends.
            Assert.InRange(GameRandom.Range(0, 5), 0, 4);
        }
        // Equal bounds return that bound, although an excluded upper end would leave no value to
        // choose.
        Assert.Equal(4, GameRandom.Range(4, 4));
        Assert.Equal(2.5f, GameRandom.Range(2.5f, 2.5f));
    }

    [Fact]
    public void Integer_range_reaches_every_value_below_the_upper_bound()
    {
        GameRandom.InitState(99);
        var seen = new HashSet<int>();
        for (int i = 0; i < 1000; i++) seen.Add(GameRandom.Range(0, 5));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen.OrderBy(x => x));
    }

    [Fact]
    public void Signal_invokes_in_order_and_can_be_cleared()
    {
        var calls = new List<int>();
        var s = new Signal();
        s.AddListener(() => calls.Add(1));
        s.AddListener(() => calls.Add(2));
        s.Invoke();
        // The Invoke after this must add nothing, which is why the list goes from 2 straight to 3.
        s.RemoveAllListeners();
        s.Invoke();
        s.AddListener(() => calls.Add(3));
        s.Invoke();
        Assert.Equal(new[] { 1, 2, 3 }, calls);
    }

    [Fact]
    public void A_signal_runs_the_listeners_it_had_when_invoked_whatever_they_change()
    {
        var calls = new List<string>();
        var s = new Signal();
        Action late = () => calls.Add("late");
        Action third = () => calls.Add("third");
        s.AddListener(() =>
        {
            calls.Add("first");
            // Replacing every listener, as a window does that swaps its buttons' actions from inside a click.
            s.RemoveAllListeners();
            s.AddListener(late);
        });
        s.AddListener(() => calls.Add("second"));
        s.AddListener(third);
        s.Invoke();
        Assert.Equal(new[] { "first", "second", "third" }, calls);

        calls.Clear();
        s.Invoke();
        Assert.Equal(new[] { "late" }, calls);

        // A listener that invokes its own signal again sees the list as it stands then.
        calls.Clear();
        var nested = new Signal();
        int depth = 0;
        // Only the first call recurses. The inner Invoke runs completely, giving "outer1" and
        // "tail", before the outer one reaches its own "tail".
        nested.AddListener(() => { calls.Add("outer" + depth); if (depth++ == 0) nested.Invoke(); });
        nested.AddListener(() => calls.Add("tail"));
        nested.Invoke();
        Assert.Equal(new[] { "outer0", "outer1", "tail", "tail" }, calls);
    }

    [Fact]
    public void Resources_find_registered_and_packaged_things_and_give_null_for_the_rest()
    {
        var content = Path.Combine(Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "Audio", "SFX"));
        File.WriteAllText(Path.Combine(content, "Audio", "SFX", "跳跃.txt"), "hop");
        // Placed beside the content folder, so the "../outside" lookup points at a file that
        // really exists and must still give null.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "outside.txt"), "secret");
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { ContentRoot = content });
            var template = new Template("T", _ => { });
            host.Runtime.Resources.Register("Stencils/Player/T", template);
            Assert.Same(template, Resources.Load<Template>("Stencils/Player/T"));
            Assert.Equal("hop", Resources.Load<TextAsset>("Audio/SFX/跳跃")!.text);
            // Repeated loads of one path share a single instance.
            Assert.Same(Resources.Load<TextAsset>("Audio/SFX/跳跃"), Resources.Load<TextAsset>("Audio/SFX/跳跃"));
            Assert.Null(Resources.Load<TextAsset>("Audio/SFX/missing"));
            Assert.Null(Resources.Load<TextAsset>("../outside"));
            Assert.Null(Resources.Load<TextAsset>("/etc/passwd"));
            // Something exists at this path, but not of the requested type, so the answer is null
            // and not an exception.
            Assert.Null(Resources.Load<Template>("Audio/SFX/跳跃"));
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void Clock_can_be_pinned()
    {
        Clock.Set(new DateTime(2024, 2, 29, 23, 59, 0));
        // Today drops the time of day, so 23:59 still gives the 29th. The finally block clears the
        // pinned time even if the check fails, so that it does not outlast the test.
        try { Assert.Equal(new DateTime(2024, 2, 29), Clock.Today); }
        finally { Clock.Set(null); }
    }
}
