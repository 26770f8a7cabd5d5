/*
 * Loads a small Tiled map held as JSON, builds its objects through the builders registered in
 * MapObjects, and checks the resulting game objects. The constructor does the work: it builds the
 * objects in map order, hands each to a shared linker under its map id, then resolves the
 * references and runs one frame. The tests only read what that left behind: positions and
 * settings, routes and links between objects, and the errors logged for the deliberately bad
 * objects 12 and 13.
 */
using System.Numerics;
using Engine;
using Engine.Content.Tiled;
using Engine.Physics;
using Engine.Rendering;
using StarHop.Layout;
using StarHop.World;
using static StarHop.Tests.World.WorldFixture;

namespace StarHop.Tests.World;

/// <summary>
/// xUnit makes a new instance for each test and each theory case, so the level is built afresh each
/// time and a failure in the constructor fails them all.
/// </summary>
public class WorldMapObjectTests : IDisposable
{
    // 20 × 10 tiles of 16 px: world x = px / 16, world y = 10 − py / 16.
    private const string MapJson = """
    { "type": "map", "orientation": "orthogonal", "renderorder": "right-down", "infinite": false,
      "width": 20, "height": 10, "tilewidth": 16, "tileheight": 16, "nextlayerid": 2, "nextobjectid": 14,
      "tilesets": [],
      "layers": [ { "id": 1, "name": "Objects", "type": "objectgroup", "opacity": 1, "visible": true, "objects": [
        { "id": 1, "name": "", "type": "Bat", "x": 32, "y": 16, "width": 96, "height": 48,
          "properties": [ { "name": "speed", "type": "float", "value": 3 }, { "name": "hp", "type": "int", "value": 2 } ] },
        { "id": 2, "name": "worm", "type": "BlueWorm", "x": 160, "y": 128, "width": 0, "height": 0, "point": true,
          "properties": [ { "name": "faceRight", "type": "bool", "value": true },
                          { "name": "exitDefenseTime", "type": "float", "value": 1.5 } ] },
        { "id": 3, "name": "", "type": "Spikes", "x": 48, "y": 144, "width": 48, "height": 16,
          "properties": [ { "name": "damage", "type": "int", "value": 2 } ] },
        { "id": 4, "name": "", "type": "Coin", "x": 200, "y": 100, "width": 0, "height": 0, "point": true },
        { "id": 5, "name": "", "type": "Cloud", "x": 224, "y": 64, "width": 48, "height": 16,
          "properties": [ { "name": "disappearTime", "type": "float", "value": 1.5 },
                          { "name": "isYAxisUnlockOnStep", "type": "bool", "value": false } ] },
        { "id": 6, "name": "lift", "type": "Platform", "x": 16, "y": 32, "width": 0, "height": 0,
          "polyline": [ { "x": 0, "y": 0 }, { "x": 64, "y": 0 }, { "x": 64, "y": -32 } ],
          "properties": [ { "name": "moveSpeed", "type": "float", "value": 2 } ] },
        { "id": 7, "name": "ferry", "type": "Platform", "x": 128, "y": 96, "width": 32, "height": 16,
          "properties": [ { "name": "startPoint", "type": "object", "value": 8 },
                          { "name": "endPoint", "type": "object", "value": 9 },
                          { "name": "state", "type": "bool", "value": false } ] },
        { "id": 8, "name": "Left", "type": "Point", "x": 128, "y": 104, "width": 0, "height": 0, "point": true },
        { "id": 9, "name": "Right", "type": "Point", "x": 256, "y": 104, "width": 0, "height": 0, "point": true },
        { "id": 10, "name": "", "type": "Switch", "x": 64, "y": 144, "width": 0, "height": 0, "point": true,
          "properties": [ { "name": "target", "type": "object", "value": 7 } ] },
        { "id": 11, "name": "", "type": "Flag", "x": 300, "y": 144, "width": 0, "height": 0, "point": true },
        { "id": 12, "name": "lonely", "type": "Switch", "x": 80, "y": 144, "width": 0, "height": 0, "point": true },
        { "id": 13, "name": "", "type": "BlueWorm", "x": 96, "y": 144, "width": 0, "height": 0, "point": true,
          "properties": [ { "name": "speed", "type": "string", "value": "fast" },
                          { "name": "hp", "type": "int", "value": 0 } ] }
      ] } ] }
    """;

