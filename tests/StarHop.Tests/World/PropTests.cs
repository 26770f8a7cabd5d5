using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using StarHop.Layout;
using StarHop.World;
using static StarHop.Tests.World.WorldFixture;

namespace StarHop.Tests.World;

public class CoinTests : IDisposable
{
    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_coin_adds_exactly_one_to_the_character_with_one_sound_and_ignores_other_things_tagged_Player(bool character)
    {
        // The coin and the character start four units apart, so the first two steps pass without
        // contact and the pickup can only come from the move that follows.
        var coin = Make(WorldTemplates.Coin, new Vector2(0, 0.5f));
        var player = Character(new Vector2(-4, 0), gravity: false);
        player.coin = 4;
        var standIn = StandIn(new Vector2(-4, 3));
        _world.Steps(2);

        if (character) player.transform.position = new Vector3(0, 0, 0);
        else standIn.transform.position = new Vector3(0, 0.5f, 0);
        // Three steps rather than one leave room for a second pickup, so a coin that counted on
        // every step of overlap would show as more than 5.
        _world.Steps(3);

        Assert.Equal(character ? 5 : 4, player.Coin);
        Assert.Equal(character ? 1 : 0, Playing("吃金币"));
        Assert.Equal(character, coin.IsDestroyed);
    }
}

public class CloudTests : IDisposable
{
    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_touched_cloud_goes_three_seconds_after_the_first_touch_even_when_touched_again_two_seconds_later()
    {
        var cloud = Make(WorldTemplates.Cloud, new Vector2(0, 0));
        var touches = cloud.AddComponent<TouchCounter>();
        var player = Character(new Vector2(0, 1));

        Assert.True(_world.Host.StepUntil(() => touches.Times.Count > 0, 100));
        float t = touches.Times[0];
        // The touch has released the vertical freeze alone: the cloud may now sink, but still
        // cannot drift sideways or tip over.
        Assert.Equal(RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation,
            cloud.GetComponent<Rigidbody2D>()!.constraints);

        _world.Host.StepUntil(() => Now >= t + 2, 200);
        // By now the cloud has sunk, so the character is put back relative to where the cloud is
        // and given its velocity. Otherwise the two would start with different speeds and the
        // second touch might come too late.
        player.transform.position = cloud.transform.position + new Vector3(0, 1, 0);
        player.GetComponent<Rigidbody2D>()!.velocity = cloud.GetComponent<Rigidbody2D>()!.velocity;
        Assert.True(_world.Host.StepUntil(() => touches.Times.Count > 1, 40), "the character should touch the cloud again");
        // The limit of 40 steps at 0.02 s is 0.8 s, which gives the upper bound of t + 2.8 and
        // keeps the second touch before the cloud is due to go.
        Assert.InRange(touches.Times[1], t + 2, t + 2.8f);

        // The two waits bracket the three seconds: still there at 2.9, gone by 3.05. A countdown
        // restarted by the second touch would run to about t + 5 and fail the last assertion.
        _world.Host.StepUntil(() => Now >= t + 2.9f, 100);
        Assert.False(cloud.IsDestroyed);
        _world.Host.StepUntil(() => Now >= t + 3.05f, 100);
        Assert.True(cloud.IsDestroyed);
    }

    /// <summary>
    /// The flags are constraint bits, and the vertical freeze is the bit worth 2: 7 becomes 5, 6
    /// becomes 4 and 3 becomes 1, with the other bits untouched. Without the unlock 7 stays 7. A
    /// value of -1 stands for a cloud without a body, where there are no constraints to compare.
    /// </summary>
    [Theory]
    [InlineData(7, true, 5)]
    [InlineData(7, false, 7)]
    [InlineData(6, true, 4)]
    [InlineData(3, true, 1)]
    [InlineData(-1, true, -1)]
    public void A_touch_frees_only_the_vertical_freeze_when_asked_and_the_cloud_goes_either_way(int flags, bool unlock, int after)
    {
        GameObject cloud;
        if (flags >= 0)
        {
            cloud = Make(WorldTemplates.Cloud, new Vector2(0, 0));
            cloud.GetComponent<Rigidbody2D>()!.constraints = (RigidbodyConstraints2D)flags;
        }
        else
        {
            // No body at all: nothing to free, but it still goes.
            cloud = new GameObject("BareCloud") { layer = WorldLayers.PlayerOnly };
            cloud.AddComponent<BoxCollider2D>().size = new Vector2(3, 0.5f);
            cloud.AddComponent<Cloud>();
        }
        var settings = cloud.GetComponent<Cloud>()!;
        settings.isYAxisUnlockOnStep = unlock;
        // Shortened so that the 0.6 s wait after the touch outlasts it.
        settings.disappearTime = 0.5f;
        var touches = cloud.AddComponent<TouchCounter>();
        Character(new Vector2(0, 0.8f));

        Assert.True(_world.Host.StepUntil(() => touches.Times.Count > 0, 100));
        if (after >= 0) Assert.Equal((RigidbodyConstraints2D)after, cloud.GetComponent<Rigidbody2D>()!.constraints);
        Assert.False(cloud.IsDestroyed);
        _world.Seconds(0.6f);
        Assert.True(cloud.IsDestroyed);
    }
}

