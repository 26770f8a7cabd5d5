/*
 * Tests the map check from both sides, with small maps written as JSON here and with the shipped
 * levels, and keeps three descriptions of the map objects in agreement. MapObjects.All declares
 * the types and their properties, the builders read those properties, and the editor's project
 * files list them. The check works on a parsed map and returns its problems as a list of texts, so
 * an empty list means a pass. The last two tests fail when a property is changed in only one of
 * these places.
 */
using System.Numerics;
using Engine;
using Engine.Content.Tiled;
using StarHop.Layout;

namespace StarHop.Tests.World;

/// <summary>The designer's map check, and the level editor's project kept in step with the map builder.</summary>
public class LevelMapCheckTests : IDisposable
{
    /// <summary>
    /// Checking a map and calling the builders both make real game objects, so the world must be
    /// set up before each test and taken down after it.
    /// </summary>
    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    // 8 × 6 tiles; the ground is the bottom row, with a wall on the left only.
    private const string BrokenMap = """
    { "type": "map", "orientation": "orthogonal", "width": 8, "height": 6, "tilewidth": 16, "tileheight": 16,
      "properties": [ { "name": "theme", "type": "string", "value": "snow" },
                      { "name": "gravity", "type": "float", "value": -20 },
                      { "name": "underGroundBoundary", "type": "string", "value": "deep" } ],
      "tilesets": [ { "firstgid": 1, "name": "t", "tilewidth": 16, "tileheight": 16, "tilecount": 1, "columns": 1,
                      "image": "t.png", "imagewidth": 16, "imageheight": 16 } ],
      "layers": [
        { "id": 1, "name": "Ground", "type": "tilelayer", "width": 8, "height": 6,
          "data": [ 1,0,0,0,0,0,0,0, 1,0,0,0,0,0,0,0, 1,0,0,0,0,0,0,0, 1,0,0,0,0,0,0,0, 1,0,0,0,0,0,0,0, 1,1,1,1,1,1,1,1 ] },
        { "id": 2, "name": "Objects", "type": "objectgroup", "objects": [
          { "id": 1, "name": "", "type": "Bat ", "x": 32, "y": 16, "width": 0, "height": 0, "point": true },
          { "id": 2, "name": "worm", "type": "BlueWorm", "x": 48, "y": 80, "width": 0, "height": 0, "point": true,
            "properties": [ { "name": "sped", "type": "float", "value": 3 },
                            { "name": "faceRight", "type": "int", "value": 1 } ] },
          { "id": 3, "name": "lift", "type": "Platform", "x": 64, "y": 48, "width": 32, "height": 16 },
          { "id": 4, "name": "", "type": "Switch", "x": 80, "y": 80, "width": 0, "height": 0, "point": true }
        ] } ] }
    """;

