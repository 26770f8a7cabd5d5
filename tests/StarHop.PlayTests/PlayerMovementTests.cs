/*
 * Drives the player character through a headless level and checks running, jumping, ground
 * detection, animator values and the camera rig. xUnit builds a new instance for each test case,
 * so a case gets its own PlayScene and disposes it at the end. A test usually lets the character
 * settle, sets the axis or invokes the jump event, steps frames and then reads position, velocity
 * or the sounds played. Run input needs frames before it shows in the velocity, while a jump
 * changes it within the Invoke call.
 */
using Engine.Headless;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;

namespace StarHop.Tests.Play;

public class PlayerMovementTests : IDisposable
{
    private readonly PlayScene _s = new();

    public void Dispose() => _s.Dispose();

    public enum Arrow { None, Left, Right }

    [Theory]
    [InlineData(0.1f, Arrow.None, 7f)]
    [InlineData(0.01f, Arrow.None, 7f)]
    [InlineData(1f, Arrow.None, 7f)]
    [InlineData(-0.1f, Arrow.None, -7f)]
    [InlineData(-1f, Arrow.None, -7f)]
    [InlineData(0f, Arrow.Right, 7f)]
    [InlineData(0f, Arrow.Left, -7f)]
    [InlineData(1f, Arrow.Left, 7f)]     // right wins: axis right, left arrow held
    [InlineData(-1f, Arrow.Right, 7f)]   // right wins: right arrow held, axis left
    [InlineData(-0.5f, Arrow.Left, -7f)]
    [InlineData(0f, Arrow.None, 0f)]
    public void Runs_at_full_speed_or_not_at_all_and_right_wins(float axis, Arrow arrow, float expected)
    {
        _s.Settle();
        _s.Axis(axis);
        // Nothing lets go of the button again, so it stays down during the whole measurement.
        if (arrow != Arrow.None) _s.Host.PressOn(arrow == Arrow.Left ? _s.Input.left! : _s.Input.right!);
        // Three frames bring the input to the body before x0 is read, so the distance covers
        // running at steady speed only.
        _s.Step(3);
        float x0 = _s.Position.X;
        _s.Seconds(0.5f);

        Assert.Equal(expected, _s.Body.velocity.X);
        // Half a second at 7 units per second is 3.5 units; the 0.05 leaves room for rounding.
        Assert.Equal(expected * 0.5f, _s.Position.X - x0, 0.05f);
    }

    [Fact]
    public void Letting_go_stops_the_character_on_the_spot_and_it_keeps_facing_the_way_it_ran()
    {
        _s.Settle();
        _s.Axis(-1);
        _s.Seconds(0.3f);
        Assert.Equal(-1f, _s.Player.transform.localScale.X);

        _s.Axis(0);
        _s.Step(2);
        float stoppedAt = _s.Position.X;
        _s.Seconds(0.5f);

        Assert.Equal(0f, _s.Body.velocity.X);
        // Exact equality: even a slow glide after the second frame would fail.
        Assert.Equal(stoppedAt, _s.Position.X);
        Assert.Equal(-1f, _s.Player.transform.localScale.X);

        // A weak axis turns the character fully round. The whole scale is compared, so neither the
        // axis's size nor another component may leak into it.
        _s.Axis(0.2f);
        _s.Step(2);
        Assert.Equal(new Vector3(1, 1, 1), _s.Player.transform.localScale);
    }

    [Fact]
    public void The_animator_hears_the_speeds_and_whether_the_character_stands()
    {
        _s.Settle();
        var animator = _s.Player.GetComponent<Engine.Rendering.Animator>()!;
        _s.Axis(1);
        _s.Step(5);
        Assert.Equal(7f, animator.GetFloat("Horizontal"));
        Assert.True(animator.GetBool("OnGround"));
        Assert.Equal("run", animator.currentStateName);

        _s.Input.jumpEvent.Invoke();
        _s.Step(5);
        Assert.False(animator.GetBool("OnGround"));
        // The jump starts at 10 and gravity has worked for five frames, so only a clearly upward
        // speed is asked for.
        Assert.True(animator.GetFloat("Vertical") > 5);
        Assert.Equal("jump", animator.currentStateName);
    }

