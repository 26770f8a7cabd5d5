using Engine.Headless;

namespace Engine.Tests.Core;

public class SceneTests
{
    private static HeadlessHost TwoScenes(Func<Action<float>, object?>? prepareB = null)
    {
        Probe.Journal.Clear();
        return new HeadlessHost(new HeadlessOptions
        {
            Scenes = new[]
            {
                new SceneLayout("A", () => { Probe.Make("a1"); Probe.Make("a2"); }),
                new SceneLayout("B", _ => Probe.Make("b1"), prepareB),
            },
            StartScene = "A",
        });
    }

    /// <summary>Background work runs on the thread pool, so wait in real time, a frame at a time.</summary>
    private static bool StepUntilReal(HeadlessHost host, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    [Fact]
    public void A_load_switches_at_the_end_of_the_frame_destroying_the_old_scene_but_not_kept_objects()
    {
        using var host = TwoScenes();
        var keeper = new GameObject("Keeper");
        GameObject.DontDestroyOnLoad(keeper);
        var keptChild = new GameObject("KeptChild", keeper.transform);
        host.Step();
        Probe.Journal.Clear();

        var a1 = GameObject.Find("a1")!;
        a1.GetComponent<Probe>()!.OnUpdate = _ =>
        {
            SceneManager.LoadScene("B");
            Assert.Equal("A", SceneManager.GetActiveScene().name);
        };
        host.Step();
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(new[] { "Update a1", "Update a2", "OnDestroy a2", "OnDestroy a1", "Awake b1" },
            Probe.Journal.Where(j => !j.StartsWith("FixedUpdate")));
        Assert.Same(keeper, GameObject.Find("Keeper"));
        Assert.Same(keptChild, GameObject.Find("KeptChild"));
        Assert.False(keeper.IsDestroyed);
        Assert.Null(GameObject.Find("a1"));
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("")]
    public void Loading_an_unknown_scene_logs_an_error_and_changes_nothing(string name)
    {
        using var host = TwoScenes();
        SceneManager.LoadScene(name);
        Assert.Null(SceneManager.LoadSceneAsync(name));
        host.Step(2);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.Equal(2, Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains($"'{name}'")));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void Loading_an_index_outside_the_list_logs_an_error(int index)
    {
        using var host = TwoScenes();
        SceneManager.LoadScene(index);
        host.Step();
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(index.ToString()));
    }

    [Fact]
    public void Background_load_reports_progress_that_follows_the_work_and_reaches_one_when_active()
    {
        using var release = new ManualResetEventSlim(false);
        using var halfway = new ManualResetEventSlim(false);
        using var host = TwoScenes(report =>
        {
            report(0.5f);
            halfway.Set();
            release.Wait(TimeSpan.FromSeconds(10));
            report(1f);
            return "prepared";
        });
        var op = SceneManager.LoadSceneAsync("B")!;
        Assert.True(halfway.Wait(TimeSpan.FromSeconds(10)));
        var seen = new List<float> { op.progress };
        host.Step(3);
        seen.Add(op.progress);
        Assert.False(op.isDone);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        release.Set();
        Assert.True(StepUntilReal(host, () => op.isDone));
        seen.Add(op.progress);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.Equal(new[] { 0.45f, 0.45f, 1f }, seen);
        Assert.All(seen, p => Assert.InRange(p, 0f, 1f));
    }

    [Fact]
    public void An_immediate_load_supersedes_a_pending_background_load()
    {
        using var block = new ManualResetEventSlim(false);
        using var host = TwoScenes(_ => { block.Wait(TimeSpan.FromSeconds(10)); return null; });
        var op = SceneManager.LoadSceneAsync("B")!;
        SceneManager.LoadScene("A");
        host.Step();
        block.Set();
        host.Step(5);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.False(op.isDone);
    }

    [Fact]
    public void A_failing_preparation_is_reported_and_keeps_the_old_scene()
    {
        using var host = TwoScenes(_ => throw new IOException("map missing"));
        var op = SceneManager.LoadSceneAsync("B")!;
        Assert.True(StepUntilReal(host, () => op.isDone));
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("map missing"));
    }
}
