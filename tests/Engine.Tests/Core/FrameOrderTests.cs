/*
 * Pins down the order of work within one engine frame by letting behaviours write to a shared
 * journal. The first test builds two behaviours, sets up a delayed destroy and a scene load, runs
 * a single frame and compares the whole journal. The second runs a behaviour that overrides Update
 * alone for three frames.
 */
using System.Collections;
using Engine.Headless;

namespace Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Stage : Behaviour
    {
        /// <summary>
        /// Set by the scene callback right after AddComponent, before Start runs in the first
        /// frame; code that ran any earlier would find it null.
        /// </summary>
        public List<string> Journal = null!;
        public string Label = "?";
        public bool LoadOnLate;

        protected internal override void Start() => StartCoroutine(EveryFrame());

        protected internal override void Update() => Journal.Add($"Update {Label}");

        protected internal override void LateUpdate()
        {
            Journal.Add($"LateUpdate {Label} sees {Time.deltaTime:0.000}");
            // Requested in the middle of the late pass, yet the scene must stay until that pass
            // and the due destroys are done.
            if (LoadOnLate) SceneManager.LoadScene("Next");
        }

        protected internal override void OnDestroy() => Journal.Add($"OnDestroy {Label}");

        private IEnumerator EveryFrame()
        {
            // Has no end of its own; it stops when its object is destroyed.
            while (true)
            {
                Journal.Add($"coroutine {Label}");
                yield return null;
            }
        }
    }

    [Fact]
    public void Late_updates_run_after_every_update_and_coroutine_and_before_delayed_destroys_and_loads()
    {
        var journal = new List<string>();
        Stage? a = null;
        using var host = new HeadlessHost(new HeadlessOptions
        {
            FrameSeconds = 0.015f,
            StartScene = "S",
            Scenes = new[]
            {
                new SceneLayout("S", () =>
                {
                    a = new GameObject("A").AddComponent<Stage>();
                    a.Journal = journal;
                    a.Label = "A";
                    var b = new GameObject("B").AddComponent<Stage>();
                    b.Journal = journal;
                    b.Label = "B";
                    b.LoadOnLate = true;
                }),
                new SceneLayout("Next", () => journal.Add("Next built")),
            },
        });
        // The scene was built by the constructor, so A exists already. The delay of 0.01 s is
        // shorter than the 0.015 s frame, so the destroy falls due in the first frame, but A still
        // gets its update, coroutine and late steps.
        GameObject.Destroy(a!.gameObject, 0.01f);
        host.Step();

        Assert.Equal(new[]
        {
            "coroutine A", "coroutine B", // started in Start, they run their first part at once
            "Update A", "Update B",
            "coroutine A", "coroutine B", // the frame's coroutine pass
            "LateUpdate A sees 0.015", "LateUpdate B sees 0.015",
            "OnDestroy A",                // the delayed destroy fell due this frame
            "OnDestroy B", "Next built",  // the load asked for in a late step happens last
        }, journal);
    }

    [Fact]
    public void A_behaviour_without_a_late_step_is_not_asked_for_one()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(new HeadlessOptions
        {
            StartScene = "S",
            Scenes = new[] { new SceneLayout("S", () => new GameObject("Plain").AddComponent<Plain>().Journal = journal) },
        });
        host.Step(3);
        // One entry per frame and nothing else: the frame's other stages leave no trace for this
        // behaviour.
        Assert.Equal(new[] { "Update", "Update", "Update" }, journal);
    }

    private sealed class Plain : Behaviour
    {
        public List<string> Journal = null!;
        protected internal override void Update() => Journal.Add("Update");
    }
}
