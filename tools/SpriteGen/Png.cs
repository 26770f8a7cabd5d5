/*
 * Turns a Canvas into the bytes of a PNG file, held in memory until the caller writes them out.
 * Encode filters the rows one by one, trying each filter type through Filter and keeping the best
 * result, then compresses all rows together into a single IDAT chunk. WriteChunk frames that data,
 * as it does the header and end marker, with a length and a checksum from Crc32. The only shared
 * state is the checksum table, filled once and then only read.
 */
using System.IO.Compression;

namespace SpriteGen;

/// <summary>Writes 8-bit RGBA PNG files. Deterministic: the same pixels always give the same bytes.</summary>
static class Png
{
    static readonly uint[] CrcTable = BuildCrcTable();

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Returns the running value without the final inversion, so a checksum can continue across
    /// buffers: WriteChunk passes the type's result in with the data and inverts once at the end.
    /// </summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0xFFFFFFFFu)
    {
        foreach (byte b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public static byte[] Encode(Canvas image)
    {
        int w = image.Width, h = image.Height;
        int stride = w * 4;
        // Each row takes one extra byte in front for its filter type, so a 10-pixel row fills 41
        // bytes.
        var raw = new byte[(stride + 1) * h];
        // Starts as zeros, which is what the format prescribes as the row above the first.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var trial = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Rgba c = image[x, y];
                // Fully transparent pixels carry no colour, so zero them for better compression.
                if (c.A == 0) c = default;
                cur[x * 4] = c.R; cur[x * 4 + 1] = c.G; cur[x * 4 + 2] = c.B; cur[x * 4 + 3] = c.A;
            }
            // Pick the filter with the smallest sum of absolute residuals, the usual heuristic.
            int bestType = 0; long bestScore = long.MaxValue;
            for (int type = 0; type < 5; type++)
            {
                long score = Filter(type, cur, prev, trial);
                // The strict comparison keeps the lowest type on a tie. The row is copied because
                // the next trial overwrites the buffer.
                if (score < bestScore) { bestScore = score; bestType = type; trial.CopyTo(best, 0); }
            }
            int row = y * (stride + 1);
            raw[row] = (byte)bestType;
            Buffer.BlockCopy(best, 0, raw, row + 1, stride);
            (prev, cur) = (cur, prev);
        }

        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)w);
        WriteBE(ihdr, 4, (uint)h);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // colour type RGBA
        WriteChunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            // This inner stream must be disposed before ToArray, since that flushes the last
            // compressed bytes.
            using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true))
                zs.Write(raw);
            WriteChunk(ms, "IDAT", z.ToArray());
        }
        WriteChunk(ms, "IEND", []);
        return ms.ToArray();
    }

    static long Filter(int type, byte[] cur, byte[] prev, byte[] outRow)
    {
        long score = 0;
        for (int i = 0; i < cur.Length; i++)
        {
            int a = i >= 4 ? cur[i - 4] : 0;
            int b = prev[i];
            int c = i >= 4 ? prev[i - 4] : 0;
            int pred = type switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                _ => Paeth(a, b, c),
            };
            // The difference wraps modulo 256: 5 - 250 is stored as 11. The score reads bytes as
            // signed, so 250 costs 6.
            byte v = (byte)(cur[i] - pred);
            outRow[i] = v;
            score += v < 128 ? v : 256 - v;
        }
        return score;
    }

    static int Paeth(int a, int b, int c)
    {
        // With a=10, b=20, c=12, p is 18 and the distances are 8, 2 and 6, so b wins. Ties must go
        // to a, then b, because decoders repeat the same choice.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    static void WriteChunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        // The length counts the data alone, while the checksum covers type and data.
        WriteBE(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc32(typeBytes);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        var crcBytes = new byte[4];
        WriteBE(crcBytes, 0, crc);
        s.Write(crcBytes);
    }

    static void WriteBE(byte[] buf, int at, uint v)
    {
        buf[at] = (byte)(v >> 24); buf[at + 1] = (byte)(v >> 16);
        buf[at + 2] = (byte)(v >> 8); buf[at + 3] = (byte)v;
    }
}
