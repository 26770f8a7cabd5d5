/*
 * Paints small props pixel by pixel, each on a 16 px tile or, through Tall, on a double-height
 * canvas that is cut into a top and a bottom tile. Parts are painted in Draw.Layer callbacks,
 * which give each part its own ink rim, and are then blitted from back to front, so the order of
 * the Blit calls decides what covers what. Details set directly on the final canvas come last.
 * Colour arrays are indexed from dark to light, and an optional colour left null skips its detail.
 * The methods share no state beyond the tile size.
 */
namespace SpriteGen.Art;

/// <summary>Non-solid decorations that stand on the ground tile below them (feet on the bottom row).</summary>
static class Decoration
{
    const int S = 16;

    /// <summary>
    /// The dry form returns early, so berries and snowCap have no effect on it, and it reads only
    /// g[2] and g[3]. The leafy form reads up to g[4] and therefore needs five colours.
    /// </summary>
    public static Canvas Bush(Rgba[] g, Rgba? berries, bool snowCap = false, bool dry = false)
    {
        var c = Draw.Layer(S, S, b =>
        {
            if (dry)
            {
                // a wiry desert shrub: twigs fanning out, a few tufts of leaves
                var twig = Pal.Wood[1];
                b.Line(8, 14, 3, 7, twig); b.Line(8, 14, 8, 5, twig); b.Line(8, 14, 13, 8, twig);
                b.Line(5, 10, 2, 10, twig); b.Line(11, 10, 14, 11, twig);
                foreach (var (x, y) in new[] { (3, 6), (8, 4), (13, 7), (2, 9), (14, 10) })
                { b.Fill(x - 1, y, 2, 2, g[2]); b.Set(x - 1, y, g[3]); }
                return;
            }
            b.Ellipse(1, 7, 8, 8, g[2]);
            b.Ellipse(7, 7, 8, 8, g[2]);
            b.Ellipse(4, 3, 9, 9, g[2]);
            b.Fill(2, 11, 12, 4, g[2]);
            for (int y = 0; y < S; y++)
                for (int x = 0; x < S; x++)
                {
                    // Shading in place is sound because it only recolours painted pixels: the
                    // opacity tests for later pixels give the same answers as before.
                    if (!b.Opaque(x, y)) continue;
                    // A pixel with nothing above it or to its left is lit. This test comes before
                    // the shadow test, so the left edge stays light down to the bottom rows.
                    if (!b.Opaque(x, y - 1) || !b.Opaque(x - 1, y)) b.Set(x, y, g[3]);
                    else if (y >= 13) b.Set(x, y, g[1]);
                }
            b.Set(6, 5, g[4]); b.Set(7, 4, g[4]); b.Set(3, 9, g[4]);
            // inner leaf shapes
            b.Set(9, 9, g[1]); b.Set(10, 10, g[1]); b.Set(5, 11, g[1]);
            if (berries is { } r) { b.Set(10, 6, r); b.Set(4, 10, r); b.Set(12, 11, r); }
            if (snowCap)
            {
                for (int x = 0; x < S; x++)
                {
                    // The first painted row of this column, or -1 when the column is empty and
                    // gets no snow.
                    int top = -1;
                    for (int y = 0; y < S; y++) if (b.Opaque(x, y)) { top = y; break; }
                    if (top < 0) continue;
                    b.Set(x, top, Pal.White); b.Set(x, top + 1, Pal.Snow[3]);
                    // Columns 1, 4, 7, 10 and 13 get a third row of snow, which makes the lower
                    // edge uneven.
                    if (x % 3 == 1) b.Set(x, top + 2, Pal.Snow[3]);
                }
            }
        });
        return c;
    }

    public static Canvas Tuft(Rgba[] g, bool frost = false)
    {
        return Draw.Layer(S, S, b =>
        {
            // Frost changes only the tip of each blade; the stems keep the greens.
            var tip = frost ? Pal.Snow[4] : g[3];
            (int X, int H, int Lean)[] blades = [(4, 5, -1), (6, 7, 0), (8, 5, 1), (10, 8, 0), (12, 4, 1)];
            foreach (var (x, h, lean) in blades)
            {
                for (int i = 0; i < h; i++)
                {
                    // The upper part of a blade shifts sideways by its lean. With a height of 5, h
                    // / 2 is 2, so pixels 3 and 4 move and the lower three stay upright.
                    int bx = x + (i > h / 2 ? lean : 0);
                    b.Set(bx, 14 - i, i == h - 1 ? tip : i < 2 ? g[1] : g[2]);
                }
            }
        });
    }

