/*
 * Feeds TiledMapLoader broken maps, tilesets, paths and streams and checks that each fault
 * surfaces as a MapFormatException, or as false with an error text from the Try methods. Most
 * cases start from the valid map that Map builds, with one piece swapped, so the fault under test
 * is the only one present. External tilesets come from the in-memory Files table through
 * OpenFromMemory, while a few tests read fixtures on disk. Messages are compared by their start or
 * by a fragment, so both the file named and the fault matter to these tests.
 */
using System.Text;
using Engine.Content.Tiled;

namespace Engine.Tests.Content.Tiled;

public sealed class TiledMapErrorTests
{
    /// <summary>
    /// This is a path within the content folder. Tileset and image paths in the map are resolved
    /// against its folder, Maps, and error messages start with it.
    /// </summary>
    private const string Name = "Maps/bad.tmj";

    /// <summary>
    /// Covers gids 1 to 4, so the cases below use ids such as 7, 50 or 99 to fall outside every
    /// tileset.
    /// </summary>
    private const string PropsTileset = """
        { "firstgid": 1, "name": "props", "tilewidth": 16, "tileheight": 16, "tilecount": 4, "columns": 2, "image": "p.png" }
        """;

    /// <summary>
    /// Two cells for the 2 x 1 map: gid 1, the first tile of the tileset, and 0, an empty cell.
    /// </summary>
    private const string GroundLayer = """
        { "name": "Ground", "type": "tilelayer", "width": 2, "height": 1, "data": [ 1, 0 ] }
        """;

    /// <summary>A valid 2 x 1 map; each case swaps one piece for a broken one.</summary>
    private static string Map(string header = "\"orientation\": \"orthogonal\", \"width\": 2, \"height\": 1",
        string tilesets = PropsTileset, string layers = GroundLayer, string extra = "") =>
        $$"""
        { {{header}}, "tilewidth": 16, "tileheight": 16, {{extra}}
          "tilesets": [ {{tilesets}} ],
          "layers": [ {{layers}} ] }
        """;

    /// <summary>
    /// The layer name Things appears in the expected messages of the object cases.
    /// </summary>
    private static string Objects(string objects) =>
        $$"""{ "name": "Things", "type": "objectgroup", "objects": [ {{objects}} ] }""";

    /// <summary>
    /// The value is pasted in as raw JSON, so a string must bring its own quotes: "\"3\"" is a
    /// string where "1.5" is a number.
    /// </summary>
    private static string WithProperty(string type, string value) =>
        Objects($$"""{ "id": 1, "x": 0, "y": 0, "properties": [ { "name": "p", "type": "{{type}}", "value": {{value}} } ] }""");

