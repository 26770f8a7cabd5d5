using Engine;
using StarHop.Layout;
using StarHop.World;

namespace StarHop.Tests.World.Blocks;

/// <summary>
/// A generated level with chosen blocks instead of drawn ones: the scene "RandomLevel" as it is, with an
/// assembler that lays the given blocks. One block gives the trial of that block alone: the start area, the block
/// where the first block of a level lies, and the end area with the flag right after it.
/// </summary>
public static class BlockTrial
{
    public const string Prefix = "BlockTrial:";

    /// <summary>Where in a frame's run (7/60 units) the character reaches the block's edge, in the trials and the search.</summary>
    public static readonly float[] LeadIns = { 0, 0.02f, 0.04f, 0.06f, 0.08f, 0.10f };

    /// <summary>The scene name of a trial of these blocks of a theme, "BlockTrial:grass:3,5".</summary>
    public static string SceneName(string theme, params int[] numbers) => Prefix + theme + ":" + string.Join(",", numbers);

    public static string SceneName(string block)
    {
        var (theme, number) = Split(block);
        return SceneName(theme, number);
    }

    /// <summary>Every map block of every theme, "grass1" on.</summary>
    public static IEnumerable<string> Blocks()
    {
        foreach (var theme in MapBlockTemplates.Themes)
            for (int n = 1; n < theme.count; n++) yield return theme.mapName + n;
    }

    /// <summary>"grass3" → ("grass", 3).</summary>
    public static (string Theme, int Number) Split(string block)
    {
        int digits = block.Length;
        while (digits > 0 && char.IsDigit(block[digits - 1])) digits--;
        return (block[..digits], int.Parse(block[digits..], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Registers a trial scene for the given name (see <see cref="SceneName(string, int[])"/>).</summary>
    public static void Register(Runtime runtime, string sceneName)
    {
        var fields = sceneName[Prefix.Length..].Split(':');
        string theme = fields[0];
        var numbers = Array.ConvertAll(fields[1].Split(','), s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture));
        runtime.Scenes.Register(new SceneLayout(sceneName, _ =>
        {
            var map = RandomLevelScene.Build<ChosenBlocks>();
            map.theme = theme;
            map.numbers = numbers;
        }, RandomLevelScene.Prepare));
    }

    private sealed class ChosenBlocks : RandomMap
    {
        public string theme = "";
        public int[] numbers = Array.Empty<int>();

        protected override void Start() => Lay(theme, numbers, numbers.Length);
    }
}
