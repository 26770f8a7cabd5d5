/*
 * Checks when hooks run, from scene start through cloning, activation and destruction to the end
 * of a runtime. Tests build a scene of Probe behaviours, step the host by frames or seconds, and
 * compare the journal the probes write with the expected order. The journal is shared by all
 * probes of one test flow, so it is cleared before a host is built and sometimes again before the
 * part under test. Awake entries are already there once the host exists, while Start and Update
 * entries need a step.
 */
using Engine.Headless;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    private static HeadlessHost HostWith(Action build, string name = "S")
    {
        // Clearing has to come first, because constructing the host builds the start scene and
        // runs its Awake hooks.
        Probe.Journal.Clear();
        return new HeadlessHost(new HeadlessOptions { Scenes = new[] { new SceneLayout(name, build) }, StartScene = name });
    }

    [Fact]
    public void Every_awake_of_a_scene_runs_in_layout_order_before_any_start_and_start_before_first_step()
    {
        using var host = HostWith(() =>
        {
            var a = Probe.Make("A");
            Probe.Make("B", a.transform);
            Probe.Make("C");
        });
        Assert.Equal(new[] { "Awake A", "Awake B", "Awake C" }, Probe.Journal);
        host.Step();
        Assert.Equal(new[] { "Awake A", "Awake B", "Awake C", "Start A", "Start B", "Start C" }, Probe.Journal.Take(6));
        // 1/60 s frames: the first frame has no physics step yet, so Update comes first.
        Assert.Equal(new[] { "Update A", "Update B", "Update C" }, Probe.Journal.Skip(6));
        host.Step();
        // Three Awakes, three Starts and three Updates fill indices 0 to 8, so index 9 is the
        // first entry of the second frame: its physics step comes before its Update.
        Assert.Equal("FixedUpdate A", Probe.Journal[9]);
    }

    [Fact]
    public void Layout_fields_set_after_adding_a_component_are_visible_in_awake()
    {
        string? seen = null;
        using var host = HostWith(() =>
        {
            var p = Probe.Make("first");
            // The hook and the label are set after Make has already added the component. They
            // count only because Awake waits until the layout has returned; run inside
            // AddComponent, it would find no hook and leave the captured value null.
            p.OnAwake = self => seen = self.Label;
            p.Label = "set by the layout";
        });
        Assert.Equal("set by the layout", seen);
    }

    [Fact]
    public void A_clone_awakes_in_tree_order_during_instantiate_and_starts_before_its_first_update()
    {
        var template = new Template("Clone", root =>
        {
            root.AddComponent<Probe>().Label = "root";
            Probe.Make("child", root.transform);
        });
        var order = new List<string>();
        using var host = HostWith(() =>
        {
            var spawner = Probe.Make("spawner");
            spawner.OnStart = _ =>
            {
                GameObject.Instantiate(template);
                // Taken inside Start, right after the call, so it proves that the clone's Awakes
                // ran before Instantiate returned, root before child. The spawner's own Awake is
                // filtered out because it belongs to the scene's start.
                order.Add("after Instantiate: " + string.Join(",", Probe.Journal.Where(j => j.StartsWith("Awake") && j != "Awake spawner")));
            };
        });
        host.Step(2);
        Assert.Equal("after Instantiate: Awake root,Awake child", order.Single());
        int start = Probe.Journal.IndexOf("Start root");
        int update = Probe.Journal.IndexOf("Update root");
        // IndexOf gives -1 for a missing entry, so a start of at least 0 with a later update
        // proves that both were written.
        Assert.True(start >= 0 && update > start, string.Join(" | ", Probe.Journal));
    }

    [Fact]
    public void Inactive_objects_get_no_hooks_until_activated()
    {
        Probe? hidden = null;
        using var host = HostWith(() =>
        {
            // Make deactivates the object before adding the component, so the probe never sees an
            // active moment. Its child is active itself but inherits the inactive state.
            hidden = Probe.Make("hidden", active: false);
            Probe.Make("under hidden", hidden.transform);
        });
        host.Step(5);
        // Both labels contain "hidden", so this one search covers parent and child.
        Assert.DoesNotContain(Probe.Journal, j => j.Contains("hidden"));
        hidden!.gameObject.SetActive(true);
        // Activation runs the overdue Awakes at once, parent first; Start and Update wait for the
        // next step.
        Assert.Equal(new[] { "Awake hidden", "Awake under hidden" }, Probe.Journal);
        host.Step();
        Assert.Contains("Start under hidden", Probe.Journal);
        Assert.Contains("Update hidden", Probe.Journal);
    }

    [Fact]
    public void Find_sees_only_active_objects()
    {
        using var host = HostWith(() =>
        {
            new GameObject("Visible");
            var off = new GameObject("Off");
            off.SetActive(false);
            new GameObject("UnderOff", off.transform);
        });
        Assert.NotNull(GameObject.Find("Visible"));
        Assert.Null(GameObject.Find("Off"));
        // Active in its own right, but an inactive parent is enough to hide it from Find.
        Assert.Null(GameObject.Find("UnderOff"));
        Assert.Null(GameObject.Find("Nobody"));
    }

    [Fact]
    public void Destroy_now_runs_on_destroy_for_the_tree_and_stops_hooks()
    {
        Probe? parent = null;
        using var host = HostWith(() =>
        {
            parent = Probe.Make("P");
            Probe.Make("K", parent.transform);
        });
        host.Step();
        Probe.Journal.Clear();
        GameObject.Destroy(parent!.gameObject);
        // Without a delay the whole tree is destroyed before Destroy returns, with the parent's
        // hook ahead of the child's.
        Assert.Equal(new[] { "OnDestroy P", "OnDestroy K" }, Probe.Journal);
        Assert.True(parent.gameObject.IsDestroyed);
        Assert.False(EngineObject.IsLive(parent.gameObject));
        host.Step(3);
        Assert.Equal(2, Probe.Journal.Count);
        Assert.Null(GameObject.Find("P"));
    }

    [Theory]
    [InlineData(1f, 1.0f, false)]
    [InlineData(1f, 1.05f, true)]
    [InlineData(0.5f, 0.55f, true)]
    public void Delayed_destroy_happens_once_the_game_time_has_passed(float delay, float waited, bool destroyed)
    {
        Probe? p = null;
        using var host = HostWith(() => p = Probe.Make("doomed"));
        host.FrameSeconds = 0.05f;
        host.Step();
        GameObject.Destroy(p!.gameObject, delay);
        // One 0.05 s frame is taken off the waited time. The first row thus steps 0.95 s and falls
        // short of its 1 s delay, while the others step 1.0 s and 0.5 s and just reach theirs.
        host.StepSeconds(waited - 0.05f);
        Assert.Equal(destroyed, p.gameObject.IsDestroyed);
    }

    [Fact]
    public void Many_delayed_destroys_each_go_at_their_own_time_whatever_the_order_they_were_asked_in()
    {
        var probes = new List<Probe>();
        using var host = HostWith(() => { for (int i = 0; i < 6; i++) probes.Add(Probe.Make("p" + i)); });
        host.FrameSeconds = 0.05f;
        host.Step();
        // Deliberately unsorted and with ties: p1 and p4 go together at 0.1 s, p3 at 0.2 s, p0 and
        // p2 at 0.3 s and p5 at 0.45 s.
        float[] delays = [0.3f, 0.1f, 0.3f, 0.2f, 0.1f, 0.45f];
        for (int i = 0; i < probes.Count; i++) GameObject.Destroy(probes[i].gameObject, delays[i]);
        string Gone() => string.Concat(probes.Select(p => p.gameObject.IsDestroyed ? "x" : "."));
        var seen = new List<string>();
        for (int frame = 0; frame < 10; frame++)
        {
            host.Step();
            // Records the pattern only when it changes, so ten frames shrink to five entries and
            // equal delays must fall in the same frame.
            if (seen.Count == 0 || seen[^1] != Gone()) seen.Add(Gone());
        }
        Assert.Equal(new[] { "......", ".x..x.", ".x.xx.", "xxxxx.", "xxxxxx" }, seen);
    }

    [Fact]
    public void Delayed_destroy_waits_while_time_is_stopped()
    {
        Probe? p = null;
        using var host = HostWith(() => p = Probe.Make("doomed"));
        host.Step();
        GameObject.Destroy(p!.gameObject, 0.5f);
        Time.timeScale = 0;
        // Two seconds of frames use up none of the 0.5 s delay while the time scale is zero; the
        // later 0.6 s at normal scale then passes it.
        host.StepSeconds(2);
        Assert.False(p.gameObject.IsDestroyed);
        Time.timeScale = 1;
        host.StepSeconds(0.6f);
        Assert.True(p.gameObject.IsDestroyed);
    }

    [Fact]
    public void Exceptions_in_hooks_are_logged_and_the_loop_goes_on()
    {
        using var host = HostWith(() =>
        {
            // Made before "good", so its Update throws first in each frame. Were the exception not
            // caught per hook, the second probe would miss its Update.
            Probe.Make("bad").OnUpdate = _ => throw new InvalidOperationException("boom");
            Probe.Make("good");
        });
        host.Step(2);
        Assert.Equal(2, Probe.Journal.Count(j => j == "Update good"));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }
}

public class RuntimeDisposalTests
{
    [Fact]
    public void Disposing_the_runtime_destroys_every_object_including_kept_ones()
    {
        Probe.Journal.Clear();
        Probe? inScene = null, kept = null;
        // Not a using declaration, because disposal is the act under test and the assertions have
        // to follow it.
        var host = new HeadlessHost(new HeadlessOptions
        {
            Scenes = new[] { new SceneLayout("S", () => { inScene = Probe.Make("scene"); kept = Probe.Make("kept"); }) },
            StartScene = "S",
        });
        // Being kept protects an object from scene loads, not from the end of its runtime.
        GameObject.DontDestroyOnLoad(kept!.gameObject);
        host.Step();
        host.Dispose();
        Assert.True(inScene!.IsDestroyed);
        Assert.True(kept.gameObject.IsDestroyed);
        Assert.Contains("OnDestroy scene", Probe.Journal);
        Assert.Contains("OnDestroy kept", Probe.Journal);
    }
}
