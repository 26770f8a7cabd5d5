/*
 * Paints the scenery behind the level from a palette and a few sine waves per theme. Sheets walks
 * the theme table, passes each theme through Sky, Far and Near, adds a ceiling for the cave, and
 * gathers the canvases into sheets. Far and Near choose a skyline by theme name and fill each
 * column downwards from it, row 0 being the top. Near then plants scenery on the finished crest,
 * so its fill has to come first. Sideways tiling rests on Wave for the skylines and on Plot for
 * the scenery.
 */
namespace SpriteGen.Art;

/// <summary>
/// Parallax backgrounds, one set per theme: a sky strip (8 px wide) to stretch over the screen, far and near
/// ranges that tile sideways (256 px, all waves have whole periods across it), and soft clouds.
/// Backgrounds carry no ink rim so they stay behind the play layer.
/// </summary>
static partial class Backgrounds
{
    const int StripW = 256;

    /// <summary>
    /// Sky runs from the top of the strip down and needs at least two colours. Far and Near run
    /// from dark to light and need three, since the painters index up to 2.
    /// </summary>
    sealed record Theme(string Name, Rgba[] Sky, Rgba[] Far, Rgba[] Near, Rgba Cap);

    static readonly Theme[] Themes =
    [
        new("grass",
            [Rgba.Hex("#5aa6e8"), Rgba.Hex("#74bcf0"), Rgba.Hex("#92d0f6"), Rgba.Hex("#b4e2fa"), Rgba.Hex("#d8f2fc")],
            [Rgba.Hex("#7fb8d8"), Rgba.Hex("#93c8dc"), Rgba.Hex("#a8d6e2")],
            [Rgba.Hex("#3f9a5a"), Rgba.Hex("#58b361"), Rgba.Hex("#77c96a")],
            Rgba.Hex("#ffffff")),
        new("snow",
            [Rgba.Hex("#6d86c8"), Rgba.Hex("#8aa2d8"), Rgba.Hex("#a9bfe6"), Rgba.Hex("#c9d9f2"), Rgba.Hex("#e8f0fb")],
            [Rgba.Hex("#8c9fd0"), Rgba.Hex("#a2b4dc"), Rgba.Hex("#bac9e6")],
            [Rgba.Hex("#5d74b4"), Rgba.Hex("#7089c4"), Rgba.Hex("#89a1d2")],
            Rgba.Hex("#f4f8ff")),
        new("desert",
            [Rgba.Hex("#e8946a"), Rgba.Hex("#f0ac78"), Rgba.Hex("#f6c48a"), Rgba.Hex("#fad9a0"), Rgba.Hex("#fdebc0")],
            [Rgba.Hex("#d99a78"), Rgba.Hex("#e2ad86"), Rgba.Hex("#eabf96")],
            [Rgba.Hex("#b8683e"), Rgba.Hex("#cc7d48"), Rgba.Hex("#de9658")],
            Rgba.Hex("#f6c48a")),
        CaveBackground(),
    ];

    /// <summary>
    /// An iterator: nothing is drawn until the caller enumerates it, and enumerating it again draws
    /// everything again.
    /// </summary>
    public static IEnumerable<SpriteSheet> Sheets()
    {
        var sky = new SpriteSheet("Backgrounds", "Sky", 256);
        var hills = new SpriteSheet("Backgrounds", "Hills", 256);
        foreach (var t in Themes)
        {
            sky.Add($"sky_{t.Name}", Sky(t), 0.5, 0.5);
            hills.Add($"far_{t.Name}", Far(t), 0.5, 0);
            hills.Add($"near_{t.Name}", Near(t), 0.5, 0);
            // The ceiling hangs from its top edge, so its vertical pivot is 1, where the hills,
            // which stand on their foot, have 0.
            if (t.Name == "cave") hills.Add($"ceiling_{t.Name}", CaveCeiling(t), 0.5, 1);
        }
        yield return sky;
        yield return hills;
        yield return Clouds();
    }

    static Canvas Sky(Theme t)
    {
        // Hard bands rather than dithering: the strip is stretched over the whole screen, and a stretched
        // dither turns into stripes.
        const int bands = 16;
        var c = new Canvas(8, 128);
        for (int y = 0; y < c.Height; y++)
        {
            int band = y * bands / c.Height;
            // Spreads the bands over the gaps between the colours. With five colours, band 5 gives
            // 5 / 15 * 4 = 1.33, a third of the way from Sky[1] to Sky[2].
            double t01 = band / (double)(bands - 1) * (t.Sky.Length - 1);
            // The last band gives 4 with five colours; the cap at 3 keeps Sky[i + 1] in range and
            // makes the blend end on the last colour.
            int i = Math.Min((int)t01, t.Sky.Length - 2);
            var col = Rgba.Lerp(t.Sky[i], t.Sky[i + 1], t01 - i);
            for (int x = 0; x < c.Width; x++) c[x, y] = col;
        }
        return c;
    }

