/*
 * Draws the interface sprites in code, from shape calls and character grids, and collects them by
 * name in one SpriteSheet. Sheets creates that sheet and passes it to the group methods in turn,
 * so the sheet is the only thing they all build up. Inside a drawing the shapes are painted back
 * to front, and the order of the calls decides which pixels stay visible. Stretchable sprites
 * carry four border widths, in the order left, top, right, bottom; shines, corners and edge lines
 * must stay inside those margins or they smear when the sprite is resized.
 */
namespace SpriteGen.Art;

/// <summary>
/// The interface sheet: nine-slice buttons and panels, the level tile, touch buttons, icons,
/// bars, the slider and the title logo. Everything lives in one texture so a menu draws in one batch.
/// </summary>
static class Ui
{
    /// <summary>
    /// An iterator: nothing is drawn until the caller enumerates it, and enumerating a second time
    /// draws the whole sheet again. The sheet is yielded only after the last addition, so the
    /// caller receives it filled.
    /// </summary>
    public static IEnumerable<SpriteSheet> Sheets()
    {
        var sheet = new SpriteSheet("UI", "UI", 256);
        Buttons(sheet);
        Panels(sheet);
        TouchButtons(sheet);
        Icons(sheet);
        Bars(sheet);
        sheet.Add("logo", Logo.Draw(), 0.5, 0.5);
        MenuArt.Add(sheet);
        yield return sheet;
    }

    // ───────────────────────── buttons ─────────────────────────

    static readonly int[] ButtonBorder = [6, 6, 6, 8];
    // Pressed, the face sits two pixels lower, and its shine with it.
    static readonly int[] PressedBorder = [6, 7, 6, 8];

    /// <summary>
    /// A 24×24 push button: a face over a darker lip. The rows between the borders are one flat colour
    /// so the centre stretches cleanly.
    /// </summary>
    static Canvas Button(Rgba face, Rgba light, Rgba shine, Rgba lip, bool pressed)
    {
        // Worked through: unpressed, the face fills rows 1–19 and the lip shows on rows 20–22.
        // Pressed, drop is 2, the face fills rows 3–20 (19 - 2 + 1 = 18 rows) and the lip shows on
        // 21–22. The bottom edge stays on row 22 in both states, so the button appears to sink
        // without its base moving.
        int drop = pressed ? 2 : 0;
        return Draw.Layer(24, 24, c =>
        {
            // The lip is painted at full height first and the face then covers all but its bottom
            // rows. In the other order the lip would hide the face.
            c.RoundRect(1, 1 + drop, 22, 22 - drop, 3, lip);
            c.RoundRect(1, 1 + drop, 22, 19 - drop + (pressed ? 1 : 0), 3, face);
            // The upper line is one pixel shorter at each end than the one below it, which keeps
            // the light inside the rounded corners.
            c.HLine(3, 20, 1 + drop, light);
            c.HLine(2, 21, 2 + drop, light);
            c.Set(3, 3 + drop, shine); c.Set(4, 3 + drop, shine); c.Set(3, 4 + drop, shine);
        });
    }

    static void Buttons(SpriteSheet sheet)
    {
        (string Name, Rgba[] Ramp)[] colours =
        [
            ("green", Pal.Green), ("orange", Pal.Orange), ("blue", Pal.Blue),
            ("red", Pal.Red), ("yellow", Pal.Yellow), ("purple", Pal.Purple),
        ];
        foreach (var (name, r) in colours)
        {
            // The ramp entries run from dark to light here: 1 is the lip, 2 the face, 3 the top
            // light, 4 the shine. Both states use the same four, so only the geometry changes on a
            // press.
            sheet.Add($"button_{name}", Button(r[2], r[3], r[4], r[1], false), 0.5, 0.5, ButtonBorder);
            sheet.Add($"button_{name}_pressed", Button(r[2], r[3], r[4], r[1], true), 0.5, 0.5, PressedBorder);
        }
        var g = Pal.Stone;
        // Grey sits one step higher on its ramp than the coloured buttons: lip 2, face 3, light 4,
        // with plain white as the shine.
        sheet.Add("button_gray", Button(g[3], g[4], Pal.White, g[2], false), 0.5, 0.5, ButtonBorder);
        sheet.Add("button_gray_pressed", Button(g[3], g[4], Pal.White, g[2], true), 0.5, 0.5, PressedBorder);

        // The level tile is grey-white on purpose: the level list tints it (orange for hand-made levels).
        var tileFace = Rgba.Hex("#ececf2");
        var tileLip = Rgba.Hex("#a7a9bd");
        sheet.Add("level_tile", Button(tileFace, Pal.White, Pal.White, tileLip, false), 0.5, 0.5, ButtonBorder);
        sheet.Add("level_tile_pressed", Button(tileFace, Pal.White, Pal.White, tileLip, true), 0.5, 0.5, PressedBorder);
    }