    /// <summary>Jump presses 0.1 s apart, the first from where the character is; how many lift it.</summary>
    [Theory]
    [InlineData(1, false, 1)]
    [InlineData(2, false, 2)]
    [InlineData(3, false, 3)]
    [InlineData(1, true, 0)]   // walked off an edge: no ground jump left
    [InlineData(2, true, 1)]   // the air jump uses up the ground jump as well
    [InlineData(3, true, 2)]
    public void Jumps_allowed_before_landing(int jumpCount, bool walkedOffEdge, int expectedJumps)
    {
        _s.Player.jumpCount = jumpCount;
        _s.Settle();
        if (walkedOffEdge)
        {
            _s.Axis(1);
            Assert.True(_s.Host.StepUntil(() => !_s.Player.IsGround, 240), "the character never left the edge");
            _s.Axis(0);
            // Falling a little longer puts the character clearly beyond and below the edge before
            // the first press.
            _s.Seconds(0.1f);
            Assert.True(_s.Position.X > PlayScene.FlatEdgeX);
        }

        int jumps = 0;
        // Five presses exceed the largest allowance of three, so refusals are tested too. With
        // jumpCount 2 off the edge, press 0 lifts and presses 1 to 4 do nothing, which gives 1.
        for (int press = 0; press < 5; press++)
        {
            float vyBefore = _s.Body.velocity.Y;
            int soundsBefore = _s.Sounds.Count("跳跃");
            _s.Input.jumpEvent.Invoke();
            // The jump sound is the sign that a press was accepted; a refused press must leave
            // both the sounds and the vertical speed as they were.
            bool lifted = _s.Sounds.Count("跳跃") > soundsBefore;
            if (lifted)
            {
                jumps++;
                // The jump replaces the vertical speed, falling or not: 7 units of impulse on a body of 0.7.
                Assert.Equal(10f, _s.Body.velocity.Y, 0.01f);
            }
            else Assert.Equal(vyBefore, _s.Body.velocity.Y);
            _s.Seconds(0.1f);
            // A landing between presses would allow new jumps and spoil the count.
            Assert.False(_s.Player.IsGround);
        }
        Assert.Equal(expectedJumps, jumps);
    }

    [Fact]
    public void A_new_character_counts_as_standing_for_its_first_fifth_of_a_second_wherever_it_is()
    {
        // Lift the new character into the air at once: the ground check is still suspended.
        _s.Player.transform.position = new Vector3(0, 6, 0);
        int standingFrames = 1;
        // The limit of 60 ends the loop if the character never stops counting as standing.
        while (_s.Player.IsGround && standingFrames < 60)
        {
            _s.Step();
            standingFrames++;
        }
        // The flag can change only when a frame runs, hence the two and a half frames of slack
        // above 0.2 s.
        Assert.InRange(standingFrames * PlayScene.Frame, 0.2f, 0.2f + 2.5f * PlayScene.Frame);
        Assert.True(_s.Position.Y > 4, "the character should still be in the air");
    }

    [Fact]
    public void After_a_jump_the_ground_check_rests_for_three_tenths_of_a_second_even_on_the_ground()
    {
        _s.Settle();
        // A character held down never leaves the ground; pressing in every frame shows when it may jump again.
        _s.Body.constraints = RigidbodyConstraints2D.FreezePositionY | RigidbodyConstraints2D.FreezeRotation;
        var jumpFrames = new List<int>();
        for (int frame = 0; frame < 90; frame++)
        {
            int before = _s.Sounds.Count("跳跃");
            _s.Input.jumpEvent.Invoke();
            if (_s.Sounds.Count("跳跃") > before) jumpFrames.Add(frame);
            _s.Step();
        }
        // Three jumps give at least two gaps to measure.
        Assert.True(jumpFrames.Count >= 3, $"jumps at frames {string.Join(", ", jumpFrames)}");
        Assert.Equal(0, jumpFrames[0]);
        for (int i = 1; i < jumpFrames.Count; i++)
            Assert.InRange((jumpFrames[i] - jumpFrames[i - 1]) * PlayScene.Frame, 0.3f, 0.3f + 2.5f * PlayScene.Frame);
    }

    [Fact]
    public void The_camera_rig_sits_on_the_character_in_every_frame_depth_included()
    {
        var rig = StarHop.Play.FellowCamera.Instance!;
        var camera = rig.transform.GetChild(0);
        Assert.Same(_s.Player.transform, rig.fellowTarget);
        _s.Settle();
        _s.Axis(1);
        for (int i = 0; i < 20; i++)
        {
            _s.Step();
            // The rig has to move after the character within the same frame; following one frame
            // late would fail here while running.
            Assert.Equal(_s.Player.transform.position, rig.transform.position);
        }
        _s.Player.transform.position = new Vector3(2, 3, 4);
        _s.Axis(0);
        // Freezing the body keeps gravity and leftover speed from moving it off (2, 3, 4) during
        // the step.
        _s.Body.constraints = RigidbodyConstraints2D.FreezeAll;
        _s.Step();
        Assert.Equal(new Vector3(2, 3, 4), rig.transform.position);
        // The drawing camera keeps its distance from the plane the character moves in.
        Assert.Equal(-10f, camera.position.Z - rig.transform.position.Z, 0.0001f);
    }
}