    /// <summary>
    /// Each Freq is a whole number of periods across the strip, so the sum at x = 256 equals that
    /// at x = 0; a fractional one would leave a seam. Amp is in pixels, Phase in radians.
    /// </summary>
    static double Wave(int x, params (int Freq, double Amp, double Phase)[] terms)
    {
        double v = 0;
        foreach (var (f, a, p) in terms) v += a * Math.Sin(2 * Math.PI * f * x / StripW + p);
        return v;
    }

    // Both ranges run a tile below what the level shows of them, so that their foot is never in view; the near one
    // reaches below the bottom of the view.
    static Canvas Far(Theme t)
    {
        int h = 88;
        var c = new Canvas(StripW, h);
        for (int x = 0; x < StripW; x++)
        {
            // A smaller value is a higher skyline. The absolute sine repeats every half period, so
            // the factor 3 still gives three whole peaks and tiles. The mesas come from rounding
            // to multiples of 6: a wave of 8 becomes 6, which puts the top at 28 before the fine
            // ripple.
            double top = t.Name switch
            {
                // jagged peaks
                "snow" => 30 - 18 * Math.Abs(Math.Sin(Math.PI * 3 * x / StripW + 0.4)) - Wave(x, (7, 3.5, 1.1), (13, 1.5, 0.2)),
                // flat-topped mesas
                "desert" => 34 - Math.Round(Wave(x, (2, 8, 0.3), (5, 5, 1.7)) / 6) * 6 - Wave(x, (17, 0.8, 0)),
                "cave" => CaveFarTop(x),
                _ => 30 - Wave(x, (2, 9, 0.5), (5, 5, 2.1), (11, 1.8, 0.7)),
            };
            int yTop = (int)Math.Round(top);
            for (int y = Math.Max(0, yTop); y < h; y++)
            {
                double depth = (y - yTop) / 30.0;
                // Reversed, the ramp starts light at the crest and darkens downwards. Fifteen rows
                // down gives 0.5 * 0.8 = 0.4; from 30 rows on it stays at 0.8.
                var col = Draw.Ramp(t.Far.Reverse().ToArray(), Math.Min(1, depth) * 0.8, x, y);
                if (y == yTop) col = t.Far[2];
                // Set after the crest colour so that snow replaces it. Only columns that rise
                // above row 22 get any, and x / 2 gives neighbouring pairs of columns the same
                // snow depth.
                if (t.Name == "snow" && y - yTop < 4 + (int)(2 * Draw.Hash(x / 2, 0, 3)) && yTop < 22) col = t.Cap;
                c[x, y] = col;
            }
        }
        return c;
    }

    static Canvas Near(Theme t)
    {
        int h = 80;
        var c = new Canvas(StripW, h);
        var light = t.Near[2];
        var mid = t.Near[1];
        var dark = t.Near[0];
        for (int x = 0; x < StripW; x++)
        {
            double top = t.Name switch
            {
                "desert" => 36 - Wave(x, (3, 6, 0.9), (4, 4, 2.5), (9, 1.2, 0.4)),
                "snow" => 34 - Wave(x, (3, 6, 0.2), (5, 4, 1.2), (12, 1, 0.1)),
                "cave" => CaveNearTop(x),
                _ => 34 - Wave(x, (3, 7, 0.9), (4, 4, 2.5), (10, 1.2, 0.4)),
            };
            int yTop = (int)Math.Round(top);
            for (int y = Math.Max(0, yTop); y < h; y++)
            {
                // Depth below the crest: rows 0 and 1 are lit, row 14 lies halfway along the ramp,
                // and from 28 on the ramp stays at its end. The middle tone is listed twice to
                // widen its share.
                int d = y - yTop;
                // The lit crest, then the body darkening with depth; dithered between bands.
                var col = d < 2 ? light : Draw.Ramp([light, mid, mid, dark], Math.Min(1, d / 28.0), x, y);
                if (t.Name == "snow" && d < 3) col = t.Cap;
                // Rock strata: a dark line every ninth row, bent by up to 2 px, starting below the
                // first four rows so the crest stays lit.
                if (t.Name == "desert" && (y + (int)Math.Round(Wave(x, (6, 2, 0)))) % 9 == 0 && d > 3) col = dark;
                c[x, y] = col;
            }
        }
        // Scenery on the crests: round trees, pines or cacti, placed at fixed, evenly spread spots.
        for (int k = 0; k < 9; k++)
        {
            int x = (k * 29 + (int)(Draw.Hash(k, 1, 11) * 14)) % StripW;
            // Finds the crest by scanning the painted column, so the scenery stands on the ground
            // whichever formula shaped it.
            int yTop = 0;
            while (yTop < h && !c.Opaque(x, yTop)) yTop++;
            switch (t.Name)
            {
                case "grass": Tree(c, x, yTop, t); break;
                case "snow": Pine(c, x, yTop, t); break;
                case "cave": CaveCrystal(c, x, yTop); break;
                default: Cactus(c, x, yTop); break;
            }
        }
        return c;
    }

