using System.Numerics;
using Engine;
using Engine.Content;
using StarHop.Play;

namespace StarHop.World;

/// <summary>
/// Lays out a generated level: five map blocks of one theme side by side, drawn from the shared generator, which
/// mode "Level" first seeds with the level number so that a level number always gives the same level.
/// </summary>
public class RandomMap : Behaviour
{
    /// <summary>One theme: its resource folder and block-name prefix, and the exclusive bound of its block numbers.</summary>
    public struct MapBlock
    {
        public string mapName;
        public int count;

        public MapBlock(string mapName, int count)
        {
            this.mapName = mapName;
            this.count = count;
        }
    }

    public const int BlocksPerLevel = 5;
    public const float BlockSpacing = 50.5f;
    public const string TemplateFolder = "Stencils/Tilemap/";

    public List<MapBlock> mapBlockList = new();
    public Transform? mapParent;

    /// <summary>The theme drawn at the start step; null before it, or when there was none to draw.</summary>
    internal string? ThemeName { get; private set; }

    /// <summary>The block numbers laid out, in order.</summary>
    internal int[] BlockNumbers { get; private set; } = Array.Empty<int>();

    /// <summary>The placed blocks by slot; a slot whose template was missing stays null.</summary>
    internal GameObject?[] PlacedBlocks { get; private set; } = Array.Empty<GameObject?>();

    public static string TemplatePath(string mapName, int number) => TemplateFolder + mapName + "/" + mapName + number;

    protected override void Start()
    {
        var blockNumbers = new int[BlocksPerLevel];
        // The global instance outlives its scene: only this scene's controller hands over the mode.
        var controller = GameController.Instance;
        if (!IsLive(controller) || controller!.gameObject.Scene != gameObject.Scene) controller = null;
        if (controller is not null && controller.GameMode == "Level")
        {
            Log.Info("生成固定种子随机地图");
            GameRandom.InitState(controller.LevelNumber);
        }
        else
        {
            Log.Info("生成随机种子随机地图");
        }

        if (mapBlockList is null || mapBlockList.Count == 0)
        {
            Log.Error("随机地图没有任何主题，无法生成地图块");
            return;
        }
        int theme = GameRandom.Range(0, mapBlockList.Count);
        var block = mapBlockList[theme];
        ThemeName = block.mapName;
        if (block.count <= 1)
        {
            Log.Error("地图主题" + block.mapName + "没有地图块（count为" + block.count + "）");
            return;
        }
        for (int i = 0; i < blockNumbers.Length; i++) blockNumbers[i] = GameRandom.Range(1, block.count);
        blockNumbers = RemoveDuplicates(blockNumbers, theme);
        Lay(block.mapName, blockNumbers, BlocksPerLevel);
    }

    /// <summary>
    /// Clones the blocks of a theme under <see cref="mapParent"/>, one per slot, their origins 50.5 units apart; with
    /// fewer numbers than slots (bad data, already reported) the numbers repeat rather than leave holes.
    /// </summary>
    internal void Lay(string mapName, int[] blockNumbers, int slots)
    {
        ThemeName = mapName;
        BlockNumbers = blockNumbers;
        PlacedBlocks = new GameObject?[slots];
        if (blockNumbers.Length == 0) return;
        if (mapParent is null) Log.Error("随机地图的mapParent没有赋值，地图块放在场景根下");
        for (int i = 0; i < slots; i++)
        {
            int number = blockNumbers[i % blockNumbers.Length];
            Log.Info(TemplateFolder + mapName + "/" + number);
            string path = TemplatePath(mapName, number);
            var template = Resources.Load<Template>(path);
            if (template is null)
            {
                Log.Error("没找到地图块" + path);
                continue;
            }
            var clone = GameObject.Instantiate(template, mapParent);
            var p = clone.transform.position;
            clone.transform.position = new Vector3(i * BlockSpacing, p.Y, p.Z);
            PlacedBlocks[i] = clone;
        }
    }

    /// <summary>
    /// The block numbers without repeats in the order of their first occurrence, topped up with fresh draws to
    /// five distinct numbers. A theme whose numbers cannot make five distinct blocks is reported and topped up to
    /// as many as it has, so the draws always end.
    /// </summary>
    public int[] RemoveDuplicates(int[] blockNumbers, int theme)
    {
        var distinct = new List<int>(BlocksPerLevel);
        foreach (int n in blockNumbers)
            if (!distinct.Contains(n)) distinct.Add(n);
        if (distinct.Count > BlocksPerLevel - 1) return distinct.ToArray();

        int need = BlocksPerLevel - distinct.Count;
        Log.Info("有重复地图块" + need);
        if ((uint)theme >= (uint)(mapBlockList?.Count ?? 0))
        {
            Log.Error("地图主题序号" + theme + "不存在，无法补足地图块");
            return distinct.ToArray();
        }
        var block = mapBlockList![theme];
        int available = Math.Max(0, block.count - 1);
        // Numbers drawn before this theme's bound shrank may lie outside it; only numbers of the range count.
        int inRange = 0;
        foreach (int n in distinct)
            if (n >= 1 && n < block.count) inRange++;
        int possible = Math.Min(need, available - inRange);
        if (possible < need)
            Log.Error("地图主题" + block.mapName + "只有" + available + "个地图块，凑不齐" + BlocksPerLevel + "个不同的地图块");
        for (int k = 0; k < possible; k++)
        {
            int n;
            do n = GameRandom.Range(1, block.count);
            while (distinct.Contains(n));
            distinct.Add(n);
        }
        return distinct.ToArray();
    }
}
