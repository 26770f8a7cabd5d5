namespace SpriteGen.Art;

/// <summary>Level props: spikes, coin, vanishing cloud, moving platform, switch and the goal flag.</summary>
static class Props
{
    public static IEnumerable<SpriteSheet> Sheets()
    {
        yield return Spikes();
        yield return Coin();
        yield return Cloud();
        yield return Platform();
        yield return Switch();
        yield return Flag();
    }

    // ───────────────────────── spikes ─────────────────────────

    static Canvas SpikeRow(int width)
    {
        int h = 13;
        var c = new Canvas(width, h);
        var metal = Pal.Stone;
        var spikes = new Canvas(width, h);
        // Two spikes per unit with two-pixel tips, so each tile carries its own rim and a row of them
        // repeats evenly: a double line of ink in every valley, at the tile seams too.
        int[] grow = [0, 0, 1, 1, 1, 2, 2, 2, 2];
        for (int cx = 4; cx < width; cx += 8)
        {
            for (int row = 0; row < grow.Length; row++)
            {
                int k = grow[row];
                for (int x = cx - 1 - k; x <= cx + k; x++)
                    spikes.Set(x, 1 + row, x < cx - 1 ? metal[4] : x == cx - 1 ? metal[3] : metal[2]);
            }
            spikes.Set(cx - 1, 1, Pal.White);
        }
        spikes.Outline(Pal.Ink);
        var baseLayer = Draw.Layer(width, h, b =>
        {
            b.Fill(1, 10, width - 2, 2, metal[1]);
            b.HLine(1, width - 2, 10, metal[2]);
            for (int x = 4; x < width - 2; x += 8) b.Set(x, 11, metal[3]);
        });
        c.Blit(spikes);
        c.Blit(baseLayer);
        return c;
    }

    static Canvas FlipY(Canvas src)
    {
        var c = new Canvas(src.Width, src.Height);
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
                c[x, y] = src[x, src.Height - 1 - y];
        return c;
    }

    static SpriteSheet Spikes()
    {
        var sheet = new SpriteSheet("Props", "Spikes", 128);
        var one = SpikeRow(16);
        sheet.Add("spikes", one, 0.5, 0);
        sheet.Add("spikes_down", FlipY(one), 0.5, 1);
        sheet.Add("spikes_3", SpikeRow(48), 0.5, 0);
        return sheet;
    }

    // ───────────────────────── coin ─────────────────────────

    static Canvas CoinFrame(int frame)
    {
        // Apparent width of the turning coin, outline included; 2 is the coin seen edge-on.
        int[] widths = [12, 10, 6, 3, 6, 10];
        bool back = frame >= 4;
        int w = widths[frame];
        var c = new Canvas(12, 12);
        var g = Pal.Yellow;
        int x0 = (12 - w) / 2;
        var layer = new Canvas(12, 12);
        if (w <= 3)
        {
            layer.Fill(5, 1, 2, 10, g[1]);
            layer.VLine(5, 2, 9, g[3]);
        }
        else
        {
            int fw = w - 2;
            layer.EllipseWith(x0 + 1, 1, fw, 10, (x, y, nx, ny) =>
            {
                double rim = nx * nx + ny * ny;
                if (rim > 0.62) return nx < -0.2 && ny < 0.3 ? g[3] : g[1];
                return nx + ny < -0.5 ? g[4] : g[2];
            });
            if (w >= 10)
            {
                // An embossed star: the game's emblem, shaded as if pressed into the gold.
                string[] star = w == 12
                    ? ["..d..", "ddddd", ".ddd.", ".d.d."]
                    : [".d.", "ddd", "d.d"];
                int sx = w == 12 ? 4 : (back ? 5 : 4), sy = w == 12 ? 4 : 4;
                layer.Template(sx, sy, star, Draw.Keys(('d', g[1])));
                if (w == 12) { layer.Set(6, 3, g[4]); layer.Set(3, 5, g[4]); }
            }
        }
        layer.Outline(Pal.Ink);
        c.Blit(layer);
        // a glint that rides the turning face
        if (w >= 6) c.Set(x0 + 2, 3, Pal.White);
        return c;
    }

    static SpriteSheet Coin()
    {
        var sheet = new SpriteSheet("Props", "Coin", 128);
        sheet.AddAnimation("spin", Enumerable.Range(0, 6).Select(CoinFrame).ToList(), 10, true, 0.5, 0.5);
        return sheet;
    }

    // ───────────────────────── cloud ─────────────────────────