    [Fact]
    public void A_broken_map_gets_every_problem_named_with_its_object_and_tile()
    {
        var map = TiledMapLoader.LoadFromString(BrokenMap, "Maps/Levels/broken.tmj");
        // The tiles in the messages are the objects' pixel positions divided by the tile size of
        // 16: the worm at (48, 80) is at tile (3, 5), the lift at (64, 48) at tile (4, 3).
        var problems = LevelMapCheck.Check(map);
        // The order counts, as the lists are compared item by item: first what the check finds
        // itself, then what building the objects reports. One mistake can therefore appear twice,
        // such as faceRight, named once for its declared type and once for its value. The theme is
        // a known property of the right type and must not appear.
        string[] expected =
        {
            "Maps/Levels/broken.tmj: unknown map property 'gravity'",
            "Maps/Levels/broken.tmj: the map property 'underGroundBoundary' should be float, not string",
            "Maps/Levels/broken.tmj: object 2 'worm' (BlueWorm) at tile (3, 5): the property 'faceRight' should be bool, not int",
            "Maps/Levels/broken.tmj: object 3 'lift' (Platform) at tile (4, 3): a platform without route points: draw it as a polyline, or set startPoint and endPoint",
            "Maps/Levels/broken.tmj: object 4 '' (Switch) at tile (5, 5): a switch without a target: set its target to the platform it starts",
            "Maps/Levels/broken.tmj: no Origin object: the character would appear at the map's bottom-left corner",
            "Maps/Levels/broken.tmj: no Flag: the level cannot be won",
            "Maps/Levels/broken.tmj: the right end is open at tile (7, 0): the character can leave the level there; close it with a wall",
            // What building the level reports, as the game would log it.
            "Maps/Levels/broken.tmj: object 1 '' (Bat ) at tile (2, 1): unknown object type 'Bat '",
            "Maps/Levels/broken.tmj: object 2 'worm' (BlueWorm) at tile (3, 5): unknown property 'sped' for the type 'BlueWorm'",
            "Maps/Levels/broken.tmj: object 2 'worm' (BlueWorm) at tile (3, 5): the property 'faceRight' should be true or false, not 1",
            "Maps/Levels/broken.tmj: object 3 'lift' (Platform) at tile (4, 3): the reference 'startPoint' is missing",
            "Maps/Levels/broken.tmj: object 3 'lift' (Platform) at tile (4, 3): the reference 'endPoint' is missing",
            "Maps/Levels/broken.tmj: object 4 '' (Switch) at tile (5, 5): the reference 'target' is missing",
        };
        Assert.Equal(expected, problems);
    }

    [Fact]
    public void A_block_is_checked_for_the_joints_of_a_generated_level_instead_of_origin_flag_and_walls()
    {
        // Turning the bat with the stray space into an Origin gives the block the one object it
        // may not have. The rest of the broken map stays and serves for the width and the edges.
        var map = TiledMapLoader.LoadFromString(BrokenMap.Replace("\"Bat \"", "\"Origin\""), "Maps/Blocks/broken.tmj");
        var problems = LevelMapCheck.Check(map, asBlock: true);
        problems.AddRange(MapBlockContract.Check(map));
        Assert.Contains("Maps/Blocks/broken.tmj: a map block has no origin of its own; the generated level places it", problems);
        Assert.Contains("Maps/Blocks/broken.tmj: it is 8 tiles wide, not 51", problems);
        // The left column is filled through all 6 rows by the wall, while the right one has only
        // the ground row, hence 1 against 6.
        Assert.Contains("Maps/Blocks/broken.tmj: its ground is 1 tiles high at the right edge and 6 at the left", problems);
        // A block is open at its ends and has no flag, so the complaints meant for whole levels
        // must be absent.
        Assert.DoesNotContain(problems, p => p.Contains("no Flag") || p.Contains("end is open"));
    }

    [Fact]
    public void The_walls_are_measured_from_the_ground_under_the_start_not_from_a_cave_roof_above_it()
    {
        // 4 × 12 tiles: a roof on row 0, the floor on row 11 with the origin on it; the right wall stands from row 5 down,
        // a jump's reach above the floor, with open cave above it up to the roof.
        var rows = new List<int>();
        // Tile data runs row by row from the top, so y has to be the outer loop. The right wall
        // fills rows 5 to 10, six tiles above the floor in row 11, and leaves rows 1 to 4 open.
        for (int y = 0; y < 12; y++)
            for (int x = 0; x < 4; x++)
                rows.Add(y == 0 || y == 11 || x == 0 || (x == 3 && y >= 5) ? 1 : 0);
        // With two dollar signs a single brace is plain JSON and only double braces insert a
        // value. The origin at (24, 176) stands in column 1 on the top edge of row 11, since 176 /
        // 16 = 11.
        string json = $$"""
            { "type": "map", "orientation": "orthogonal", "width": 4, "height": 12, "tilewidth": 16, "tileheight": 16,
              "tilesets": [ { "firstgid": 1, "name": "t", "tilewidth": 16, "tileheight": 16, "tilecount": 1, "columns": 1,
                              "image": "t.png", "imagewidth": 16, "imageheight": 16 } ],
              "layers": [
                { "id": 1, "name": "Ground", "type": "tilelayer", "width": 4, "height": 12, "data": [ {{string.Join(",", rows)}} ] },
                { "id": 2, "name": "Objects", "type": "objectgroup", "objects": [
                  { "id": 1, "name": "", "type": "Origin", "x": 24, "y": 176, "width": 0, "height": 0, "point": true },
                  { "id": 2, "name": "", "type": "Flag", "x": 40, "y": 176, "width": 0, "height": 0, "point": true } ] } ] }
            """;
        var map = TiledMapLoader.LoadFromString(json, "Maps/Levels/cave.tmj");
        // Measured from the roof, the gap in rows 1 to 4 would be reported as an open right end.
        // An empty list shows that the floor under the origin was used.
        Assert.Empty(LevelMapCheck.Check(map));
    }