    public static Canvas Rock(Rgba[] s, Rgba? cap)
    {
        return Draw.Layer(S, S, b =>
        {
            // The first matching test wins: light on the upper left, shadow on the lower right,
            // middle tone between. The ellipse is 9 rows high from row 8 and so runs past the
            // bottom edge, which makes the rock look sunk into the ground.
            b.EllipseWith(2, 8, 12, 9, (x, y, nx, ny) => ny < -0.4 && nx < 0.2 ? s[3] : nx + ny > 0.5 ? s[1] : s[2]);
            b.Fill(2, 14, 12, 1, s[1]);
            b.EllipseWith(9, 11, 5, 4, (x, y, nx, ny) => ny < -0.2 ? s[3] : s[2]);
            b.Set(5, 10, s[4]);
            b.Set(8, 12, s[1]); b.Set(9, 13, s[1]);
            // Painted last to cover the lit top: two full rows of snow, then single pixels at 3
            // and 11 that droop over the sides.
            if (cap is { } w) { b.HLine(5, 9, 8, w); b.HLine(4, 10, 9, w); b.Set(3, 10, w); b.Set(11, 10, w); }
        });
    }

    public static Canvas Fence(Rgba[] w, Rgba? cap)
    {
        var posts = Draw.Layer(S, S, b =>
        {
            foreach (int x in new[] { 2, 11 })
            {
                b.Fill(x, 5, 3, 10, w[3]);
                b.VLine(x + 2, 6, 14, w[2]);
                b.Set(x + 1, 4, w[3]);
            }
        });
        var rails = Draw.Layer(S, S, b =>
        {
            b.Fill(0, 7, S, 2, w[3]);
            b.HLine(0, S - 1, 8, w[2]);
            b.Fill(0, 11, S, 2, w[3]);
            b.HLine(0, S - 1, 12, w[2]);
        });
        // The rails run off both tile edges, so a row of fences joins up.
        var c = new Canvas(S, S);
        // Rails go first so that the posts stand in front of them.
        c.Blit(rails);
        c.Blit(posts);
        // Snow sits on the single pixel that tops each post, at x + 1 for posts starting at 2 and
        // 11.
        if (cap is { } snow) { c.Set(3, 4, snow); c.Set(12, 4, snow); }
        return c;
    }

    public static Canvas Sign(Rgba[] w, Rgba? cap)
    {
        var post = Draw.Layer(S, S, b => b.Fill(7, 9, 2, 6, w[2]));
        var board = Draw.Layer(S, S, b =>
        {
            // a board shaped like an arrow pointing right
            b.Fill(2, 3, 10, 6, w[3]);
            // The board narrows to its point: column 12 is shorter than the body, and column 13
            // covers only rows 5 and 6.
            b.Set(12, 3, w[3]); b.Fill(12, 4, 1, 4, w[3]); b.Fill(13, 5, 1, 2, w[3]);
            b.HLine(2, 11, 3, w[4]);
            b.HLine(2, 12, 8, w[2]);
            // painted arrow
            b.HLine(4, 9, 6, Pal.Ink);
            b.Set(8, 5, Pal.Ink); b.Set(8, 7, Pal.Ink);
            // The lower barb lies on row 8, so the arrow has to be painted after the shaded bottom
            // edge, which would otherwise cover it.
            b.Set(7, 4, Pal.Ink); b.Set(7, 8, Pal.Ink);
            // Snow replaces the highlight along the top edge, with a short drift on the row above.
            if (cap is { } snow) { b.HLine(2, 11, 3, snow); b.Set(12, 3, snow); b.HLine(3, 6, 2, snow); }
        });
        var c = new Canvas(S, S);
        c.Blit(post);
        c.Blit(board);
        return c;
    }