    /// <summary>A cumulus of overlapping puffs with a flat base, shaded light from the upper left.</summary>
    static Canvas CloudShape(int width, int height, Rgba[] ramp, bool outline = true)
    {
        var c = new Canvas(width, height);
        (double X, double Y, double W, double H)[] puffs =
        [
            (0.00, 0.42, 0.28, 0.58),
            (0.13, 0.12, 0.32, 0.88),
            (0.36, 0.00, 0.34, 1.00),
            (0.60, 0.20, 0.28, 0.80),
            (0.76, 0.46, 0.24, 0.54),
        ];
        int innerW = width - 2, innerH = height - 2;
        var rects = puffs.Select(p => (X: 1 + (int)Math.Round(p.X * innerW), Y: 1 + (int)Math.Round(p.Y * innerH),
            W: (int)Math.Round(p.W * innerW), H: (int)Math.Round(p.H * innerH))).ToArray();
        foreach (var r in rects)
            c.EllipseWith(r.X, r.Y, r.W, r.H, (x, y, nx, ny) => ny < -0.3 && nx < 0.2 ? ramp[4] : ramp[3]);
        // Faint arcs where the taller middle puffs overlap their neighbours, so the cloud reads as puffs.
        var arcs = new Canvas(width, height);
        foreach (int k in new[] { 1, 3 })
        {
            var r = rects[k];
            var ring = new Canvas(width, height);
            ring.Ellipse(r.X, r.Y, r.W, r.H, Pal.White);
            for (int y = r.Y; y < r.Y + r.H * 2 / 3; y++)
                for (int x = r.X; x < r.X + r.W; x++)
                {
                    bool edge = ring.Opaque(x, y) && !ring.Opaque(x + (k == 1 ? 1 : -1), y);
                    bool inside = c.Opaque(x - 1, y) && c.Opaque(x + 1, y) && c.Opaque(x, y - 1) && c.Opaque(x, y + 1);
                    if (edge && inside) arcs.Set(x, y, ramp[2]);
                }
        }
        c.Blit(arcs);
        int baseTop = 1 + (int)(innerH * 0.6);
        c.RoundRect(2, baseTop, width - 4, height - 1 - baseTop, 2, ramp[3]);
        // Lower edge: a band of shade, dithered into the body.
        for (int x = 0; x < width; x++)
        {
            int bottom = -1;
            for (int y = height - 1; y >= 0; y--) if (c.Opaque(x, y)) { bottom = y; break; }
            if (bottom < 0) continue;
            c.Set(x, bottom, ramp[1]);
            c.Set(x, bottom - 1, ramp[2]);
            if (x % 2 == 0) c.Set(x, bottom - 2, ramp[2]);
        }
        if (outline) c.Outline(Pal.Ink);
        return c;
    }

    static SpriteSheet Cloud()
    {
        var sheet = new SpriteSheet("Props", "Cloud", 128);
        var cloud = CloudShape(48, 18, [Pal.Snow[1], Pal.Snow[2], Pal.Snow[3], Pal.White, Pal.White]);
        sheet.Add("cloud", cloud, 0.5, 0.5);
        // Once touched it greys and thins out before it goes.
        var touched = CloudShape(48, 18, [Pal.Stone[2], Pal.Stone[3], Pal.Stone[3], Pal.Stone[4], Pal.Snow[3]]);
        sheet.Add("cloud_touched", touched, 0.5, 0.5);
        var fading = touched.Clone();
        fading.Map((x, y, col) => col.A == 0 ? col : (x + y) % 2 == 0 ? col.WithAlpha(150) : col);
        sheet.Add("cloud_fading", fading, 0.5, 0.5);
        sheet.Add("cloud_sinking", SinkingCloud(), 0.5, 0.625);
        sheet.AddClip("idle", 1, true, "cloud");
        sheet.AddClip("vanish", 2, false, "cloud_touched", "cloud_fading");
        return sheet;
    }

    /// <summary>
    /// A cloud that gives way under the character: heavy and blue-grey, dripping, so that it reads apart from the
    /// white one that holds still before either is touched. The drops hang below the 18 rows of the cloud itself,
    /// and the pivot keeps the cloud where the still one sits.
    /// </summary>
    static Canvas SinkingCloud()
    {
        var c = new Canvas(48, 24);
        var body = CloudShape(48, 18, [Rgba.Hex("#4d5f96"), Rgba.Hex("#6a7db4"), Rgba.Hex("#8799cc"), Rgba.Hex("#a6b6e0"), Rgba.Hex("#c4d0ee")]);
        var drops = Draw.Layer(48, 24, d =>
        {
            foreach (var (x, len) in new[] { (9, 3), (17, 4), (25, 3), (33, 4), (40, 3) })
            {
                for (int y = 17; y < 17 + len; y++) d.Set(x, y, Pal.Blue[3]);
                d.Set(x, 17 + len, Pal.Blue[4]);
            }
        });
        c.Blit(drops);
        c.Blit(body);
        return c;
    }

    // ───────────────────────── platform ─────────────────────────

    static Canvas PlatformShape(int width)
    {
        int h = 12;
        var c = Draw.Layer(width, h, p =>
        {
            var m = Pal.Stone;
            p.RoundRect(1, 1, width - 2, h - 3, 2, m[3]);
            p.HLine(2, width - 3, 1, m[4]);
            p.HLine(2, width - 3, h - 4, m[1]);
            p.HLine(3, width - 4, h - 3, m[1]);
            // blue stripe that matches the switch: it is the same machine
            p.Fill(3, 4, width - 6, 2, Pal.Blue[2]);
            p.HLine(3, width - 4, 4, Pal.Blue[3]);
            // Rivets only near the ends, so the middle can be stretched to any length.
            foreach (int x in new[] { 3, width - 4 })
            {
                p.Set(x, 7, m[1]);
                p.Set(x, 2, m[2]);
            }
            p.Set(2, 2, Pal.White);
        });
        return c;
    }

