namespace SpriteGen.Art;

// The cave: dark violet rock under a skin of glowing moss, crystals and stalagmites, a black-violet sky with a row
// of stalactites hanging from the top of the view. Its tiles follow the shared shared ones (base 112).

static partial class Terrain
{
    public const int CaveBase = 112;

    static readonly Theme Cave = new("cave",
        [Rgba.Hex("#1d4a48"), Rgba.Hex("#2a6e5e"), Rgba.Hex("#3e9a78"), Rgba.Hex("#62c496"), Rgba.Hex("#a8f0c4")],
        [Rgba.Hex("#1a1424"), Rgba.Hex("#2b2240"), Rgba.Hex("#3d3258"), Rgba.Hex("#564a78"), Rgba.Hex("#7568a0")],
        [0, 1, 0, 0, 2, 1, 0, 0, 1, 3, 1, 0, 0, 0, 1, 0],
        [Pal.Cyan[0], Pal.Cyan[1], Pal.Cyan[2], Pal.Cyan[3], Pal.Cyan[4]], Pal.Wood);

    static (string, Canvas)[] CaveBlocks(Theme th) =>
    [
        ("brick", Brick([th.Body[0], th.Body[1], th.Body[3], th.Body[4], Pal.Purple[4]])),
        ("stone", StoneBlock(th.Body)),
        ("crate", Crate()),
        ("crystal_block", CrystalBlock()),
    ];

    static List<(string, Canvas)> CaveDecor(Theme th) =>
    [
        ("bush", Decoration.Bush(th.Bush, berries: Pal.Cyan[4])), ("tuft", Decoration.Tuft(th.Top)),
        ("rock", Decoration.Rock(th.Body, null)), ("sign", Decoration.Sign(th.Wood, null)),
        ("crystal", Crystals(Pal.Purple)), ("crystal_blue", Crystals(Pal.Cyan)),
        ("stalagmite", Stalagmite(th.Body)), ("glow_mushroom", GlowMushroom()),
    ];

    static Canvas CrystalBlock()
    {
        var p = Pal.Purple;
        return Framed(c =>
        {
            c.Fill(1, 1, 14, 14, p[1]);
            c.HLine(1, 14, 1, p[3]); c.VLine(1, 1, 14, p[2]);
            c.HLine(1, 14, 14, p[0]); c.VLine(14, 1, 14, p[0]);
            // facets: a big diamond lit on its upper left
            c.Polygon([(8.0, 2.5), (13.0, 8.0), (8.0, 13.5), (3.0, 8.0)], p[2]);
            c.Polygon([(8.0, 2.5), (8.0, 8.0), (3.0, 8.0)], p[4]);
            c.Polygon([(8.0, 8.0), (13.0, 8.0), (8.0, 13.5)], p[1]);
            c.Set(6, 5, Pal.White);
        });
    }

    /// <summary>A cluster of three crystals standing on the bottom row, lit from the upper left.</summary>
    static Canvas Crystals(Rgba[] r) => Draw.Layer(Size, Size, c =>
    {
        void Shard(int x, int top, int half)
        {
            for (int y = top; y <= 15; y++)
            {
                int w = Math.Min(half, (y - top) / 2 + 1);
                for (int dx = -w; dx < w; dx++)
                    c.Set(x + dx, y, dx < 0 ? r[3] : r[2]);
            }
            c.Set(x - 1, top + 1, r[4]);
        }
        Shard(5, 7, 2);
        Shard(11, 9, 2);
        Shard(8, 3, 3);
        c.Set(7, 5, Pal.White);
    });

    static Canvas Stalagmite(Rgba[] body) => Draw.Layer(Size, Size, c =>
    {
        for (int y = 2; y <= 15; y++)
        {
            int w = (y - 2) / 3 + 1;
            for (int dx = -w; dx < w; dx++) c.Set(8 + dx, y, dx < -w / 2 ? body[4] : dx < 0 ? body[3] : body[2]);
        }
        c.Set(7, 9, body[1]); c.Set(9, 12, body[1]);
    });

