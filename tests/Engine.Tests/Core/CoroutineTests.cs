using System.Collections;
using Engine.Headless;

namespace Engine.Tests.Core;

public class CoroutineTests
{
    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Steps = new();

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
        Waiter? w = null;
        var host = new HeadlessHost(new HeadlessOptions
        {
            FrameSeconds = 0.1f,
            Scenes = new[] { new SceneLayout("S", () => w = new GameObject("w").AddComponent<Waiter>()) },
            StartScene = "S",
        });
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
}
