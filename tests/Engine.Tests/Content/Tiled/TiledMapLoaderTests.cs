/*
 * Checks that Tiled JSON maps are parsed into tilesets, layers, objects and typed properties, and
 * that paths, tile ids and pixel positions are converted correctly. Many tests read one shared
 * map, loaded from a fixture file into a static field and left unchanged, so their expected
 * numbers must move together with that fixture. Others build a small map from inline JSON, or
 * reload the fixture from a stream or by path alone, to vary a single input. The remaining ones
 * call the colour parser and the folder source directly, without a map.
 */
using System.Numerics;
using Engine.Content.Tiled;

namespace Engine.Tests.Content.Tiled;

public sealed class TiledMapLoaderTests
{
    /// <summary>
    /// Passing the content root along with the file makes names relative to that root, hence the
    /// "Maps/" prefix in the paths expected below. xUnit creates a new test object per case, so a
    /// static field spares a reload for each.
    /// </summary>
    private static readonly TiledMap Small =
        TiledMapLoader.Load(TiledFixtures.MapFile("small.tmj"), TiledFixtures.ContentRoot);

    [Fact]
    public void Map_header_and_map_properties_are_read()
    {
        Assert.Equal("Maps/small.tmj", Small.FileName);
        Assert.Equal((4, 3, 16, 16), (Small.Width, Small.Height, Small.TileWidth, Small.TileHeight));
        Assert.Equal("Area", Small.Class);
        // A file property comes back as the map spells it, with its leading "../" kept; image
        // paths, in contrast, are resolved.
        Assert.Equal("../Audio/BGM/theme.ogg", Small.Properties.GetFile("music"));
        Assert.Equal(-9.81f, Small.Properties.GetFloat("gravity"));
    }

    [Fact]
    public void Tilesets_embedded_and_external_are_ordered_by_first_gid_with_paths_resolved()
    {
        Assert.Equal(["props", "terrain"], Small.Tilesets.Select(t => t.Name));

        TiledTileset props = Small.Tilesets[0];
        Assert.Null(props.Source);
        Assert.Equal("Maps/props.png", props.ImagePath);
        // Four tiles from gid 1 take up gids 1 to 4, which is why terrain starts at 5. Margin 1
        // and spacing 2 differ on purpose-relevant axes of the sum below: 1 + 1 * (16 + 2) = 19.
        Assert.Equal((1, 4, 2, 1, 2), (props.FirstGid, props.TileCount, props.Columns, props.Margin, props.Spacing));
        // Tile 3 sits in column 1, row 1: past the margin, one tile and one spacing each way.
        Assert.Equal((19, 19, 16, 16), props.GetSourceRect(3));

        TiledTileset terrain = Small.Tilesets[1];
        Assert.Equal("Tilesets/terrain.tsj", terrain.Source);
        // Source keeps the text from the map, while SourcePath joins it to the map's folder:
        // "Maps/" plus "Tilesets/terrain.tsj".
        Assert.Equal("Maps/Tilesets/terrain.tsj", terrain.SourcePath);
        // The image is named relative to the tileset file, not to the map.
        Assert.Equal("../Images/terrain.png", terrain.Image);
        // Resolved from the tileset's folder: "Maps/Tilesets" followed by "../Images/terrain.png"
        // gives this path. Starting from the map's folder would give "Images/terrain.png" instead.
        Assert.Equal("Maps/Images/terrain.png", terrain.ImagePath);
        Assert.Equal(5, terrain.FirstGid);
        Assert.Equal("grass", terrain.Properties.GetString("theme"));
    }

    /// <summary>
    /// The local id is the gid minus the tileset's first gid, so gid 7 in terrain is 7 - 5 = 2.
    /// Gids 4 and 5 sit on either side of the border between the tilesets, and 10 is the last one
    /// that resolves.
    /// </summary>
    public static TheoryData<int, string, int, string> GidLookups => new()
    {
        // gid, tileset, local id, tile type
        { 1, "props", 0, "" },
        { 2, "props", 1, "pickup" },
        { 4, "props", 3, "" },
        { 5, "terrain", 0, "" },
        { 7, "terrain", 2, "solid" },   // written as "class", as editor version 1.9 does
        { 10, "terrain", 5, "" },
    };

    [Theory]
    [MemberData(nameof(GidLookups))]
    public void Global_ids_resolve_to_tileset_local_id_and_tile_data(int gid, string tileset, int local, string type)
    {
        Assert.True(Small.TryGetTile(gid, out TiledTileRef tile));
        Assert.Equal(tileset, tile.Tileset.Name);
        Assert.Equal(local, tile.LocalId);
        Assert.Equal(type, tile.Type);
    }