    /// <summary>
    /// As a field initializer this runs before the constructor body, so the host, the templates and
    /// the layers are ready when the builders need them.
    /// </summary>
    private readonly WorldFixture _world = new();
    /// <summary>
    /// Keyed by the object's id in the map, the same number that object properties such as
    /// startPoint use.
    /// </summary>
    private readonly Dictionary<int, GameObject> _built = new();
    private readonly float _wormFacingAsBuilt;

    public WorldMapObjectTests()
    {
        var map = TiledMapLoader.LoadFromString(MapJson, "Maps/test.tmj");
        var level = new GameObject("Level").transform;
        var linker = new MapObjectLinker();
        foreach (var layer in map.AllLayers)
        {
            if (layer is not TiledObjectLayer objects) continue;
            foreach (var obj in objects.Objects)
            {
                // The builder is chosen by the object's type string; a type without one stops the
                // setup here with its name.
                Assert.True(MapObjects.TryGet(obj.Type, out var build), $"no builder for {obj.Type}");
                var go = build(new MapObjectContext(map, obj, level, Vector2.Zero, linker));
                Assert.NotNull(go);
                linker.Built(obj.Id, go!);
                _built[obj.Id] = go!;
            }
        }
        // Must follow the loop, because a reference may point forward: the ferry, object 7, names
        // points 8 and 9, which are built after it.
        linker.Resolve();
        // This map has no ground, so a worm turns about in every frame from now on.
        _wormFacingAsBuilt = _built[2].transform.localScale.X;
        _world.Steps(1);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// An id that was not built throws, but a missing component comes back as null despite the
    /// return type, which is why some callers assert NotNull.
    /// </summary>
    private T Get<T>(int id) where T : class => _built[id].GetComponent<T>()!;

    /// <summary>
    /// Compares x and y only; z is ignored.
    /// </summary>
    private static void Near(Vector2 expected, Vector3 actual, float within = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < within, $"{actual}, expected {expected}");

    [Fact]
    public void Every_type_stands_where_the_map_puts_it_with_the_settings_of_its_properties()
    {
        var bat = Get<Bat>(1);
        Near(new Vector2(5, 7.5f), bat.transform.position, within: 0.05f); // it has flown one step
        // The bat's rectangle gives the patrol corners: px 32 to 128 across is x 2 to 8, and py 16
        // to 64 down is y 9 to 6.
        Near(new Vector2(2, 9), bat.leftUpPoint!.position);
        Near(new Vector2(8, 6), bat.rightDownPoint!.position);
        // Points parented to the bat would move along with it and shift its own patrol area.
        Assert.NotSame(bat.transform, bat.leftUpPoint.parent);
        // The patrol target is drawn at random, so only its bounds can be checked.
        Assert.InRange(bat.patrolPosition.X, 2, 8);
        Assert.InRange(bat.patrolPosition.Y, 6, 9);
        Assert.Equal(3, bat.speed);
        Assert.Equal(2, bat.Hp);

        var worm = Get<BlueWorm>(2);
        Assert.Equal("worm", worm.name);
        Assert.True(_wormFacingAsBuilt < 0, "faceRight turns the worm");
        Assert.Equal(1.5f, worm.exitDefenseTime);

        var spikes = Get<Lurker>(3);
        // Spikes are placed by the bottom centre of their rectangle: x = 3 + 3/2 = 4.5, and the
        // lower edge at py 160 is y 0.
        Near(new Vector2(4.5f, 0), spikes.transform.position);
        Assert.Equal(2, spikes.damage);
        // The box is an eighth of a tile narrower than the three tiles of the rectangle.
        Assert.Equal(2.875f, spikes.GetComponent<BoxCollider2D>()!.size.X);
        Assert.Equal(3, _built[3].transform.ChildCount);

        Near(new Vector2(12.5f, 3.75f), _built[4].transform.position);
        Assert.NotNull(Get<CoinInstance>(4));

        var cloud = Get<Cloud>(5);
        // A cloud sits at the centre of its rectangle, not at the bottom as spikes do: 14 + 1.5
        // across and 6 - 0.5 up.
        Near(new Vector2(15.5f, 5.5f), cloud.transform.position);
        Assert.Equal(1.5f, cloud.disappearTime);
        Assert.False(cloud.isYAxisUnlockOnStep);

        Near(new Vector2(18.75f, 1), _built[11].transform.position);
        Assert.NotNull(Get<StarHop.Play.Flag>(11));
    }

    [Fact]
    public void Platforms_take_their_route_from_a_polyline_or_from_references_and_a_switch_reaches_its_target()
    {
        var lift = Get<MobilePlatform>(6);
        Near(new Vector2(1, 8), lift.startPoint!.position);
        // The route ends at the polyline's last point: px (16 + 64, 32 - 32) is world (5, 10). The
        // middle point (5, 8) is neither start nor end.
        Near(new Vector2(5, 10), lift.endPoint!.position);
        Assert.Equal(2, lift.moveSpeed);
        // The lift sets no state in the map, so this is the value it gets without one; the ferry
        // below sets false.
        Assert.True(lift.state);
        // A polyline has no width to take, and the platform comes out three tiles wide; the
        // ferry's 32 px rectangle makes it two.
        Assert.Equal(3, WorldTemplates.PlatformSolid(lift.gameObject).size.X);

        var ferry = Get<MobilePlatform>(7);
        Near(new Vector2(9, 3.5f), ferry.transform.position);
        // The very transforms of the built point objects are used, not copies of their positions.
        Assert.Same(_built[8].transform, ferry.startPoint);
        Assert.Same(_built[9].transform, ferry.endPoint);
        Assert.False(ferry.state);
        Assert.Equal(2, WorldTemplates.PlatformSolid(ferry.gameObject).size.X);
        Assert.Equal("platform_2", ferry.GetComponent<SpriteRenderer>()!.sprite!.name);
        Near(new Vector2(8, 3.5f), _built[8].transform.position);

        var button = Get<BlueButton>(10);
        Near(new Vector2(4, 1), button.transform.position);
        Assert.Same(_built[7], button.controlObject);
    }

    [Theory]
    [InlineData("Maps/test.tmj: object 12 'lonely' (Switch) at tile (5, 9): the reference 'target' is missing")]
    [InlineData("Maps/test.tmj: object 13 '' (BlueWorm) at tile (6, 9): the property 'speed' should be a number, not fast")]
    [InlineData("Maps/test.tmj: object 13 '' (BlueWorm) at tile (6, 9): the property 'hp' must be above 0, not 0")]
    public void A_bad_setting_or_a_missing_reference_is_reported_naming_the_map_and_the_object_and_the_rest_is_built(string line)
    {
        // Exactly one error per problem. The tile in the message counts rows down from the top, so
        // px (80, 144) is tile (5, 9), while its world y is 1.
        Assert.Equal(1, Log.Count(LogLevel.Error, line));
        Assert.Null(Get<BlueButton>(12).controlObject);
        var worm = Get<BlueWorm>(13);
        // The rejected "fast" and 0 leave speed 2 and hp 1, and the worm is still alive after the
        // first frame.
        Assert.Equal(2, worm.speed);
        Assert.Equal(1, worm.Hp);
        Assert.False(worm.IsDestroyed);
    }
}
