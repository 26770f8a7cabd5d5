/*
 * Checks how the player's collision handling tells a stomp from a side hit, and what each does to
 * the enemy, the player's speed, the sounds and the log. Most tests call Meet, which pins the
 * player and creates a trigger enemy at an exact offset, and then Touch, which hands the player a
 * made-up collision without a physics step. Meet has to come first, because Touch takes its
 * contact points from the box that Meet returns. The last two tests use a solid enemy instead and
 * step the host until the physics brings the two together.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace StarHop.Tests.Play;

/// <summary>
/// Meeting an enemy: a stomp from above or a hit from the side, decided by the two colliders' bounds with strict
/// comparisons. The character is pinned in the air and handed crafted collisions with a trigger enemy (which the
/// physics leaves alone), or it meets a solid enemy for real.
/// </summary>
public class StompTests : IDisposable
{
    private static readonly Vector2 PinnedAt = new(0, 2);
    private static readonly Vector2 EnemySize = new(1, 1);

    private readonly PlayScene _s = new();

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so every case starts from its
    /// own settled scene.
    /// </summary>
    public StompTests() => _s.Settle();

    public void Dispose() => _s.Dispose();

    public enum Place { TopEdgeLevelWithCentre, JustBelowCentre, SideTouching, JustInsideSide, LeftSideTouching, JustInsideLeftSide, Below }

    private (Bounds2D P, Bounds2D E, TestEnemy Enemy, BoxCollider2D Box) Meet(Place place)
    {
        // The pin has to come before the bounds are read, because every place below is an offset
        // from them. Pinned at y 2, the collider has its centre at 2.55 and a half height of 0.55.
        _s.Pin(PinnedAt);
        var p = _s.PlayerCollider.bounds;
        var half = EnemySize / 2;
        // The boxes touch sideways when their centres are exactly this far apart, the sum of the
        // two half widths.
        float sideBySide = p.extents.X + half.X;
        // The first two places vary only the height: an enemy centre at 2.55 - 0.5 = 2.05 puts its
        // top edge level with the player's centre, and one float step lower puts it just under.
        // The side places lie 2 lower, with the top edge near 1.05, so the height condition is met
        // and the sideways gap alone decides.
        Vector2 center = place switch
        {
            Place.TopEdgeLevelWithCentre => new(p.center.X, p.center.Y - half.Y),
            Place.JustBelowCentre => new(p.center.X, MathF.BitDecrement(p.center.Y - half.Y)),
            Place.SideTouching => new(p.center.X + sideBySide, p.center.Y - 2),
            Place.JustInsideSide => new(MathF.BitDecrement(p.center.X + sideBySide), p.center.Y - 2),
            Place.LeftSideTouching => new(p.center.X - sideBySide, p.center.Y - 2),
            Place.JustInsideLeftSide => new(MathF.BitIncrement(p.center.X - sideBySide), p.center.Y - 2),
            _ => new(p.center.X, p.center.Y + 2),
        };
        var (enemy, box) = TestEnemy.Create(center, EnemySize, trigger: true, _s);
        return (_s.PlayerCollider.bounds, box.bounds, enemy, box);
    }

    private void Touch(BoxCollider2D enemy, int contacts = 1)
    {
        var points = new ContactPoint2D[contacts];
        // The normal points up for side hits too, so the expected outcomes can only come from the
        // bounds and not from the contact direction.
        for (int i = 0; i < contacts; i++) points[i] = new ContactPoint2D(enemy.bounds.center + new Vector2(i * 0.1f, 0), Vector2.UnitY);
        Engine.Headless.Hooks.CollisionEnter(_s.Player, new Collision2D(enemy, _s.PlayerCollider, points));
    }

    [Theory]
    [InlineData(Place.TopEdgeLevelWithCentre, false)]
    [InlineData(Place.JustBelowCentre, true)]
    [InlineData(Place.SideTouching, false)]
    [InlineData(Place.JustInsideSide, true)]
    [InlineData(Place.LeftSideTouching, false)]
    [InlineData(Place.JustInsideLeftSide, true)]
    [InlineData(Place.Below, false)]
    public void A_stomp_needs_the_centre_strictly_above_the_top_edge_and_a_strict_overlap_sideways(Place place, bool stomp)
    {
        var (p, e, enemy, box) = Meet(place);
        // The places are exact: equal means equal in the same float arithmetic the test uses.
        if (place == Place.TopEdgeLevelWithCentre) Assert.Equal(e.extents.Y, p.center.Y - e.center.Y);
        if (place is Place.SideTouching or Place.LeftSideTouching) Assert.Equal(p.extents.X + e.extents.X, MathF.Abs(p.center.X - e.center.X));
        // The fall makes the bounce check telling: an impulse merely added to it would give -20 +
        // 10 = -10, while a fall zeroed first gives 10.
        _s.Body.velocity = new Vector2(0, -20);
        _s.Sounds.Clear();

        Touch(box);

        if (stomp)
        {
            Assert.Equal(new[] { 1 }, enemy.hurtBy);
            Assert.Equal(0, enemy.attacks);
            Assert.Equal(new[] { "踩中" }, _s.Sounds.Played);
            // The bounce replaces the fall: vertical speed zeroed, then the jump impulse.
            Assert.Equal(10f, _s.Body.velocity.Y, 0.001f);
            Assert.False(_s.Player.IsGround);
            Assert.Equal(0.3f, _s.Player.GroundCheckUnavailableTime);
            Assert.False(_s.Player.isDead);
        }
        else
        {
            Assert.Empty(enemy.hurtBy);
            Assert.Equal(1, enemy.attacks);
            Assert.Equal("受伤", _s.Sounds.Played[0]);
            Assert.True(_s.Player.isDead);
        }
    }

    [Fact]
    public void The_stomp_test_logs_both_centres_the_gap_and_both_half_heights()
    {
        // The gap 2.55 - 2.05 = 0.5 equals the enemy's half height, so the strict comparison logs
        // False.
        var (_, _, _, box) = Meet(Place.TopEdgeLevelWithCentre);
        Touch(box);
        Assert.Contains(new LogLine(LogLevel.Info, "玩家中心点Y: 2.55, 敌人中心点Y: 2.05, deltaY: 0.5, 玩家半高: 0.55, 敌人半高: 0.5, 是否踩踏: False"), Log.Lines);
    }

    [Theory]
    [InlineData(Place.JustBelowCentre, 2, 0)]
    [InlineData(Place.SideTouching, 0, 2)]
    public void Each_contact_point_counts_once(Place place, int stomps, int attacks)
    {
        var (_, _, enemy, box) = Meet(place);
        Touch(box, contacts: 2);
        Assert.Equal(stomps, enemy.hurtBy.Count);
        Assert.Equal(attacks, enemy.attacks);
        // The second attack finds the character dead already: it is hurt once.
        Assert.Equal(attacks > 0 ? 1 : 0, _s.Sounds.Count("受伤"));
    }

    [Fact]
    public void A_dead_character_ignores_collisions_and_hits()
    {
        var (_, _, enemy, box) = Meet(Place.JustBelowCentre);
        _s.Player.Hp = 0;
        _s.Sounds.Clear();
        // Counted after Hp is set, so anything logged by the death itself is not blamed on the
        // collision.
        int lines = Log.Lines.Count;

        Touch(box);
        _s.Player.GetHurt(1);

        Assert.Empty(enemy.hurtBy);
        Assert.Equal(0, enemy.attacks);
        Assert.Empty(_s.Sounds.Played);
        Assert.Equal(lines, Log.Lines.Count);
    }

    [Theory]
    [InlineData(Place.SideTouching, "Enemy", "未找到敌人脚本", false)]
    [InlineData(Place.JustBelowCentre, "Enemy", null, true)]
    [InlineData(Place.JustBelowCentre, "Untagged", null, false)]
    public void An_object_without_an_enemy_behaviour(Place place, string tag, string? logged, bool stompSound)
    {
        var (_, _, enemy, box) = Meet(place);
        // Only the behaviour is destroyed; the object keeps its collider and gets the row's tag,
        // so the tag and the place decide what happens.
        GameObject.Destroy(enemy);
        box.gameObject.tag = tag;
        _s.Sounds.Clear();
        int lines = Log.Lines.Count;

        Touch(box);

        Assert.Equal(stompSound ? new[] { "踩中" } : Array.Empty<string>(), _s.Sounds.Played);
        Assert.False(_s.Player.isDead);
        // An object tagged Enemy costs one line for the measurements, and a side hit adds the line
        // about the missing script: 2, 1 and 0 new lines for the three rows.
        var stompLines = tag == "Enemy" ? 1 : 0;
        Assert.Equal(lines + stompLines + (logged is null ? 0 : 1), Log.Lines.Count);
        if (logged is not null) Assert.Equal(new LogLine(LogLevel.Info, logged), Log.Lines[^1]);
    }

    [Fact]
    public void Landing_on_a_solid_enemy_from_high_up_stomps_it_and_bounces()
    {
        _s.Axis(0);
        // The box is 1 high around y 0.5, so it stands on the ground at 0 with its top at 1, well
        // below the drop from 12.
        var (enemy, _) = TestEnemy.Create(new Vector2(3, 0.5f), EnemySize, trigger: false, _s);
        _s.Player.transform.position = new Vector3(3, 12, 0);
        _s.Body.velocity = Vector2.Zero;

        Assert.True(_s.Host.StepUntil(() => enemy.hurtBy.Count > 0, 120), "the character never landed on the enemy");
        Assert.True(_s.Body.velocity.Y > 9, $"no bounce: {_s.Body.velocity}");
        // Box on box: the manifold has two points, and each stomps.
        Assert.Equal(new[] { 1, 1 }, enemy.hurtBy);
        Assert.Equal(2, _s.Sounds.Count("踩中"));
        Assert.Equal(0, enemy.attacks);
        Assert.False(_s.Player.isDead);
    }

    [Fact]
    public void Running_into_a_solid_enemy_is_a_side_hit_that_ends_the_attempt()
    {
        var (enemy, _) = TestEnemy.Create(new Vector2(3, 0.5f), EnemySize, trigger: false, _s);
        _s.Axis(1);

        Assert.True(_s.Host.StepUntil(() => _s.Player.isDead, 120), "the character never met the enemy");
        _s.Step();
        // Both contact points attack, but only the first finds the player alive, hence two attacks
        // and one hurt sound.
        Assert.Equal(2, enemy.attacks);
        Assert.Equal(1, _s.Sounds.Count("受伤"));
        Assert.Empty(enemy.hurtBy);
        Assert.Equal("闯关失败！", _s.Result.titleLbl!.text);
    }
}
