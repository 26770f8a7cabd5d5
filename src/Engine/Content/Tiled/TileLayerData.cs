using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Content.Tiled;

/// <summary>
/// Decodes the base64 forms of a tile layer's data, as the editor writes them for every "tile layer format"
/// setting: uncompressed, zlib, gzip and Zstandard. The payload is the layer's gids as 32-bit little-endian
/// values, row by row.
/// </summary>
internal static class TileLayerData
{
    public static uint[] DecodeBase64(string text, string? compression, int expected, Func<string, Exception> fail)
    {
        byte[] packed;
        try
        {
            packed = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw fail("layer data is not valid base64");
        }

        int wanted = checked(expected * 4);
        byte[] bytes = string.IsNullOrEmpty(compression)
            ? packed
            : Inflate(packed, compression, wanted, fail);
        if (bytes.Length != wanted)
            throw fail($"layer data holds {bytes.Length / 4} tile ids ({bytes.Length} bytes), expected {expected}");

        var gids = new uint[expected];
        for (int i = 0; i < expected; i++)
            gids[i] = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i * 4, 4));
        return gids;
    }

    private static byte[] Inflate(byte[] packed, string compression, int wanted, Func<string, Exception> fail)
    {
        try
        {
            using var input = new MemoryStream(packed, writable: false);
            using Stream inflater = compression switch
            {
                "zlib" => new ZLibStream(input, CompressionMode.Decompress),
                "gzip" => new GZipStream(input, CompressionMode.Decompress),
                "zstd" => new ZstdSharp.DecompressionStream(input),
                _ => throw fail($"unknown layer data compression '{compression}'; save the map with the tile layer format CSV or Base64 (zlib compressed)"),
            };
            // Read at most one byte past the expected size: a stream that inflates further is wrong either way,
            // and a small file must not be able to claim a huge amount of memory.
            var buffer = new byte[wanted + 1];
            int total = 0;
            int read;
            while (total < buffer.Length && (read = inflater.Read(buffer, total, buffer.Length - total)) > 0)
                total += read;
            return total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ZstdSharp.ZstdException)
        {
            throw fail($"{compression} layer data cannot be decompressed: {e.Message}");
        }
    }
}
