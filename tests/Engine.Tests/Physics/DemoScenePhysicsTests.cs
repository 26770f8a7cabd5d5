/*
 * Plays the demo scene without a window and judges it by what its walker did. StartDemo gives each
 * test a fresh host, the test steps frames until a Walker property reports progress, and a few
 * more frames then let the scene settle before the assertions. One test follows the route over the
 * step to the wall, the other the animator state and sprite along it.
 */
using Engine.Demo;
using Engine.Headless;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class DemoScenePhysicsTests
{
    private static HeadlessHost StartDemo() => new(new HeadlessOptions
    {
        Scenes = new[] { DemoScene.Layout() },
        StartScene = DemoScene.Name,
        LogFileName = null,
    });

    [Fact]
    public void BoxWalksTheFloorJumpsOntoTheStepAndStopsAtTheWall()
    {
        using var host = StartDemo();
        var walker = GameObject.Find("Walker")!.GetComponent<Walker>()!;
        float highest = 0;
        bool onStep = false;

        // StepUntil's condition doubles as a probe: it notes the peak height and the stand on the
        // step along the way, then returns Blocked to end the run.
        Assert.True(host.StepUntil(() =>
        {
            var p = walker.transform.position;
            highest = MathF.Max(highest, p.Y);
            // The step's top is at y 3 between x 16 and 24.
            if (p.X > 17 && p.X < 23 && MathF.Abs(p.Y - 3) < 0.05f) onStep = true;
            return walker.Blocked;
        }, maxFrames: 60 * 20), "the walker never reached the wall");
        // Frames after the stop give a repeated bump or jump time to show up in the counts below.
        host.Step(30);

        Assert.Equal(1, walker.Jumps);
        Assert.True(onStep, "the walker never stood on the step");
        // The step's top is at 3, so a peak of 3.1 or more shows a jump that cleared it.
        Assert.InRange(highest, 3.1f, 4.5f);
        Assert.Equal(1, walker.Bumps);
        Assert.Equal("Wall", walker.BumpedInto);
        // Settling on the floor at the start, landing on the step, and on the floor again after dropping off it:
        // the step and the floor are one collider, but the walker left it in between.
        Assert.Equal(3, walker.Landings);
        var p = walker.transform.position;
        Assert.InRange(p.X, 39.5f, 39.6f);
        Assert.InRange(p.Y, 2f, 2.03f);
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AnimatorFollowsTheWalkersState()
    {
        using var host = StartDemo();
        var walker = GameObject.Find("Walker")!;
        var animator = walker.GetComponent<Engine.Rendering.Animator>()!;
        var renderer = walker.GetComponent<Engine.Rendering.SpriteRenderer>()!;

        host.Step(30);
        Assert.Equal("walk", animator.currentStateName);
        Assert.StartsWith("walk_", renderer.sprite!.name);

        Assert.True(host.StepUntil(() => walker.GetComponent<Walker>()!.Jumps > 0, 600));
        host.Step(5);
        Assert.Equal("jump", animator.currentStateName);
        Assert.Equal("jump_0", renderer.sprite!.name);

        Assert.True(host.StepUntil(() => walker.GetComponent<Walker>()!.Blocked, 1200));
        host.Step(10);
        Assert.Equal("idle", animator.currentStateName);
    }
}
