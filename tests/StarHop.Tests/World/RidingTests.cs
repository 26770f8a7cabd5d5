using System.Numerics;
using Engine;
using StarHop.Layout;
using StarHop.Play;
using StarHop.Tests.Play;
using StarHop.World;
using Engine.Headless;
using Engine.UI;

namespace StarHop.Tests.World;

/// <summary>
/// The real character on the real platform template in the flat test level, at the window's 60 frames a second:
/// the platforms shuttle over the void right of the ground, where nothing else touches the rider.
/// </summary>
public class RidingTests : IDisposable
{
    private readonly PlayScene _s = new();

    public void Dispose() => _s.Dispose();

    private const float RouteX = 14;

    /// <summary>A powered platform from <paramref name="start"/> towards <paramref name="end"/>, the character standing on its middle.</summary>
    private MobilePlatform Ride(Vector2 start, Vector2 end, float speed)
    {
        var go = GameObject.Instantiate(WorldTemplates.Platform);
        go.transform.position = new Vector3(start, 0);
        var platform = go.GetComponent<MobilePlatform>()!;
        platform.startPoint = new GameObject("Start").transform;
        platform.startPoint.position = new Vector3(start, 0);
        platform.endPoint = new GameObject("End").transform;
        platform.endPoint.position = new Vector3(end, 0);
        platform.moveSpeed = speed;
        platform.state = false;
        _s.Player.transform.position = new Vector3(start.X, start.Y + WorldTemplates.PlatformHeight / 2, 0);
        _s.Settle();
        platform.state = true;
        return platform;
    }

    private static float Top(MobilePlatform platform) => platform.transform.position.Y + WorldTemplates.PlatformHeight / 2;

    [Theory]
    [InlineData(5f, 0f, 5f)]
    [InlineData(0f, 5f, 4f)]
    [InlineData(3f, -3f, 5f)]
    public void The_camera_ends_every_frame_on_the_carried_character(float dx, float dy, float speed)
    {
        var start = new Vector2(RouteX, 2);
        Ride(start, start + new Vector2(dx, dy), speed);
        var rig = FellowCamera.Instance!;
        for (int frame = 0; frame < 150; frame++)
        {
            _s.Step();
            Assert.True(Vector3.Distance(_s.Player.transform.position, rig.transform.position) < 1e-5f,
                $"frame {frame}: camera at {rig.transform.position}, character at {_s.Player.transform.position}");
        }
    }

    [Theory]
    [InlineData(3f, 1f, 60)]
    [InlineData(5f, 1f, 60)]
    [InlineData(3f, -1f, 60)]
    [InlineData(5f, -1f, 60)]
    [InlineData(4f, 0.7f, 60)]
    // Slow frames take two physics steps at times: the top must not move between them while the rider waits for
    // the carrier, which moves it once a frame.
    [InlineData(5f, 1f, 30)]
    [InlineData(5f, -1f, 30)]
    [InlineData(5f, 1f, 25)]
    [InlineData(3f, 0.7f, 25)]
    public void A_rider_stands_on_a_lift_going_up_and_down_and_can_jump_from_it(float speed, float riseX, int framesPerSecond)
    {
        // riseX 1: straight up first; -1: straight down first; 0.7: a slanted route, up and right first.
        var direction = Vector2.Normalize(new Vector2(MathF.Abs(riseX) < 1 ? riseX : 0, MathF.Sign(riseX)));
        var start = new Vector2(RouteX, riseX > 0 ? -1 : 5);
        var platform = Ride(start, start + direction * 6, speed);
        _s.Host.FrameSeconds = 1f / framesPerSecond;

        int frames = 0, standing = 0;
        float worstFeet = 0;
        // Three seconds: the lift goes one way, turns at the end and comes back part of the way.
        for (; frames < 3 * framesPerSecond; frames++)
        {
            _s.Step();
            float feet = _s.Player.transform.position.Y - Top(platform);
            worstFeet = MathF.Max(worstFeet, MathF.Abs(feet));
            if (_s.Player.IsGround && MathF.Abs(feet) <= 0.15f) standing++;
        }
        Assert.True(standing >= 0.9f * frames, $"standing in {standing} of {frames} frames, feet up to {worstFeet} from the top");
        Assert.True(worstFeet <= 0.15f, $"feet up to {worstFeet} from the top");

        _s.Host.PressOn(_s.Input.jump!);
        _s.Step();
        Assert.True(_s.Player.NowJumpCount == 1 && _s.Body.velocity.Y > 8, $"the jump from the lift was refused: {_s.Body.velocity}");
    }
}