    [Fact]
    public void Per_tile_properties_come_with_the_lookup()
    {
        Assert.True(Small.TryGetTile(2, out TiledTileRef pickup));
        Assert.Equal(5, pickup.Properties.GetInt("value"));
        Assert.True(Small.TryGetTile(7, out TiledTileRef solid));
        Assert.Equal(0.5f, solid.Properties.GetFloat("friction"));
        Assert.True(Small.TryGetTile(1, out TiledTileRef plain));
        // A tile with no data of its own still resolves: Tile is null, yet Properties is an empty
        // set that can be read without a null check.
        Assert.Null(plain.Tile);
        Assert.Equal(0, plain.Properties.Count);
    }

    /// <summary>
    /// Terrain covers gids 5 to 10, so 11 is the first id past the end. Zero marks an empty cell
    /// and lies below the first tileset, which starts at 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-1)]
    public void Ids_outside_every_tileset_do_not_resolve(int gid) =>
        Assert.False(Small.TryGetTile(gid, out _));

    [Fact]
    public void Lookup_by_raw_id_ignores_flip_bits()
    {
        // The flip flags occupy the top bits of a raw gid, so the value is unsigned: bit 31 is set
        // here and the rest is 7. With the flag masked off, the lookup lands on local id 7 - 5 =
        // 2.
        Assert.True(Small.TryGetTile(0x80000000u | 7u, out TiledTileRef tile));
        Assert.Equal(2, tile.LocalId);
    }

    /// <summary>
    /// The rows take one flag at a time, then two together, then an empty cell, which has gid 0 and
    /// no flip. The hexagonal rotation flag has to be stripped from the gid too, although none of
    /// the three Flipped properties reports it.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 1, TiledFlip.None)]
    [InlineData(3, 0, 2, TiledFlip.RotatedHex120)]
    [InlineData(1, 1, 5, TiledFlip.Horizontal)]
    [InlineData(2, 1, 6, TiledFlip.Vertical)]
    [InlineData(3, 1, 7, TiledFlip.Diagonal)]
    [InlineData(3, 2, 8, TiledFlip.Horizontal | TiledFlip.Vertical)]
    [InlineData(0, 0, 0, TiledFlip.None)]
    public void Cells_carry_clean_gids_and_their_flip_bits(int x, int y, int gid, TiledFlip flip)
    {
        var ground = (TiledTileLayer)Small.FindLayer("Ground")!;
        TiledCell cell = ground.GetCell(x, y);
        Assert.Equal(gid, cell.Gid);
        Assert.Equal(flip, cell.Flip);
        // The three booleans are derived from the same expected flags, so a bit reported under the
        // wrong name fails even when Flip itself is right.
        Assert.Equal((flip & TiledFlip.Horizontal) != 0, cell.FlippedHorizontally);
        Assert.Equal((flip & TiledFlip.Vertical) != 0, cell.FlippedVertically);
        Assert.Equal((flip & TiledFlip.Diagonal) != 0, cell.FlippedDiagonally);
        Assert.Equal(gid, ground.GetGid(x, y));
    }

