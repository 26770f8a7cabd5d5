/*
 * Checks that tile layers stored as base64, plain or compressed, decode to the same cells as CSV,
 * and that damaged data is refused with a message naming the layer. The good cases load fixture
 * files through TiledFixtures. The bad ones go through LayerJson, which builds a one-layer map in
 * memory around whatever data string a test hands it.
 */
using System.Diagnostics;
using Engine.Content.Tiled;

namespace Engine.Tests.Content.Tiled;

/// <summary>
/// Every tile layer format the editor writes for orthogonal maps. The fixtures under Maps/Encodings were saved
/// by the editor itself (tools/tiled/make-encoding-fixtures.py), one format each, from the same cells.
/// </summary>
public sealed class TileLayerEncodingTests
{
    /// <summary>
    /// Compares raw values, flip bits included, so a format that lost the flips would not pass.
    /// </summary>
    private static uint[] RawCells(TiledMap map, string layer) =>
        ((TiledTileLayer)map.FindLayer(layer)!).Cells.ToArray().Select(c => c.Raw).ToArray();

    [Theory]
    [InlineData("base64")]
    [InlineData("zlib")]
    [InlineData("gzip")]
    [InlineData("zstd")]
    public void Each_format_decodes_to_the_same_cells_as_csv(string format)
    {
        TiledMap csv = TiledMapLoader.Load(TiledFixtures.MapFile("Encodings/csv.tmj"), TiledFixtures.ContentRoot);
        TiledMap map = TiledMapLoader.Load(TiledFixtures.MapFile($"Encodings/{format}.tmj"), TiledFixtures.ContentRoot);

        foreach (string layer in new[] { "Ground", "Back" })
            Assert.Equal(RawCells(csv, layer), RawCells(map, layer));
        // Flip bits survive the encoding, and the gid under them is read.
        var ground = (TiledTileLayer)map.FindLayer("Ground")!;
        // The top bit marks a horizontal flip and the rest is gid 2, so GetCell shows the whole
        // value and GetGid the 2 alone.
        Assert.Equal(0x80000002u, ground.GetCell(3, 1).Raw);
        Assert.Equal(2, ground.GetGid(3, 1));
    }

    /// <summary>
    /// At the default 2 x 2 size the loader expects 4 ids of 4 bytes, 16 bytes in all. The tileset
    /// covers gids 1 to 4. A null compression leaves the field out altogether.
    /// </summary>
    private static string LayerJson(string data, string? compression, int width = 2, int height = 2)
    {
        string compressionField = compression is null ? "" : $"\"compression\": \"{compression}\",";
        return $$"""
            { "type": "map", "orientation": "orthogonal", "width": {{width}}, "height": {{height}},
              "tilewidth": 16, "tileheight": 16,
              "tilesets": [ { "firstgid": 1, "name": "t", "tilewidth": 16, "tileheight": 16, "tilecount": 4,
                              "columns": 2, "image": "t.png", "imagewidth": 32, "imageheight": 32 } ],
              "layers": [ { "id": 1, "name": "Ground", "type": "tilelayer", "width": {{width}}, "height": {{height}},
                            "encoding": "base64", {{compressionField}} "data": "{{data}}" } ] }
            """;
    }

    /// <summary>
    /// Each gid becomes 4 bytes in the machine's byte order, which matches the format's
    /// little-endian ids on little-endian machines.
    /// </summary>
    private static string Packed(params uint[] gids) =>
        Convert.ToBase64String(gids.SelectMany(BitConverter.GetBytes).ToArray());

    /// <summary>
    /// The same 8-byte string serves five cases: as plain data it is too short, and it is no valid
    /// stream for zlib, gzip or zstd. The unknown compression must be reported by name, together
    /// with a format that works.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!", null, "layer data is not valid base64")]
    [InlineData("AQAAAAIAAAA=", null, "layer data holds 2 tile ids (8 bytes), expected 4")]
    [InlineData("AQAAAAIAAAA=", "zlib", "zlib layer data cannot be decompressed")]
    [InlineData("AQAAAAIAAAA=", "gzip", "gzip layer data cannot be decompressed")]
    [InlineData("AQAAAAIAAAA=", "zstd", "zstd layer data cannot be decompressed")]
    [InlineData("AQAAAAIAAAA=", "lzma", "unknown layer data compression 'lzma'; save the map with the tile layer format CSV")]
    public void Damaged_or_unknown_data_is_refused_naming_the_layer(string data, string? compression, string problem)
    {
        var e = Assert.Throws<MapFormatException>(() =>
            TiledMapLoader.LoadFromString(LayerJson(data, compression), "Maps/bad.tmj"));
        Assert.Contains("layer 'Ground'", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Base64_gids_are_checked_against_the_tilesets_like_csv_ones()
    {
        // The tileset ends at gid 4, so 9 is the first bad id. It is entry 3 of a layer 2 wide,
        // hence cell (1, 1).
        var e = Assert.Throws<MapFormatException>(() =>
            TiledMapLoader.LoadFromString(LayerJson(Packed(1, 2, 3, 9), null), "Maps/bad.tmj"));
        Assert.Contains("tile id 9 at cell (1, 1) is outside every tileset", e.Message);
    }

    [Fact]
    public void A_small_stream_that_inflates_far_past_the_layer_is_refused_without_inflating_it_all()
    {
        // 64 MiB of zeros packs into about 64 KiB; the reader must stop one byte past the 16 it expects.
        using var packed = new MemoryStream();
        // The inner using closes the compressor so that its last bytes are written; leaveOpen
        // keeps the memory stream usable afterwards.
        using (var zlib = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
            zlib.Write(new byte[64 << 20]);
        // The count covers this thread only, and includes building the base64 text and the JSON
        // inside the lambda.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<MapFormatException>(() =>
            TiledMapLoader.LoadFromString(LayerJson(Convert.ToBase64String(packed.ToArray()), "zlib"), "Maps/bomb.tmj"));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 17 bytes are the 16 expected plus the one that proves there is more. Whole ids are
        // counted, 17 / 4 = 4, so only the byte count shows the excess.
        Assert.Contains("layer data holds 4 tile ids (17 bytes), expected 4", e.Message);
        // The limit of 8 MiB is an eighth of the inflated size, so inflating the whole stream into
        // memory would fail here.
        Assert.True(allocated < 8 << 20, $"refusing the map allocated {allocated} bytes");
    }

    [Fact]
    public void A_compression_on_csv_data_is_refused()
    {
        // Both replacements must match the text of LayerJson exactly. If its spacing changes they
        // do nothing, and the map stays base64.
        string json = LayerJson("x", "zlib").Replace("\"encoding\": \"base64\",", "\"encoding\": \"csv\",")
            .Replace("\"data\": \"x\"", "\"data\": [1, 2, 3, 4]");
        var e = Assert.Throws<MapFormatException>(() => TiledMapLoader.LoadFromString(json, "Maps/bad.tmj"));
        Assert.Contains("compression 'zlib' needs base64 data", e.Message);
    }
}
