using System.Numerics;
using StarHop.Layout;
using StarHop.World;
using static StarHop.Tests.World.WorldFixture;
using TestSupport;

namespace StarHop.Tests.World;

public class SteadyPlayTests : IDisposable
{
    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    // Without ground: a body resting on anything costs the physics engine itself some bytes per contact and step,
    // which would hide what the world's own behaviours do. Here the worms are in the air (ray casts and turns every
    // frame), bats patrol, platforms shuttle and the props wait.
    [Fact]
    public void The_worlds_behaviours_allocate_nothing_per_frame()
    {
        // Each kind in its own row, so that no two things overlap: trigger overlaps are contacts as well.
        for (int i = 0; i < 4; i++)
        {
            float x = i * 20;
            WorldTemplates.PlaceBat(null, new Vector2(x, 100), new Vector2(x - 3, 102), new Vector2(x + 3, 98));
            Make(WorldTemplates.BlueWorm, new Vector2(x, 0));
            Make(WorldTemplates.Coin, new Vector2(x, -100));
            Make(WorldTemplates.Spikes, new Vector2(x, -200));
            var platform = Make(WorldTemplates.Platform, new Vector2(x, 200)).GetComponent<MobilePlatform>()!;
            platform.startPoint = new Engine.GameObject("A").transform;
            platform.startPoint.position = new Vector3(x, 200, 0);
            platform.endPoint = new Engine.GameObject("B").transform;
            platform.endPoint.position = new Vector3(x + 4, 202, 0);
            Make(WorldTemplates.Cloud, new Vector2(x, 300));
            Make(WorldTemplates.Flag, new Vector2(x, -300));
        }
        _world.Seconds(2);

        long perFrame = FewestBytes.Of(() => _world.Steps(300)) / 300;

        Assert.Equal(0, perFrame);
    }
}