    public static Canvas WarningSign()
    {
        var post = Draw.Layer(S, S, b => b.Fill(7, 11, 2, 4, Pal.Stone[2]));
        var board = Draw.Layer(S, S, b =>
        {
            b.Polygon([(8, 0.5), (15, 11.5), (1, 11.5)], Pal.Yellow[3]);
            b.HLine(2, 13, 10, Pal.Yellow[2]);
            // The exclamation mark is two pixels wide: a bar over rows 4 to 7, an empty row 8, and
            // a dot on row 9.
            b.VLine(7, 4, 7, Pal.Ink); b.VLine(8, 4, 7, Pal.Ink);
            b.Set(7, 9, Pal.Ink); b.Set(8, 9, Pal.Ink);
        });
        var c = new Canvas(S, S);
        c.Blit(post);
        c.Blit(board);
        return c;
    }

    /// <summary>
    /// The petals go from light at the top to dark at the bottom, using entries 1 to 3, so the
    /// array needs at least four colours. The stem and leaves are fixed greens.
    /// </summary>
    public static Canvas Flower(Rgba[] petals, Rgba centre)
    {
        var stem = Draw.Layer(S, S, b =>
        {
            b.VLine(8, 7, 14, Pal.Green[1]);
            b.Fill(9, 10, 2, 2, Pal.Green[2]); b.Set(10, 9, Pal.Green[3]);
            b.Fill(5, 11, 2, 2, Pal.Green[2]); b.Set(5, 10, Pal.Green[3]);
        });
        var head = Draw.Layer(S, S, b =>
        {
            b.Fill(7, 2, 3, 2, petals[3]);
            b.Fill(5, 4, 2, 3, petals[2]); b.Fill(10, 4, 2, 3, petals[2]);
            b.Fill(7, 7, 3, 1, petals[1]);
            b.Fill(7, 4, 3, 3, centre);
            b.Set(6, 3, petals[3]); b.Set(10, 3, petals[3]);
            b.Set(6, 7, petals[1]); b.Set(10, 7, petals[1]);
            // The glint falls on a corner of the centre, so it must follow the centre's fill.
            b.Set(7, 4, Pal.White);
        });
        var c = new Canvas(S, S);
        c.Blit(stem);
        c.Blit(head);
        return c;
    }

    public static Canvas Mushroom()
    {
        var stalk = Draw.Layer(S, S, b =>
        {
            b.Fill(6, 9, 4, 6, Pal.Cream);
            b.VLine(9, 9, 14, Rgba.Hex("#e6d2b0"));
        });
        var cap = Draw.Layer(S, S, b =>
        {
            // Returning null leaves a pixel unpainted, which cuts off the lower part of the
            // ellipse and leaves a dome. The dark line on row 7 then serves as its underside.
            b.EllipseWith(2, 2, 12, 10, (x, y, nx, ny) => ny > 0.25 ? null : ny < -0.5 && nx < 0 ? Pal.Red[3] : Pal.Red[2]);
            b.HLine(3, 12, 7, Pal.Red[1]);
            b.Fill(5, 3, 2, 2, Pal.White); b.Fill(10, 4, 2, 1, Pal.White); b.Set(8, 6, Pal.White); b.Set(3, 6, Pal.White);
        });
        var c = new Canvas(S, S);
        c.Blit(stalk);
        c.Blit(cap);
        return c;
    }

    /// <summary>Draws a two-tile-tall decoration on one canvas so its rim is continuous, then cuts it in two.</summary>
    static (Canvas Top, Canvas Bottom) Tall(Action<Canvas> draw)
    {
        // Rows 0 to 15 become the top tile and rows 16 to 31 the bottom one, so the callbacks
        // below use one coordinate system across the cut.
        var c = new Canvas(S, 2 * S);
        draw(c);
        return (c.Crop(0, 0, S, S), c.Crop(0, S, S, S));
    }

