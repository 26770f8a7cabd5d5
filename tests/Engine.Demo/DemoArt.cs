/*
 * Turns two pixel functions into PNG files and writes them, with a JSON sheet description, into a
 * Demo folder. Write hands Tiles and Walker to Png, which asks them for an ARGB colour at each x
 * and y, packs and compresses the rows, and wraps the result in chunks with checksums. Nothing is
 * random or kept between calls, so the same pixels come out on every run. The image sizes passed
 * in Write, the arithmetic in the pixel functions and the rectangles in the JSON must agree.
 */
using System.IO.Compression;
using System.Text;

namespace Engine.Demo;

/// <summary>
/// Draws the demo's two small images in code and writes them as PNG: a 4-tile tileset and a walking box's sprite
/// sheet. Run "Engine.Demo --write-content DIR" to make them again.
/// </summary>
public static class DemoArt
{
    /// <summary>
    /// Existing files of the same names are overwritten. Width 64 is four 16-pixel tiles; 67 is
    /// four 16-pixel frames plus three gaps.
    /// </summary>
    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, "Demo");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "DemoTiles.png"), Png(64, 16, Tiles));
        File.WriteAllBytes(Path.Combine(dir, "Walker.png"), Png(67, 16, Walker));
        File.WriteAllText(Path.Combine(dir, "Walker.json"), WalkerJson, new UTF8Encoding(false));
    }

    // Tile 0 grass over dirt, 1 dirt, 2 stone brick, 3 a flower on a clear background.
    private static uint Tiles(int x, int y)
    {
        int tile = x / 16, u = x % 16, v = y;
        switch (tile)
        {
            case 0:
                if (v < 3) return (u + v) % 5 == 0 ? 0xFF2E8B3Au : 0xFF3CB44Bu;
                return Dirt(u, v);
            case 1:
                return Dirt(u, v);
            case 2:
                // Courses are 8 rows high with mortar in rows 7 and 15. The shift by 8 staggers
                // the upright joints: column 15 in the upper course, column 7 in the lower.
                bool mortar = v % 8 == 7 || (u + (v / 8 % 2 == 0 ? 0 : 8)) % 16 == 15;
                return mortar ? 0xFF6B6B78u : ((u * 7 + v * 3) % 11 == 0 ? 0xFF9A9AAAu : 0xFF8A8A99u);
            default:
                // Tested before the petals, so the stem covers their lowest pixel at row 8.
                if (u == 7 && v >= 8) return 0xFF2E8B3Au;
                int dx = u - 7, dy = v - 6;
                if (dx * dx + dy * dy <= 2) return 0xFFFFD23Fu;
                if (dx * dx + dy * dy <= 8) return 0xFFE6194Bu;
                return 0;
        }
    }

    /// <summary>
    /// Depends on the position inside the tile alone, so the dirt below the grass matches the plain
    /// dirt tile.
    /// </summary>
    private static uint Dirt(int u, int v) => (u * 5 + v * 11) % 13 == 0 ? 0xFF6B4226u : 0xFF8B5A2Bu;

    // Four 16x16 frames with a pixel between them: idle, two steps, and a jump.
    private static uint Walker(int x, int y)
    {
        int frame = x / 17, u = x % 17, v = y;
        if (u == 16) return 0;
        int lift = frame == 3 ? 2 : 0;
        int legs = frame switch { 1 => 1, 2 => -1, _ => 0 };
        // Legs start at row 12, or at row 10 in the jump frame, where they are longer and the body
        // shorter.
        if (v >= 12 + (frame == 3 ? -lift : 0))
        {
            // The legs shift in opposite directions: columns 4-6 and 9-11 in frame 1, 2-4 and
            // 11-13 in frame 2.
            bool left = u >= 3 + legs && u <= 5 + legs, right = u >= 10 - legs && u <= 12 - legs;
            return left || right ? 0xFF30304Au : 0u;
        }
        if (u < 2 || u > 13 || v < 1 - 0 + lift / 2) return 0;
        if (v < 2 + lift / 2 || u == 2 || u == 13) return 0xFF1F4E9Eu;
        if (v >= 4 && v <= 6 && (u == 5 || u == 10)) return 0xFFFFFFFFu;
        return 0xFF4363D8u;
    }

    /// <summary>
    /// Each x is a multiple of 17, the frame pitch in Walker, so the gap column stays outside every
    /// rectangle.
    /// </summary>
    private const string WalkerJson = """
        {"pixelsPerUnit":16,
         "sprites":[
          {"name":"idle_0","x":0,"y":0,"w":16,"h":16,"pivotX":0.5,"pivotY":0},
          {"name":"walk_0","x":17,"y":0,"w":16,"h":16,"pivotX":0.5,"pivotY":0},
          {"name":"walk_1","x":34,"y":0,"w":16,"h":16,"pivotX":0.5,"pivotY":0},
          {"name":"jump_0","x":51,"y":0,"w":16,"h":16,"pivotX":0.5,"pivotY":0}
         ],
         "clips":[
          {"name":"idle","frames":["idle_0"],"fps":1,"loop":true},
          {"name":"walk","frames":["walk_0","walk_1"],"fps":8,"loop":true},
          {"name":"jump","frames":["jump_0"],"fps":1,"loop":false}
         ]}
        """;

    /// <summary>A minimal PNG writer: RGBA, no filtering, one compressed data chunk.</summary>
    public static byte[] Png(int width, int height, Func<int, int, uint> argbAt)
    {
        // Each row takes one filter byte plus four bytes per pixel: 269 bytes for a width of 67.
        var raw = new byte[height * (width * 4 + 1)];
        int o = 0;
        for (int y = 0; y < height; y++)
        {
            raw[o++] = 0;
            for (int x = 0; x < width; x++)
            {
                uint c = argbAt(x, y);
                // Reorders ARGB to the RGBA of the file: 0xFF3CB44B becomes 3C B4 4B FF.
                raw[o++] = (byte)(c >> 16);
                raw[o++] = (byte)(c >> 8);
                raw[o++] = (byte)c;
                raw[o++] = (byte)(c >> 24);
            }
        }
        using var compressed = new MemoryStream();
        // The inner using closes the compressor before ToArray below; until then the end of the
        // zlib data may be missing.
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts the data alone, while the checksum covers type and data; hence the
        // slice from 4 and the second call that carries on from the first result.
        var head = new byte[8];
        WriteBigEndian(head, 0, (uint)data.Length);
        Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
        s.Write(head);
        s.Write(data);
        uint crc = Crc(head.AsSpan(4), 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        WriteBigEndian(tail, 0, crc);
        s.Write(tail);
    }

    /// <summary>
    /// Takes and returns the running value, so a chunk can be summed in pieces; the caller supplies
    /// the starting ones and the final inversion.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes, uint crc)
    {
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    /// <summary>
    /// PNG stores its integers with the highest byte first, whatever the machine's own order.
    /// </summary>
    private static void WriteBigEndian(byte[] buffer, int offset, uint value)
    {
        buffer[offset] = (byte)(value >> 24);
        buffer[offset + 1] = (byte)(value >> 16);
        buffer[offset + 2] = (byte)(value >> 8);
        buffer[offset + 3] = (byte)value;
    }
}
