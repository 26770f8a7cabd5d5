using System.Numerics;
using Engine;
using Engine.Rendering;
using StarHop.Layout;
using StarHop.Tests.Play;
using StarHop.World;
using static StarHop.Tests.World.WorldFixture;

namespace StarHop.Tests.World;

/// <summary>What playing level 2 turned up in the world's templates.</summary>
public class LevelTwoFindingsTests : IDisposable
{
    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    // A bat that sees the character from a pit below a ledge flies at the ledge's wall. With friction it stuck to the
    // wall for good, pressed at a point it could never reach; it is to slide up the wall and round the corner.
    [Fact]
    public void A_chasing_bat_below_a_ledge_slides_up_its_wall_and_reaches_the_character_on_top()
    {
        // The ledge's top at y 0, its left face at x 0; the character stands on it 2 units in.
        Ground(new Vector2(0, -4), "##########", "##########", "##########", "##########");
        var bat = WorldTemplates.PlaceBat(null, new Vector2(-1, -2), new Vector2(-1.1f, -1.9f), new Vector2(-0.9f, -2.1f));
        var standIn = StandIn(new Vector2(2, 0.46f));

        _world.Host.StepUntil(() => Pos(bat.gameObject).Y > 0.1f, 300);

        Assert.Same(standIn.transform, bat.target);
        Assert.True(Pos(bat.gameObject).Y > 0.1f, $"the bat stuck at {Pos(bat.gameObject)} below the ledge's corner");
        _world.Steps(60);
        Assert.True(Vector2.Distance(Pos(bat.gameObject), Pos(standIn)) < 1.5f, $"the bat at {Pos(bat.gameObject)} did not reach the character");
    }
}

/// <summary>What playing the practice ground turned up in how the level is drawn.</summary>
public class PracticeDrawingTests : IDisposable
{
    private readonly PlayScene _s = new("Practice", "Practice", 1);

    public void Dispose() => _s.Dispose();

    // A sinking cloud falls through the ground under it before it vanishes; drawn over the tiles it slid across the
    // earth in plain sight.
    [Fact]
    public void Clouds_are_drawn_behind_every_tile_layer_and_in_front_of_the_hills()
    {
        var renderers = new List<Renderer>();
        foreach (var root in SceneManager.GetActiveScene().Roots) root.GetComponentsInChildren(renderers, includeInactive: true);
        var tiles = renderers.OfType<TilemapRenderer>().Select(r => r.sortingOrder).ToList();
        var hills = renderers.Where(r => r.gameObject.name.StartsWith("NearHills")).Select(r => r.sortingOrder).ToList();
        var clouds = renderers.Where(r => r.GetComponentInParent<Cloud>() is not null).Select(r => r.sortingOrder).ToList();
        Assert.NotEmpty(tiles);
        Assert.NotEmpty(hills);
        Assert.Equal(2, clouds.Count);
        Assert.All(clouds, c => Assert.True(c < tiles.Min() && c > hills.Max(), $"a cloud draws at {c}, tiles from {tiles.Min()}, hills up to {hills.Max()}"));
    }
}
