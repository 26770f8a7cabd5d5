/*
 * Checks how an animator chooses its state from parameters and how the sprite then moves through
 * that state's clip. Rig builds a hero with a renderer and a three-state controller on a fresh
 * host; each test sets parameters, steps the host and reads the state name or the renderer's
 * sprite. Sprite names carry clip and frame index, so "run_2" tells both at once.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Physics;

namespace Engine.Tests.Rendering;

public class AnimatorTests
{
    private static readonly ImageAsset Image = ImageAsset.FromPixels("a.png", 64, 16, new byte[64 * 16 * 4]);

    private static AnimationClip Clip(string name, int frames, float fps, bool loop)
    {
        var sprites = new Sprite[frames];
        // The cell wraps at the picture's width of four 16-pixel cells: frame 3 starts at x 48,
        // frame 4 at 0 again.
        for (int i = 0; i < frames; i++)
            sprites[i] = new Sprite($"{name}_{i}", Image, new PixelRect(i * 16 % 64, 0, 16, 16), new Vector2(0.5f, 0));
        return new AnimationClip(name, sprites, fps, loop);
    }

    private static (PhysicsTestHost, Animator, SpriteRenderer) Rig()
    {
        var t = new PhysicsTestHost();
        // A tenth of a second per frame matches the 10 fps clips, so one step moves them on by
        // exactly one sprite.
        t.Host.FrameSeconds = 0.1f;
        var go = new GameObject("Hero");
        var renderer = go.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent<Animator>();
        // Order decides: in the air with Horizontal at 7 both jump and run hold, and jump wins by
        // coming first. Idle has no condition and catches the rest, so it must stay last.
        animator.controller = new AnimatorController()
            .AddState("jump", Clip("jump", 2, 10, loop: false), AnimatorCondition.IsFalse("OnGround"))
            .AddState("run", Clip("run", 4, 10, loop: true), AnimatorCondition.Greater("Horizontal", 0.01f))
            .AddState("idle", Clip("idle", 1, 1, loop: true));
        // An unset bool reads as false, which would put the hero in jump from the start.
        animator.SetBool("OnGround", true);
        return (t, animator, renderer);
    }

    [Theory]
    [InlineData(0f, true, "idle")]
    [InlineData(7f, true, "run")]
    [InlineData(0.01f, true, "idle")]
    [InlineData(7f, false, "jump")]
    [InlineData(0f, false, "jump")]
    public void ControllerPicksTheFirstStateWhoseConditionsHold(float horizontal, bool onGround, string expected)
    {
        var (t, animator, renderer) = Rig();
        using var _ = t;
        animator.SetFloat("Horizontal", horizontal);
        animator.SetBool("OnGround", onGround);
        t.Steps(1);
        Assert.Equal(expected, animator.currentStateName);
        Assert.Equal(expected + "_0", renderer.sprite!.name);
    }

    [Fact]
    public void FramesAdvanceByScaledTimeLoopOrHoldAndRestartOnEntry()
    {
        var (t, animator, renderer) = Rig();
        using var _ = t;
        animator.SetFloat("Horizontal", 3);
        t.Steps(1);
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            t.Steps(1);
            seen.Add(renderer.sprite!.name);
        }
        // The step before the loop entered run at run_0, so the record begins at run_1 and wraps
        // after run_3.
        Assert.Equal(new[] { "run_1", "run_2", "run_3", "run_0", "run_1" }, seen);

        Time.timeScale = 0;
        t.Steps(3);
        Assert.Equal("run_1", renderer.sprite!.name);
        Time.timeScale = 1;

        animator.SetBool("OnGround", false);
        t.Steps(1);
        Assert.Equal("jump_0", renderer.sprite!.name);
        t.Steps(5);
        Assert.Equal("jump_1", renderer.sprite!.name);

        animator.SetBool("OnGround", true);
        t.Steps(1);
        // Run was left at run_1; coming back starts the clip over instead of resuming it.
        Assert.Equal("run_0", renderer.sprite!.name);
    }

    [Fact]
    public void UnknownParametersReadAsDefaults()
    {
        var (t, animator, _) = Rig();
        using var __ = t;
        Assert.Equal(0f, animator.GetFloat("Missing"));
        Assert.False(animator.GetBool("Missing"));
    }
}
