using System.Numerics;
using Engine;
using StarHop.Layout;
using StarHop.Play;
using StarHop.Tests.Play;
using StarHop.World;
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
}
