/*
 * Checks how scenes replace one another, what survives the change, and how runtimes living side by
 * side keep their objects apart. A load is only a request: the switch comes at the end of a
 * stepped frame, so tests ask, step and then look. Background loads first run a preparation, which
 * the stepped mode advances solely through StepPreparation and the inline mode runs inside the
 * request itself. Kept objects move into each new scene, and objects belong to the runtime of the
 * tree they are added to, whichever runtime is current.
 */
using Engine.Headless;

namespace Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Scene B can take a preparation function, which receives a callback for reporting progress.
    /// In the default stepped mode that callback pauses the preparation, letting a test inspect the
    /// state between two reports.
    /// </summary>
    private static HeadlessHost TwoScenes(Func<Action<float>, object?>? prepareB = null,
        PreparationMode preparation = PreparationMode.Stepped)
    {
        Probe.Journal.Clear();
        return new HeadlessHost(new HeadlessOptions
        {
            Preparation = preparation,
            Scenes = new[]
            {
                new SceneLayout("A", () => { Probe.Make("a1"); Probe.Make("a2"); }),
                new SceneLayout("B", _ => Probe.Make("b1"), prepareB),
            },
            StartScene = "A",
        });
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
        // The load is requested by the first probe in the middle of a frame, so the second probe's
        // Update still has to run in the old scene.
        a1.GetComponent<Probe>()!.OnUpdate = _ =>
        {
            SceneManager.LoadScene("B");
            Assert.Equal("A", SceneManager.GetActiveScene().name);
        };
        host.Step();
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        // The old scene's roots are destroyed last made first, and only then does the new scene
        // awake. Physics entries are filtered out because whether a step falls in this frame
        // depends on accumulated time.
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
        // A background request for an unknown name returns null instead of an operation, so
        // callers must check before reading progress.
        Assert.Null(SceneManager.LoadSceneAsync(name));
        host.Step(2);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        // One error from each of the two requests, with the name in quotes so that even the empty
        // one can be matched.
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
        var stages = new List<string>();
        using var host = TwoScenes(report =>
        {
            stages.Add("started");
            report(0.5f);
            stages.Add("resumed");
            report(1f);
            return "prepared";
        });
        var op = SceneManager.LoadSceneAsync("B")!;
        host.Step(2);
        var seen = new List<float> { op.progress };
        // Two frames have passed and the preparation has not begun: in stepped mode frames do not
        // drive it.
        Assert.Empty(stages);

        // Runs up to the first report and pauses there. A reported 0.5 shows as 0.45, since
        // preparation fills only the first 0.9 of the progress.
        Assert.True(host.StepPreparation());
        host.Step(3);
        seen.Add(op.progress);
        Assert.Equal(new[] { "started" }, stages);
        Assert.False(op.isDone);
        Assert.Equal("A", SceneManager.GetActiveScene().name);

        Assert.True(host.StepPreparation());
        seen.Add(op.progress);
        // The third step lets the function return after its last report, and the fourth finds
        // nothing left to run. The scene still waits for the end of a frame, which brings progress
        // from 0.9 to 1.
        Assert.True(host.StepPreparation());
        Assert.False(host.StepPreparation());
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        host.Step();
        seen.Add(op.progress);
        Assert.True(op.isDone);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.Equal(new[] { 0f, 0.45f, 0.9f, 1f }, seen);
    }

    [Fact]
    public void An_immediate_load_supersedes_a_pending_background_load_which_then_never_completes()
    {
        int preparations = 0;
        using var host = TwoScenes(report => { preparations++; report(0.5f); return null; });
        var op = SceneManager.LoadSceneAsync("B")!;
        Assert.True(host.StepPreparation());
        // Reloads the scene that is already active, which is enough to cancel the pending load of
        // B while its preparation is paused.
        SceneManager.LoadScene("A");
        host.Step();
        Assert.False(host.StepPreparation());
        host.Step(5);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        // A superseded operation never reports done, so code waiting on it alone would wait
        // forever.
        Assert.False(op.isDone);
        Assert.Equal(1, preparations);
    }

    [Theory]
    [InlineData(PreparationMode.Inline)]
    [InlineData(PreparationMode.Stepped)]
    public void A_failing_preparation_is_reported_and_keeps_the_old_scene(PreparationMode mode)
    {
        using var host = TwoScenes(_ => throw new IOException("map missing"), mode);
        var op = SceneManager.LoadSceneAsync("B")!;
        // The result is ignored because only the stepped mode has work here; inline, the failure
        // already happened inside the request.
        host.StepPreparation();
        host.Step();
        // Done does not mean loaded: a failed operation is also done, and its error text tells the
        // two apart.
        Assert.True(op.isDone);
        Assert.Equal("map missing", op.error);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("map missing"));
    }

    [Fact]
    public void An_inline_background_load_prepares_at_once_and_switches_at_the_end_of_the_frame()
    {
        int preparations = 0;
        using var host = TwoScenes(report => { preparations++; report(1f); return null; }, PreparationMode.Inline);
        var op = SceneManager.LoadSceneAsync("B")!;
        // The preparation has run before the request returns, yet progress stops at 0.9 until the
        // switch.
        Assert.Equal(1, preparations);
        Assert.Equal(0.9f, op.progress);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_runtime_disposed_while_a_stepped_preparation_is_paused_lets_it_go()
    {
        bool unwound = false, finished = false;
        // Disposal has to break out of the paused report by unwinding the function: its finally
        // block runs, but the line after it does not.
        var host = TwoScenes(report =>
        {
            try { report(0.5f); }
            finally { unwound = true; }
            finished = true;
            return null;
        });
        SceneManager.LoadSceneAsync("B");
        Assert.True(host.StepPreparation());
        host.Dispose();
        Assert.True(unwound, "the preparation should have left its paused report");
        Assert.False(finished);
    }
}

