using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Content.Tiled;
using Engine.Rendering;
using StarHop.Play;
using StarHop.World;

namespace StarHop.Layout;

/// <summary>
/// The scene "RandomLevel": what every level scene holds, the assembler with its parent for the blocks, and what
/// dresses the assembled level once the theme is drawn — the start area at the origin, the end area with the flag
/// after the fifth block, the background of the theme, the fall boundary below every block and one ground
/// outline over all of them.
/// </summary>
public static class RandomLevelScene
{
    public const string Name = "RandomLevel";

    public static SceneLayout Create() => new(Name, _ => Build(), Prepare);

    /// <summary>Reads every block and area map and the tileset image on the loading thread, so the switch only builds objects.</summary>
    internal static object? Prepare(Action<float> report)
    {
        var paths = MapBlockTemplates.AllMapPaths().ToArray();
        for (int i = 0; i < paths.Length; i++)
        {
            var map = Resources.Load<TiledMap>(paths[i]);
            if (map is not null)
                foreach (var tileset in map.Tilesets)
                    if (tileset.ImagePath is not null)
                        Resources.Load<ImageAsset>(Path.ChangeExtension(tileset.ImagePath, null)!.Replace('\\', '/'));
            report((i + 0.5f) / (paths.Length + 1));
        }
        LevelScene.PreloadLevelContent();
        report(1);
        return null;
    }

    private static void Build() => Build<RandomMap>();

    /// <summary>The scene's objects around an assembler of type <typeparamref name="T"/>; returns the assembler.</summary>
    internal static T Build<T>() where T : RandomMap, new()
    {
        var (controller, camera) = LevelScene.BuildCommon();
        var parent = new GameObject("MapParent");
        var assembler = new GameObject("RandomMap").AddComponent<T>();
        assembler.mapBlockList = new List<RandomMap.MapBlock>(MapBlockTemplates.Themes);
        assembler.mapParent = parent.transform;
        var dressing = new GameObject("RandomLevelDressing").AddComponent<RandomLevelDressing>();
        dressing.map = assembler;
        dressing.controller = controller;
        dressing.view = camera.transform;
        return assembler;
    }
}

/// <summary>
/// Finishes the assembled level after the assembler's start step (it comes later in the layout): everything that
/// depends on the theme the assembler drew.
/// </summary>
public sealed class RandomLevelDressing : Behaviour
{
    public RandomMap? map;
    public GameController? controller;
    public Transform? view;


    protected override void Start()
    {
        if (map is null) return;
        string theme = map.ThemeName ?? (map.mapBlockList.Count > 0 ? map.mapBlockList[0].mapName : "grass");
        if (view is not null) LevelScene.BuildBackground(theme, view);

        var pieces = new List<Transform>();
        var infos = new List<MapBlockInfo>();
        foreach (var block in map.PlacedBlocks)
        {
            if (block is null) continue;
            pieces.Add(block.transform);
            var info = block.GetComponent<MapBlockInfo>();
            if (info is not null) infos.Add(info);
        }
        var start = Area(MapBlockTemplates.StartArea(theme), Vector2.Zero, leftEdge: false);
        // Right after the last slot, the fifth block's in a generated level.
        var end = Area(MapBlockTemplates.EndArea(theme), new Vector2(map.PlacedBlocks.Length * RandomMap.BlockSpacing, 0), leftEdge: true);
        foreach (var area in new[] { start, end })
        {
            if (area is null) continue;
            pieces.Add(area.transform);
            infos.Add(area);
        }
        float boundary = float.MaxValue;
        foreach (var info in infos)
        {
            boundary = MathF.Min(boundary, info.transform.position.Y + info.underGroundBoundary);
            // The ground goes on down below every piece, as far as the camera follows a fall; the land beyond the
            // ends is the start and end areas' own.
            if (view is not null && info.ground is not null && info.map is not null)
                LevelSurroundings.Build(info.ground, info.map, theme, view, sides: false);
        }
        if (controller is not null && boundary < float.MaxValue) controller.underGroundBoundary = boundary;
        JoinedGround.Join(pieces, map.mapParent);
    }

    private MapBlockInfo? Area(string name, Vector2 at, bool leftEdge)
    {
        var tiled = Resources.Load<TiledMap>(MapBlockTemplates.MapFolder + name);
        if (tiled is null)
        {
            Log.Error("随机关卡缺少地图：" + MapBlockTemplates.MapFolder + name);
            return null;
        }
        var root = new GameObject(name, map!.mapParent);
        root.transform.position = new Vector3(at, 0);
        return MapBlockTemplates.Build(tiled, root.transform, leftEdge);
    }
}