    public static (Canvas, Canvas) Pine() => Tall(c =>
    {
        var trunk = Draw.Layer(S, 2 * S, b => b.Fill(7, 26, 2, 5, Pal.Wood[1]));
        var tree = Draw.Layer(S, 2 * S, b =>
        {
            var dark = Rgba.Hex("#2a5a5e");
            var mid = Rgba.Hex("#367470");
            var lit = Rgba.Hex("#4f9480");
            // three stacked tiers
            (int Top, int Bottom, int Half)[] tiers = [(3, 12, 4), (9, 19, 6), (15, 26, 7)];
            foreach (var (top, bottom, half) in tiers)
                for (int y = top; y <= bottom; y++)
                {
                    // Each tier widens evenly to its full half-width. In the first tier, row 3
                    // gives 4 * 1 / 10, which rounds to 0 and paints nothing, and row 12 gives 4,
                    // which is columns 4 to 11. The colour depends only on x, so overlapping tiers
                    // show no seam.
                    int hw = (int)Math.Round(half * (y - top + 1) / (double)(bottom - top + 1));
                    for (int x = 8 - hw; x <= 7 + hw; x++)
                        b.Set(x, y, x < 6 ? lit : x > 9 ? dark : mid);
                }
            // snow lying on each tier
            foreach (var (top, bottom, half) in tiers)
            {
                // Needs its own pass after all tiers are painted: the second tier covers columns 6
                // to 9 of row 12 and would erase the snow on the first tier's hem.
                for (int x = 8 - half; x <= 7 + half; x++) if (b.Opaque(x, bottom)) b.Set(x, bottom, Pal.Snow[3]);
                b.Set(8 - half, bottom - 1, Pal.White); b.Set(7 + half, bottom - 1, Pal.Snow[3]);
            }
            // Fills the tip, whose row was left empty by the rounding above.
            b.Set(7, 3, Pal.White); b.Set(8, 3, Pal.White);
        });
        c.Blit(trunk);
        c.Blit(tree);
    });

    public static (Canvas, Canvas) Snowman() => Tall(c =>
    {
        var body = Draw.Layer(S, 2 * S, b =>
        {
            b.EllipseWith(2, 19, 12, 12, (x, y, nx, ny) => nx + ny > 0.6 ? Pal.Snow[2] : ny < -0.4 && nx < 0 ? Pal.White : Pal.Snow[3]);
            b.EllipseWith(4, 10, 8, 9, (x, y, nx, ny) => nx + ny > 0.6 ? Pal.Snow[2] : ny < -0.4 && nx < 0 ? Pal.White : Pal.Snow[3]);
        });
        var hat = Draw.Layer(S, 2 * S, b =>
        {
            // The brim is wider than the crown, 6 px against 4, and rests on the rows where the
            // head begins.
            b.Fill(5, 8, 6, 2, Pal.Ink); b.Fill(6, 3, 4, 5, Rgba.Hex("#3a2e4a"));
            b.HLine(6, 9, 6, Pal.Red[2]);
        });
        var scarf = Draw.Layer(S, 2 * S, b =>
        {
            b.HLine(4, 11, 18, Pal.Red[2]); b.HLine(5, 10, 19, Pal.Red[1]);
            b.Fill(9, 20, 2, 3, Pal.Red[2]);
        });
        // The scarf goes over the body layer to hide the join between head and trunk at rows 18
        // and 19; the hat then covers the top of the head.
        c.Blit(body);
        c.Blit(scarf);
        c.Blit(hat);
        // coal eyes, carrot nose, buttons
        c.Set(6, 13, Pal.Ink); c.Set(9, 13, Pal.Ink);
        c.Set(8, 15, Pal.Orange[2]); c.Set(9, 15, Pal.Orange[2]); c.Set(10, 15, Pal.Orange[1]);
        // The buttons keep to column 7, clear of the scarf's hanging end in columns 9 and 10.
        c.Set(7, 22, Pal.Ink); c.Set(7, 25, Pal.Ink);
        // twig arms
        c.Line(3, 20, 0, 17, Pal.Wood[1]); c.Line(12, 20, 15, 17, Pal.Wood[1]);
    });

