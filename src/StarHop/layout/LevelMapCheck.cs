using Engine;
using Engine.Content.Tiled;

namespace StarHop.Layout;

/// <summary>
/// What is wrong with a level map, as a designer needs to hear it before playing: every problem the game would
/// report while building the level (unknown object types and properties, settings of the wrong type, dangling
/// references), and what makes a level unplayable although it builds (no origin or flag, a platform without a
/// route, a switch without a target, an open end the character can walk off). Each problem names the map, the
/// object and its tile.
/// </summary>
public static class LevelMapCheck
{
    /// <summary>Rows of wall above the ground at the start: above any place the character can stand, plus a jump.</summary>
    public const int WallRowsAboveGround = 6;

    /// <summary>
    /// Checks a map. Building it needs a runtime with the game installed (the templates); the built objects are
    /// destroyed again. <paramref name="asBlock"/> checks a piece of a generated level, which has neither origin,
    /// flag nor walls of its own.
    /// </summary>
    public static List<string> Check(TiledMap map, bool asBlock = false)
    {
        var problems = new List<string>();
        CheckMapProperties(map, problems);
        CheckObjects(map, asBlock, problems);
        if (!asBlock) CheckWalls(map, problems);
        var level = LevelScene.BuildMap(map, problems.Add);
        GameObject.Destroy(level);
        return problems;
    }

    private static void CheckMapProperties(TiledMap map, List<string> problems)
    {
        foreach (var property in map.Properties.Items)
        {
            MapProperty? declared = null;
            foreach (var p in LevelScene.MapProperties)
                if (p.Name == property.Name) declared = p;
            if (declared is null)
                problems.Add($"{map.FileName}: unknown map property '{property.Name}'");
            else if (!Fits(declared.Type, property.Type))
                problems.Add($"{map.FileName}: the map property '{property.Name}' should be {EditorProject.TypeName(declared.Type)}, not {EditorProject.TypeName(property.Type)}");
        }
    }

    private static bool Fits(TiledPropertyType declared, TiledPropertyType actual) =>
        declared == actual || (declared == TiledPropertyType.Float && actual == TiledPropertyType.Int);

    private static void CheckObjects(TiledMap map, bool asBlock, List<string> problems)
    {
        int origins = 0, flags = 0;
        foreach (var obj in LevelScene.ObjectsInOrder(map))
        {
            switch (obj.Type)
            {
                case LevelScene.OriginType:
                    origins++;
                    break;
                case "Flag":
                    flags++;
                    break;
                case "Platform":
                    bool polyline = obj.IsPolyline && obj.Points.Count >= 2;
                    bool references = obj.Properties.GetObjectId("startPoint") != 0 && obj.Properties.GetObjectId("endPoint") != 0;
                    if (!polyline && !references)
                        problems.Add($"{MapObjectContext.Describe(map, obj)}: a platform without route points: draw it as a polyline, or set startPoint and endPoint");
                    break;
                case "Switch":
                    if (obj.Properties.GetObjectId("target") == 0)
                        problems.Add($"{MapObjectContext.Describe(map, obj)}: a switch without a target: set its target to the platform it starts");
                    break;
            }
            if (obj.Type.Length > 0 && MapObjects.TryGetType(obj.Type, out var type) && type.Builder is not null)
                foreach (var property in obj.Properties.Items)
                    if (type.Find(property.Name) is { } declared && !Fits(declared.Type, property.Type))
                        problems.Add($"{MapObjectContext.Describe(map, obj)}: the property '{property.Name}' should be {EditorProject.TypeName(declared.Type)}, not {EditorProject.TypeName(property.Type)}");
        }
        if (asBlock)
        {
            if (origins > 0) problems.Add($"{map.FileName}: a map block has no origin of its own; the generated level places it");
            return;
        }
        if (origins == 0) problems.Add($"{map.FileName}: no Origin object: the character would appear at the map's bottom-left corner");
        if (origins > 1) problems.Add($"{map.FileName}: {origins} Origin objects; the level uses the first");
        if (flags == 0) problems.Add($"{map.FileName}: no Flag: the level cannot be won");
    }

    /// <summary>Both ends of the ground layer are solid from below the start's ground up past any jump.</summary>
    private static void CheckWalls(TiledMap map, List<string> problems)
    {
        if (map.FindLayer("Ground") is not TiledTileLayer ground)
        {
            problems.Add($"{map.FileName}: no tile layer 'Ground': nothing to stand on");
            return;
        }
        TiledObject? origin = null;
        foreach (var obj in LevelScene.ObjectsInOrder(map))
            if (obj.Type == LevelScene.OriginType) { origin = obj; break; }
        int startColumn = origin is null ? 0 : Math.Clamp((int)(origin.X / map.TileWidth), 0, map.Width - 1);
        // The ground under the start, searched down from the start itself: a cave's roof above it is no floor.
        int startRow = origin is null ? 0 : Math.Clamp((int)(origin.Y / map.TileHeight), 0, ground.Height - 1);
        int top = ground.Height;
        for (int row = startRow; row < ground.Height; row++)
            if (!ground.GetCell(startColumn, row).IsEmpty) { top = row; break; }
        int from = Math.Max(0, Math.Min(top, ground.Height - 1) - WallRowsAboveGround);
        foreach (var (column, side) in new[] { (0, "left"), (map.Width - 1, "right") })
            for (int row = from; row < ground.Height; row++)
                if (ground.GetCell(column, row).IsEmpty)
                {
                    problems.Add($"{map.FileName}: the {side} end is open at tile ({column}, {row}): the character can leave the level there; close it with a wall");
                    break;
                }
    }
}