public class CloudLookTests : IDisposable
{
    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    // A player must tell a cloud that gives way from one that holds before stepping on either.
    [Theory]
    [InlineData(false, "cloud")]
    [InlineData(true, "cloud_sinking")]
    public void A_cloud_shows_before_it_is_touched_whether_it_will_sink_greys_once_touched_and_thins_before_it_goes(bool sinks, string untouched)
    {
        var cloud = Make(WorldTemplates.Cloud, new Vector2(0, 0));
        // Set before the first step, because the look is expected to tell the kind of cloud before
        // anything touches it.
        cloud.GetComponent<Cloud>()!.isYAxisUnlockOnStep = sinks;
        var renderer = cloud.GetComponent<SpriteRenderer>()!;
        _world.Steps(2);
        Assert.Equal(untouched, renderer.sprite!.name);

        Character(new Vector2(0, 0.8f));
        Assert.True(_world.Host.StepUntil(() => renderer.sprite!.name != untouched, 100), "the touched cloud kept its look");
        Assert.Equal("cloud_touched", renderer.sprite!.name);

        // It goes 3 s after the touch and thins for the last half second.
        _world.Seconds(2.3f);
        // The waits add up from the touch: 2.3 s is before the thinning starts at 2.5, 2.7 s lies
        // inside the last half second, and 3.1 s is past the end.
        Assert.Equal("cloud_touched", renderer.sprite!.name);
        _world.Seconds(0.4f);
        Assert.Equal("cloud_fading", renderer.sprite!.name);
        Assert.False(cloud.IsDestroyed);
        _world.Seconds(0.4f);
        Assert.True(cloud.IsDestroyed);
    }
}

public class CarrierTests : IDisposable
{
    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(-0.3f, 0f)]
    [InlineData(0.1f, -0.2f)]
    public void The_carried_character_moves_by_the_carriers_displacement_until_it_leaves(float dx, float dy)
    {
        var platform = Make(WorldTemplates.Platform, new Vector2(0, 0));
        // Switched off so that the platform does not drive itself and the only displacement is the
        // one this test writes.
        platform.GetComponent<MobilePlatform>()!.state = false;
        var carrier = platform.GetComponentInChildren<Attach>()!;
        // Just clear of the platform, inside the carrier's area: only the carrier moves it.
        var rider = StandIn(new Vector2(0, WorldTemplates.PlatformHeight / 2 + 0.45f + 0.05f));
        _world.Steps(2);
        Assert.Same(rider.transform, carrier.PlayerTransform);

        var delta = new Vector3(dx, dy, 0);
        var before = rider.transform.position;
        platform.transform.position += delta;
        _world.Steps(1);
        Assert.True(Vector3.Distance(before + delta, rider.transform.position) < 1e-4f, $"{rider.transform.position}, expected {before + delta}");
        // A second step without moving the platform shows that the displacement is applied once
        // and not repeated from the step before.
        _world.Steps(1);
        Assert.True(Vector3.Distance(before + delta, rider.transform.position) < 1e-4f, "a carrier at rest moves nothing");

        // Far outside the carrier's area, so the carrier must let go of the rider. The platform's
        // next move then has to leave the rider exactly where it is.
        rider.transform.position = new Vector3(10, 10, 0);
        _world.Steps(2);
        Assert.Null(carrier.PlayerTransform);
        platform.transform.position += delta;
        _world.Steps(1);
        Assert.Equal(new Vector3(10, 10, 0), rider.transform.position);
    }
}

public class MobilePlatformTests : IDisposable
{
    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds a platform with its route. The two ends are objects of their own, not children of the
    /// platform, so they stay put while it travels. Everything is set before the world is stepped,
    /// so the platform's first step already sees the route and the power state.
    /// </summary>
    private static (MobilePlatform Platform, Rigidbody2D Body) Route(Vector2 start, Vector2 end, bool powered = true)
    {
        var go = Make(WorldTemplates.Platform, start);
        var platform = go.GetComponent<MobilePlatform>()!;
        platform.startPoint = new GameObject("Start").transform;
        platform.startPoint.position = new Vector3(start, 0);
        platform.endPoint = new GameObject("End").transform;
        platform.endPoint.position = new Vector3(end, 0);
        platform.state = powered;
        return (platform, go.GetComponent<Rigidbody2D>()!);
    }