    /// <summary>
    /// Wraps x so scenery cut by one edge continues at the other: -3 becomes 253. The second modulo
    /// is needed because % keeps the sign in C#. y is not wrapped.
    /// </summary>
    static void Plot(Canvas c, int x, int y, Rgba col) => c[(x % StripW + StripW) % StripW, y] = col;

    static void Tree(Canvas c, int x, int groundY, Theme t)
    {
        // The radius varies from 5 to 7 with the position. The centre below is placed so that the
        // crown's lowest row meets the top of the trunk.
        int r = 5 + (x % 3);
        var trunk = Pal.Wood[1];
        for (int y = groundY - 4; y <= groundY + 1; y++) { Plot(c, x, y, trunk); Plot(c, x + 1, y, trunk); }
        int cy = groundY - 4 - r;
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
                if (dx * dx + dy * dy <= r * r + 1)
                {
                    var col = dx + dy < -r / 2 ? t.Near[2] : dx + dy > r / 2 ? t.Near[0] : t.Near[1];
                    Plot(c, x + dx, cy + dy, col);
                }
    }

    static void Pine(Canvas c, int x, int groundY, Theme t)
    {
        int hgt = 14 + (x % 5);
        for (int y = groundY - 2; y <= groundY + 1; y++) Plot(c, x, y, Pal.Wood[1]);
        for (int i = 0; i < hgt; i++)
        {
            int y = groundY - 2 - i;
            // Narrows towards the tip, with a notch in every fourth row that makes tiers. For a
            // height of 14, rows 0, 3 and 4 get half-widths 5, 3 and 4, so the tree widens again
            // above each notch.
            int half = (int)Math.Round((hgt - i) * 0.38) - (i % 4 == 3 ? 1 : 0);
            for (int dx = -half; dx <= half; dx++)
            {
                var col = i % 4 == 0 && Math.Abs(dx) >= half - 1 ? t.Cap : dx < 0 ? Rgba.Hex("#3f6f8a") : Rgba.Hex("#2f5670");
                Plot(c, x + dx, y, col);
            }
        }
        Plot(c, x, groundY - 2 - hgt, t.Cap);
    }

    static void Cactus(Canvas c, int x, int groundY)
    {
        var g = Rgba.Hex("#5f9a52");
        var gd = Rgba.Hex("#477c42");
        int hgt = 10 + (x % 4);
        for (int i = 0; i < hgt; i++) { Plot(c, x, groundY + 1 - i, g); Plot(c, x + 1, groundY + 1 - i, gd); }
        // arms
        int ay = groundY - hgt / 2;
        Plot(c, x - 1, ay, g); Plot(c, x - 2, ay, g); Plot(c, x - 2, ay - 1, g); Plot(c, x - 2, ay - 2, g);
        Plot(c, x + 2, ay - 2, gd); Plot(c, x + 3, ay - 2, gd); Plot(c, x + 3, ay - 3, gd); Plot(c, x + 3, ay - 4, gd);
    }

    static SpriteSheet Clouds()
    {
        var sheet = new SpriteSheet("Backgrounds", "Clouds", 256);
        int i = 0;
        foreach (var (w, h) in new[] { (64, 22), (44, 16), (28, 11) })
        {
            // A plain canvas, filled from puffs given as fractions of the cloud's size, so one
            // shape serves the three sizes.
            var c = new Canvas(w, h);
            (double X, double Y, double W, double H)[] puffs =
                [(0.0, 0.45, 0.4, 0.55), (0.18, 0.05, 0.42, 0.95), (0.45, 0.2, 0.36, 0.8), (0.66, 0.45, 0.34, 0.55)];
            foreach (var p in puffs)
                c.EllipseWith((int)(p.X * w), (int)(p.Y * h), (int)(p.W * w), (int)(p.H * h),
                    (x, y, nx, ny) => ny < -0.3 && nx < 0.3 ? Pal.White : Rgba.Hex("#f2f8ff"));
            // A flat slab from 62% of the height down closes the gaps between the puffs.
            c.Fill((int)(0.08 * w), (int)(h * 0.62), (int)(w * 0.84), h - (int)(h * 0.62), Rgba.Hex("#f2f8ff"));
            for (int x = 0; x < w; x++)
            {
                // Shades the underside: the lowest painted pixel of each column is darkened, and
                // in even columns the one above it too, which breaks up the edge. A column with no
                // paint keeps -1 and is skipped.
                int bottom = -1;
                for (int y = h - 1; y >= 0; y--) if (c.Opaque(x, y)) { bottom = y; break; }
                if (bottom >= 0) { c.Set(x, bottom, Rgba.Hex("#cfe0f4")); if (x % 2 == 0) c.Set(x, bottom - 1, Rgba.Hex("#dde9f8")); }
            }
            sheet.Add($"cloud_{i++}", c, 0.5, 0.5);
        }
        return sheet;
    }
}