    // ───────────────────────── panels ─────────────────────────

    static void Panels(SpriteSheet sheet)
    {
        // Window: a wooden frame round a cream board.
        sheet.Add("panel", Draw.Layer(32, 32, c =>
        {
            var w = Pal.Wood;
            c.RoundRect(1, 1, 30, 30, 4, w[2]);
            c.HLine(4, 27, 1, w[3]);
            c.HLine(2, 29, 2, w[3]);
            c.HLine(3, 28, 29, w[1]);
            c.HLine(4, 27, 30, w[1]);
            // The cream board spans pixels 5–26 inside wood that spans 1–30, leaving a frame four
            // pixels wide. The border of 10 takes in the frame, the two light rows under its top
            // edge and the nail heads, so only flat cream and straight frame edges stretch.
            c.RoundRect(5, 5, 22, 22, 2, Pal.Cream);
            c.HLine(6, 25, 5, Pal.Wood[4]);
            c.HLine(5, 26, 6, Rgba.Hex("#fbe9c4"));
            // nail heads at the corners
            foreach (var (x, y) in new[] { (3, 3), (28, 3), (3, 28), (28, 28) }) c.Set(x, y, w[4]);
        }), 0.5, 0.5, [10, 10, 10, 10]);

        // A lighter board for cards and inner boxes.
        sheet.Add("panel_light", Draw.Layer(24, 24, c =>
        {
            c.RoundRect(1, 1, 22, 22, 3, Rgba.Hex("#f6dca6"));
            // The board is inset by one pixel at the left, top and right but ends on row 20, so
            // two rows of the darker rim remain at the bottom and give the card its thickness.
            c.RoundRect(2, 2, 20, 19, 2, Pal.Cream);
            c.HLine(3, 20, 2, Pal.White);
        }, Pal.Wood[1]), 0.5, 0.5, [6, 6, 6, 6]);

        // Character card: a framed board with a window for the portrait; the gold one marks the choice.
        foreach (var (name, frame, edge) in new[] { ("card", Pal.Sky[2], Pal.Sky[3]), ("card_selected", Pal.Yellow[2], Pal.Yellow[4]) })
        {
            sheet.Add(name, Draw.Layer(32, 40, c =>
            {
                c.RoundRect(1, 1, 30, 38, 4, frame);
                c.HLine(4, 27, 1, edge);
                c.HLine(2, 29, 2, edge);
                c.RoundRect(4, 4, 24, 32, 2, Pal.Cream);
                c.HLine(5, 26, 4, Pal.White);
            }), 0.5, 0.5, [8, 8, 8, 8]);
        }

        // Title ribbon for window headings.
        sheet.Add("ribbon", Draw.Layer(40, 18, c =>
        {
            var r = Pal.Red;
            // folded tails
            c.Fill(1, 6, 6, 9, r[1]);
            c.Fill(33, 6, 6, 9, r[1]);
            // Cuts a small wedge out of each tail's outer end, centred on row 10, the middle of
            // tail rows 6–14. The cut has to follow the two fills, which would otherwise paint it
            // shut.
            c.Set(1, 10, Rgba.Clear); c.Set(2, 10, Rgba.Clear); c.Set(1, 9, Rgba.Clear); c.Set(1, 11, Rgba.Clear);
            c.Set(38, 10, Rgba.Clear); c.Set(37, 10, Rgba.Clear); c.Set(38, 9, Rgba.Clear); c.Set(38, 11, Rgba.Clear);
            // The band comes after the tails so that it overlaps their inner two columns and they
            // look folded behind it. Borders of 8 and 9 leave row 8 alone to stretch vertically;
            // it lies above the wedge rows 9–11, so a taller ribbon keeps its notch shape.
            c.Fill(5, 2, 30, 11, r[2]);
            c.HLine(5, 34, 2, r[3]);
            c.HLine(5, 34, 12, r[1]);
        }), 0.5, 0.5, [10, 8, 10, 9]);

        // Dark pill behind the HUD counters.
        sheet.Add("hud_chip", Draw.Layer(16, 16, c =>
        {
            c.RoundRect(1, 1, 14, 14, 4, Pal.Ink.WithAlpha(150));
            c.HLine(4, 11, 2, Pal.InkSoft.WithAlpha(170));
        }, Pal.Ink.WithAlpha(200)), 0.5, 0.5, [6, 6, 6, 6]);

        // Plain white square: tint it for dimmers, lines and fills.
        sheet.Add("white", new Canvas(4, 4).Fill(Pal.White), 0.5, 0.5, [1, 1, 1, 1]);
    }