    // moveSpeed 5 and steps of 0.02 s travel 0.1 per step: the flip comes in the first step that starts closer.
    [Theory]
    [InlineData(1.03f, 1f, 0f, 10)]
    [InlineData(0.55f, 1f, 0f, 5)]
    [InlineData(0.32f, 0f, 1f, 3)]
    [InlineData(0.75f, 0.6f, 0.8f, 7)]
    [InlineData(0.07f, -1f, 0f, 0)]
    public void The_heading_flips_in_the_first_step_that_starts_less_than_one_steps_travel_from_the_end(
        float length, float dirX, float dirY, int flipStep)
    {
        var direction = new Vector2(dirX, dirY);
        // The first frame runs the start step and then the first physics step.
        var (platform, body) = Route(new Vector2(0, 2), new Vector2(0, 2) + direction * length);

        // Stays -1 if no flip comes within 20 steps, which then fails the comparison with the
        // expected step.
        int flippedAt = -1;
        for (int step = 0; step < 20 && flippedAt < 0; step++)
        {
            // Measured before stepping, because the rule depends on where the step starts and not
            // on where it ends.
            float distance = Vector2.Distance(body.position, platform.endPoint!.position.AsVector2());
            _world.Steps(1);
            if (!platform.IsMovingTowardEndPoint)
            {
                flippedAt = step;
                Assert.True(distance < 0.1f, $"flipped {distance} away");
            }
            else Assert.True(distance >= 0.1f, $"did not flip {distance} away");
        }
        Assert.Equal(flipStep, flippedAt);
        Assert.True(Vector2.Dot(body.velocity, direction) > 0, "the flip step still heads for the old end");
        _world.Steps(1);
        Assert.True(Vector2.Dot(body.velocity, direction) < 0, "the next step heads back");
        Assert.Equal(5f, body.velocity.Length(), 3);
    }

    [Fact]
    public void An_unpowered_platform_stays_until_Launch_and_a_Halt_keeps_its_heading_and_its_velocity()
    {
        var (platform, body) = Route(new Vector2(0, 2), new Vector2(2.05f, 2), powered: false);
        _world.Steps(10);
        Assert.Equal(Vector2.Zero, body.velocity);
        Assert.Equal(new Vector2(0, 2), body.position);

        platform.Launch();
        _world.Steps(1);
        Assert.Equal(new Vector2(5, 0), body.velocity);

        // With the launch step this makes 26 steps. The step that starts at 2.0 flips and still
        // runs on to 2.1, and the five left bring the platform back to about 1.6, well clear of
        // both ends.
        _world.Steps(25); // past the end and on the way back
        Assert.False(platform.IsMovingTowardEndPoint);
        var back = body.velocity;
        Assert.True(back.X < 0);
        platform.Halt();
        // The repeated call must change nothing: neither heading nor velocity may differ from
        // after the first.
        platform.Halt();
        var at = body.position;
        _world.Steps(3);
        Assert.False(platform.state);
        Assert.Equal(back, body.velocity);
        Assert.True(body.position.X < at.X, "a halted platform keeps the velocity of its last step");

        platform.Launch();
        _world.Steps(1);
        Assert.True(platform.state);
        Assert.False(platform.IsMovingTowardEndPoint);
        Assert.True(body.velocity.X < 0, "after a halt it heads for the end it was heading for");
    }
}

public class BlueButtonTests : IDisposable
{
    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// What the switch is wired to: a platform that is off or already on, an object without a power
    /// control, or no object at all.
    /// </summary>
    public enum Target { UnpoweredPlatform, PoweredPlatform, NoMechanism, Nothing }

    [Theory]
    [InlineData(Target.UnpoweredPlatform)]
    [InlineData(Target.PoweredPlatform)]
    [InlineData(Target.NoMechanism)]
    [InlineData(Target.Nothing)]
    public void A_touch_shows_the_pressed_switch_and_starts_the_target_or_reports_that_it_cannot(Target target)
    {
        const string error = "该物体没有实现IPowerControl接口，无法操控";
        var button = Make(WorldTemplates.Switch, new Vector2(0, 0)).GetComponent<BlueButton>()!;
        var look = button.GetComponent<SpriteRenderer>()!;
        var up = look.sprite;
        MobilePlatform? platform = null;
        if (target is Target.UnpoweredPlatform or Target.PoweredPlatform)
        {
            platform = Make(WorldTemplates.Platform, new Vector2(10, 5)).GetComponent<MobilePlatform>()!;
            // Both ends are the platform's own transform, so it has a route but nowhere to go when
            // powered.
            platform.startPoint = platform.endPoint = platform.transform;
            platform.state = target == Target.PoweredPlatform;
            button.controlObject = platform.gameObject;
        }
        else if (target == Target.NoMechanism) button.controlObject = new GameObject("Rock");
        var standIn = StandIn(new Vector2(-5, 0.4f));
        _world.Steps(2);

        for (int touch = 1; touch <= 2; touch++)
        {
            standIn.transform.position = new Vector3(0, 0.4f, 0);
            _world.Steps(2);
            standIn.transform.position = new Vector3(-5, 0.4f, 0);
            _world.Steps(2);

            Assert.NotNull(look.sprite);
            Assert.NotSame(up, look.sprite);
            Assert.Equal("on", look.sprite!.name);
            if (platform is not null) Assert.True(platform.state);
            Assert.Equal(platform is null ? touch : 0, Log.Count(LogLevel.Error, error));
        }
    }
}

internal static class VectorExtensions
{
    /// <summary>
    /// Drops Z so that a transform's position can be measured against a body's 2D position.
    /// </summary>
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