    static SpriteSheet Platform()
    {
        var sheet = new SpriteSheet("Props", "Platform", 128);
        sheet.Add("platform", PlatformShape(48), 0.5, 0.5, [6, 6, 6, 5]);
        sheet.Add("platform_2", PlatformShape(32), 0.5, 0.5, [6, 6, 6, 5]);
        return sheet;
    }

    // ───────────────────────── switch ─────────────────────────

    static Canvas SwitchShape(bool pressed)
    {
        int w = 16, h = 10;
        var c = new Canvas(w, h);
        int capTop = pressed ? 5 : 2;
        var cap = Draw.Layer(w, h, p =>
        {
            var b = Pal.Blue;
            int capH = pressed ? 2 : 5;
            p.RoundRect(3, capTop, 10, capH + 1, pressed ? 1 : 3, b[2]);
            p.HLine(5, 10, capTop, b[4]);
            if (!pressed) { p.Set(4, capTop + 1, b[3]); p.Set(5, capTop + 1, b[3]); }
            p.HLine(4, 11, capTop + capH, b[1]);
            if (pressed) p.HLine(5, 10, capTop + 1, Pal.Cyan[3]);
        });
        var plate = Draw.Layer(w, h, p =>
        {
            var m = Pal.Stone;
            p.Fill(1, 7, 14, 2, m[2]);
            p.HLine(1, 14, 7, m[3]);
            p.Set(2, 8, m[1]); p.Set(13, 8, m[1]);
        });
        c.Blit(cap);
        c.Blit(plate);
        return c;
    }

    static SpriteSheet Switch()
    {
        var sheet = new SpriteSheet("Props", "Switch", 128);
        sheet.Add("off", SwitchShape(false), 0.5, 0);
        sheet.Add("on", SwitchShape(true), 0.5, 0);
        return sheet;
    }

    // ───────────────────────── flag ─────────────────────────

    const int FlagW = 24, FlagH = 48, PoleX = 3;

    static Canvas FlagFrame(int phase)
    {
        var c = new Canvas(FlagW, FlagH);
        var pole = Draw.Layer(FlagW, FlagH, p =>
        {
            p.Fill(PoleX, 7, 2, FlagH - 10, Pal.Stone[3]);
            p.VLine(PoleX, 7, FlagH - 4, Pal.Stone[4]);
            // base stone
            p.Fill(PoleX - 2, FlagH - 3, 6, 2, Pal.Stone[2]);
            p.HLine(PoleX - 2, PoleX + 3, FlagH - 3, Pal.Stone[3]);
        });
        var star = Draw.Layer(FlagW, FlagH, p =>
        {
            p.Polygon(Draw.Star(PoleX + 1, 4.2, 4.2, 1.9), Pal.Yellow[3]);
            p.Set(PoleX, 3, Pal.Yellow[4]); p.Set(PoleX + 1, 2, Pal.White);
            p.Set(PoleX + 2, 5, Pal.Yellow[2]);
        });
        var cloth = Draw.Layer(FlagW, FlagH, p =>
        {
            // A pennant: tall at the pole, tapering to a point, rippling more towards its tip.
            int left = PoleX + 2, top = 8, len = 18, hgt = 12;
            for (int i = 0; i < len; i++)
            {
                double amp = 1.8 * i / len;
                double wave = i * 0.5 - phase * Math.PI / 2;
                int off = (int)Math.Round(amp * Math.Sin(wave));
                double taper = 1 - i / (double)len;
                int half = (int)Math.Round(hgt / 2.0 * taper);
                int mid = top + hgt / 2 + off;
                double slope = Math.Cos(wave);
                var body = slope > 0.45 ? Pal.Green[3] : slope < -0.45 ? Pal.Green[1] : Pal.Green[2];
                for (int y = mid - half; y < mid + half; y++)
                    p.Set(left + i, y, body);
                // a pale stripe along the middle
                if (half >= 2) p.Set(left + i, mid - 1, slope < -0.45 ? Pal.Green[3] : Pal.Green[4]);
                if (i == len - 1 && half == 0) p.Set(left + i, mid, body);
            }
        });
        c.Blit(pole);
        c.Blit(cloth);
        c.Blit(star);
        return c;
    }

    static SpriteSheet Flag()
    {
        var sheet = new SpriteSheet("Props", "Flag", 128);
        double pivotX = (PoleX + 1) / (double)FlagW;
        sheet.AddAnimation("wave", Enumerable.Range(0, 4).Select(FlagFrame).ToList(), 8, true, pivotX, 0);
        return sheet;
    }
}