    // ───────────────────────── touch buttons ─────────────────────────

    static Canvas TouchDisc(int size, bool pressed, Action<Canvas, int> glyph)
    {
        var c = new Canvas(size, size);
        var disc = new Canvas(size, size);
        var face = pressed ? Pal.Stone[3].WithAlpha(200) : Pal.White.WithAlpha(150);
        var rim = pressed ? Pal.Stone[2].WithAlpha(220) : Pal.Snow[2].WithAlpha(170);
        disc.Ellipse(1, 1, size - 2, size - 2, rim);
        // The face is one pixel shorter than an even inset would make it. At size 32 the rim ends
        // on row 30 and the face on row 28, which leaves a thicker rim at the bottom.
        disc.Ellipse(2, 2, size - 4, size - 5, face);
        disc.Outline(Pal.Ink.WithAlpha(210));
        c.Blit(disc, blend: false);
        // The glyph gets a canvas of its own so that the white outline follows the glyph's shape.
        // Outlined on the shared canvas, it would be traced round the disc already there.
        var g = new Canvas(size, size);
        glyph(g, pressed ? 1 : 0);
        g.Outline(Pal.White.WithAlpha(220));
        c.Blit(g);
        return c;
    }

    static void RightGlyph(Canvas g, int dy) => g.Polygon([(11.5, 8.0 + dy), (23.0, 16.0 + dy), (11.5, 24.0 + dy)], Pal.InkSoft);

    /// <summary>
    /// The exact mirror of RightGlyph about x = 16, the middle of a 32-pixel disc: 11.5 becomes
    /// 20.5 and 23 becomes 9. Change the two together.
    /// </summary>
    static void LeftGlyph(Canvas g, int dy) => g.Polygon([(20.5, 8.0 + dy), (9.0, 16.0 + dy), (20.5, 24.0 + dy)], Pal.InkSoft);

    static void UpGlyph(Canvas g, int dy)
    {
        // Head and stem are both centred on x = 16. The stem starts on row 16, the base line of
        // the head, so they join without a gap.
        g.Polygon([(7.5, 16.0 + dy), (16.0, 6.5 + dy), (24.5, 16.0 + dy)], Pal.InkSoft);
        g.Fill(13, 16 + dy, 6, 8, Pal.InkSoft);
    }

    static void PauseGlyph(Canvas g, int dy)
    {
        // Laid out for the 24-pixel disc, unlike the other glyphs: the bars cover columns 7–9 and
        // 14–16, leaving seven columns free on either side.
        g.Fill(7, 7 + dy, 3, 9, Pal.InkSoft);
        g.Fill(14, 7 + dy, 3, 9, Pal.InkSoft);
    }