public class KeptObjectTests
{
    /// <summary>
    /// Each scene holds one object named with the scene's letter in lower case, which the checks on
    /// the roots rely on.
    /// </summary>
    private static HeadlessHost Host() => new(new HeadlessOptions
    {
        Scenes = new[]
        {
            new SceneLayout("A", () => new GameObject("a")),
            new SceneLayout("B", () => new GameObject("b")),
            new SceneLayout("C", () => new GameObject("c")),
        },
        StartScene = "A",
    });

    [Fact]
    public void The_newly_active_scene_adopts_kept_trees_and_their_renderers_through_every_load()
    {
        using var host = Host();
        var keeper = new GameObject("Keeper");
        var sprite = keeper.AddComponent<Engine.Rendering.SpriteRenderer>();
        var camera = new GameObject("Camera", keeper.transform).AddComponent<Engine.Rendering.Camera>();
        var hidden = new GameObject("Hidden", keeper.transform);
        var hiddenSprite = hidden.AddComponent<Engine.Rendering.SpriteRenderer>();
        hidden.SetActive(false);
        GameObject.DontDestroyOnLoad(keeper);
        host.Step();

        // Two loads in a row show that adoption is repeated, not a single move out of the first
        // scene.
        foreach (var next in new[] { "B", "C" })
        {
            host.Runtime.Scenes.Load(next);
            host.Step();
            var scene = host.Runtime.Scenes.Active;
            Assert.Equal(next, scene.name);
            Assert.Same(scene, keeper.Scene);
            Assert.Same(scene, camera.gameObject.Scene);
            var world = scene.FindSystem<Engine.Rendering.RenderWorld>()!;
            Assert.Contains(sprite, world.Renderers);
            // An inactive renderer travels with its tree but stays out of the render world until
            // it is activated, as the check after the loop shows.
            Assert.DoesNotContain(hiddenSprite, world.Renderers);
            Assert.Same(camera, Engine.Rendering.Camera.main);
            // The scene's own objects come first in the roots, then the kept ones.
            Assert.Equal(new[] { next.ToLowerInvariant(), "Keeper" }, scene.Roots.Select(r => r.name));
        }

        hidden.SetActive(true);
        Assert.Contains(hiddenSprite, host.Runtime.Scenes.Active.FindSystem<Engine.Rendering.RenderWorld>()!.Renderers);
    }

    [Fact]
    public void A_part_taken_out_of_a_kept_tree_stays_kept_and_a_destroyed_keeper_is_gone()
    {
        using var host = Host();
        var keeper = new GameObject("Keeper");
        var part = new GameObject("Part", keeper.transform);
        var doomed = new GameObject("Doomed");
        GameObject.DontDestroyOnLoad(keeper);
        GameObject.DontDestroyOnLoad(doomed);
        // Detached after its root was marked as kept, the part becomes a root of its own and has
        // to carry the mark along.
        part.transform.SetParent(null);
        GameObject.Destroy(doomed);

        host.Runtime.Scenes.Load("B");
        host.Step();

        Assert.False(part.IsDestroyed);
        Assert.Same(part, GameObject.Find("Part"));
        Assert.Equal(new[] { "b", "Keeper", "Part" }, host.Runtime.Scenes.Active.Roots.Select(r => r.name));
    }
}

public class SideBySideRuntimeTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void Objects_of_one_runtime_stay_with_it_while_another_is_current()
    {
        using var first = new HeadlessHost(new HeadlessOptions { Scenes = new[] { new SceneLayout("S", () => { }) }, StartScene = "S" });
        var inFirst = new GameObject("InFirst");
        // Creating the second host makes its runtime the current one, so from here on new objects
        // without a parent would go to it.
        using var second = new HeadlessHost(new HeadlessOptions { Scenes = new[] { new SceneLayout("S", () => { }) }, StartScene = "S" });
        Assert.Same(second.Runtime, Runtime.Current);

        // Made while the second runtime is current, but on an object of the first: the first runs it.
        var counter = inFirst.AddComponent<Counter>();
        var child = new GameObject("Child", inFirst.transform);
        second.Step(2);
        Assert.Equal(0, counter.Updates);
        first.Step(3);
        Assert.Equal(3, counter.Updates);
        Assert.Same(first.Runtime, child.Scene.Runtime);

        GameObject.Destroy(inFirst);
        Assert.True(child.IsDestroyed);
        // The child was made while this runtime was current, so an empty list shows it was not
        // added here by mistake.
        Assert.Empty(second.Runtime.Scenes.Active.Roots);
        Assert.Empty(first.Runtime.Scenes.Active.Roots);
    }
}
