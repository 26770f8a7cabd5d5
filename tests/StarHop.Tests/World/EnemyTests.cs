/*
 * Steps a small world frame by frame to pin down how the bat, the blue worm and the spikes treat
 * the character. Each test builds its own scene from the WorldTemplates through the fixture's
 * helpers, moves time on with Steps, Seconds or StepUntil, and then reads component state, the log
 * and the count of sounds played. The fixture belongs to one test and is disposed after it, so
 * those counts start afresh. Several tests set speed to zero or switch gravity off, so that only
 * the contact under test can happen.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using StarHop.Layout;
using StarHop.Play;
using StarHop.Services;
using StarHop.World;
using static StarHop.Tests.World.WorldFixture;

namespace StarHop.Tests.World;

public class BatTests : IDisposable
{
    /// <summary>
    /// The pool is needed here because StillBat can take its bat from it, and a pooled bat ends
    /// differently from an instantiated one.
    /// </summary>
    private readonly WorldFixture _world = new(withPool: true);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Makes a bat that stays where it is put, its speed being zero, so the character alone brings
    /// about the contact. Without a pool the bat is instantiated directly; with one it is created
    /// by the pool, which decides how it goes when it dies.
    /// </summary>
    private static Bat StillBat(Vector2 at, ObjPool? pool = null)
    {
        var go = pool is null ? GameObject.Instantiate(WorldTemplates.Bat) : pool.Create(WorldTemplates.Bat, null);
        go.transform.position = new Vector3(at, 0);
        var bat = go.GetComponent<Bat>()!;
        bat.speed = 0;
        return bat;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_stomp_kills_a_default_bat_with_its_cry_and_it_leaves_the_level_or_goes_back_to_the_pool(bool madeByPool)
    {
        Ground(new Vector2(-5, -1), "##########");
        var bat = StillBat(new Vector2(0, 1), madeByPool ? _world.Pool : null);
        var player = Character(new Vector2(0, 2.2f));

        // Either way of leaving ends the wait. IsDestroyed is asked first, so activeSelf is read
        // only on a bat that still exists. Running out of frames is not checked here; it shows up
        // in the assertions below.
        Host().StepUntil(() => bat.IsDestroyed || !bat.gameObject.activeSelf, 100);

        // A pooled bat must outlive its death as an inactive object, ready for reuse, while an
        // instantiated one must be destroyed.
        Assert.Equal(madeByPool, !bat.IsDestroyed);
        Assert.False(bat.gameObject.activeInHierarchy);
        Assert.Equal(0, bat.Hp);
        Assert.Equal(1, Playing("蝙蝠叫声"));
        Assert.Equal(1, Playing("踩中"));
        Assert.False(player.isDead);
        Assert.True(player.GetComponent<Rigidbody2D>()!.velocity.Y > 0, "the stomp bounces the character");
    }

    [Fact]
    public void A_side_contact_with_a_bat_costs_the_default_character_its_only_hit_point()
    {
        Ground(new Vector2(-5, -1), "##########");
        var bat = StillBat(new Vector2(1.5f, 0.45f));
        var player = Character(new Vector2(0, 0));
        _world.Host.SetAxis("Horizontal", 1);

        // The bat hangs still at 1.5 and the character runs right into its side, so death here can
        // only come from that contact. The bat must survive it without its cry.
        Host().StepUntil(() => player.isDead, 100);

        Assert.True(player.isDead);
        Assert.Equal(0, player.hp);
        Assert.False(bat.IsDestroyed);
        Assert.Equal(0, Playing("蝙蝠叫声"));
    }

    [Fact]
    public void The_chase_outlasts_the_character_leaving_the_area_and_every_entry_cries_through_the_bats_own_source()
    {
        var bat = GameObject.Instantiate(WorldTemplates.Bat).GetComponent<Bat>()!;
        bat.transform.position = new Vector3(0, 5, 0);
        var own = bat.GetComponent<Engine.Audio.AudioSource>()!;
        var standIn = StandIn(new Vector2(2, 5));

        _world.Steps(2);
        Assert.Same(standIn.transform, bat.target);
        Assert.True(own.IsPlaying);
        // Silenced by hand, so that IsPlaying turning true later can only mean a new cry and not
        // the rest of the first.
        own.Stop();

        // Far outside the area the target must stay set. Bat and character are at the same height,
        // so nearly all of the speed must lie along X.
        standIn.transform.position = new Vector3(30, 5, 0);
        _world.Steps(5);
        Assert.Same(standIn.transform, bat.target);
        var v = bat.GetComponent<Rigidbody2D>()!.velocity;
        Assert.Equal(bat.speed, v.Length(), 3);
        Assert.True(v.X > 0.99f * bat.speed, $"the bat should fly straight at the character, not {v}");
        Assert.False(own.IsPlaying);

        // Placed relative to the bat, which has flown on in the meantime, so that this surely
        // counts as a second entry.
        standIn.transform.position = bat.transform.position + new Vector3(2, 0, 0);
        _world.Steps(2);
        Assert.True(own.IsPlaying);
        // Playing does not count the bat's own source, so zero here together with IsPlaying above
        // shows which way the cry was played.
        Assert.Equal(0, Playing("蝙蝠叫声"));
    }

    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.099f, true)]
    [InlineData(0.2f, false)]
    public void The_patrol_draws_x_then_y_from_the_shared_generator_and_replaces_a_point_within_a_tenth(float offset, bool replaced)
    {
        // The expected point is drawn first, then the generator is set back to the same seed so
        // that the bat draws the same numbers. Drawing y before x, or making another draw in
        // between, would give a different point. The bounds keep the order of the corners passed
        // to PlaceBat: -4 to 4, and 8 to 6.
        GameRandom.InitState(42);
        float x0 = GameRandom.Range(-4f, 4f), y0 = GameRandom.Range(8f, 6f);
        GameRandom.InitState(42);
        var bat = WorldTemplates.PlaceBat(null, new Vector2(0, 7), new Vector2(-4, 8), new Vector2(4, 6));
        var rb = bat.GetComponent<Rigidbody2D>()!;
        _world.Steps(1);
        Assert.Equal(new Vector2(x0, y0), bat.patrolPosition);

        // The patrol point is put a known distance to the right of the bat: at 0.05 and 0.099 it
        // counts as reached and is drawn anew, at 0.2 it stays.
        var here = Pos(bat.gameObject);
        bat.patrolPosition = here + new Vector2(offset, 0);
        GameRandom.InitState(7);
        float x1 = GameRandom.Range(-4f, 4f), y1 = GameRandom.Range(8f, 6f);
        GameRandom.InitState(7);
        _world.Steps(1);

        var expected = replaced ? new Vector2(x1, y1) : here + new Vector2(offset, 0);
        Assert.Equal(expected, bat.patrolPosition);
        // On patrol the bat flies at half its speed, aimed from where it stood before the step.
        // With the offset 0.2 the point is kept, so the velocity is (speed / 2, 0).
        var heading = Vector2.Normalize(expected - here) * bat.speed * 0.5f;
        Assert.True(Vector2.Distance(heading, rb.velocity) < 1e-3f, $"velocity {rb.velocity}, expected {heading}");
    }

    private Engine.Headless.HeadlessHost Host() => _world.Host;
}

public class BlueWormTests : IDisposable
{
    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    private static BlueWorm Worm(Vector2 feet)
    {
        var go = Make(WorldTemplates.BlueWorm, feet);
        return go.GetComponent<BlueWorm>()!;
    }

    /// <summary>
    /// The animator holds its own copy of the defence state, which chooses the frames shown, so it
    /// is checked beside the worm's property.
    /// </summary>
    private static bool AnimatorDefense(BlueWorm worm) => worm.GetComponent<Animator>()!.GetBool("Defense");

    private static string Frame(BlueWorm worm) => worm.GetComponent<SpriteRenderer>()!.sprite!.name;

    [Fact]
    public void Three_stomps_make_one_clank_keep_it_curled_up_and_it_uncurls_three_seconds_after_the_last()
    {
        Ground(new Vector2(-10, -1), "####################");
        var worm = Worm(new Vector2(0, 0));
        _world.Steps(5);

        // The stomps fall at 0, 1 and 2 s, and the loop ends 1 s after the last. The second and
        // third hit a worm that is already curled up, which is why the clank count stays at 1.
        for (int i = 0; i < 3; i++)
        {
            worm.GetHurt(1);
            Assert.True(worm.Defense);
            Assert.True(AnimatorDefense(worm));
            Assert.Equal(1, Playing("机械声"));
            _world.Seconds(1);
        }
        Assert.Equal(3, Log.Count(LogLevel.Info, "蓝虫子受到攻击"));
        Assert.StartsWith("defense_", Frame(worm));

        _world.Seconds(1.9f); // 2.9 s after the last stomp
        // This is 4.9 s after the first stomp, so the worm is still curled up only because each
        // stomp starts the three seconds again.
        Assert.True(worm.Defense);
        _world.Seconds(0.2f);
        Assert.False(worm.Defense);
        Assert.False(AnimatorDefense(worm));
        Assert.StartsWith("walk_", Frame(worm));
        // The second clank belongs to the uncurling. Hp is still 1 after three hits of 1, so a
        // stomp takes no hit point from the worm.
        Assert.Equal(2, Playing("机械声"));
        Assert.Equal(1, worm.Hp);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void A_side_touch_hurts_only_when_walking_and_a_defending_worm_on_the_ground_hops_and_stays_curled_longer(bool defending, bool grounded)
    {
        if (grounded) Ground(new Vector2(-10, -1), "####################");
        // In the case without ground the worm starts 20 units up, leaving it room to fall for the
        // whole test. The character hovers well away from it, so the only touch is the direct call
        // to AttackPlayer.
        var worm = Worm(new Vector2(0, grounded ? 0 : 20));
        var player = Character(new Vector2(-5, 3), hp: 1, gravity: false);
        var rb = worm.GetComponent<Rigidbody2D>()!;
        _world.Steps(5);
        if (defending) worm.GetHurt(1);
        _world.Seconds(1);

        // Read just before the touch: in the air one more step of gravity must make the velocity
        // smaller, and a hop would make it larger.
        float before = rb.velocity.Y;
        worm.AttackPlayer(player);
        _world.Steps(1);

        Assert.Equal(1, Log.Count(LogLevel.Info, "蓝虫子攻击玩家" + (defending ? "True" : "False")));
        Assert.Equal(defending, !player.isDead);
        Assert.Equal(defending ? 0 : 1, Playing("受伤"));
        bool hopped = rb.velocity.Y > 0.1f;
        Assert.Equal(defending && grounded, hopped);
        if (!grounded) Assert.True(rb.velocity.Y < before, "in the air the worm just keeps falling");
        if (!defending) return;

        // The stomp was 1 s before the touch: the touch on the ground prolongs the defence to 3 s after itself.
        _world.Seconds(2.2f);
        // Counted from the stomp it is now about 3.2 s. A defence that was not prolonged ended at
        // 3 s, while the one prolonged by the touch at 1 s lasts until about 4 s and is over at
        // the next check, at 4.2 s.
        Assert.Equal(grounded, worm.Defense);
        _world.Seconds(1);
        Assert.False(worm.Defense);
    }

    [Theory]
    [InlineData("side")]
    [InlineData("stomp")]
    public void The_character_meeting_a_walking_worm_is_hurt_from_the_side_and_curls_it_up_from_above(string approach)
    {
        Ground(new Vector2(-10, -1), "####################");
        var worm = Worm(new Vector2(0, 0));
        worm.speed = 0;
        var player = Character(approach == "side" ? new Vector2(-3, 0) : new Vector2(0, 2));
        if (approach == "side") _world.Host.SetAxis("Horizontal", 1);

        // Stops at whichever outcome comes first, so the branches below can tell a hurt character
        // from a curled worm.
        _world.Host.StepUntil(() => player.isDead || worm.Defense, 150);

        if (approach == "side")
        {
            Assert.True(player.isDead);
            Assert.False(worm.Defense);
            Assert.True(Log.Contains(LogLevel.Info, "蓝虫子攻击玩家False"));
        }
        else
        {
            Assert.False(player.isDead);
            Assert.True(worm.Defense);
            // A box on a box touches at two points, and each counts as a stomp; only the first one clanks.
            int stomps = Playing("踩中");
            Assert.InRange(stomps, 1, 2);
            Assert.Equal(stomps, Log.Count(LogLevel.Info, "蓝虫子受到攻击"));
            Assert.Equal(1, Playing("机械声"));
        }
    }

    [Theory]
    [InlineData("Player", false)]
    [InlineData("Ground", true)]
    [InlineData("Enemy", true)]
    [InlineData("Default", true)]
    public void The_wall_ray_turns_the_worm_at_anything_but_the_layer_Player(string layer, bool turns)
    {
        Ground(new Vector2(-10, -1), "####################");
        var wall = new GameObject("Wall") { layer = LayerMask.NameToLayer(layer) };
        // The wall covers x from -3 to -2, in the path of the worm, which sets out to the left
        // from 0. The ground reaches far beyond it, so no ledge can cause the turn.
        wall.transform.position = new Vector3(-2.5f, 1, 0);
        wall.AddComponent<BoxCollider2D>().size = new Vector2(1, 2);
        var worm = Worm(new Vector2(0, 0));

        _world.Seconds(1.5f);

        // The scale starts out positive and each turn flips its sign. Only an odd number of turns
        // shows here, so the time above must stay too short for a second one.
        Assert.Equal(turns, worm.transform.localScale.X < 0);
        if (turns) return;
        Assert.False(worm.IsWall);
        // Pressed against the wall's right face at x = -2.
        Assert.Equal(-2f + WorldTemplates.WormBodySize.X / 2, worm.transform.position.X, 1);
    }

    [Fact]
    public void The_worm_turns_at_both_ledges_of_its_ledge_and_never_falls_off()
    {
        Ground(new Vector2(-3, -1), "######");
        Ground(new Vector2(-10, -6), "####################"); // far below, to land on should it fall
        var worm = Worm(new Vector2(0, 0));
        float minX = 0, maxX = 0;
        int turns = 0;
        float facing = 1;
        for (int i = 0; i < 500; i++)
        {
            _world.Steps(1);
            var p = worm.transform.position;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            Assert.True(p.Y > -0.1f, $"the worm fell off at frame {i}: {p}");
            // A change of sign is a turn. Looking after every frame catches each one, which a look
            // at the end could not do.
            if (MathF.Sign(worm.transform.localScale.X) != facing)
            {
                facing = -facing;
                turns++;
            }
        }
        Assert.True(turns >= 2, $"only {turns} turns");
        // The ledge spans x from -3 to 3. The bounds ask the worm to come within 1.5 of each end
        // without passing it, so turning about in the middle would fail too.
        Assert.InRange(minX, -3f, -1.5f);
        Assert.InRange(maxX, 1.5f, 3f);
    }

    [Fact]
    public void A_falling_worm_turns_about_in_every_frame_and_stays_in_the_scene_below_the_boundary()
    {
        // Gives the scene a fall boundary at -6, just below the worm's start at -5, so that one
        // second of falling takes it well past.
        var controller = new GameObject("GameController").AddComponent<GameController>();
        controller.underGroundBoundary = -6;
        var worm = Worm(new Vector2(0, -5));
        _world.Steps(1);

        var signs = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            _world.Steps(1);
            signs.Add(MathF.Sign(worm.transform.localScale.X));
        }
        // With no ground under it the worm finds a ledge in every frame, so the signs must
        // strictly alternate, whichever comes first.
        for (int i = 1; i < signs.Count; i++) Assert.Equal(-signs[i - 1], signs[i]);
        Assert.False(worm.IsGrounded);

        _world.Seconds(1);
        Assert.True(worm.transform.position.Y < controller.underGroundBoundary);
        Assert.False(worm.IsDestroyed);
        Assert.True(worm.gameObject.activeInHierarchy);
    }
}

public class LurkerTests : IDisposable
{
    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1, 3, 2, 1)]
    [InlineData(2, 5, 2, 1)]
    [InlineData(1, 1, 3, 0)]
    public void Every_entry_into_the_spikes_hurts_staying_does_not_and_a_dead_character_is_not_hurt(int damage, int hp, int entries, int left)
    {
        var spikes = Make(WorldTemplates.Spikes, new Vector2(0, 0)).GetComponent<Lurker>()!;
        spikes.damage = damage;
        var player = Character(new Vector2(-5, 0), hp, gravity: false);
        _world.Steps(2);

        for (int i = 0; i < entries; i++)
        {
            // Half a second in the spikes covers many frames, so damage for staying would take
            // more than one hit. Moving away for three steps lets the contact end, which makes the
            // next round a new entry.
            player.transform.position = new Vector3(0, 0.1f, 0);
            _world.Seconds(0.5f);
            player.transform.position = new Vector3(-5, 0, 0);
            _world.Steps(3);
        }

        Assert.Equal(left, player.hp);
        Assert.Equal(left == 0, player.isDead);
        // A character that dies is hurt as often as it takes to use up hp, rounded up: hp 1 with
        // damage 1 gives (1 + 1 - 1) / 1 = 1, although it enters three times. A survivor is hurt
        // once per entry, so 5 hp less 2 × 2 leaves 1.
        int hurts = left == 0 ? (hp + damage - 1) / damage : entries;
        Assert.Equal(hurts, Playing("受伤"));
    }
}