    /// <summary>
    /// Flips a grid left to right by reversing each row, so "..ww." becomes ".ww..". It returns new
    /// strings and leaves the source grid unchanged. One character stands for one pixel, so row
    /// lengths are kept.
    /// </summary>
    static string[] Mirror(string[] rows) => rows.Select(r => new string(r.Reverse().ToArray())).ToArray();

    static void TouchButtons(SpriteSheet sheet)
    {
        // The size travels with the glyph because the glyph coordinates depend on it. The pressed
        // sprite takes the same name plus a suffix, and the same size, so the pair can be swapped
        // in place.
        foreach (var (name, glyph, size) in new (string, Action<Canvas, int>, int)[]
                 {
                     ("touch_left", LeftGlyph, 32), ("touch_right", RightGlyph, 32),
                     ("touch_jump", UpGlyph, 32), ("touch_pause", PauseGlyph, 24),
                 })
        {
            sheet.Add(name, TouchDisc(size, false, glyph), 0.5, 0.5);
            sheet.Add(name + "_pressed", TouchDisc(size, true, glyph), 0.5, 0.5);
        }
    }

    // ───────────────────────── icons ─────────────────────────

    static Canvas Icon(string[] rows, params (char, Rgba)[] keys)
    {
        return Draw.Layer(16, 16, c => c.Template(0, 0, rows, Draw.Keys(keys)));
    }