    /// <summary>
    /// The names come from the game's own list, so a level added there is checked without a change
    /// here. Practice is added by name.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var levels = new TheoryData<string>();
        foreach (var level in GameSetup.HandMadeLevels) levels.Add(level);
        levels.Add("Practice");
        return levels;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_shipped_level_passes_the_check(string level)
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Content");
        // A missing or unreadable file stops the test here with the loader's error, so the check
        // below gets a loaded map.
        Assert.True(TiledMapLoader.TryLoad(Path.Combine(root, $"Maps/Levels/{level}.tmj"), root, out var map, out var error), error);
        Assert.Empty(LevelMapCheck.Check(map));
    }

    [Fact]
    public void Every_builder_reads_exactly_the_properties_its_type_declares()
    {
        // One bare object without a type or properties serves as the probe for every builder. A
        // builder must ask for each declared property even when the map does not set it, so one
        // that gives up early at a missing value fails here.
        var map = TiledMapLoader.LoadFromString("""
            { "type": "map", "orientation": "orthogonal", "width": 4, "height": 4, "tilewidth": 16, "tileheight": 16,
              "layers": [ { "id": 1, "name": "Objects", "type": "objectgroup", "objects": [
                { "id": 1, "name": "", "type": "", "x": 16, "y": 32, "width": 16, "height": 16 } ] } ] }
            """, "Maps/probe.tmj");
        var obj = map.Objects[1];
        var level = new GameObject("Level").transform;
        // The probe has no references to link, so builders may report them missing. That is no
        // concern of this test, and the reports are dropped.
        var silent = new MapObjectLinker { Report = _ => { } };
        foreach (var type in MapObjects.All)
        {
            // A type without a builder has nothing that reads its properties, so there is nothing
            // to compare.
            if (type.Builder is null) continue;
            var context = new MapObjectContext(map, obj, level, Vector2.Zero, silent, type);
            type.Builder(context);
            // Both lists are sorted because the order of reading does not matter. The test fails
            // either way round, for a property read but not declared and for one declared but not
            // read.
            Assert.Equal(type.Properties.Select(p => p.Name).Order(), context.PropertiesRead.Order());
        }
    }

    [Fact]
    public void The_editor_project_in_the_repository_lists_every_declared_type_and_property()
    {
        // The files are read from the content folder beside the test binaries and compared
        // character by character, so a change of spacing or line ends counts as out of step too.
        // The message gives the command that writes them anew, which is better than editing them
        // by hand.
        var folder = Path.Combine(AppContext.BaseDirectory, "Content", EditorProject.Folder);
        const string rewrite = "rewrite them with: dotnet run --project tools/MapCheck -- --write-project";
        Assert.True(
            EditorProject.ProjectJson(MapObjects.All, LevelScene.MapProperties) == File.ReadAllText(Path.Combine(folder, EditorProject.ProjectFile)),
            $"{EditorProject.ProjectFile} is out of step with the map objects; {rewrite}");
        Assert.True(
            EditorProject.ObjectTypesJson(MapObjects.All) == File.ReadAllText(Path.Combine(folder, EditorProject.ObjectTypesFile)),
            $"{EditorProject.ObjectTypesFile} is out of step with the map objects; {rewrite}");
    }
}
