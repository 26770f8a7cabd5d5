using System.Numerics;
using Engine;
using Engine.Content.Tiled;
using StarHop.World;

namespace StarHop.Layout;

/// <summary>
/// The level map's object types for the level world, each built from its template with the settings of its custom
/// properties. A setting of the wrong type is reported and its default kept; the object is still built. The
/// declarations below are what the level editor's project offers a designer (tools/MapCheck writes it from them).
/// </summary>
public static class WorldMapObjects
{
    public static void Register()
    {
        MapObjects.Declare(LevelScene.Origin);
        MapObjects.Register("Bat", BuildBat, "#7e57c2",
            "A rectangle: its patrol area; the bat starts in the middle (a point gets a 6 × 3 area around it). It patrols, then chases the character it sees.",
            MapProperty.Float("speed", 4, "chase speed in units per second; it patrols at half of it"),
            MapProperty.Int("damage", 1, "hit points it takes from the character"),
            MapProperty.Int("hp", 1, "stomps it takes to die"));
        MapObjects.Register("BlueWorm", BuildBlueWorm, "#1e88e5",
            "Feet at the bottom middle. Walks, turns at ledges and walls, and hides in its shell when stomped.",
            MapProperty.Float("speed", 2, "walking speed in units per second"),
            MapProperty.Int("damage", 1, "hit points it takes from the character"),
            MapProperty.Int("hp", 1, "stomps it takes to die"),
            MapProperty.Float("exitDefenseTime", 3, "seconds it stays in its shell"),
            MapProperty.Bool("faceRight", false, "walks right at the start (else left)"));
        MapObjects.Register("Spikes", BuildSpikes, "#9e9e9e",
            "On the bottom edge, one spike per unit of width.",
            MapProperty.Int("damage", 1, "hit points they take from the character"));
        MapObjects.Register("Coin", BuildCoin, "#ffc107", "In the middle (a point: at the point).");
        MapObjects.Register("Cloud", BuildCloud, "#eceff1",
            "In the middle. Vanishes a while after the character first touches it.",
            MapProperty.Float("disappearTime", 3, "seconds from the first touch until it vanishes"),
            MapProperty.Bool("isYAxisUnlockOnStep", true, "sinks under the character once touched (else it stays at its height)"));
        MapObjects.Register("Platform", BuildPlatform, "#8d6e63",
            "A polyline from start to end (it starts at the first point), or a rectangle or point with the object references startPoint and endPoint.",
            MapProperty.Float("moveSpeed", 5, "units per second"),
            MapProperty.Bool("state", true, "moves from the start; false for one that a switch starts"),
            MapProperty.Float("width", 3, "width in tiles (a rectangle's own width when not set)"),
            MapProperty.Object("startPoint", "a Point where its route starts (not for a polyline)"),
            MapProperty.Object("endPoint", "a Point where its route ends (not for a polyline)"));
        MapObjects.Register("Switch", BuildSwitch, "#00acc1",
            "On the bottom edge. Starts its target platform when the character steps on it.",
            MapProperty.Object("target", "the platform it starts"));
        MapObjects.Register("Flag", BuildFlag, "#e53935", "Its pole on the bottom middle; touching it wins the level.");
        MapObjects.Register("Point", BuildPoint, "#43a047", "A marker, such as an end of a platform's route.");
    }

    /// <summary>The object's area is the patrol rectangle and the bat starts in its middle; a bare point gets the template's rectangle.</summary>
    private static GameObject BuildBat(MapObjectContext ctx)
    {
        var half = ctx.Size.X > 0 && ctx.Size.Y > 0 ? ctx.Size * 0.5f : WorldTemplates.BatPatrolHalfSize;
        var center = ctx.Size.X > 0 && ctx.Size.Y > 0 ? ctx.Center : ctx.BottomLeft;
        var bat = WorldTemplates.PlaceBat(ctx.Parent, center, center + new Vector2(-half.X, half.Y), center + new Vector2(half.X, -half.Y), NameOf(ctx));
        ApplyEnemy(ctx, bat);
        return bat.gameObject;
    }

    private static GameObject BuildBlueWorm(MapObjectContext ctx)
    {
        var go = Place(WorldTemplates.BlueWorm, ctx, ctx.BottomCenter);
        var worm = go.GetComponent<BlueWorm>()!;
        ApplyEnemy(ctx, worm);
        worm.exitDefenseTime = Float(ctx, "exitDefenseTime", worm.exitDefenseTime);
        if (Bool(ctx, "faceRight", false))
        {
            var s = go.transform.localScale;
            go.transform.localScale = new Vector3(-s.X, s.Y, s.Z);
        }
        return go;
    }

    /// <summary>One spike per unit of the object's width, standing on its bottom edge.</summary>
    private static GameObject BuildSpikes(MapObjectContext ctx)
    {
        var go = Place(WorldTemplates.Spikes, ctx, ctx.BottomCenter);
        WorldTemplates.WidenSpikes(go, Math.Max(1, (int)MathF.Round(ctx.Size.X)));
        var spikes = go.GetComponent<Lurker>()!;
        spikes.damage = Int(ctx, "damage", spikes.damage);
        return go;
    }

    private static GameObject BuildCoin(MapObjectContext ctx) => Place(WorldTemplates.Coin, ctx, CenterOf(ctx));

    private static GameObject BuildCloud(MapObjectContext ctx)
    {
        var go = Place(WorldTemplates.Cloud, ctx, CenterOf(ctx));
        var cloud = go.GetComponent<Cloud>()!;
        cloud.disappearTime = Float(ctx, "disappearTime", cloud.disappearTime);
        cloud.isYAxisUnlockOnStep = Bool(ctx, "isYAxisUnlockOnStep", cloud.isYAxisUnlockOnStep);
        return go;
    }