    /// <summary>
    /// Each row pairs a map with a fragment of the message it must cause. Flip bits are removed
    /// before a gid is checked: 2147483747 is 2147483648, the top bit, plus 99, so the message
    /// speaks of tile id 99. A layer in a group is named by its path, as in G/In. String data
    /// without an encoding field is read as base64, so those two rows expect the same message.
    /// </summary>
    public static TheoryData<string, string> BrokenMaps => new()
    {
        { Map(extra: "\"infinite\": true,"), "infinite maps are not supported" },
        { Map(header: "\"orientation\": \"isometric\", \"width\": 2, \"height\": 1"), "isometric orientation is not supported" },
        { Map(header: "\"orientation\": \"orthogonal\", \"height\": 1"), "missing required field 'width'" },
        { Map(header: "\"orientation\": \"orthogonal\", \"width\": 0, \"height\": 1"), "field 'width' must be positive" },
        { Map(header: "\"width\": 2, \"height\": 1"), "missing required field 'orientation'" },
        { Map(extra: "\"type\": \"tileset\","), "not a map: its type is 'tileset'" },
        { """{ "orientation": "orthogonal", "width": 1, "height": 1, "tilewidth": 16, "tileheight": 16 }""", "missing required field 'layers'" },
        { "[ 1, 2 ]", "the file does not hold a JSON object" },

        // Layer data
        { Map(layers: """{ "name": "Ground", "type": "tilelayer", "encoding": "base64", "data": "AQAAAA==" }"""), "layer 'Ground': layer data holds 1 tile ids (4 bytes), expected 2" },
        { Map(layers: """{ "name": "Ground", "type": "tilelayer", "data": "AQAAAA==" }"""), "layer 'Ground': layer data holds 1 tile ids (4 bytes), expected 2" },
        { Map(layers: """{ "name": "Ground", "type": "tilelayer", "encoding": "base64", "compression": "zlib", "data": "eJw=" }"""), "layer 'Ground': layer data holds 0 tile ids (0 bytes), expected 2" },
        { Map(layers: """{ "name": "Ground", "type": "tilelayer", "data": [ 1 ] }"""), "layer 'Ground': data has 1 entries, expected 2 (2 x 1)" },
        { Map(layers: """{ "name": "Ground", "type": "tilelayer", "data": [ 1, 0, 0 ] }"""), "data has 3 entries, expected 2" },
        { Map(layers: """{ "name": "Ground", "type": "tilelayer", "width": 1, "height": 2, "data": [ 1, 0 ] }"""), "the layer is 1 x 2 tiles but the map is 2 x 1" },
        { Map(layers: """{ "name": "Ground", "type": "tilelayer", "data": [ 1, 99 ] }"""), "layer 'Ground': tile id 99 at cell (1, 0) is outside every tileset" },
        { Map(layers: """{ "name": "Ground", "type": "tilelayer", "data": [ 2147483747, 0 ] }"""), "tile id 99 at cell (0, 0) is outside every tileset" },
        { Map(tilesets: "", layers: GroundLayer), "tile id 1 at cell (0, 0) is outside every tileset" },
        { Map(layers: """{ "name": "Ground", "type": "tilelayer", "data": [ 1, -1 ] }"""), "data entry 1 is not a tile id: -1" },
        { Map(layers: """{ "name": "Ground", "type": "tilelayer", "data": [ 1, "x" ] }"""), "data entry 1 is not a tile id" },
        { Map(layers: """{ "name": "Ground", "type": "tilelayer" }"""), "layer 'Ground': missing required field 'data'" },
        { Map(layers: """{ "name": "Sky", "type": "cloudlayer" }"""), "layer 'Sky': unknown layer type 'cloudlayer'" },
        { Map(layers: """{ "name": "G", "type": "group", "layers": [ { "name": "In", "type": "tilelayer", "data": [ 7, 0 ] } ] }"""), "layer 'G/In': tile id 7" },

        // Tilesets
        { Map(tilesets: """{ "firstgid": 1, "name": "props", "tilewidth": 16, "tileheight": 16, "columns": 2 }"""), "tileset 'props': missing required field 'tilecount'" },
        { Map(tilesets: """{ "name": "props", "tilewidth": 16, "tileheight": 16, "tilecount": 4, "columns": 2 }"""), "tileset 'props': missing required field 'firstgid'" },
        { Map(tilesets: PropsTileset + "," + PropsTileset), "share first gid 1" },
        { Map(tilesets: """{ "firstgid": 1, "name": "props", "tilewidth": 16, "tileheight": 16, "tilecount": 4, "columns": 2, "image": "../../x.png" }"""), "image path '../../x.png' leaves the content folder" },

        // Objects
        { Map(layers: Objects("""{ "id": 1, "gid": 50, "x": 0, "y": 16 }""")), "layer 'Things': object 1: tile id 50 is outside every tileset" },
        { Map(layers: Objects("""{ "id": 1, "y": 16 }""")), "layer 'Things': object 1: missing required field 'x'" },
        { Map(layers: Objects("""{ "x": 0, "y": 16 }""")), "layer 'Things': missing required field 'id'" },
        { Map(layers: Objects("""{ "id": 3, "x": 0, "y": 0 }, { "id": 3, "x": 1, "y": 1 }""")), "object id 3 is used twice" },
        { Map(layers: Objects("""{ "id": 1, "template": "crate.tx", "x": 0, "y": 0 }""")), "object 1: uses the object template 'crate.tx'" },

        // Properties
        { Map(layers: WithProperty("vector", "1")), "object 1: property 'p': unknown property type 'vector'" },
        { Map(layers: WithProperty("class", "{}")), "property 'p': properties of type 'class' are not supported" },
        { Map(layers: WithProperty("int", "1.5")), "property 'p': field 'value' must be a whole number, not 1.5" },
        { Map(layers: WithProperty("int", "\"3\"")), "property 'p': field 'value' must be a whole number" },
        { Map(layers: WithProperty("bool", "1")), "property 'p': value must be true or false" },
        { Map(layers: WithProperty("color", "\"#12\"")), "property 'p': '#12' is not a colour" },
        { Map(layers: WithProperty("object", "-2")), "property 'p': object id must not be negative" },
        { Map(layers: Objects("""{ "id": 1, "x": 0, "y": 0, "properties": [ { "name": "p", "type": "int" } ] }""")), "property 'p': missing required field 'value'" },
        { Map(extra: "\"properties\": [ { \"name\": \"a\", \"type\": \"int\", \"value\": 1 }, { \"name\": \"a\", \"type\": \"int\", \"value\": 2 } ],"), "property 'a': is defined twice" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void Broken_maps_fail_with_the_file_and_the_fault_named(string json, string fault)
    {
        // No content source is passed, since none of these maps refers to an external tileset.
        var e = Assert.Throws<MapFormatException>(() => TiledMapLoader.LoadFromString(json, Name));
        // The file comes first in the message and is also kept in FileName, so callers need not
        // parse the text.
        Assert.StartsWith(Name + ": ", e.Message);
        Assert.Contains(fault, e.Message);
        Assert.Equal(Name, e.FileName);
    }

    [Theory]
    [InlineData("{ \"orientation\": \"orthogonal\",\n  \"width\": 2 \"height\": 1 }", 2, 14)]
    [InlineData("{ \"width\": 2,", 1, 13)]
    [InlineData("", 1, 1)]
    public void Malformed_json_names_line_and_position(string json, int line, int position)
    {
        var e = Assert.Throws<MapFormatException>(() => TiledMapLoader.LoadFromString(json, Name));
        Assert.StartsWith($"{Name}: malformed JSON at line {line}, position {position}: ", e.Message);
        Assert.Equal((line, position), (e.Line, e.Position));
    }

    /// <summary>
    /// Keys are paths within the content folder as the loader asks for them, after it has resolved
    /// the reference against the map's folder. Apart from good.tsj each entry has one fault:
    /// cut-off JSON, no tilecount, the wrong type, or an image path that climbs out of the content
    /// folder.
    /// </summary>
    private static readonly Dictionary<string, string> Files = new()
    {
        ["Maps/broken.tsj"] = "{ \"name\": ",
        ["Maps/short.tsj"] = """{ "name": "short", "tilewidth": 16, "tileheight": 16, "columns": 1 }""",
        ["Maps/map.tsj"] = """{ "type": "map" }""",
        ["Maps/good.tsj"] = """{ "name": "good", "tilewidth": 16, "tileheight": 16, "tilecount": 1, "columns": 1, "image": "g.png" }""",
        ["top.tsj"] = """{ "name": "top", "tilewidth": 16, "tileheight": 16, "tilecount": 4, "columns": 1, "image": "../t.png" }""",
    };

    /// <summary>
    /// Null tells the loader that the file does not exist, which it reports as not found; a source
    /// that throws is a different case, tested below.
    /// </summary>
    private static Stream? OpenFromMemory(string path) =>
        Files.TryGetValue(path, out string? text) ? new MemoryStream(Encoding.UTF8.GetBytes(text)) : null;

    /// <summary>
    /// The source is pasted into JSON unescaped, so a backslash has to arrive doubled. The row with
    /// four in its C# literal yields two in the JSON and one in the path.
    /// </summary>
    private static string External(string source) => $$"""{ "firstgid": 1, "source": "{{source}}" }""";

    /// <summary>
    /// A fault in the reference itself is reported against the map, and a fault in the tileset's
    /// content against the tileset file. Paths start from Maps, so ../top.tsj ends at top.tsj in
    /// the content root and is allowed, while sub/../../../secret.tsj climbs one folder above the
    /// root and is refused.
    /// </summary>
    public static TheoryData<string, string, string> BrokenExternalTilesets => new()
    {
        // source, file named first, fault
        { "missing.tsj", Name, "tileset 'missing.tsj': external tileset 'Maps/missing.tsj' not found" },
        { "sub/../../../secret.tsj", Name, "tileset 'sub/../../../secret.tsj': the path leaves the content folder" },
        { "/etc/tiles.tsj", Name, "the path is absolute" },
        { "C:/tiles.tsj", Name, "the path is absolute" },
        { "..\\\\..\\\\tiles.tsj", Name, "the path leaves the content folder" },
        { "tiles.tsx", Name, "external tilesets in the XML format are not supported" },
        { "broken.tsj", "Maps/broken.tsj", "malformed JSON at line 1" },
        { "short.tsj", "Maps/short.tsj", "tileset 'short': missing required field 'tilecount'" },
        { "map.tsj", "Maps/map.tsj", "not a tileset: its type is 'map'" },
        // Inside the content folder, but its own image climbs out of it.
        { "../top.tsj", "top.tsj", "image path '../t.png' leaves the content folder" },
    };

    [Theory]
    [MemberData(nameof(BrokenExternalTilesets))]
    public void Broken_external_tilesets_fail_naming_the_file_at_fault(string source, string file, string fault)
    {
        // The default ground layer stays in place, but loading must fail on the tileset whatever
        // the layer holds.
        string json = Map(tilesets: External(source));
        var e = Assert.Throws<MapFormatException>(() => TiledMapLoader.LoadFromString(json, Name, OpenFromMemory));
        Assert.StartsWith(file + ": ", e.Message);
        Assert.Contains(fault, e.Message);
        // Faults inside a tileset file still lead back to the map that uses it.
        Assert.Contains(Name, e.Message);
    }

    [Fact]
    public void An_external_tileset_inside_the_content_folder_loads_from_the_source()
    {
        // The ./ must be dropped when the path is resolved, or the lookup in Files would miss. The
        // tileset has a single tile, so gid 1 is the only one the layer may use.
        TiledMap map = TiledMapLoader.LoadFromString(Map(tilesets: External("./good.tsj"), layers: """{ "name": "Ground", "type": "tilelayer", "data": [ 1, 0 ] }"""),
            Name, OpenFromMemory);
        Assert.Equal("Maps/good.tsj", map.Tilesets[0].SourcePath);
        // The image path is resolved against the tileset's folder, giving Maps/g.png from g.png.
        Assert.Equal("Maps/g.png", map.Tilesets[0].ImagePath);
    }

    [Fact]
    public void An_external_tileset_without_a_content_source_fails_clearly()
    {
        // Without the third argument the loader has nothing to open the tileset with. It must say
        // so rather than report the file as not found.
        var e = Assert.Throws<MapFormatException>(() => TiledMapLoader.LoadFromString(Map(tilesets: External("good.tsj")), Name));
        Assert.Equal($"{Name}: tileset 'good.tsj': external tileset 'Maps/good.tsj' cannot be opened: the map was loaded without a content source", e.Message);
    }

    [Fact]
    public void A_content_source_that_throws_becomes_a_map_format_error()
    {
        // The source fails with an IOException of its own. The loader must wrap it, so callers
        // catch one type, and keep it as the inner exception for the cause.
        var e = Assert.Throws<MapFormatException>(() => TiledMapLoader.LoadFromString(Map(tilesets: External("good.tsj")), Name,
            _ => throw new IOException("disk on fire")));
        Assert.StartsWith(Name + ": ", e.Message);
        Assert.Contains("disk on fire", e.Message);
        Assert.IsType<IOException>(e.InnerException);
    }

    /// <summary>
    /// The expected texts name files by their path within the content folder, with forward slashes,
    /// and not by their place on disk.
    /// </summary>
    [Theory]
    [InlineData("missing-tileset.tmj", "Maps/missing-tileset.tmj: tileset 'Tilesets/absent.tsj': external tileset 'Maps/Tilesets/absent.tsj' not found")]
    [InlineData("malformed.tmj", "Maps/malformed.tmj: malformed JSON at line 3, position 15: ")]
    [InlineData("no-such-map.tmj", "Maps/no-such-map.tmj: file not found")]
    public void Files_on_disk_fail_with_their_content_path(string file, string message)
    {
        // Load and TryLoad are run on the same file because they must agree: the text TryLoad
        // hands back equals the message Load throws.
        var e = Assert.Throws<MapFormatException>(() => TiledMapLoader.Load(TiledFixtures.MapFile(file), TiledFixtures.ContentRoot));
        Assert.StartsWith(message, e.Message);

        Assert.False(TiledMapLoader.TryLoad(TiledFixtures.MapFile(file), TiledFixtures.ContentRoot, out TiledMap? map, out string? error));
        Assert.Null(map);
        Assert.Equal(e.Message, error);
    }

    [Fact]
    public void A_map_outside_the_content_folder_is_refused()
    {
        // The test does not create this file, so the location has to be checked before the file is
        // looked for; otherwise the message would be about a missing file.
        string outside = Path.Combine(Path.GetTempPath(), "elsewhere.tmj");
        var e = Assert.Throws<MapFormatException>(() => TiledMapLoader.Load(outside, TiledFixtures.ContentRoot));
        Assert.Contains("outside the content folder", e.Message);
    }

    /// <summary>
    /// Mixes paths that are no file name at all (null, empty, a zero character) with broken files
    /// and a folder, because TryLoad has to turn each kind of failure into a false result.
    /// </summary>
    public static TheoryData<string?> UnusablePaths => new()
    {
        null,
        "",
        "\0bad",
        TiledFixtures.MapFile("malformed.tmj"),
        TiledFixtures.MapFile("missing-tileset.tmj"),
        TiledFixtures.ContentRoot,   // a folder, not a file
    };

    [Theory]
    [MemberData(nameof(UnusablePaths))]
    public void TryLoad_reports_failure_without_throwing(string? path)
    {
        // This overload takes no content root. The failures differ too much for one expected text,
        // so the test asks only for a null map and some message.
        Assert.False(TiledMapLoader.TryLoad(path!, out TiledMap? map, out string? error));
        Assert.Null(map);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void TryLoad_succeeds_on_a_good_map()
    {
        Assert.True(TiledMapLoader.TryLoad(TiledFixtures.MapFile("small.tmj"), TiledFixtures.ContentRoot, out TiledMap? map, out string? error));
        Assert.Null(error);
        // FileName is the path relative to the content root, not the full path that was passed in.
        Assert.Equal("Maps/small.tmj", map.FileName);
    }

    [Fact]
    public void TryLoadFromStream_survives_a_failing_stream_and_a_failing_source()
    {
        // The failure happens while the map itself is being read, and the message still has to
        // start with the map's name.
        Assert.False(TiledMapLoader.TryLoadFromStream(new FailingStream(), Name, null, out _, out string? error));
        Assert.StartsWith(Name + ": ", error);

        using var stream = new MemoryStream(Encoding.UTF8.GetBytes(Map(tilesets: External("good.tsj"))));
        // An exception that is neither an I/O nor a format error must be turned into a message as
        // well, not passed on to the caller.
        Assert.False(TiledMapLoader.TryLoadFromStream(stream, Name, _ => throw new InvalidOperationException("nope"), out _, out error));
        Assert.Contains("nope", error);

        // A null stream must also give false instead of an exception; the text of the error is
        // left open here.
        Assert.False(TiledMapLoader.TryLoadFromStream(null!, Name, null, out _, out error));
    }

    /// <summary>
    /// Overrides the array, span and asynchronous memory reads, so the test does not depend on
    /// which of them the loader uses. A read left to MemoryStream would report an empty stream, and
    /// the test would then see a JSON error instead of a failed read.
    /// </summary>
    private sealed class FailingStream : MemoryStream
    {
        public override int Read(byte[] buffer, int offset, int count) => throw new IOException("unplugged");
        public override int Read(Span<byte> buffer) => throw new IOException("unplugged");
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            throw new IOException("unplugged");
    }
}
