using System.Numerics;
using Engine;
using Engine.Headless;
using StarHop.Layout;
using StarHop.Tests.Play;
using StarHop.World;

namespace StarHop.Tests.World;

/// <summary>
/// The assembly of generated levels: which theme and blocks a level number gives, the order of the draws and of
/// the refills, where the blocks go, and what bad data does (it is reported and never hangs).
/// </summary>
public class RandomMapTests
{
    /// <summary>
    /// A scene with only an assembler: no game controller, so the generator is not seeded by it and each test seeds
    /// it itself. Theme "t" has stand-in blocks t1 … t9 whose roots sit at (0, 2, 1) under the parent.
    /// </summary>
    private sealed class Assembly : IDisposable
    {
        public Assembly(int seed, Vector3 parentAt, params RandomMap.MapBlock[] themes) : this(seed, parentAt, themes, 1, 2, 3, 4, 5, 6, 7, 8, 9) { }

        public Assembly(int seed, Vector3 parentAt, RandomMap.MapBlock[] themes, params int[] blocks)
        {
            GameRandom.InitState(seed);
            Host = new HeadlessHost(new HeadlessOptions
            {
                LogFileName = null,
                Scenes = new[]
                {
                    new SceneLayout("Assembly", () =>
                    {
                        var parent = new GameObject("MapParent");
                        parent.transform.position = parentAt;
                        Map = new GameObject("RandomMap").AddComponent<RandomMap>();
                        Map.mapBlockList = new List<RandomMap.MapBlock>(themes);
                        Map.mapParent = parent.transform;
                    }),
                },
                Configure = rt =>
                {
                    foreach (int n in blocks)
                        rt.Resources.Register(RandomMap.TemplatePath("t", n), new Template("t" + n, root => root.transform.localPosition = new Vector3(0, 2, 1)));
                },
                StartScene = "Assembly",
            });
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public RandomMap Map { get; private set; } = null!;

        public string[] PlacedNames => Array.ConvertAll(Map.PlacedBlocks, b => b?.name ?? "-");

        public void Dispose() => Host.Dispose();
    }

    private static readonly RandomMap.MapBlock Theme10 = new("t", 10);

    [Fact]
    public void The_draws_come_in_order_theme_then_five_blocks_and_are_laid_in_that_order_50_5_apart()
    {
        // Replay the generator as the assembler must use it, then compare.
        GameRandom.InitState(3);
        int theme = GameRandom.Range(0, 2);
        var drawn = new int[5];
        for (int i = 0; i < 5; i++) drawn[i] = GameRandom.Range(1, 10);
        Assert.True(drawn.Distinct().Count() == 5, "seed 3 no longer draws five distinct blocks; pick another seed for this test");

        using var a = new Assembly(3, new Vector3(7, 3, 0), new RandomMap.MapBlock("other", 10), Theme10);
        Assert.Equal(1, theme);
        Assert.Equal(drawn, a.Map.BlockNumbers);
        Assert.Equal(Array.ConvertAll(drawn, n => "t" + n), a.PlacedNames);
        Assert.DoesNotContain(Log.Lines, l => l.Text.StartsWith("有重复地图块", StringComparison.Ordinal));
        Assert.Equal(Array.ConvertAll(drawn, n => "Stencils/Tilemap/t/" + n),
            Log.Lines.Where(l => l.Text.StartsWith("Stencils/Tilemap/", StringComparison.Ordinal)).Select(l => l.Text).ToArray());
        Assert.True(Log.Contains(LogLevel.Info, "生成随机种子随机地图"));

        // x from the slot whatever the parent's position; y and z from the template's placement under the parent.
        for (int i = 0; i < 5; i++)
            Assert.Equal(new Vector3(i * 50.5f, 5, 1), a.Map.PlacedBlocks[i]!.transform.position);
        Assert.Equal(202f, a.Map.PlacedBlocks[4]!.transform.position.X);
        Assert.All(a.Map.PlacedBlocks, b => Assert.Equal("MapParent", b!.transform.parent!.gameObject.name));
    }