    public static (Canvas, Canvas) Cactus() => Tall(c =>
    {
        var g = new[] { Rgba.Hex("#2e5a30"), Rgba.Hex("#3f7a3c"), Rgba.Hex("#5a9c4a"), Rgba.Hex("#7cbc5e"), Rgba.Hex("#a8dc84") };
        var arms = Draw.Layer(S, 2 * S, b =>
        {
            // Each arm is an upright with a block that reaches inwards under the trunk. The right
            // arm sits higher than the left.
            b.RoundRect(1, 12, 4, 10, 2, g[2]); b.Fill(3, 19, 4, 3, g[2]);
            b.RoundRect(11, 8, 4, 9, 2, g[2]); b.Fill(9, 14, 4, 3, g[2]);
            b.VLine(1, 13, 20, g[3]); b.VLine(11, 9, 15, g[3]);
        });
        var trunk = Draw.Layer(S, 2 * S, b =>
        {
            b.RoundRect(5, 3, 6, 28, 3, g[2]);
            b.VLine(6, 4, 30, g[3]); b.VLine(9, 5, 30, g[1]);
            b.Set(6, 4, g[4]);
            // a flower on top
            b.Set(7, 2, Pal.Pink[3]); b.Set(8, 2, Pal.Pink[2]); b.Set(7, 1, Pal.Pink[3]);
        });
        // The arms go first so that the trunk hides their inner ends and they seem to grow out of
        // it.
        c.Blit(arms);
        c.Blit(trunk);
        // Spines: five run down the trunk, and the last two sit on the arms. They are set on the
        // joined canvas because the trunk layer doesn't reach the arms.
        foreach (var (x, y) in new[] { (7, 8), (8, 13), (7, 18), (8, 23), (7, 27), (2, 16), (13, 11) }) c.Set(x, y, g[4]);
    });

    public static Canvas SmallCactus()
    {
        var g = new[] { Rgba.Hex("#2e5a30"), Rgba.Hex("#3f7a3c"), Rgba.Hex("#5a9c4a"), Rgba.Hex("#7cbc5e"), Rgba.Hex("#a8dc84") };
        var body = Draw.Layer(S, S, b =>
        {
            b.EllipseWith(4, 6, 8, 9, (x, y, nx, ny) => nx < -0.3 ? g[3] : nx > 0.4 ? g[1] : g[2]);
            // Squares off the lower half of the ellipse, so the plant meets the pot at full width
            // instead of tapering.
            b.Fill(4, 11, 8, 4, g[2]);
            b.VLine(4, 11, 14, g[3]); b.VLine(11, 11, 14, g[1]);
            b.VLine(8, 7, 14, g[1]);
        });
        var pot = Draw.Layer(S, S, b =>
        {
            b.Fill(3, 12, 10, 3, Pal.Orange[1]);
            b.HLine(3, 12, 12, Pal.Orange[2]);
        });
        var c = new Canvas(S, S);
        c.Blit(body);
        // The pot covers rows 12 to 14 of the plant, which makes the plant stand inside it.
        c.Blit(pot);
        c.Set(6, 8, g[4]); c.Set(10, 9, g[4]);
        c.Set(8, 5, Pal.Pink[3]);
        return c;
    }

    /// <summary>
    /// The strands are painted only in greens, so ink found in row 0 afterwards can only be the
    /// rim, and clearing it by colour leaves the strands whole.
    /// </summary>
    public static Canvas Vines()
    {
        // Hangs from the tile above: the strands start at the top edge.
        var c = Draw.Layer(S, S, b =>
        {
            var g = Pal.Green;
            (int X, int Len)[] strands = [(3, 11), (8, 14), (12, 8)];
            foreach (var (x, len) in strands)
            {
                for (int y = 0; y < len; y++)
                {
                    // Sways every three rows: rows 0 to 2 hang at x, rows 3 to 5 at x + 1, and
                    // rows 6 to 8 at x again.
                    int sx = x + ((y / 3) % 2 == 0 ? 0 : 1);
                    b.Set(sx, y, g[2]);
                    // A two-pixel leaf grows on the left at rows 2, 6, 10 and so on. On the strand
                    // of length 11 the last one ends at row 11, just below the strand itself.
                    if (y % 4 == 2) { b.Set(sx - 1, y, g[3]); b.Set(sx - 1, y + 1, g[2]); }
                }
            }
        });
        // no rim across the top edge: the vine comes out of the block above
        for (int x = 0; x < S; x++) if (c[x, 0] == Pal.Ink) c[x, 0] = Rgba.Clear;
        return c;
    }
}