    static void Icons(SpriteSheet sheet)
    {
        // This y is the yellow ramp, not a coordinate. The pixel loops and callbacks below use px
        // and py for positions.
        var y = Pal.Yellow;
        sheet.Add("icon_coin", Draw.Layer(16, 16, c =>
        {
            c.EllipseWith(1, 1, 14, 14, (px, py, nx, ny) =>
            {
                // nx and ny are offsets from the centre relative to the radius, so rim is the
                // squared distance and 0.66 starts the rim at about 0.81 of the radius. Light
                // falls from the upper left: (-0.9, 0) gives 0.81 and the light rim y[3], (0.9, 0)
                // the dark rim y[1], (-0.4, -0.4) sums to -0.8 and gets y[4], and the centre gets
                // y[2].
                double rim = nx * nx + ny * ny;
                if (rim > 0.66) return nx < -0.2 && ny < 0.3 ? y[3] : y[1];
                return nx + ny < -0.6 ? y[4] : y[2];
            });
            c.Template(5, 5, ["..d..", ".ddd.", "ddddd", ".ddd.", ".d.d."], Draw.Keys(('d', y[1])));
            c.Set(4, 3, Pal.White); c.Set(3, 4, Pal.White);
        }));

        sheet.Add("icon_stamina", Icon(
        [
            "................",
            ".........lll....",
            "........lyyd....",
            ".......lyyd.....",
            "......lyyd......",
            ".....lyyd.......",
            "....lyyyyyyy....",
            "....yyyyyyyd....",
            "........yyd.....",
            ".......yyd......",
            "......yyd.......",
            ".....yyd........",
            "....yd..........",
            "....d...........",
            "................",
            "................",
        ], ('l', y[4]), ('y', y[3]), ('d', y[1])));

        sheet.Add("icon_heart", Icon(
        [
            "................",
            "................",
            "...rrr....rrr...",
            "..rwlrr..rrrrr..",
            "..rlrrrrrrrrrr..",
            "..rrrrrrrrrrrr..",
            "..rrrrrrrrrrrd..",
            "...rrrrrrrrrd...",
            "....rrrrrrrd....",
            ".....rrrrrd.....",
            "......rrdd......",
            ".......dd.......",
            "................",
            "................",
            "................",
            "................",
        ], ('r', Pal.Red[2]), ('l', Pal.Red[3]), ('w', Pal.White), ('d', Pal.Red[1])));

        sheet.Add("icon_lock", Icon(
        [
            "................",
            ".....ssssss.....",
            "....sl....ds....",
            "....s......s....",
            "....s......s....",
            "....s......s....",
            "..yyyyyyyyyyyy..",
            "..ylllllllllly..",
            "..yyyyyyyyyyyy..",
            "..yyyyykkyyyyy..",
            "..yyyyykkyyyyy..",
            "..yyyyyykyyyyy..",
            "..yyyyyyyyyyyy..",
            "..dddddddddddd..",
            "................",
            "................",
        ], ('s', Pal.Stone[3]), ('l', y[4]), ('d', y[1]), ('y', y[2]), ('k', Pal.Ink)));

        sheet.Add("icon_clock", Draw.Layer(16, 16, c =>
        {
            c.Ellipse(1, 1, 14, 14, Pal.Blue[2]);
            c.Ellipse(3, 3, 10, 10, Pal.Cream);
            c.Set(4, 5, Pal.White); c.Set(5, 4, Pal.White);
            // The hands share pixel (8, 8), the long one pointing up and the short one right, so
            // the clock reads three. The face covers pixels 3–12, which puts the four marks on its
            // outermost pixels.
            c.VLine(8, 4, 8, Pal.Ink);
            c.HLine(8, 10, 8, Pal.Ink);
            foreach (var (px, py) in new[] { (8, 3), (12, 8), (8, 12), (3, 8) }) c.Set(px, py, Pal.Blue[1]);
        }));

        sheet.Add("icon_close", Draw.Layer(16, 16, c =>
        {
            c.Ellipse(1, 1, 14, 14, Pal.Red[2]);
            c.Ellipse(2, 2, 12, 11, Pal.Red[2]);
            c.HLine(5, 10, 2, Pal.Red[3]);
            c.HLine(4, 11, 13, Pal.Red[1]);
            c.Template(4, 4, ["##....##", "###..###", ".######.", "..####..", "..####..", ".######.", "###..###", "##....##"],
                Draw.Keys(('#', Pal.White)));
        }));

        sheet.Add("icon_video", Draw.Layer(16, 16, c =>
        {
            c.RoundRect(1, 3, 14, 11, 2, Pal.Purple[2]);
            c.HLine(3, 12, 3, Pal.Purple[3]);
            c.HLine(2, 13, 13, Pal.Purple[1]);
            c.Template(6, 5, ["w...", "ww..", "www.", "wwww", "www.", "ww..", "w..."], Draw.Keys(('w', Pal.White)));
        }));

        // Both stars come from this one function and differ only in colour, so the filled star
        // covers the empty one pixel for pixel.
        var starLayer = (Rgba fill, Rgba light, Rgba dark) => Draw.Layer(16, 16, c =>
        {
            c.Polygon(Draw.Star(8, 8.6, 7.4, 3.3), fill);
            // lower right of each arm a shade darker
            for (int py = 0; py < 16; py++)
                for (int px = 0; px < 16; px++)
                    if (c[px, py] == fill && px + py > 17) c.Set(px, py, dark);
            c.Set(6, 6, light); c.Set(7, 5, light); c.Set(7, 4, light);
        });
        sheet.Add("icon_star", starLayer(y[3], Pal.White, y[2]));
        sheet.Add("icon_star_empty", starLayer(Pal.Stone[3], Pal.Stone[4], Pal.Stone[2]));

        sheet.Add("icon_play", Icon(
        [
            "................",
            "................",
            "....g...........",
            "....ggg.........",
            "....ggggg.......",
            "....gggggg......",
            "....ggggggggg...",
            "....gggggggggg..",
            "....gggggggggg..",
            "....ggggggggd...",
            "....gggggdd.....",
            "....gggdd.......",
            "....gdd.........",
            "....d...........",
            "................",
            "................",
        ], ('g', Pal.White), ('d', Pal.Snow[2])));

        sheet.Add("icon_pause", Icon(
        [
            "................",
            "................",
            "................",
            "....www..www....",
            "....www..www....",
            "....www..www....",
            "....www..www....",
            "....www..www....",
            "....www..www....",
            "....www..www....",
            "....www..www....",
            "....sss..sss....",
            "................",
            "................",
            "................",
            "................",
        ], ('w', Pal.White), ('s', Pal.Snow[2])));

        sheet.Add("icon_restart", Draw.Layer(16, 16, c =>
        {
            // a ring with a gap at the upper right and an arrow head closing it
            for (int py = 0; py < 16; py++)
                for (int px = 0; px < 16; px++)
                {
                    // Adding 0.5 measures from the middle of the pixel to a centre at (8, 8.5).
                    double dx = px + 0.5 - 8, dy = py + 0.5 - 8.5;
                    double d = Math.Sqrt(dx * dx + dy * dy);
                    double a = Math.Atan2(dy, dx);
                    // Rows grow downwards, so negative angles lie above the centre, with straight
                    // up at about -1.57 and right at 0. The skipped range is thus the upper right.
                    // Pixel (4, 4) has d ≈ 5.3 and a ≈ -2.3 and is painted white; its mirror image
                    // (11, 4) has the same distance but a ≈ -0.85 and falls in the gap. Distances
                    // under 4.9 take the shaded inner colour.
                    if (d >= 3.6 && d <= 6.2 && !(a > -1.45 && a < -0.25)) c.Set(px, py, d < 4.9 ? Pal.Snow[3] : Pal.White);
                }
            c.Template(9, 1, ["w...", "ww..", "www.", "wwww", "www.", "ww.."], Draw.Keys(('w', Pal.White)));
        }));

        sheet.Add("icon_home", Icon(
        [
            "................",
            "................",
            ".......rr.......",
            "......rrrr......",
            ".....rrllrr.....",
            "....rrrrrrrr....",
            "...rrrrrrrrrr...",
            "..rrrrrrrrrrrr..",
            "...wwwwwwwwww...",
            "...wwwwwwwwww...",
            "...wwwwddwwww...",
            "...wwwwddwwww...",
            "...wwwwddwwww...",
            "...ssssddssss...",
            "................",
            "................",
        ], ('r', Pal.Red[2]), ('l', Pal.Red[3]), ('w', Pal.Cream), ('s', Pal.Wood[3]), ('d', Pal.Wood[2])));

        // Held in a variable because both arrows use it: the right one as it stands, the left one
        // through Mirror. An edit here changes both.
        var chevron = new[]
        {
            "................",
            "................",
            ".....ww.........",
            ".....wwww.......",
            "......wwww......",
            ".......wwww.....",
            "........wwww....",
            ".........wwww...",
            ".........wwww...",
            "........wwww....",
            ".......wwww.....",
            "......wwww......",
            ".....wwww.......",
            ".....ww.........",
            "................",
            "................",
        };
        sheet.Add("icon_arrow_right", Icon(chevron, ('w', Pal.White)));
        sheet.Add("icon_arrow_left", Icon(Mirror(chevron), ('w', Pal.White)));

        sheet.Add("icon_check", Icon(
        [
            "................",
            "................",
            "................",
            "............gg..",
            "...........ggg..",
            "..........ggg...",
            "..gg.....ggg....",
            "..ggg...ggg.....",
            "...ggg.ggg......",
            "....ggggg.......",
            ".....ggg........",
            "......g.........",
            "................",
            "................",
            "................",
            "................",
        ], ('g', Pal.Green[3])));

        // The darker d pixels sit only where the shape has nothing beneath it: under the two arms
        // and at the foot of the stem. The middle of the arms' last row stays g because the stem
        // carries on below.
        sheet.Add("icon_plus", Icon(
        [
            "................",
            "................",
            "................",
            "......gggg......",
            "......gggg......",
            "......gggg......",
            "...gggggggggg...",
            "...gggggggggg...",
            "...gggggggggg...",
            "...dddggggddd...",
            "......gggg......",
            "......gggg......",
            "......dddd......",
            "................",
            "................",
            "................",
        ], ('g', Pal.Green[3]), ('d', Pal.Green[2])));
        sheet.Add("icon_dice", Draw.Layer(16, 16, c =>
        {
            // a die for the freshly rolled quick-play level
            c.RoundRect(2, 2, 12, 12, 2, Pal.Cream);
            c.HLine(3, 12, 13, Rgba.Hex("#e0cfa8"));
            c.VLine(13, 3, 12, Rgba.Hex("#e0cfa8"));
            // The die spans pixels 2–13 and each pip is 2×2, so starts at 4, 7 and 10 leave two
            // pixels at either edge and one between pips.
            foreach (var (px, py) in new[] { (4, 4), (10, 4), (7, 7), (4, 10), (10, 10) })
                c.Fill(px, py, 2, 2, Pal.Red[2]);
        }));

        sheet.Add("icon_flag", Draw.Layer(16, 16, c =>
        {
            c.VLine(3, 2, 14, Pal.Stone[3]);
            c.VLine(4, 2, 14, Pal.Stone[2]);
            c.Polygon([(5, 2), (14, 5.5), (5, 9)], Pal.Green[2]);
            c.HLine(5, 8, 4, Pal.Green[3]);
            // The foot is painted last so that it covers the bottom of the two-tone pole.
            c.Fill(2, 13, 4, 2, Pal.Stone[2]);
        }));
    }