    [Fact]
    public void Repeats_are_dropped_keeping_first_occurrences_and_refilled_from_the_generator_after_them()
    {
        using var a = new Assembly(1, Vector3.Zero, Theme10);
        Log.Clear();
        GameRandom.InitState(99);
        var result = a.Map.RemoveDuplicates(new[] { 3, 3, 5, 2, 5 }, 0);

        Assert.True(Log.Contains(LogLevel.Info, "有重复地图块2"));
        var expected = new List<int> { 3, 5, 2 };
        GameRandom.InitState(99);
        while (expected.Count < 5)
        {
            int n = GameRandom.Range(1, 10);
            if (!expected.Contains(n)) expected.Add(n);
        }
        Assert.Equal(expected, result);
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 0)]
    [InlineData(new[] { 4, 4, 4, 4, 4 }, 4)]
    [InlineData(new[] { 1, 2, 1, 2, 9 }, 2)]
    public void Only_repeats_are_reported_with_how_many_are_missing(int[] drawn, int need)
    {
        using var a = new Assembly(1, Vector3.Zero, Theme10);
        Log.Clear();
        var result = a.Map.RemoveDuplicates(drawn, 0);
        Assert.Equal(5, result.Distinct().Count());
        Assert.Equal(need == 0 ? 0 : 1, Log.Lines.Count(l => l.Text == "有重复地图块" + need));
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_theme_of_count_6_always_gives_blocks_1_to_5_and_never_6()
    {
        for (int seed = 0; seed < 60; seed++)
        {
            using var a = new Assembly(seed, Vector3.Zero, new RandomMap.MapBlock("t", 6));
            Assert.Equal(new[] { 1, 2, 3, 4, 5 }, a.Map.BlockNumbers.OrderBy(n => n).ToArray());
        }
    }

    // Data the assembly cannot make five distinct blocks of: reported, never a hang, and what can be built is.
    [Fact]
    public void Too_few_blocks_are_reported_and_repeated_so_that_every_slot_holds_one()
    {
        using var a = new Assembly(5, Vector3.Zero, new RandomMap.MapBlock("t", 4));
        Assert.Equal(new[] { 1, 2, 3 }, a.Map.BlockNumbers.OrderBy(n => n).ToArray());
        Assert.True(Log.Contains(LogLevel.Error, "地图主题t只有3个地图块，凑不齐5个不同的地图块"));
        var names = a.PlacedNames;
        Assert.Equal(5, names.Length);
        Assert.All(names, n => Assert.StartsWith("t", n));
        Assert.Equal(names[0], names[3]);
    }

    [Theory]
    [InlineData(0, "地图主题t没有地图块（count为0）")]
    [InlineData(1, "地图主题t没有地图块（count为1）")]
    public void A_theme_without_blocks_is_reported_and_nothing_is_laid(int count, string error)
    {
        using var a = new Assembly(5, Vector3.Zero, new RandomMap.MapBlock("t", count));
        Assert.True(Log.Contains(LogLevel.Error, error));
        Assert.Empty(a.Map.PlacedBlocks);
    }

    [Fact]
    public void No_theme_at_all_is_reported_and_nothing_is_laid()
    {
        using var a = new Assembly(5, Vector3.Zero);
        Assert.True(Log.Contains(LogLevel.Error, "随机地图没有任何主题，无法生成地图块"));
        Assert.Empty(a.Map.PlacedBlocks);
        Assert.Null(a.Map.ThemeName);
    }

    [Fact]
    public void A_missing_block_template_is_reported_by_its_path_and_its_slot_stays_empty()
    {
        // Blocks 1 to 5 only, of a theme that claims 1 to 9: with this seed some drawn block is missing.
        using var a = new Assembly(3, Vector3.Zero, new[] { Theme10 }, 1, 2, 3, 4, 5);
        var missing = a.Map.BlockNumbers.Where(n => n > 5).ToArray();
        Assert.NotEmpty(missing);
        foreach (int n in missing) Assert.True(Log.Contains(LogLevel.Error, "没找到地图块Stencils/Tilemap/t/t" + n));
        for (int i = 0; i < 5; i++)
            Assert.Equal(a.Map.BlockNumbers[i] > 5, a.Map.PlacedBlocks[i] is null);
    }

    // The generator's algorithm is fixed, so these hold in every process on every machine; a change of the
    // generator, of the order of the draws or of the themes shows here.
    [Theory]
    [InlineData(3, "snow", new[] { 1, 5, 3, 6, 7 })]
    [InlineData(4, "snow", new[] { 4, 8, 1, 6, 7 })]
    [InlineData(7, "grass", new[] { 4, 8, 7, 3, 5 })]
    [InlineData(200, "grass", new[] { 3, 6, 2, 4, 8 })]
    public void A_level_number_gives_the_same_theme_and_blocks_every_time(int level, string theme, int[] blocks)
    {
        for (int attempt = 0; attempt < 2; attempt++)
        {
            // Whatever the generator did before, mode "Level" seeds it.
            GameRandom.InitState(attempt * 1000 + 17);
            using var s = new PlayScene(RandomLevelScene.Name, "Level", level);
            var map = GameObject.Find("RandomMap")!.GetComponent<RandomMap>()!;
            Assert.Equal(theme, map.ThemeName);
            Assert.Equal(blocks, map.BlockNumbers);
            Assert.True(Log.Contains(LogLevel.Info, "生成固定种子随机地图"));
        }
    }

    [Fact]
    public void Mode_Fast_uses_the_generator_as_it_stands_without_seeding_it()
    {
        (string?, int[]) Fast(int state)
        {
            GameRandom.InitState(state);
            using var s = new PlayScene(RandomLevelScene.Name, "Fast", 7);
            Assert.True(Log.Contains(LogLevel.Info, "生成随机种子随机地图"));
            var map = GameObject.Find("RandomMap")!.GetComponent<RandomMap>()!;
            return (map.ThemeName, map.BlockNumbers);
        }

        // Left at the state that level 7's seed gives, quick play lays level 7; from other states, other levels.
        var asLevel7 = Fast(7);
        Assert.Equal("grass", asLevel7.Item1);
        Assert.Equal(new[] { 4, 8, 7, 3, 5 }, asLevel7.Item2);
        var layouts = new HashSet<string>();
        for (int state = 100; state < 105; state++)
        {
            var (theme, blocks) = Fast(state);
            layouts.Add(theme + string.Join(",", blocks));
        }
        Assert.True(layouts.Count >= 4, "quick play from different generator states gave the same layouts: " + string.Join(" ", layouts));
    }
}
