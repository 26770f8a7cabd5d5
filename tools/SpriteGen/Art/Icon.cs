namespace SpriteGen.Art;

/// <summary>
/// The game's own icon for the window, the task bar and the Windows program file: the green hopper leaping for a
/// star on a sky tile. Drawn once at 32×32 and scaled by whole numbers, so it stays crisp pixel art at every size.
/// </summary>
static class Icon
{
    public const string Folder = "Icon";

    public static Canvas Draw32()
    {
        var c = new Canvas(32, 32);
        // The sky tile, rounded, lighter towards the top.
        c.RoundRect(0, 0, 32, 32, 6, Pal.Ink);
        var tile = new Canvas(30, 30);
        for (int y = 0; y < 30; y++)
            for (int x = 0; x < 30; x++)
                if (Canvas.InsideRound(x, y, 30, 30, 5))
                    tile.Set(x, y, Art.Draw.Ramp(Pal.Sky, 1 - y / 29.0, x, y));
        c.Blit(tile, 1, 1);
        // Grass along the bottom edge.
        var grass = new Canvas(30, 30);
        for (int x = 0; x < 30; x++)
            for (int y = 24 + (x % 5 == 0 ? -1 : 0); y < 30; y++)
                if (Canvas.InsideRound(x, y, 30, 30, 5)) grass.Set(x, y, y < 26 ? Pal.Green[3] : Pal.Green[2]);
        c.Blit(grass, 1, 1);

        // The star, up and to the right, with a glint.
        var star = new Canvas(32, 32);
        star.Polygon(Art.Draw.Star(22.5, 9.5, 7.5, 3.4), Pal.Yellow[3]);
        star.Polygon(Art.Draw.Star(22.5, 10.5, 4.5, 2.0), Pal.Yellow[2]);
        star.Set(21, 6, Pal.White).Set(20, 7, Pal.White);
        star.Outline(Pal.Ink);
        c.Blit(star);

        // The hopper in mid-leap: a round green body, one big eye looking at the star, feet tucked.
        var hopper = Art.Draw.Layer(32, 32, h =>
        {
            h.Ellipse(5, 13, 13, 11, Pal.Green[2]);
            h.Ellipse(7, 14, 8, 5, Pal.Green[3]);
            h.Fill(7, 23, 3, 2, Pal.Green[1]);
            h.Fill(13, 23, 3, 2, Pal.Green[1]);
            h.Fill(11, 15, 4, 4, Pal.White);
            h.Fill(13, 16, 2, 2, Pal.Ink);
            h.Set(16, 20, Pal.Blush);
        });
        c.Blit(hopper);
        return c;
    }

    /// <summary>Writes the icon as PNG (256), as the BMP the window loads (128) and as a Windows ICO (16 … 256).</summary>
    public static IEnumerable<string> Write(string contentRoot)
    {
        var art = Draw32();
        var folder = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(folder);
        var png = art.Scaled(8);
        File.WriteAllBytes(Path.Combine(folder, "StarHop.png"), Png.Encode(png));
        yield return $"{Folder}/StarHop.png  {png.Width}x{png.Height}";
        var bmp = art.Scaled(4);
        File.WriteAllBytes(Path.Combine(folder, "StarHop.bmp"), Bmp(bmp));
        yield return $"{Folder}/StarHop.bmp  {bmp.Width}x{bmp.Height}";
        int[] sizes = [16, 32, 48, 256];
        File.WriteAllBytes(Path.Combine(folder, "StarHop.ico"), Ico(sizes.Select(size => Sized(art, size)).ToList()));
        yield return $"{Folder}/StarHop.ico  16, 32, 48, 256";
    }

    /// <summary>
    /// One size of the icon from the 32 px art: whole-number scales where they exist; 16 and 48 px are halved from
    /// 32 and 96, keeping the darkest of each block so the ink rim survives.
    /// </summary>
    static Canvas Sized(Canvas art, int size) => size switch
    {
        16 => Half(art),
        48 => Half(art.Scaled(3)),
        _ => art.Scaled(size / 32),
    };

    static Canvas Half(Canvas src)
    {
        var dst = new Canvas(src.Width / 2, src.Height / 2);
        for (int y = 0; y < dst.Height; y++)
            for (int x = 0; x < dst.Width; x++)
            {
                var pick = src[2 * x, 2 * y];
                for (int j = 0; j < 2; j++)
                    for (int i = 0; i < 2; i++)
                    {
                        var p = src[2 * x + i, 2 * y + j];
                        if (p.A > pick.A || (p.A == pick.A && p.R + p.G + p.B < pick.R + pick.G + pick.B)) pick = p;
                    }
                dst.Set(x, y, pick);
            }
        return dst;
    }

    /// <summary>A 32-bit BMP with an alpha mask (BITMAPV4HEADER), which SDL loads with its transparency.</summary>
    static byte[] Bmp(Canvas image)
    {
        int w = image.Width, h = image.Height, pixels = w * h * 4, header = 14 + 108;
        var b = new byte[header + pixels];
        void U16(int at, int v) { b[at] = (byte)v; b[at + 1] = (byte)(v >> 8); }
        void U32(int at, uint v) { for (int i = 0; i < 4; i++) b[at + i] = (byte)(v >> (8 * i)); }
        b[0] = (byte)'B'; b[1] = (byte)'M';
        U32(2, (uint)b.Length);
        U32(10, (uint)header);
        U32(14, 108);
        U32(18, (uint)w);
        U32(22, (uint)h);
        U16(26, 1);
        U16(28, 32);
        U32(30, 3); // BI_BITFIELDS
        U32(34, (uint)pixels);
        U32(38, 2835);
        U32(42, 2835);
        U32(54, 0x00FF0000);
        U32(58, 0x0000FF00);
        U32(62, 0x000000FF);
        U32(66, 0xFF000000);
        U32(70, 0x73524742); // "sRGB"
        int o = header;
        for (int y = h - 1; y >= 0; y--)
            for (int x = 0; x < w; x++)
            {
                var c = image[x, y];
                b[o++] = c.B; b[o++] = c.G; b[o++] = c.R; b[o++] = c.A;
            }
        return b;
    }

    /// <summary>An ICO file whose images are PNGs, as Windows has read them since Vista.</summary>
    static byte[] Ico(IReadOnlyList<Canvas> sizes)
    {
        var images = sizes.Select(Png.Encode).ToList();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        for (int i = 0; i < images.Count; i++)
        {
            int size = sizes[i].Width;
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write((uint)images[i].Length);
            w.Write((uint)offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        w.Flush();
        return ms.ToArray();
    }
}