    // ───────────────────────── bars and slider ─────────────────────────

    static void Bars(SpriteSheet sheet)
    {
        sheet.Add("progress_back", Draw.Layer(16, 10, c =>
        {
            c.RoundRect(1, 1, 14, 8, 2, Pal.Ink.WithAlpha(255));
            c.RoundRect(2, 2, 12, 6, 1, Pal.InkSoft);
            c.HLine(3, 12, 2, Pal.Ink);
        }, Pal.Cream), 0.5, 0.5, [4, 4, 4, 4]);
        // Uses the same 16×10 canvas and borders as progress_back, and its rectangle matches the
        // inner trough there, pixels 2–13 by 2–7. Laid over the back at equal size it fills the
        // trough and leaves the dark rim visible. Keep both rectangles in step.
        sheet.Add("progress_fill", new Canvas(16, 10).Also(c =>
            {
                c.RoundRect(2, 2, 12, 6, 1, Pal.Green[3]);
                c.HLine(3, 12, 2, Pal.Green[4]);
                c.HLine(3, 12, 7, Pal.Green[2]);
            }), 0.5, 0.5, [4, 4, 4, 4]);

        sheet.Add("slider_back", Draw.Layer(16, 8, c =>
        {
            c.RoundRect(1, 1, 14, 6, 2, Pal.Wood[1]);
            c.HLine(3, 12, 2, Pal.Wood[0]);
        }), 0.5, 0.5, [4, 3, 4, 3]);
        // Matches the full track rectangle of slider_back, rim included, so the fill replaces the
        // track where it lies. The light row 2 and dark row 5 fall in the top and bottom borders,
        // leaving only the plain rows 3–4 to stretch vertically.
        sheet.Add("slider_fill", new Canvas(16, 8).Also(c =>
        {
            c.RoundRect(1, 1, 14, 6, 2, Pal.Orange[2]);
            c.HLine(3, 12, 2, Pal.Orange[3]);
            c.HLine(3, 12, 5, Pal.Orange[1]);
        }), 0.5, 0.5, [4, 3, 4, 3]);
        // Passes no borders, since the handle is drawn for a fixed size. The two grip lines at
        // columns 5 and 8 are symmetrical on the 14-pixel width.
        sheet.Add("slider_handle", Draw.Layer(14, 16, c =>
        {
            c.RoundRect(1, 1, 12, 14, 3, Pal.Cream);
            c.HLine(2, 11, 13, Pal.Wood[3]);
            c.HLine(3, 10, 14, Pal.Wood[3]);
            c.VLine(5, 5, 9, Pal.Wood[3]); c.VLine(8, 5, 9, Pal.Wood[3]);
        }), 0.5, 0.5);
    }
}

static class CanvasExtensions
{
    /// <summary>
    /// Runs the drawing steps on the canvas and returns that same instance, not a copy, so a canvas
    /// can be created, painted with several calls and passed on within one expression.
    /// </summary>
    public static Canvas Also(this Canvas c, Action<Canvas> draw) { draw(c); return c; }
}
