/*
 * Builds a TiledMap from map JSON: a static Read parses the text, then ReadMap checks the header,
 * reads the tilesets and walks the layer tree recursively. That order is needed, because the layer
 * and object readers check sizes and gids against _width, _height and _tilesets. While the
 * recursion runs, layers and objects are also gathered in _allLayers and _objects, which go to the
 * map beside the tree. The methods for tilesets, tiles and properties are static and take the
 * TiledJson of the document at hand, so a failure inside an external tileset is raised through
 * that file's reader and not the map's. One instance serves one map, and bad content ends the load
 * with an exception instead of a partial map.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Content.Tiled;

/// <summary>Builds a <see cref="TiledMap"/> from a parsed map document, opening external tilesets
/// through the content source.</summary>
internal sealed class TiledMapReader
{
    /// <summary>
    /// Bound to the map file itself. An external tileset gets its own TiledJson in
    /// ReadTilesetEntry.
    /// </summary>
    private readonly TiledJson _json;
    /// <summary>
    /// Base for the paths the map file names: tileset sources, images of embedded tilesets and
    /// image layers. Images of an external tileset resolve against that tileset's folder instead.
    /// </summary>
    private readonly string _folder;
    /// <summary>
    /// May be null. That matters only once a tileset entry has a source, and OpenAndParse then
    /// fails the load.
    /// </summary>
    private readonly Func<string, Stream?>? _openFile;
    /// <summary>
    /// Layers of all depths, a group ahead of its children: group A holding B, followed by C, gives
    /// A, B, C.
    /// </summary>
    private readonly List<TiledLayer> _allLayers = [];
    /// <summary>
    /// Keyed by object id over all object layers together, so an id must be unique in the whole map
    /// and not just in its layer.
    /// </summary>
    private readonly Dictionary<int, TiledObject> _objects = [];
    /// <summary>
    /// Sorted by rising first gid. Must be set before any layer is read, since gids are looked up
    /// in it.
    /// </summary>
    private TiledTileset[] _tilesets = [];
    /// <summary>
    /// Map size in cells, set by ReadMap before the layers are read. Both are positive and their
    /// product fits an int.
    /// </summary>
    private int _width;
    private int _height;

    private TiledMapReader(string fileName, Func<string, Stream?>? openFile)
    {
        _json = new TiledJson(fileName, null);
        _folder = ContentPath.FolderOf(fileName);
        _openFile = openFile;
    }

    /// <summary>
    /// The document is disposed when this returns, so the map must not keep any JsonElement; values
    /// have to be taken out of it during ReadMap.
    /// </summary>
    public static TiledMap Read(Stream stream, string fileName, Func<string, Stream?>? openFile)
    {
        var reader = new TiledMapReader(fileName, openFile);
        using JsonDocument document = reader._json.Parse(stream);
        return reader.ReadMap(document.RootElement);
    }

    public static TiledMap Read(string json, string fileName, Func<string, Stream?>? openFile)
    {
        var reader = new TiledMapReader(fileName, openFile);
        using JsonDocument document = reader._json.Parse(json);
        return reader.ReadMap(document.RootElement);
    }

    private TiledMap ReadMap(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw _json.Fail("", "the file does not hold a JSON object");
        // A missing type is let through; only one that is present and different is refused, so a
        // tileset file passed as a map fails with "its type is 'tileset'".
        string? type = _json.OptionalString(root, "type", "");
        if (type != null && type != "map")
            throw _json.Fail("", $"not a map: its type is '{type}'");
        string orientation = _json.String(root, "orientation", "");
        if (orientation != "orthogonal")
            throw _json.Fail("", $"{orientation} orientation is not supported; only orthogonal maps are");
        if (_json.Bool(root, "infinite", "", false))
            throw _json.Fail("", "infinite maps are not supported");

        _width = _json.PositiveInt(root, "width", "");
        _height = _json.PositiveInt(root, "height", "");
        // Multiplied as long because an int product can wrap: 65536 x 65536 would become 0 and
        // pass. ReadTileLayer relies on this check when it computes the cell count as an int.
        if ((long)_width * _height > int.MaxValue)
            throw _json.Fail("", $"a map of {_width} x {_height} tiles is too large");
        int tileWidth = _json.PositiveInt(root, "tilewidth", "");
        int tileHeight = _json.PositiveInt(root, "tileheight", "");

        // Tilesets first, whatever the field order: every gid of the layers is checked against them.
        _tilesets = ReadTilesets(root);
        // Unlike the tilesets, the layers array is not optional. ReadLayers returns only the top
        // level here; nested layers hang below their groups.
        JsonElement layersJson = _json.Array(root, "layers", "");
        List<TiledLayer> layers = ReadLayers(layersJson, null, "");

        return new TiledMap(_json.FileName, _tilesets, layers, _allLayers, _objects)
        {
            Width = _width,
            Height = _height,
            TileWidth = tileWidth,
            TileHeight = tileHeight,
            Class = _json.OptionalString(root, "class", "") ?? "",
            Properties = ReadProperties(_json, root, ""),
        };
    }

    /// <summary>
    /// Returns the tilesets in order of strictly rising FirstGid, whatever their order in the file.
    /// A map without the field gets an empty array.
    /// </summary>
    private TiledTileset[] ReadTilesets(JsonElement root)
    {
        if (!_json.OptionalArray(root, "tilesets", "", out JsonElement array))
            return [];
        var tilesets = new TiledTileset[array.GetArrayLength()];
        int index = 0;
        foreach (JsonElement entry in array.EnumerateArray())
        {
            tilesets[index] = ReadTilesetEntry(entry, index);
            index++;
        }
        // Sorting puts equal first gids side by side, so comparing neighbours finds every
        // duplicate: 1, 401, 1 becomes 1, 1, 401 and fails at i = 1. A shared first gid would
        // leave it open which tileset a gid belongs to. The sort is not stable, so either of the
        // two names may come first in the message.
        Array.Sort(tilesets, static (a, b) => a.FirstGid.CompareTo(b.FirstGid));
        for (int i = 1; i < tilesets.Length; i++)
        {
            if (tilesets[i].FirstGid == tilesets[i - 1].FirstGid)
                throw _json.Fail("", $"tilesets '{tilesets[i - 1].Name}' and '{tilesets[i].Name}' share first gid {tilesets[i].FirstGid}");
        }
        return tilesets;
    }

    /// <summary>
    /// An entry is either a whole embedded tileset or a first gid plus a source naming a tileset
    /// file. The first gid is taken from the map's entry in both cases, because it says where the
    /// tileset starts in this map.
    /// </summary>
    private TiledTileset ReadTilesetEntry(JsonElement entry, int index)
    {
        // The place used in messages gets more exact as more is known: first the index, then the
        // name, then the source path.
        string where = $"tileset {index}";
        if (entry.ValueKind != JsonValueKind.Object)
            throw _json.Fail(where, "is not a JSON object");
        string? name = _json.OptionalString(entry, "name", where);
        if (name != null)
            where = $"tileset '{name}'";
        int firstGid = _json.PositiveInt(entry, "firstgid", where);
        string? source = _json.OptionalString(entry, "source", where);
        // Without a source the entry is the tileset itself, so it is read with the map's own
        // reader and folder, and both its source and source path stay null.
        if (source == null)
            return ReadTileset(_json, entry, firstGid, null, null, _folder);

        where = $"tileset '{source}'";
        // Tested on the name before anything is opened, so the user reads about the format and not
        // about malformed JSON. Case is ignored, so "Walls.TSX" is refused too.
        if (source.EndsWith(".tsx", StringComparison.OrdinalIgnoreCase))
            throw _json.Fail(where, "external tilesets in the XML format are not supported; save the tileset as JSON (.tsj)");
        // Resolve answers null for a refused path and gives the reason in refusal. The fallback
        // after ?? runs only then, so the message can use it.
        string path = ContentPath.Resolve(_folder, source, out string? refusal)
            ?? throw _json.Fail(where, $"the path {refusal}");

        var tilesetJson = new TiledJson(path, _json.FileName);
        using JsonDocument document = OpenAndParse(tilesetJson, path, where);
        // The root element reads from the document, which therefore stays open until ReadTileset
        // has returned.
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw tilesetJson.Fail("", "the file does not hold a JSON object");
        string? type = tilesetJson.OptionalString(root, "type", "");
        if (type != null && type != "tileset")
            throw tilesetJson.Fail("", $"not a tileset: its type is '{type}'");
        // The folder passed on is that of the tileset file, so its images are found beside it even
        // when the map lies elsewhere.
        return ReadTileset(tilesetJson, root, firstGid, source, path, ContentPath.FolderOf(path));
    }

    /// <summary>
    /// Splits the blame between two files: a tileset that cannot be opened or found is reported
    /// through _json, at the map entry that names it, while trouble with its content is reported
    /// through tilesetJson. The caller disposes the returned document.
    /// </summary>
    private JsonDocument OpenAndParse(TiledJson tilesetJson, string path, string where)
    {
        if (_openFile == null)
            throw _json.Fail(where, $"external tileset '{path}' cannot be opened: the map was loaded without a content source");
        Stream? stream;
        try
        {
            stream = _openFile(path);
        }
        // The source is the caller's code (a resource system, a test); whatever it throws is this file's failure.
        catch (Exception e)
        {
            throw _json.Fail(where, $"external tileset '{path}' cannot be read: {e.Message}", e);
        }
        if (stream == null)
            throw _json.Fail(where, $"external tileset '{path}' not found");
        // The stream can be closed before the caller reads any element, because a parsed
        // JsonDocument holds its data in memory.
        using (stream)
        {
            // A MapFormatException already names its file and place and passes through unchanged.
            // Anything else, such as a stream that breaks off while being read, is wrapped here.
            try
            {
                return tilesetJson.Parse(stream);
            }
            catch (Exception e) when (e is not MapFormatException)
            {
                throw tilesetJson.Fail("", $"cannot be read: {e.Message}", e);
            }
        }
    }

    /// <summary>
    /// Serves embedded and external tilesets alike. The element, json and folder must belong to the
    /// same file, or images resolve against the wrong folder and messages name the wrong file.
    /// </summary>
    private static TiledTileset ReadTileset(TiledJson json, JsonElement element, int firstGid,
        string? source, string? sourcePath, string folder)
    {
        // The name is not known yet, so a failure in reading it can only be placed at "tileset".
        string name = json.OptionalString(element, "name", "tileset") ?? "";
        string where = $"tileset '{name}'";
        string? image = json.OptionalString(element, "image", where);
        // An empty image string counts as no image, so Image and ImagePath are either both null or
        // both set.
        if (image != null && image.Length == 0)
            image = null;
        string? imagePath = image == null ? null : ResolveFile(json, folder, image, where);
        int tileWidth = json.PositiveInt(element, "tilewidth", where);
        int tileHeight = json.PositiveInt(element, "tileheight", where);
        // Zero is accepted for the tile count and the columns, but unlike margin and spacing below
        // they are read without a default.
        int tileCount = json.NonNegativeInt(element, "tilecount", where);
        int columns = json.NonNegativeInt(element, "columns", where);

        // Holds only the tiles that have an entry of their own, keyed by id within the tileset; a
        // tile without an entry is simply absent.
        var tiles = new Dictionary<int, TiledTile>();
        if (json.OptionalArray(element, "tiles", where, out JsonElement tilesJson))
        {
            foreach (JsonElement tileJson in tilesJson.EnumerateArray())
            {
                TiledTile tile = ReadTile(json, tileJson, folder, where);
                // A second entry with the same id fails the load, because keeping either one would
                // silently drop the other's properties or image.
                if (!tiles.TryAdd(tile.Id, tile))
                    throw json.Fail(where, $"tile {tile.Id} is listed twice");
            }
        }

        return new TiledTileset(tiles)
        {
            FirstGid = firstGid,
            Name = name,
            Class = json.OptionalString(element, "class", where) ?? "",
            Source = source,
            SourcePath = sourcePath,
            TileWidth = tileWidth,
            TileHeight = tileHeight,
            TileCount = tileCount,
            Columns = columns,
            Margin = json.NonNegativeInt(element, "margin", where, 0),
            Spacing = json.NonNegativeInt(element, "spacing", where, 0),
            Image = image,
            ImagePath = imagePath,
            ImageWidth = json.NonNegativeInt(element, "imagewidth", where, 0),
            ImageHeight = json.NonNegativeInt(element, "imageheight", where, 0),
            ObjectAlignment = json.OptionalString(element, "objectalignment", where) ?? "",
            Properties = ReadProperties(json, element, where),
        };
    }

    private static TiledTile ReadTile(TiledJson json, JsonElement element, string folder, string where)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw json.Fail(where, "a tile entry is not a JSON object");
        // This id counts from 0 within the tileset and is not a gid: with a first gid of 401, tile
        // 3 appears in the layers as 404.
        int id = json.NonNegativeInt(element, "id", where);
        where = $"{where} tile {id}";
        string? image = json.OptionalString(element, "image", where);
        if (image != null && image.Length == 0)
            image = null;
        // For Type, "type" is tried before "class". An empty "type" still wins, since ?? moves on
        // only for null.
        return new TiledTile
        {
            Id = id,
            Type = json.OptionalString(element, "type", where) ?? json.OptionalString(element, "class", where) ?? "",
            Properties = ReadProperties(json, element, where),
            Image = image,
            ImagePath = image == null ? null : ResolveFile(json, folder, image, where),
            ImageWidth = json.NonNegativeInt(element, "imagewidth", where, 0),
            ImageHeight = json.NonNegativeInt(element, "imageheight", where, 0),
        };
    }

    /// <summary>
    /// Never returns null: a refused path throws, with the reference as written and the reason in
    /// the message.
    /// </summary>
    private static string ResolveFile(TiledJson json, string folder, string reference, string where) =>
        ContentPath.Resolve(folder, reference, out string? refusal)
            ?? throw json.Fail(where, $"image path '{reference}' {refusal}");

    /// <summary>
    /// Reads one level of the layer tree in file order and calls itself for groups. The parent is
    /// null at the top level. The group path serves messages only: layer "Trees" in group "Back" is
    /// reported as layer 'Back/Trees'.
    /// </summary>
    private List<TiledLayer> ReadLayers(JsonElement array, TiledGroupLayer? parent, string groupPath)
    {
        var layers = new List<TiledLayer>(array.GetArrayLength());
        int index = 0;
        foreach (JsonElement element in array.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Object)
                throw _json.Fail(groupPath.Length == 0 ? "" : $"group '{groupPath}'", $"layer {index} is not a JSON object");
            string name = _json.OptionalString(element, "name", $"layer {index}") ?? "";
            string fullName = groupPath.Length == 0 ? name : groupPath + "/" + name;
            string where = $"layer '{fullName}'";
            string type = _json.String(element, "type", where);
            // Tile and image layers are read in full here. Object and group layers start out
            // empty, because their contents need the finished layer as owner or parent.
            TiledLayer layer = type switch
            {
                "tilelayer" => ReadTileLayer(element, where),
                "objectgroup" => new TiledObjectLayer(),
                "imagelayer" => ReadImageLayer(element, where),
                "group" => new TiledGroupLayer(),
                _ => throw _json.Fail(where, $"unknown layer type '{type}'"),
            };
            FillCommon(layer, element, name, parent, where);
            // Added before the recursion below, which is what puts a group ahead of its children
            // in _allLayers.
            _allLayers.Add(layer);
            layers.Add(layer);

            // Children are read after the layer itself is filled, so they see its effective values.
            if (layer is TiledObjectLayer objectLayer)
                objectLayer.Objects = ReadObjects(element, objectLayer, where);
            else if (layer is TiledGroupLayer group && _json.OptionalArray(element, "layers", where, out JsonElement children))
                group.Layers = ReadLayers(children, group, fullName);
            index++;
        }
        return layers;
    }

    /// <summary>
    /// Sets the fields shared by the layer kinds. The parent must already be filled, because its
    /// effective values, which include those of its own ancestors, are combined with the layer's
    /// own.
    /// </summary>
    private void FillCommon(TiledLayer layer, JsonElement element, string name, TiledGroupLayer? parent, string where)
    {
        layer.Id = _json.Int(element, "id", where, 0);
        layer.Name = name;
        layer.Class = _json.OptionalString(element, "class", where) ?? "";
        layer.Visible = _json.Bool(element, "visible", where, true);
        layer.Opacity = _json.Float(element, "opacity", where, 1f);
        layer.OffsetX = _json.Float(element, "offsetx", where, 0f);
        layer.OffsetY = _json.Float(element, "offsety", where, 0f);
        layer.Properties = ReadProperties(_json, element, where);
        layer.Parent = parent;
        // A layer shows only if all its ancestors do, opacity multiplies and offsets add up:
        // opacity 0.5 in a group of 0.5 gives 0.25, and offset 16 in a group at 8 gives 24. At the
        // top level the neutral values true, 1 and 0 stand in for the parent.
        layer.EffectiveVisible = layer.Visible && (parent?.EffectiveVisible ?? true);
        layer.EffectiveOpacity = layer.Opacity * (parent?.EffectiveOpacity ?? 1f);
        layer.EffectiveOffsetX = layer.OffsetX + (parent?.EffectiveOffsetX ?? 0f);
        layer.EffectiveOffsetY = layer.OffsetY + (parent?.EffectiveOffsetY ?? 0f);
    }

    /// <summary>
    /// Layer data comes as a base64 string or as a JSON array of numbers. Both branches fill the
    /// same raw array, one value per cell, which is then checked and turned into cells in one
    /// place.
    /// </summary>
    private TiledTileLayer ReadTileLayer(JsonElement element, string where)
    {
        // Checked before "data" is required, so a chunked layer is reported as unsupported and not
        // as lacking a field.
        if (TiledJson.Has(element, "chunks", out _))
            throw _json.Fail(where, "chunked layer data (infinite maps) is not supported");
        string? compression = _json.OptionalString(element, "compression", where);
        string? encoding = _json.OptionalString(element, "encoding", where);
        JsonElement data = _json.Required(element, "data", where);

        // A layer that leaves out its size takes the map's. After this check the map's width and
        // height can be used for the layer throughout.
        int width = _json.Int(element, "width", where, _width);
        int height = _json.Int(element, "height", where, _height);
        if (width != _width || height != _height)
            throw _json.Fail(where, $"the layer is {width} x {height} tiles but the map is {_width} x {_height}");
        // Cannot overflow, because ReadMap has bounded this product.
        int expected = _width * _height;

        uint[] raw;
        // Without an encoding, the kind of the data decides: a string is taken as base64, an array
        // as a list of ids. A string marked "csv" goes to the other branch and is refused there
        // for not being an array.
        if (encoding == "base64" || (encoding == null && data.ValueKind == JsonValueKind.String))
        {
            if (data.ValueKind != JsonValueKind.String)
                throw _json.Fail(where, "base64 layer data must be a string");
            // The callback supplies this file and layer for a decoding failure, which the decoder
            // is not told otherwise.
            raw = TileLayerData.DecodeBase64(data.GetString()!, compression, expected, problem => _json.Fail(where, problem));
        }
        else
        {
            if (encoding != null && encoding != "csv")
                throw _json.Fail(where, $"unknown layer data encoding '{encoding}'");
            // An empty compression string means none and is accepted.
            if (!string.IsNullOrEmpty(compression))
                throw _json.Fail(where, $"compression '{compression}' needs base64 data, but the layer is stored as CSV");
            if (data.ValueKind != JsonValueKind.Array)
                throw _json.Fail(where, "field 'data' must be an array of tile ids");
            // Compared before the array is filled, so that each cell of the map has exactly one
            // entry.
            int count = data.GetArrayLength();
            if (count != expected)
                throw _json.Fail(where, $"data has {count} entries, expected {expected} ({_width} x {_height})");
            raw = new uint[count];
            int n = 0;
            foreach (JsonElement item in data.EnumerateArray())
            {
                // Read as unsigned because the flip flags sit in the highest bits: tile 1 flipped
                // horizontally is stored as 2147483649, which an int cannot hold. Negative,
                // fractional and larger numbers make TryGetUInt32 answer false.
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetUInt32(out raw[n]))
                    throw _json.Fail(where, $"data entry {n} is not a tile id: {TiledJson.Show(item)}");
                n++;
            }
        }

        var cells = new TiledCell[expected];
        for (int i = 0; i < expected; i++)
        {
            // The flags are removed first, or a flipped tile would look like an unknown gid. Zero
            // is an empty cell and needs no tileset. Cells run row by row, so in a map 10 wide
            // entry 25 is reported as cell (5, 2).
            int gid = TiledGid.Clear(raw[i]);
            if (gid != 0 && !TiledMap.IsKnownGid(_tilesets, gid))
                throw _json.Fail(where, $"tile id {gid} at cell ({i % _width}, {i / _width}) is outside every tileset");
            // Built from the raw value and not from gid, which has lost the flip flags.
            cells[i] = new TiledCell(raw[i]);
        }
        return new TiledTileLayer(_width, _height, cells);
    }

    /// <summary>
    /// The layer sits in the map file, so its image resolves against the map's folder. A missing
    /// image is kept as an empty string with a null path, whereas tilesets keep null for both.
    /// </summary>
    private TiledImageLayer ReadImageLayer(JsonElement element, string where)
    {
        string image = _json.OptionalString(element, "image", where) ?? "";
        return new TiledImageLayer
        {
            Image = image,
            ImagePath = image.Length == 0 ? null : ResolveFile(_json, _folder, image, where),
            RepeatX = _json.Bool(element, "repeatx", where, false),
            RepeatY = _json.Bool(element, "repeaty", where, false),
        };
    }

    private TiledObject[] ReadObjects(JsonElement element, TiledObjectLayer layer, string where)
    {
        if (!_json.OptionalArray(element, "objects", where, out JsonElement array))
            return [];
        var objects = new TiledObject[array.GetArrayLength()];
        int index = 0;
        foreach (JsonElement objectJson in array.EnumerateArray())
        {
            if (objectJson.ValueKind != JsonValueKind.Object)
                throw _json.Fail(where, $"object {index} is not a JSON object");
            TiledObject obj = ReadObject(objectJson, where);
            // Set here because ReadObject is given only the layer's place for messages and not the
            // layer.
            obj.Layer = layer;
            // The dictionary spans the whole map, so this also catches an id used in two different
            // layers.
            if (!_objects.TryAdd(obj.Id, obj))
                throw _json.Fail(where, $"object id {obj.Id} is used twice; references to it would be ambiguous");
            objects[index++] = obj;
        }
        return objects;
    }

    private TiledObject ReadObject(JsonElement element, string layerWhere)
    {
        // Read with the layer's place, as the object cannot be named before its id is known. Later
        // messages start like "layer 'Things': object 7".
        int id = _json.Int(element, "id", layerWhere);
        string where = $"{layerWhere}: object {id}";
        // An instance of a template stores only what differs from the template; without the template
        // its data would be silently incomplete.
        string? template = _json.OptionalString(element, "template", where);
        if (template != null)
            throw _json.Fail(where, $"uses the object template '{template}'; object templates are not supported");

        // Zero means the object is not a tile. It stays zero when the field is absent or holds
        // nothing but flags.
        int gid = 0;
        TiledFlip flip = TiledFlip.None;
        if (TiledJson.Has(element, "gid", out JsonElement gidJson))
        {
            if (gidJson.ValueKind != JsonValueKind.Number || !gidJson.TryGetUInt32(out uint raw))
                throw _json.Fail(where, $"field 'gid' is not a tile id: {TiledJson.Show(gidJson)}");
            gid = TiledGid.Clear(raw);
            flip = TiledGid.Flags(raw);
            if (gid != 0 && !TiledMap.IsKnownGid(_tilesets, gid))
                throw _json.Fail(where, $"tile id {gid} is outside every tileset");
        }

        // The first match wins, so the order decides when several fields are present: an object
        // with a gid is a tile even if it also has a polygon, whose points are then not read.
        // Rectangle has no field of its own and is what remains.
        TiledObjectShape shape;
        // Needed for the branches that never reach ReadPoints. Each call to it assigns points
        // anew, so a failed polygon test leaves an empty list behind.
        IReadOnlyList<Vector2> points = [];
        if (gid != 0)
            shape = TiledObjectShape.Tile;
        else if (_json.Bool(element, "point", where, false))
            shape = TiledObjectShape.Point;
        else if (_json.Bool(element, "ellipse", where, false))
            shape = TiledObjectShape.Ellipse;
        else if (ReadPoints(element, "polygon", where, out points))
            shape = TiledObjectShape.Polygon;
        else if (ReadPoints(element, "polyline", where, out points))
            shape = TiledObjectShape.Polyline;
        else if (TiledJson.Has(element, "text", out _))
            shape = TiledObjectShape.Text;
        else
            shape = TiledObjectShape.Rectangle;

        // The position is read without a default, while a missing size or rotation becomes 0.
        return new TiledObject
        {
            Id = id,
            Name = _json.OptionalString(element, "name", where) ?? "",
            Type = _json.OptionalString(element, "type", where) ?? _json.OptionalString(element, "class", where) ?? "",
            X = _json.Float(element, "x", where),
            Y = _json.Float(element, "y", where),
            Width = _json.Float(element, "width", where, 0f),
            Height = _json.Float(element, "height", where, 0f),
            Rotation = _json.Float(element, "rotation", where, 0f),
            Visible = _json.Bool(element, "visible", where, true),
            Shape = shape,
            Gid = gid,
            Flip = flip,
            Points = points,
            Properties = ReadProperties(_json, element, where),
        };
    }

    /// <summary>True when the object is of that outline kind; the vertices may be left out.</summary>
    private bool ReadPoints(JsonElement element, string name, string where, out IReadOnlyList<Vector2> points)
    {
        // Assigned before the first return, so the list is empty and never null. An absent or
        // false field answers false, a plain true answers true without vertices, and an array
        // answers true with its points, even when it is empty.
        points = [];
        if (!TiledJson.Has(element, name, out JsonElement value) || value.ValueKind == JsonValueKind.False)
            return false;
        if (value.ValueKind == JsonValueKind.True)
            return true;
        if (value.ValueKind != JsonValueKind.Array)
            throw _json.Fail(where, $"field '{name}' must be an array of points");
        var list = new Vector2[value.GetArrayLength()];
        int i = 0;
        foreach (JsonElement point in value.EnumerateArray())
        {
            if (point.ValueKind != JsonValueKind.Object)
                throw _json.Fail(where, $"{name} point {i} is not a JSON object");
            // Vertices are kept as stored, without adding the object's position or applying its
            // rotation.
            list[i++] = new Vector2(_json.Float(point, "x", where), _json.Float(point, "y", where));
        }
        points = list;
        return true;
    }

    /// <summary>
    /// Used for the map, layers, objects, tilesets and tiles. The json passed in must be the reader
    /// of the file that holds the element, so that messages name the right file.
    /// </summary>
    private static TiledProperties ReadProperties(TiledJson json, JsonElement element, string where)
    {
        if (!json.OptionalArray(element, "properties", where, out JsonElement array))
            return TiledProperties.Empty;
        var items = new TiledProperty[array.GetArrayLength()];
        int index = 0;
        foreach (JsonElement p in array.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.Object)
                throw json.Fail(where, $"property {index} is not a JSON object");
            string name = json.String(p, "name", where);
            // The map passes an empty place, and the prefix is then left out so the message does
            // not begin with a stray colon.
            string propertyWhere = where.Length == 0 ? $"property '{name}'" : $"{where}: property '{name}'";
            TiledProperty property = ReadProperty(json, p, name, propertyWhere);
            // Compares with the properties read so far, as index counts only filled slots. The
            // comparison is exact, so "Speed" and "speed" count as two names.
            for (int i = 0; i < index; i++)
            {
                if (items[i].Name == name)
                    throw json.Fail(propertyWhere, "is defined twice");
            }
            items[index++] = property;
        }
        return new TiledProperties(items);
    }

    private static TiledProperty ReadProperty(TiledJson json, JsonElement p, string name, string where)
    {
        // Files of old editor versions leave the type out of string properties.
        string type = json.OptionalString(p, "type", where) ?? "string";
        // Handed on without being interpreted: the value is read by its base type alone, whatever
        // custom type is named.
        string? customType = json.OptionalString(p, "propertytype", where);
        // Refused before the value is required or looked at, so the message tells of the
        // unsupported type even when the value is missing.
        if (type == "class")
            throw json.Fail(where, "properties of type 'class' are not supported");
        JsonElement value = json.Required(p, "value", where);
        switch (type)
        {
            case "string":
                return TiledProperty.OfText(name, TiledPropertyType.String, customType, json.AsString(value, "value", where));
            case "file":
                return TiledProperty.OfText(name, TiledPropertyType.File, customType, json.AsString(value, "value", where));
            case "int":
                return TiledProperty.OfNumber(name, TiledPropertyType.Int, customType, json.AsInt(value, "value", where));
            case "float":
                return TiledProperty.OfNumber(name, TiledPropertyType.Float, customType, ReadDouble(json, value, where));
            case "bool":
                // Only the JSON literals count; the string "true" or the number 1 is refused.
                return value.ValueKind switch
                {
                    JsonValueKind.True => TiledProperty.OfBool(name, customType, true),
                    JsonValueKind.False => TiledProperty.OfBool(name, customType, false),
                    _ => throw json.Fail(where, $"value must be true or false, not {TiledJson.Show(value)}"),
                };
            case "color":
                string text = json.AsString(value, "value", where);
                if (!TiledColor.TryParse(text, out TiledColor color))
                    throw json.Fail(where, $"'{text}' is not a colour (#AARRGGBB or #RRGGBB)");
                // Both the text as written and the parsed colour are handed over.
                return TiledProperty.OfColor(name, customType, text, color);
            case "object":
                // Only the sign is checked. The object may lie in a layer not read yet, so it
                // cannot be looked up in _objects here. Zero passes, which in Tiled stands for no
                // object.
                int id = json.AsInt(value, "value", where);
                if (id < 0)
                    throw json.Fail(where, $"object id must not be negative, not {id}");
                return TiledProperty.OfNumber(name, TiledPropertyType.Object, customType, id);
            // An unknown type fails the load, so supporting a new one needs a case here.
            default:
                throw json.Fail(where, $"unknown property type '{type}'");
        }
    }

    private static double ReadDouble(TiledJson json, JsonElement value, string where)
    {
        if (value.ValueKind != JsonValueKind.Number)
            throw json.Fail(where, $"value must be a number, not {TiledJson.Show(value)}");
        double d = value.GetDouble();
        // A number such as 1e999 is valid JSON but can come back from GetDouble as infinity,
        // without an exception, so it has to be caught here.
        if (!double.IsFinite(d))
            throw json.Fail(where, "value is out of range");
        return d;
    }
}