    static Canvas GlowMushroom() => Draw.Layer(Size, Size, c =>
    {
        var cap = Pal.Cyan;
        c.Fill(7, 10, 2, 6, Pal.Cream);
        c.EllipseWith(3, 5, 10, 6, (x, y, nx, ny) => ny < -0.2 && nx < 0.1 ? cap[4] : cap[3]);
        c.HLine(4, 11, 10, cap[2]);
        c.Set(6, 7, Pal.White); c.Set(10, 8, cap[4]);
        // a smaller one beside it
        c.Fill(12, 13, 1, 3, Pal.Cream);
        c.EllipseWith(10, 11, 5, 3, (_, _, _, _) => cap[3]);
    });
}

static partial class Backgrounds
{
    static Theme CaveBackground() => new("cave",
        [Rgba.Hex("#231c38"), Rgba.Hex("#2b2345"), Rgba.Hex("#342a52"), Rgba.Hex("#3d3260"), Rgba.Hex("#473b6e")],
        [Rgba.Hex("#463c6c"), Rgba.Hex("#4f4479"), Rgba.Hex("#594d86")],
        [Rgba.Hex("#342c56"), Rgba.Hex("#3c3362"), Rgba.Hex("#463c6e")],
        Rgba.Hex("#62c496"));

    /// <summary>Far: rows of stalagmites, thin and pointed, with a faint glow of moss on their tips.</summary>
    static double CaveFarTop(int x) =>
        40 - 26 * Math.Pow(Math.Abs(Math.Sin(Math.PI * 7 * x / StripW + 0.3)), 6) - 12 * Math.Pow(Math.Abs(Math.Sin(Math.PI * 3 * x / StripW + 1.1)), 4) - Wave(x, (23, 1.2, 0));

    static double CaveNearTop(int x) => 40 - 20 * Math.Pow(Math.Abs(Math.Sin(Math.PI * 4 * x / StripW + 0.6)), 5) - Wave(x, (9, 2, 0.4), (17, 1, 1.0));

    /// <summary>A crystal cluster glowing on a rock crest.</summary>
    static void CaveCrystal(Canvas c, int x, int groundY)
    {
        var r = x % 2 == 0 ? Pal.Purple : Pal.Cyan;
        int hgt = 6 + x % 4;
        for (int i = 0; i < hgt; i++)
        {
            int half = Math.Min(2, (hgt - i) / 2);
            for (int dx = -half; dx <= half; dx++) Plot(c, x + dx, groundY + 1 - i, dx < 0 ? r[2] : r[1]);
        }
        Plot(c, x, groundY + 1 - hgt, r[3]);
    }

    /// <summary>
    /// Stalactites hanging from the top of the view (pivot on the top edge): drawn over the sky, behind everything
    /// else, so that a cave reads as closed above even where the level has no ceiling of its own.
    /// </summary>
    static Canvas CaveCeiling(Theme t)
    {
        int h = 40;
        var c = new Canvas(StripW, h);
        for (int x = 0; x < StripW; x++)
        {
            double reach = 6 + 26 * Math.Pow(Math.Abs(Math.Sin(Math.PI * 9 * x / StripW + 0.7)), 8)
                + 10 * Math.Pow(Math.Abs(Math.Sin(Math.PI * 5 * x / StripW + 2.0)), 6) + Wave(x, (21, 1.0, 0.3));
            int bottom = Math.Min(h - 1, (int)Math.Round(reach));
            for (int y = 0; y <= bottom; y++)
            {
                double depth = y / (double)h;
                var col = Draw.Ramp([t.Far[0], t.Near[2], t.Near[1]], depth * 1.4, x, y);
                if (y == bottom && bottom > 12) col = t.Far[2];
                c[x, y] = col;
            }
        }
        return c;
    }
}
