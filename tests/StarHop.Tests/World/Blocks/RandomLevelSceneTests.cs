using Engine;
using Engine.Physics;
using Engine.Rendering;
using StarHop.Layout;
using StarHop.Tests.Play;
using StarHop.World;

namespace StarHop.Tests.World.Blocks;

/// <summary>The scene "RandomLevel" around the assembled blocks: where the character starts, the flag, the fall boundary, the theme's look and the joined ground.</summary>
public class RandomLevelSceneTests
{
    // Level 3 is snow, level 7 grass (see the assembly's table).
    [Theory]
    [InlineData(3, "snow")]
    [InlineData(7, "grass")]
    public void A_generated_level_is_a_whole_level_of_its_theme(int level, string theme)
    {
        using var s = new PlayScene(RandomLevelScene.Name, "Level", level);
        var map = GameObject.Find("RandomMap")!.GetComponent<RandomMap>()!;
        Assert.Equal(theme, map.ThemeName);

        // The character starts at the origin, on the ground of the start area where the first block begins.
        Assert.Equal(0, s.Position.X, 3);
        s.Settle();
        Assert.InRange(s.Position.Y, -0.05f, 0.05f);

        // The flag lies after the fifth block, and the fall boundary below everything there is to stand on.
        var flag = GameObject.Find("Flag")!;
        Assert.InRange(flag.transform.position.X, 5 * RandomMap.BlockSpacing + 4, 5 * RandomMap.BlockSpacing + 30);
        Assert.True(s.Controller.underGroundBoundary <= -6, $"fall boundary {s.Controller.underGroundBoundary}");

        // The sky and the hills are the theme's.
        Assert.Equal("sky_" + theme, GameObject.Find("Sky")!.GetComponent<SpriteRenderer>()!.sprite!.name);
        Assert.Equal("far_" + theme, GameObject.Find("FarHills0")!.GetComponent<SpriteRenderer>()!.sprite!.name);

        // One ground outline per layer over the whole level: the blocks' own colliders are off.
        var colliders = new List<TilemapCollider2D>();
        GameObject.Find("MapParent")!.GetComponentsInChildren(colliders);
        Assert.All(colliders.Where(c => c.enabled), c => Assert.StartsWith("JoinedGround", c.gameObject.name));
        var ground = GameObject.Find("JoinedGroundGround")!.GetComponent<TilemapCollider2D>()!;
        Assert.True(ground.bounds.min.X <= -20 && ground.bounds.max.X >= 5 * RandomMap.BlockSpacing + 20,
            $"the ground runs from {ground.bounds.min.X} to {ground.bounds.max.X}: the start and end areas are missing");
    }

    [Fact]
    public void The_game_lists_the_scene_and_quick_play_there_gets_a_fresh_layout_without_a_seed()
    {
        using var s = new PlayScene(RandomLevelScene.Name, "Fast", 5);
        Assert.True(SceneManager.GetActiveScene().name == RandomLevelScene.Name);
        Assert.True(s.Host.Runtime.Scenes.IndexOf(RandomLevelScene.Name) >= 0);
        Assert.True(Log.Contains(LogLevel.Info, "生成随机种子随机地图"));
        Assert.Equal(5, GameObject.Find("RandomMap")!.GetComponent<RandomMap>()!.PlacedBlocks.Count(b => b is not null));
    }

    // Where two pieces meet (start area and block, block and block, block and end area), two separate outlines
    // would meet at the same height: the character runs across each at full speed, without a hop.
    [Theory]
    [InlineData(0.5f)]
    [InlineData(RandomMap.BlockSpacing)]
    [InlineData(2 * RandomMap.BlockSpacing)]
    public void The_character_runs_across_a_joint_without_catching(float joint)
    {
        string scene = BlockTrial.SceneName("grass", 1, 2);
        using var s = new PlayScene(scene, "Level", 1, rt => BlockTrial.Register(rt, scene));
        s.Settle();
        s.Player.transform.position = new System.Numerics.Vector3(joint - 2.5f, 0, 0);
        s.Settle();
        s.Axis(1);
        float slowest = float.MaxValue, lowest = float.MaxValue, highest = float.MinValue;
        Assert.True(s.Host.StepUntil(() =>
        {
            if (s.Position.X > joint - 1.5f)
            {
                slowest = MathF.Min(slowest, s.Body.velocity.X);
                lowest = MathF.Min(lowest, s.Position.Y);
                highest = MathF.Max(highest, s.Position.Y);
            }
            return s.Position.X > joint + 1.5f;
        }, 120), "the character did not get across");
        Assert.True(slowest >= s.Player.Speed - 0.01f, $"the character slowed to {slowest} at the joint at {joint}");
        Assert.True(highest - lowest < 0.02f, $"the character's feet went from {lowest} to {highest} at the joint at {joint}");
    }
}
