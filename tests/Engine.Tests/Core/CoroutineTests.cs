/*
 * Drives the coroutine scheduler through a headless host that advances by fixed frames of 0.1 s,
 * and compares the order in which routines log their steps. Setup gives each test its own host and
 * a behaviour to start routines on; the test starts some, steps the host and checks the log, and
 * disposing the host ends the test. Later tests look at the bookkeeping behind this: pooled wait
 * objects, reused slots, handles that outlive their routine, and allocation once the pools are
 * warm.
 */
using System.Collections;
using Engine.Headless;
using TestSupport;

namespace Engine.Tests.Core;

public class CoroutineTests
{
    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Steps = new();

        /// <summary>
        /// Splits into three observable parts: the start, the end of a timed wait, and one frame
        /// after that. Which of the marks are present tells a test how far the routine got.
        /// </summary>
        public IEnumerator WaitThenMark(float seconds)
        {
            Steps.Add("begin");
            yield return new WaitForSeconds(seconds);
            Steps.Add("after wait");
            yield return null;
            Steps.Add("next frame");
        }
    }

    private static (HeadlessHost, Waiter) Setup()
    {
        // Filled in by the scene's build callback while the host brings up its start scene, so it
        // is set by the time it is returned.
        Waiter? w = null;
        var host = new HeadlessHost(new HeadlessOptions
        {
            FrameSeconds = 0.1f,
            Scenes = new[] { new SceneLayout("S", () => w = new GameObject("w").AddComponent<Waiter>()) },
            StartScene = "S",
        });
        // One frame passes before the test begins, so game time reads 0.1 s when routines are
        // started. The caller owns the host and must dispose it.
        host.Step();
        return (host, w!);
    }

    [Fact]
    public void A_started_routine_runs_to_its_first_wait_at_once()
    {
        var (host, w) = Setup();
        using (host)
        {
            w.StartCoroutine(w.WaitThenMark(1));
            // No Step lies between the start and this check: the first part runs inside
            // StartCoroutine itself.
            Assert.Equal(new[] { "begin" }, w.Steps);
        }
    }

    [Fact]
    public void Waits_stand_still_at_time_scale_zero_and_resume_at_one()
    {
        var (host, w) = Setup();
        using (host)
        {
            // Started at t = 0.1 s, due at 0.55 s of game time.
            w.StartCoroutine(w.WaitThenMark(0.45f));
            // Game time goes from 0.1 to 0.3 s here, stays there for the fifty frames at scale
            // zero, then reaches 0.5 s after two more. The wait ends in the following frame, at
            // 0.6 s, the first one past 0.55.
            host.Step(2);
            Time.timeScale = 0;
            host.Step(50);
            Assert.Equal(new[] { "begin" }, w.Steps);
            Time.timeScale = 1;
            host.Step(2);
            Assert.Equal(new[] { "begin" }, w.Steps);
            host.Step();
            Assert.Equal(new[] { "begin", "after wait" }, w.Steps);
            host.Step();
            Assert.Equal(new[] { "begin", "after wait", "next frame" }, w.Steps);
        }
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("stop all")]
    public void Routines_end_with_their_object(string how)
    {
        var (host, w) = Setup();
        using (host)
        {
            w.StartCoroutine(w.WaitThenMark(0.2f));
            switch (how)
            {
                case "destroy": GameObject.Destroy(w.gameObject); break;
                case "deactivate": w.gameObject.SetActive(false); break;
                default: w.StopAllCoroutines(); break;
            }
            host.Step(10);
            // Ten frames are a full second, well past the 0.2 s wait. Turning the object on again
            // shows that deactivation ended the routine for good and did not merely pause it.
            if (how == "deactivate") w.gameObject.SetActive(true);
            host.Step(10);
            Assert.Equal(new[] { "begin" }, w.Steps);
        }
    }

    [Fact]
    public void A_routine_can_wait_for_another()
    {
        var (host, w) = Setup();
        using (host)
        {
            IEnumerator Outer()
            {
                // Yielding the handle parks this routine until the other has run to its end,
                // including the extra frame after its timed wait.
                yield return w.StartCoroutine(w.WaitThenMark(0.3f));
                w.Steps.Add("outer done");
            }
            w.StartCoroutine(Outer());
            host.Step(10);
            Assert.Equal(new[] { "begin", "after wait", "next frame", "outer done" }, w.Steps);
        }
    }

    [Fact]
    public void Pooled_waits_are_shared_out_again_yet_each_routine_waits_its_own_time_even_nested()
    {
        var (host, w) = Setup();
        using (host)
        {
            IEnumerator Pause(string name, float seconds)
            {
                // The wait is fetched in the same expression that yields it, because it returns to
                // the pool at that moment. A routine that held on to it could find it carrying
                // another routine's duration.
                yield return WaitForSeconds.Get(seconds);
                w.Steps.Add(name);
            }
            IEnumerator Outer()
            {
                // A routine yielded directly runs inside this one, then this one goes on.
                yield return Pause("inner", 0.25f);
                yield return WaitForSeconds.Get(0.1f);
                w.Steps.Add("outer");
            }
            // All three start at 0.1 s, so "long" is due at 0.65, "short" at 0.25 and "inner" at
            // 0.35. The checks below fall at 0.3, 0.4, 0.5 and 0.7 s. The second wait of Outer
            // begins at 0.4, when "inner" ends, so it is over one frame later.
            w.StartCoroutine(Pause("long", 0.55f));
            w.StartCoroutine(Pause("short", 0.15f));
            w.StartCoroutine(Outer());
            host.Step(2);
            Assert.Equal(new[] { "short" }, w.Steps);
            host.Step(1);
            Assert.Equal(new[] { "short", "inner" }, w.Steps);
            host.Step(1);
            Assert.Equal(new[] { "short", "inner", "outer" }, w.Steps);
            host.Step(2);
            Assert.Equal(new[] { "short", "inner", "outer", "long" }, w.Steps);

            // Each wait went back to the pool as it was yielded, so the four waits were one object.
            Assert.Single(host.Runtime.Coroutines.Waits);
        }
    }

    /// <summary>
    /// A routine written by hand rather than by the compiler, so one object can be started again and again and a test
    /// measures only what the engine allocates. Each step yields what its function returns (called at that moment, so
    /// a pooled wait is fetched when it is yielded).
    /// </summary>
    private sealed class Script : IEnumerator
    {
        private readonly Func<object?>[] _steps;
        /// <summary>
        /// Index of the step that ran last, with -1 meaning that none has. It rises before the
        /// step's function is called, so Ran counts a step from the moment it begins.
        /// </summary>
        private int _at = -1;

        public Script(params Func<object?>[] steps) => _steps = steps;
        public object? Current { get; private set; }
        public int Ran => _at + 1;

        /// <summary>
        /// At the end it returns false without moving the index, so Ran stays at the number of
        /// steps however often it is called again.
        /// </summary>
        public bool MoveNext()
        {
            if (_at + 1 >= _steps.Length) return false;
            Current = _steps[++_at]();
            return true;
        }

        /// <summary>
        /// Iterators written with yield throw from Reset, which is why this class is needed to run
        /// one object repeatedly. Call it only when the routine using the object has finished.
        /// </summary>
        public void Reset()
        {
            _at = -1;
            Current = null;
        }
    }

    [Theory]
    [InlineData("ran to its end")]
    [InlineData("stopped")]
    public void A_stale_handle_neither_stops_nor_reports_on_the_routine_that_reuses_its_slot(string how)
    {
        var (host, w) = Setup();
        using (host)
        {
            var first = w.StartCoroutine(w.WaitThenMark(0.1f));
            if (how == "stopped") w.StopCoroutine(first);
            host.Step(5);
            Assert.True(first.IsFinished);

            var second = w.StartCoroutine(w.WaitThenMark(0.3f));
            // The slot is the one the first routine had, or the test would show nothing.
            Assert.Same(first.Slot, second.Slot);
            Assert.True(first.IsFinished);
            Assert.False(second.IsFinished);
            // Both handles name the same slot yet must differ, so a handle's identity has to
            // include more than its slot.
            Assert.NotEqual(first, second);

            // If the old handle were taken for the slot's present occupant, this would stop the
            // second routine.
            w.StopCoroutine(first);
            Assert.False(second.IsFinished);

            var waited = new List<string>();
            IEnumerator WaitOnOld()
            {
                // Waiting on a finished routine must not suspend the waiter, so the mark appears
                // inside StartCoroutine, before any frame. A mix-up of slots would make it wait
                // for the second routine instead.
                yield return first;
                waited.Add("at once");
            }
            w.StartCoroutine(WaitOnOld());
            Assert.Equal(new[] { "at once" }, waited);

            host.Step(10);
            // When stopped, the first routine leaves just its "begin"; otherwise its three marks
            // come ahead of the second routine's three.
            var expected = how == "stopped"
                ? new[] { "begin", "begin", "after wait", "next frame" }
                : new[] { "begin", "after wait", "next frame", "begin", "after wait", "next frame" };
            Assert.Equal(expected, w.Steps);
            Assert.True(second.IsFinished);
        }
    }

    [Fact]
    public void The_handle_of_no_routine_reads_finished_and_stopping_it_or_null_does_nothing()
    {
        var (host, w) = Setup();
        using (host)
        {
            // A live routine is kept alongside, to show that stopping nothing does not stop
            // something else.
            var running = w.StartCoroutine(w.WaitThenMark(0.2f));
            // Coroutine is a value type, so the default is a usable handle that belongs to no
            // routine, not a null reference.
            Coroutine none = default;
            Assert.True(none.IsFinished);
            w.StopCoroutine(none);
            w.StopCoroutine(null);
            host.Step(5);
            Assert.Equal(new[] { "begin", "after wait", "next frame" }, w.Steps);
            Assert.True(running.IsFinished);
        }
    }

    [Theory]
    [InlineData("its own handle")]
    [InlineData("all of its object")]
    public void A_routine_that_stops_itself_finishes_its_step_and_runs_no_further(string how)
    {
        var (host, w) = Setup();
        using (host)
        {
            Coroutine self = default;
            IEnumerator StopsItself()
            {
                w.Steps.Add("one");
                // This pause is needed: the first part runs inside StartCoroutine, before the
                // handle has been assigned to self.
                yield return null;
                if (how == "its own handle") w.StopCoroutine(self);
                else w.StopAllCoroutines();
                w.Steps.Add("rest of the step");
                // The handle reads finished as soon as the stop is requested, even while the
                // routine's code is still running.
                Assert.True(self.IsFinished);
                yield return null;
                w.Steps.Add("never");
            }
            // Taken before the start and compared at the end. An equal count means the slot came
            // back exactly once, neither lost nor freed a second time when the step returned.
            int free = host.Runtime.Coroutines.FreeSlots;
            self = w.StartCoroutine(StopsItself());
            host.Step(5);
            Assert.Equal(new[] { "one", "rest of the step" }, w.Steps);
            Assert.Equal(0, host.Runtime.Coroutines.Count);
            Assert.Equal(free, host.Runtime.Coroutines.FreeSlots);

            // The freed slot serves the next routine in full.
            w.StartCoroutine(w.WaitThenMark(0.1f));
            host.Step(5);
            Assert.Equal(new[] { "one", "rest of the step", "begin", "after wait", "next frame" }, w.Steps);
        }
    }

    [Fact]
    public void A_routine_can_start_another_in_its_own_step_even_its_last()
    {
        var (host, w) = Setup();
        using (host)
        {
            var log = new List<string>();
            Coroutine child = default;
            IEnumerator Child(string name)
            {
                log.Add($"{name} first");
                yield return null;
                log.Add($"{name} second");
            }
            IEnumerator Parent()
            {
                log.Add("parent first");
                yield return null;
                // Started from inside the pass that resumes routines: it runs to its first wait now, and is resumed
                // from the next frame on, not again in this pass.
                child = w.StartCoroutine(Child("a"));
                log.Add("parent second");
                yield return null;
                // Started in the step that ends this routine, whose slot is not free yet.
                w.StartCoroutine(Child("b"));
                log.Add("parent done");
            }
            var parent = w.StartCoroutine(Parent());
            host.Step();
            Assert.Equal(new[] { "parent first", "a first", "parent second" }, log);
            Assert.False(child.IsFinished);
            host.Step();
            // The parent, started earlier, is resumed before its child, so "b first" and "parent
            // done" precede "a second". Child b, started during this pass, has to wait for the
            // next frame.
            Assert.Equal(new[] { "parent first", "a first", "parent second", "b first", "parent done", "a second" }, log);
            Assert.True(parent.IsFinished);
            Assert.True(child.IsFinished);
            host.Step();
            Assert.Equal("b second", log[^1]);
            Assert.Equal(7, log.Count);
            Assert.Equal(0, host.Runtime.Coroutines.Count);
        }
    }

    [Theory]
    [InlineData("from outside")]
    [InlineData("in its own step")]
    public void A_routine_whose_object_is_destroyed_ends_and_whoever_waits_on_it_goes_on(string when)
    {
        var (host, w) = Setup();
        using (host)
        {
            var doomed = new GameObject("doomed").AddComponent<Waiter>();
            IEnumerator Doomed()
            {
                doomed.Steps.Add("one");
                yield return null;
                // Destroying the object does not cut off the step in progress, so "two" is still
                // logged; what follows the next yield is not.
                if (when == "in its own step") GameObject.Destroy(doomed.gameObject);
                doomed.Steps.Add("two");
                yield return null;
                doomed.Steps.Add("never");
            }
            var handle = doomed.StartCoroutine(Doomed());
            // The watcher runs on another object, which survives. It must be released when the
            // routine it waits on is ended by force, or it would hang for good.
            IEnumerator Watch()
            {
                yield return handle;
                w.Steps.Add("watcher goes on");
            }
            w.StartCoroutine(Watch());
            if (when == "from outside") GameObject.Destroy(doomed.gameObject);
            host.Step(3);
            Assert.True(handle.IsFinished);
            Assert.Equal(when == "from outside" ? new[] { "one" } : new[] { "one", "two" }, doomed.Steps);
            Assert.Equal(new[] { "watcher goes on" }, w.Steps);
            Assert.Equal(0, host.Runtime.Coroutines.Count);
        }
    }

    [Fact]
    public void Starting_running_finishing_and_stopping_routines_allocates_nothing_once_warm()
    {
        var (host, w) = Setup();
        using (host)
        {
            // Together the scripts cover a plain frame wait, a pooled timed wait and a directly
            // yielded inner routine. They are built once, outside the measured part, so their
            // delegates do not count.
            var inner = new Script(() => null, () => WaitForSeconds.Get(0));
            var outer = new Script(() => WaitForSeconds.Get(0), () => inner, () => null);
            var stopped = new Script(() => null, () => null, () => null);

            void Round()
            {
                // The same objects run again, so they are rewound first. That is allowed because
                // the previous round ended with both handles finished.
                inner.Reset();
                outer.Reset();
                stopped.Reset();
                var a = w.StartCoroutine(outer);
                var b = w.StartCoroutine(stopped);
                host.Step();
                w.StopCoroutine(b);
                host.Step(4);
                Assert.True(a.IsFinished);
                Assert.True(b.IsFinished);
            }

            Round();
            // Three steps of outer plus two of inner prove that the round really ran everything it
            // is meant to measure.
            Assert.Equal(5, outer.Ran + inner.Ran);
            // One step at the start and one in the single frame before the stop; the third must
            // not run.
            Assert.Equal(2, stopped.Ran);
            for (int i = 0; i < 5; i++) Round();

            // The six rounds so far have filled the pools, so the fifty measured ones must reuse
            // what is there. The checks inside Round are measured as well and so must not allocate
            // either.
            Assert.Equal(0, FewestBytes.Of(() =>
            {
                for (int i = 0; i < 50; i++) Round();
            }));
        }
    }
}