    [Fact]
    public void Cells_are_row_major_from_the_top_left()
    {
        var ground = (TiledTileLayer)Small.FindLayer("Ground")!;
        Assert.Equal(12, ground.Cells.Length);
        // Index 8 is y * width + x = 2 * 4 + 0, the first cell of the bottom row.
        Assert.Equal(5, ground.Cells[8].Gid);
        // Column 4 of row 0 would be index 4, which exists in the array as the start of row 1. The
        // bounds therefore have to be checked per axis, not on the computed index.
        Assert.Throws<ArgumentOutOfRangeException>(() => ground.GetCell(4, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => ground.GetCell(0, -1));
    }

    [Fact]
    public void Groups_are_kept_and_also_flattened_with_their_effects_folded_in()
    {
        Assert.Equal(["Ground", "Decor", "Objects"], Small.Layers.Select(l => l.Name));
        // The flattened list goes depth first, with a group placed before its children, so Decor
        // precedes Back and Inner.
        Assert.Equal(["Ground", "Decor", "Back", "Inner", "Objects"], Small.AllLayers.Select(l => l.Name));

        var decor = (TiledGroupLayer)Small.Layers[1];
        var back = (TiledTileLayer)decor.Layers[0];
        Assert.Same(decor, back.Parent);
        Assert.Equal((false, 0.5f, 2f, 0f), (back.Visible, back.Opacity, back.OffsetX, back.OffsetY));
        // Opacity multiplies and offsets add along the parents: with 0.5 and (2, 0) of its own,
        // Back gets 0.25 and (10, -4) from a group that contributes 0.5 and (8, -4).
        Assert.Equal((false, 0.25f, 10f, -4f),
            (back.EffectiveVisible, back.EffectiveOpacity, back.EffectiveOffsetX, back.EffectiveOffsetY));
        Assert.Equal(10, back.GetGid(3, 2));

        Assert.True(Small.FindLayer("Ground")!.Properties.GetBool("solid"));
        Assert.True(Small.FindLayer("Objects")!.Properties.GetBool("spawnLayer"));
        Assert.Null(Small.FindLayer("Nope"));
    }

    [Fact]
    public void Objects_have_their_fields_shapes_and_types()
    {
        TiledObject spawn = Small.FindObject(1)!;
        Assert.Equal(("spawn", "Spawn", TiledObjectShape.Rectangle), (spawn.Name, spawn.Type, spawn.Shape));
        Assert.Equal((0f, 16f, 32f, 16f), (spawn.X, spawn.Y, spawn.Width, spawn.Height));
        Assert.Equal("Objects", spawn.Layer.Name);

        TiledObject target = Small.FindObject(2)!;
        Assert.Equal("Marker", target.Type);   // "class", as editor version 1.9 writes it
        Assert.True(target.IsPoint);

        TiledObject zone = Small.FindObject(3)!;
        Assert.True(zone.IsEllipse);
        Assert.False(zone.Visible);
        Assert.Equal(45f, zone.Rotation);

        TiledObject polygon = Small.FindObject(4)!;
        Assert.True(polygon.IsPolygon);
        // Points are relative to the object's own position and stay in map pixels with y pointing
        // down, so (0, -8) lies above the first corner.
        Assert.Equal([new Vector2(0, 0), new Vector2(8, 0), new Vector2(0, -8)], polygon.Points);

        TiledObject crate = Small.FindObject(5)!;
        // An object's gid carries flip flags just as a cell's does; they are split off into Flip,
        // leaving 6.
        Assert.Equal((TiledObjectShape.Tile, 6, TiledFlip.Horizontal), (crate.Shape, crate.Gid, crate.Flip));
        Assert.True(crate.IsTile);

        // Objects inside groups are found like any other.
        TiledObject line = Small.FindObject(6)!;
        Assert.True(line.IsPolyline);
        Assert.Equal("Inner", line.Layer.Name);
        // The count takes in the polyline inside the nested group, not just the objects of the
        // top-level layer.
        Assert.Equal(6, Small.Objects.Count);
    }

    [Fact]
    public void Object_properties_of_every_kind_are_read_with_their_types()
    {
        TiledProperties p = Small.FindObject(1)!.Properties;
        // Nine of the eleven are read in this test; the other two are the references "nothing" and
        // "gone", which the reference test uses.
        Assert.Equal(11, p.Count);
        Assert.Equal("起点", p.GetString("label"));
        Assert.Equal(-3, p.GetInt("count"));
        Assert.Equal(2.5f, p.GetFloat("speed"));
        Assert.True(p.GetBool("active"));
        // The constructor takes alpha first, then red, green and blue, so this is a
        // half-transparent red.
        Assert.Equal(new TiledColor(0x80, 0xFF, 0, 0), p.GetColor("tint"));
        Assert.Equal(new TiledColor(0xFF, 0, 0xFF, 0), p.GetColor("opaque"));
        Assert.Equal("../Audio/jump.wav", p.GetFile("sound"));
        Assert.Equal(2, p.GetObjectId("target"));
        Assert.True(p.TryGet("mood", out TiledProperty? mood));
        // A property with a custom type keeps that type's name beside the basic type its value is
        // stored as.
        Assert.Equal(("Mood", TiledPropertyType.String, "happy"), (mood.CustomType, mood.Type, mood.StringValue));

        // The Get methods fall back on a missing name and on a name of another type.
        Assert.Equal(7, p.GetInt("missing", 7));
        Assert.Equal(7, p.GetInt("label", 7));
        Assert.Equal("", p.GetString("count"));
        Assert.True(p.TryGet("count", out TiledProperty? count));
        // Reading a value through the property itself is strict and throws on a wrong type,
        // whereas the Get methods on the collection return the fallback.
        Assert.Throws<InvalidOperationException>(() => count.BoolValue);
        Assert.Equal(-3f, count.FloatValue);    // an int is a fine float
    }

    [Theory]
    [InlineData(1, "target", 2)]
    [InlineData(5, "back", 1)]
    [InlineData(1, "nothing", null)]   // 0: the editor's "no object"
    [InlineData(1, "gone", null)]      // points at an id that is not in the map
    [InlineData(1, "label", null)]     // not a reference
    [InlineData(1, "missing", null)]
    public void Object_references_resolve_to_the_object_or_null(int source, string property, int? expected)
    {
        // Unset, dangling, mistyped and missing references must all give null rather than throw.
        // The null-conditional Id below turns that into a null int, so one assertion serves both
        // outcomes.
        TiledObject? found = Small.GetReferencedObject(Small.FindObject(source)!, property);
        Assert.Equal(expected, found?.Id);
    }

    /// <summary>
    /// A tile is one world unit, and the map is 4 * 16 = 64 by 3 * 16 = 48 pixels. World x is px /
    /// 16 and world y is (48 - py) / 16, so pixel (8, 40) becomes (0.5, 0.5).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 3f)]     // top-left of the map
    [InlineData(64f, 48f, 4f, 0f)]   // bottom-right
    [InlineData(8f, 40f, 0.5f, 0.5f)]
    public void Pixel_positions_become_world_units_with_y_up_from_the_bottom_left(float px, float py, float wx, float wy) =>
        Assert.Equal(new Vector2(wx, wy), Small.ToWorld(px, py));

    /// <summary>
    /// The bounds are a pair of lower-left corner and size, not two corners: (0, 1) with (2, 1) is
    /// a box two units wide and one high.
    /// </summary>
    [Fact]
    public void World_bounds_anchor_tile_objects_at_the_bottom_left_and_others_at_the_top_left()
    {
        // Rectangle at pixels (0, 16) spanning 32 x 16: its lower edge is pixel row 32, world y 1.
        Assert.Equal((new Vector2(0, 1), new Vector2(2, 1)), Small.GetWorldBounds(Small.FindObject(1)!));
        // Tile object at pixels (16, 48) names its bottom-left corner: the map's floor.
        Assert.Equal((new Vector2(1, 0), new Vector2(1, 1)), Small.GetWorldBounds(Small.FindObject(5)!));
        // The result is the cell's lower-left corner. Rows count down from the top, so y is 3 - 1
        // - row: row 2 gives 0 and row 0 gives 2.
        Assert.Equal(new Vector2(3, 0), Small.CellToWorld(3, 2));
        Assert.Equal(new Vector2(0, 2), Small.CellToWorld(0, 0));
    }

    /// <summary>
    /// The object sits at pixel (16, 32) in a map 32 pixels high, which is world (1, 0), and is one
    /// unit square. The alignment says which point of the box lies there: "center" moves the
    /// lower-left corner by half a unit to (0.5, -0.5), and "topleft" hangs the box below the
    /// point, at y -1.
    /// </summary>
    [Theory]
    [InlineData("", 1f, 0f)]
    [InlineData("bottomleft", 1f, 0f)]
    [InlineData("topleft", 1f, -1f)]
    [InlineData("center", 0.5f, -0.5f)]
    [InlineData("bottomright", 0f, 0f)]
    public void Tile_object_bounds_follow_the_tilesets_object_alignment(string alignment, float left, float bottom)
    {
        // With two dollar signs, single braces are plain JSON text and a doubled pair inserts the
        // alignment.
        string json = $$"""
            { "orientation": "orthogonal", "width": 2, "height": 2, "tilewidth": 16, "tileheight": 16,
              "tilesets": [ { "firstgid": 1, "name": "t", "tilewidth": 16, "tileheight": 16, "tilecount": 1,
                              "columns": 1, "image": "t.png", "objectalignment": "{{alignment}}" } ],
              "layers": [ { "name": "o", "type": "objectgroup", "objects": [
                  { "id": 1, "gid": 1, "x": 16, "y": 32, "width": 16, "height": 16 } ] } ] }
            """;
        TiledMap map = TiledMapLoader.LoadFromString(json, "Maps/align.tmj");
        Assert.Equal((new Vector2(left, bottom), Vector2.One), map.GetWorldBounds(map.FindObject(1)!));
    }

    [Fact]
    public void A_stream_with_a_content_source_loads_like_the_file()
    {
        // Records what the loader asks for before passing the request on to the real folder. The
        // map's own text comes from the stream, so the external tileset is the one request
        // expected; images are named but not opened through the source.
        var opened = new List<string>();
        Func<string, Stream?> folder = TiledMapLoader.FolderSource(TiledFixtures.ContentRoot);
        using FileStream stream = File.OpenRead(TiledFixtures.MapFile("small.tmj"));

        TiledMap map = TiledMapLoader.LoadFromStream(stream, "Maps/small.tmj", path =>
        {
            opened.Add(path);
            return folder(path);
        });

        Assert.Equal(["Maps/Tilesets/terrain.tsj"], opened);
        Assert.Equal(Small.Objects.Count, map.Objects.Count);
    }

    [Fact]
    public void Loading_by_path_alone_takes_the_maps_folder_as_the_content_folder()
    {
        // Without a content root, paths lose the "Maps/" prefix: "Tilesets" followed by
        // "../Images/terrain.png" gives "Images/terrain.png".
        TiledMap map = TiledMapLoader.Load(TiledFixtures.MapFile("small.tmj"));
        Assert.Equal("small.tmj", map.FileName);
        Assert.Equal("Images/terrain.png", map.Tilesets[1].ImagePath);
    }

    [Fact]
    public void Image_collections_and_image_layers_resolve_their_images()
    {
        const string json = """
            { "orientation": "orthogonal", "width": 2, "height": 1, "tilewidth": 16, "tileheight": 16,
              "tilesets": [ { "firstgid": 1, "name": "things", "tilewidth": 32, "tileheight": 32,
                              "tilecount": 2, "columns": 0,
                              "tiles": [ { "id": 0, "image": "../Sprites/a.png", "imagewidth": 20, "imageheight": 30 },
                                         { "id": 4, "image": "b.png", "imagewidth": 32, "imageheight": 32 } ] } ],
              "layers": [ { "name": "g", "type": "tilelayer", "data": [ 1, 5 ] },
                          { "name": "sky", "type": "imagelayer", "image": "../Backdrops/sky.png", "repeatx": true } ] }
            """;
        TiledMap map = TiledMapLoader.LoadFromString(json, "Maps/things.tmj");
        TiledTileset set = map.Tilesets[0];
        Assert.True(set.IsImageCollection);
        Assert.Equal("Sprites/a.png", set.GetTile(0)!.ImagePath);
        // In a collection a tile's rectangle is its whole image, 20 by 30, not the tileset's 32 by
        // 32 cell.
        Assert.Equal((0, 0, 20, 30), set.GetSourceRect(0));
        // Ids in a collection may have gaps. Gid 5 is local id 4, beyond the tile count of 2 but
        // present, so the lookup must go by the listed tiles and not by a range.
        Assert.True(map.TryGetTile(5, out _));
        Assert.False(map.TryGetTile(2, out _));   // within tilecount, but no such tile in a collection

        var sky = (TiledImageLayer)map.FindLayer("sky")!;
        Assert.Equal(("Backdrops/sky.png", true, false), (sky.ImagePath, sky.RepeatX, sky.RepeatY));
    }

    /// <summary>
    /// Eight digits are alpha, red, green, blue; six leave alpha at 0xFF. Upper and lower case may
    /// mix, while a wrong length or a non-hex digit is refused.
    /// </summary>
    [Theory]
    [InlineData("#80ff0000", true, 0x80, 0xFF, 0x00, 0x00)]
    [InlineData("#00Ff00", true, 0xFF, 0x00, 0xFF, 0x00)]
    [InlineData("", true, 0, 0, 0, 0)]   // the editor's unset colour
    [InlineData("#12", false, 0, 0, 0, 0)]
    [InlineData("#gg0000", false, 0, 0, 0, 0)]
    [InlineData("#ff0000000", false, 0, 0, 0, 0)]
    public void Colours_parse_from_the_editors_text(string text, bool ok, int a, int r, int g, int b)
    {
        Assert.Equal(ok, TiledColor.TryParse(text, out TiledColor color));
        // The output is checked on failure too: a refused text must leave the zero colour, not a
        // half-parsed one.
        Assert.Equal(new TiledColor((byte)a, (byte)r, (byte)g, (byte)b), color);
    }

    /// <summary>
    /// One path climbs out with "..", the other is rooted and so would ignore the folder. Both must
    /// end in an exception instead of a null stream.
    /// </summary>
    [Theory]
    [InlineData("../outside.tmj")]
    [InlineData("/etc/passwd")]
    public void The_folder_source_refuses_paths_that_leave_its_folder(string path) =>
        Assert.Throws<ArgumentException>(() => TiledMapLoader.FolderSource(TiledFixtures.ContentRoot)(path));
}
