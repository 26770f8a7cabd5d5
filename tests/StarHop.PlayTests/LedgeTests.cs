using System.Numerics;
using Engine.Headless;
using Engine.UI;
using StarHop.Layout;

namespace StarHop.Tests.Play;

public class LedgeTests : IDisposable
{
    private readonly PlayScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Dropped with only part of its body over the flat level's right edge, the character is either held by the
    /// corner and can jump from it, or slides off into the void; it never hangs there with the jump refused.
    /// </summary>
    [Theory]
    [InlineData(0.005f)]
    [InlineData(0.02f)]
    [InlineData(0.06f)]
    [InlineData(0.1f)]
    [InlineData(0.15f)]
    [InlineData(0.23f)]
    [InlineData(0.3f)]
    public void A_character_landing_on_a_corner_can_jump_from_it(float overlap)
    {
        _s.Settle();
        float halfWidth = PlayerTemplates.ColliderSize.X / 2;
        _s.Player.transform.position = new Vector3(PlayScene.FlatEdgeX + halfWidth - overlap, 1.5f, 0);
        _s.Seconds(1f);
        if (_s.Position.Y < -1) return;

        Assert.True(MathF.Abs(_s.Body.velocity.Y) < 0.01f && MathF.Abs(_s.Position.Y) < 0.05f, $"not resting: {_s.Position}, {_s.Body.velocity}");
        Assert.True(_s.Player.IsGround, $"held by the corner at {_s.Position} but not standing");
        _s.Host.PressOn(_s.Input.jump!);
        _s.Step();
        Assert.True(_s.Body.velocity.Y > 8, $"the jump was refused: {_s.Body.velocity}");
    }

    [Fact]
    public void A_wall_beside_the_character_in_mid_air_is_no_ground()
    {
        // A pillar on the ground right of the origin, far higher than a jump.
        StarHop.Tests.World.WorldFixture.Ground(new Vector2(3, 0), "#", "#", "#", "#", "#", "#");
        _s.Settle();
        _s.Axis(1);
        _s.Seconds(1f);
        float wallSide = _s.Position.X;
        _s.Host.PressOn(_s.Input.jump!);
        int airborne = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            _s.Step();
            Assert.True(MathF.Abs(_s.Position.X - wallSide) < 0.01f, $"left the wall: {_s.Position}");
            if (_s.Position.Y > 0.3f && _s.Player.GroundCheckUnavailableTime <= 0)
            {
                airborne++;
                Assert.False(_s.Player.IsGround, $"standing on the wall at {_s.Position}");
            }
        }
        Assert.True(airborne > 5, $"only {airborne} frames high up against the wall at {_s.Position}, {_s.Body.velocity}, {wallSide}");
    }
}