    /// <summary>
    /// The route is either the object itself, a polyline whose first and last points are the two ends (the platform
    /// starts at the first), or the object references "startPoint" and "endPoint" (the platform starts where the
    /// object lies). Without a route the platform stays where it is.
    /// </summary>
    private static GameObject BuildPlatform(MapObjectContext ctx)
    {
        bool polyline = ctx.Object.IsPolyline && ctx.Object.Points.Count >= 2;
        Vector2 start = default, end = default;
        if (polyline)
        {
            var points = ctx.Object.Points;
            start = PolylinePoint(ctx, points[0]);
            end = PolylinePoint(ctx, points[points.Count - 1]);
        }
        var at = polyline ? start : CenterOf(ctx);
        var go = Place(WorldTemplates.Platform, ctx, at);
        float width = ctx.HasProperty("width") ? Float(ctx, "width", 3) : ctx.Object.IsPolyline || ctx.Size.X <= 0 ? 3 : ctx.Size.X;
        WorldTemplates.SetPlatformWidth(go, width);
        var platform = go.GetComponent<MobilePlatform>()!;
        platform.moveSpeed = Float(ctx, "moveSpeed", platform.moveSpeed);
        platform.state = Bool(ctx, "state", platform.state);
        if (polyline)
        {
            platform.startPoint = RoutePoint(ctx, go.name + ".Start", start);
            platform.endPoint = RoutePoint(ctx, go.name + ".End", end);
            return go;
        }
        // Until the references resolve (or when one is missing) both ends are where the platform lies.
        var here = RoutePoint(ctx, go.name + ".Route", at);
        platform.startPoint = here;
        platform.endPoint = here;
        ctx.Link("startPoint", target => platform.startPoint = target.transform);
        ctx.Link("endPoint", target => platform.endPoint = target.transform);
        return go;
    }

    private static GameObject BuildSwitch(MapObjectContext ctx)
    {
        var go = Place(WorldTemplates.Switch, ctx, ctx.BottomCenter);
        var button = go.GetComponent<BlueButton>()!;
        ctx.Link("target", target => button.controlObject = target);
        return go;
    }

    private static GameObject BuildFlag(MapObjectContext ctx) => Place(WorldTemplates.Flag, ctx, ctx.BottomCenter);

    /// <summary>A bare marker, such as an end of a platform's route.</summary>
    private static GameObject BuildPoint(MapObjectContext ctx)
    {
        var go = new GameObject(NameOf(ctx), ctx.Parent);
        go.transform.position = ctx.At(CenterOf(ctx));
        return go;
    }

    // ---- helpers --------------------------------------------------------------------------------------------------

    private static GameObject Place(Template template, MapObjectContext ctx, Vector2 at)
    {
        var go = GameObject.Instantiate(template, ctx.Parent);
        go.transform.position = ctx.At(at);
        Name(go, ctx);
        return go;
    }

    private static void Name(GameObject go, MapObjectContext ctx) => go.name = NameOf(ctx);

    /// <summary>The editor's name when it has one, else the type and id, so log lines can tell objects apart.</summary>
    private static string NameOf(MapObjectContext ctx) =>
        ctx.Object.Name.Length > 0 ? ctx.Object.Name : $"{ctx.Object.Type}#{ctx.Object.Id}";

    private static Vector2 CenterOf(MapObjectContext ctx) => ctx.Size == Vector2.Zero ? ctx.BottomLeft : ctx.Center;

    /// <summary>Polyline points are map pixels relative to the object's own position, y down.</summary>
    private static Vector2 PolylinePoint(MapObjectContext ctx, Vector2 pixels) =>
        ctx.BottomLeft + ctx.Map.ToWorldSize(pixels.X, -pixels.Y);

    private static Transform RoutePoint(MapObjectContext ctx, string name, Vector2 at)
    {
        var go = new GameObject(name, ctx.Parent);
        go.transform.position = ctx.At(at);
        return go.transform;
    }

    private static void ApplyEnemy(MapObjectContext ctx, Enemy enemy)
    {
        enemy.speed = Float(ctx, "speed", enemy.speed);
        enemy.damage = Int(ctx, "damage", enemy.damage);
        if (!ctx.HasProperty("hp")) return;
        int hp = Int(ctx, "hp", enemy.Hp);
        // Zero would kill it at once.
        if (hp > 0) enemy.Hp = hp;
        else ctx.Error($"the property 'hp' must be above 0, not {hp}");
    }

    private static float Float(MapObjectContext ctx, string name, float fallback)
    {
        if (!ctx.TryGetProperty(name, out var p)) return fallback;
        if (p.Type is TiledPropertyType.Float or TiledPropertyType.Int && float.IsFinite(p.FloatValue)) return p.FloatValue;
        ctx.Error($"the property '{name}' should be a number, not {p.ValueText}");
        return fallback;
    }

    private static int Int(MapObjectContext ctx, string name, int fallback)
    {
        if (!ctx.TryGetProperty(name, out var p)) return fallback;
        if (p.Type == TiledPropertyType.Int) return p.IntValue;
        ctx.Error($"the property '{name}' should be a whole number, not {p.ValueText}");
        return fallback;
    }

    private static bool Bool(MapObjectContext ctx, string name, bool fallback)
    {
        if (!ctx.TryGetProperty(name, out var p)) return fallback;
        if (p.Type == TiledPropertyType.Bool) return p.BoolValue;
        ctx.Error($"the property '{name}' should be true or false, not {p.ValueText}");
        return fallback;
    }
}
