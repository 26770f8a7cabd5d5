/*
 * Paints a tileset pixel by pixel and exports it as a PNG plus a JSON tileset description in the
 * Tiled format. Build assembles the ordered tile list first; Write and Table then take that list,
 * and Write gets its picture from Sheet and its JSON from Tsj. Ground tiles pass through Ground,
 * which layers BodyPixel, Stamps and Surface before inking the rim, while blocks are drawn by
 * small methods of their own. The central rule is that a tile's id equals its index in the list:
 * Sheet places by id, Table looks up by index, and maps refer to ids. No mutable state is shared
 * between methods, as the themes are only read.
 */
using System.Globalization;
using System.Text;

namespace SpriteGen.Art;

/// <summary>
/// The terrain tileset (16 px tiles, 8 columns). Each theme owns 32 consecutive ids laid out the same
/// way, so a piece has the same offset in every theme: id = theme base (0 grass, 32 snow, 64 desert,
/// 112 cave) + piece. Ids 96 to 111 are shared by all themes.
/// </summary>
static partial class Terrain
{
    /// <summary>
    /// Eight columns divide the 32 ids of a theme evenly, so each theme starts on a fresh row. The
    /// drawing methods also use 14 and 15 as literal edge coordinates, so changing Size alone is
    /// not enough.
    /// </summary>
    public const int Size = 16, Columns = 8;

    /// <summary>
    /// Kind is "solid", "decor" or "playeronly" for the tiles made here. It is exported as plain
    /// text next to Name and Theme, so renaming a value changes what readers of the tileset see.
    /// </summary>
    public sealed record Tile(int Id, string Name, string Kind, string Theme, Canvas Image);

    /// <summary>
    /// Each ramp needs five entries, because the painters index up to 4 and use the higher steps
    /// for lit edges. Drips needs one entry per pixel column, 16 in all, since Surface reads it by
    /// x. Name is more than a label: the painters compare it to choose colours, textures and
    /// pieces.
    /// </summary>
    sealed record Theme(string Name, Rgba[] Top, Rgba[] Body, int[] Drips, Rgba[] Bush, Rgba[] Wood);

    static readonly Theme Grass = new("grass", Pal.Green, Pal.Brown,
        [0, 1, 1, 0, 0, 0, 1, 2, 2, 1, 0, 0, 0, 1, 1, 0], Pal.Green, Pal.Wood);

    /// <summary>
    /// Body here is a blue ramp from dark to light. It also colours this theme's stone block and
    /// rock, so a change to it reaches beyond the ground tiles.
    /// </summary>
    static readonly Theme Snow = new("snow", Pal.Snow,
        [Rgba.Hex("#2c3462"), Rgba.Hex("#434f88"), Rgba.Hex("#5f6eaa"), Rgba.Hex("#8190c8"), Rgba.Hex("#abb9e2")],
        [0, 0, 1, 2, 1, 0, 0, 0, 0, 1, 1, 0, 0, 1, 3, 1],
        [Rgba.Hex("#1f4a4e"), Rgba.Hex("#2e6a66"), Rgba.Hex("#3f8a7a"), Rgba.Hex("#62ad92"), Rgba.Hex("#a8dcc0")], Pal.Wood);

    /// <summary>
    /// The surface ramp starts one step up the sand palette and gains an extra pale colour at the
    /// end, which keeps it at five entries while making the top lighter than plain sand.
    /// </summary>
    static readonly Theme Desert = new("desert",
        [Pal.Sand[1], Pal.Sand[2], Pal.Sand[3], Pal.Sand[4], Rgba.Hex("#fff4cc")],
        [Rgba.Hex("#5a2e1e"), Rgba.Hex("#8a4a2a"), Rgba.Hex("#b56a3a"), Rgba.Hex("#d48c50"), Rgba.Hex("#eab070")],
        [0, 0, 0, 1, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0],
        [Rgba.Hex("#4a5a22"), Rgba.Hex("#6a7a2e"), Rgba.Hex("#8c9a3c"), Rgba.Hex("#b0b852"), Rgba.Hex("#d8d880")], Pal.Wood);

    /// <summary>
    /// The position in this array sets the base id: index 1 gives 32, index 2 gives 64. Cave is
    /// left out because its ids follow the shared tiles. Static initialisers run in textual order,
    /// so this must stay below the three themes or it would capture nulls.
    /// </summary>
    static readonly Theme[] Themes = [Grass, Snow, Desert];

    public static List<Tile> Build()
    {
        // The order of the AddRange calls is the id order. Each theme contributes 20 ground
        // pieces, 4 blocks and 8 decorations, and the shared set adds 16 tiles from 96 to 111.
        var tiles = new List<Tile>();
        for (int t = 0; t < Themes.Length; t++)
            tiles.AddRange(ThemeTiles(Themes[t], t * 32));
        tiles.AddRange(SharedTiles(96));
        tiles.AddRange(ThemeTiles(Cave, CaveBase));
        // Stops the build as soon as a piece is missing, duplicated or out of order, since a
        // shifted id would silently change the meaning of maps already drawn.
        for (int i = 0; i < tiles.Count; i++)
            if (tiles[i].Id != i) throw new InvalidOperationException($"tile {tiles[i].Name} has id {tiles[i].Id}, expected {i}");
        return tiles;
    }

    // ───────────────────────── ground ─────────────────────────

    /// <summary>Which sides of a ground tile face open air.</summary>
    readonly record struct Open(bool Top, bool Bottom, bool Left, bool Right);

    /// <summary>
    /// Yields the 32 pieces of one theme, with b as the id of the first. They must come out in
    /// piece order, because Build compares each id with its position.
    /// </summary>
    static IEnumerable<Tile> ThemeTiles(Theme th, int b)
    {
        string n = th.Name;
        // The theme prefix keeps names distinct across themes, and Table strips it again to
        // compare pieces, so the "theme_piece" form must stay.
        Tile G(int piece, string name, Open open, int variant = 0) =>
            new(b + piece, $"{n}_{name}", "solid", n, Ground(th, open, variant));
        Tile Block(int piece, string name, Canvas img) => new(b + piece, $"{n}_{name}", "solid", n, img);
        Tile Decor(int piece, string name, Canvas img) => new(b + piece, $"{n}_{name}", "decor", n, img);

        // row 0: tops and one-tile-thick ledges
        yield return G(0, "top_left", new(true, false, true, false));
        // Flags are given in the order top, bottom, left, right; true means open air, which brings
        // the inset, the shading and the rim on that side.
        yield return G(1, "top", new(true, false, false, false));
        yield return G(2, "top_right", new(true, false, false, true));
        yield return G(3, "column_top", new(true, false, true, true));
        yield return G(4, "ledge_left", new(true, true, true, false));
        yield return G(5, "ledge", new(true, true, false, false));
        yield return G(6, "ledge_right", new(true, true, false, true));
        yield return G(7, "ledge_single", new(true, true, true, true));
        // row 1: sides and fill
        yield return G(8, "left", new(false, false, true, false));
        yield return G(9, "middle", new(false, false, false, false));
        yield return G(10, "right", new(false, false, false, true));
        yield return G(11, "column", new(false, false, true, true));
        yield return G(12, "top_alt", new(true, false, false, false), 3);
        // The last argument picks the texture: 0 is the plain one, 1 adds a pebbled stone, 2 a
        // root or fossil, 3 flowers on the surface, and 4 a dark fill with no stamps.
        yield return G(13, "middle_alt1", new(false, false, false, false), 1);
        yield return G(14, "middle_alt2", new(false, false, false, false), 2);
        yield return G(15, "middle_deep", new(false, false, false, false), 4);
        // row 2: bottoms and the theme's blocks
        yield return G(16, "bottom_left", new(false, true, true, false));
        yield return G(17, "bottom", new(false, true, false, false));
        yield return G(18, "bottom_right", new(false, true, false, true));
        yield return G(19, "column_bottom", new(false, true, true, true));
        // Blocks share their first three pieces across themes; the fourth is the theme's own.
        var blocks = th.Name switch
        {
            "grass" => new[] { ("brick", Brick(Pal.Red)), ("stone", StoneBlock(Pal.Stone)), ("crate", Crate()), ("leaf_block", LeafBlock(th)) },
            "snow" => [("brick", Brick([Pal.Snow[0], Pal.Snow[1], Pal.Snow[3], Pal.Snow[4], Pal.White])), ("stone", StoneBlock(th.Body)), ("crate", Crate(snowy: true)), ("ice", IceBlock())],
            "cave" => CaveBlocks(th),
            _ => [("brick", Brick([th.Body[0], th.Body[1], th.Body[3], th.Body[4], Pal.Sand[4]])), ("stone", StoneBlock([Pal.Sand[0], Pal.Sand[1], Pal.Sand[2], Pal.Sand[3], Pal.Sand[4]])), ("crate", Crate()), ("carved", CarvedBlock())],
        };
        // Takes exactly four entries by index and gives them ids 20 to 23. A shorter array throws
        // here, and a fifth entry would be ignored.
        for (int i = 0; i < 4; i++) yield return Block(20 + i, blocks[i].Item1, blocks[i].Item2);
        // row 3: decorations (not solid); bush, tuft, rock and sign in every theme, then the theme's own
        var decor = th.Name switch
        {
            "grass" => new List<(string, Canvas)>
            {
                ("bush", Decoration.Bush(th.Bush, berries: Pal.Red[2])), ("tuft", Decoration.Tuft(th.Bush)), ("rock", Decoration.Rock(Pal.Stone, null)),
                ("sign", Decoration.Sign(th.Wood, null)), ("fence", Decoration.Fence(th.Wood, null)),
                ("flower_red", Decoration.Flower(Pal.Red, Pal.Yellow[3])), ("flower_yellow", Decoration.Flower(Pal.Yellow, Pal.Orange[2])),
                ("mushroom", Decoration.Mushroom()),
            },
            "snow" => Snowy(th),
            "cave" => CaveDecor(th),
            _ => Dry(th),
        };
        // Same rule with eight entries for ids 24 to 31. The first four keep one order in grass,
        // snow and desert, which lets Table show each of them as a single row.
        for (int i = 0; i < 8; i++) yield return Decor(24 + i, decor[i].Item1, decor[i].Item2);
    }

    /// <summary>
    /// The pine and the snowman are two tiles tall. Their halves have neighbouring ids, 60 with 61
    /// and 62 with 63, so they lie side by side on the sheet and a map has to stack them.
    /// </summary>
    static List<(string, Canvas)> Snowy(Theme th)
    {
        var (pineTop, pineBottom) = Decoration.Pine();
        var (manTop, manBottom) = Decoration.Snowman();
        return
        [
            ("bush", Decoration.Bush(th.Bush, berries: null, snowCap: true)), ("tuft", Decoration.Tuft(th.Bush, frost: true)),
            ("rock", Decoration.Rock(th.Body, Pal.White)), ("sign", Decoration.Sign(th.Wood, Pal.White)),
            ("pine_top", pineTop), ("pine_bottom", pineBottom), ("snowman_top", manTop), ("snowman_bottom", manBottom),
        ];
    }

    /// <summary>
    /// Fills the decoration row for a theme name without an arm of its own in the switch, which is
    /// how desert gets here. The cactus halves are ids 92 and 93, again side by side on the sheet.
    /// </summary>
    static List<(string, Canvas)> Dry(Theme th)
    {
        var (cactusTop, cactusBottom) = Decoration.Cactus();
        return
        [
            ("bush", Decoration.Bush(th.Bush, berries: null, dry: true)), ("tuft", Decoration.Tuft(th.Bush)),
            ("rock", Decoration.Rock([Pal.Sand[0], Pal.Sand[1], Pal.Sand[2], Pal.Sand[3], Pal.Sand[4]], null)),
            ("sign", Decoration.Sign(th.Wood, null)),
            ("cactus_top", cactusTop), ("cactus_bottom", cactusBottom), ("cactus_small", Decoration.SmallCactus()),
            ("flower", Decoration.Flower(Pal.Pink, Pal.Yellow[3])),
        ];
    }

    /// <summary>
    /// A ground tile: body texture, the theme's surface on an open top, an ink rim on every open side
    /// and rounded corners where two open sides meet. Closed sides run to the tile edge so neighbours join.
    /// </summary>
    static Canvas Ground(Theme th, Open open, int variant)
    {
        var c = new Canvas(Size, Size);
        // An open side is pulled in by one pixel to leave room for the ink rim; a closed side runs
        // to 0 or 15. With only the left side open, x goes from 1 to 15 and w is 15.
        int x0 = open.Left ? 1 : 0, x1 = open.Right ? Size - 2 : Size - 1;
        int y0 = open.Top ? 1 : 0, y1 = open.Bottom ? Size - 2 : Size - 1;
        int w = x1 - x0 + 1, h = y1 - y0 + 1;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                // Position inside the filled rectangle rather than the tile, because the rounding
                // test works from the rectangle's own corner.
                int i = x - x0, j = y - y0;
                // Round only the corners where both sides are open.
                bool cornerTL = open.Top && open.Left, cornerTR = open.Top && open.Right;
                bool cornerBL = open.Bottom && open.Left, cornerBR = open.Bottom && open.Right;
                // InsideRound would round all four corners, so the quadrant tests keep the cut
                // only where both adjoining sides are open. For top_left, w and h are 15, and only
                // pixels with i and j below 7 can be cut.
                bool inCut = !Canvas.InsideRound(i, j, w, h, 2) &&
                    ((i < w / 2 && j < h / 2 && cornerTL) || (i >= w / 2 && j < h / 2 && cornerTR) ||
                     (i < w / 2 && j >= h / 2 && cornerBL) || (i >= w / 2 && j >= h / 2 && cornerBR));
                if (inCut) continue;
                c[x, y] = BodyPixel(th, x, y, variant);
            }
        // Stamps go on before the edge shading, so a pebble that touches an open side is shaded
        // over like the rest of the edge.
        Stamps(c, th, variant);

        // Rim-side shading: lit from the upper left.
        var body = c.Clone();
        // Neighbours are tested on the copy, so recolouring c cannot affect later tests. The order
        // of the ifs matters where two apply: the dark bottom edge wins over the lit left one.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                if (!body.Opaque(x, y)) continue;
                if (open.Left && !body.Opaque(x - 1, y) && x >= 0) c[x, y] = th.Body[3];
                if (open.Right && !body.Opaque(x + 1, y)) c[x, y] = th.Body[1];
                if (open.Bottom && !body.Opaque(x, y + 1)) c[x, y] = th.Body[1];
                // Breaks up the second row from the bottom: where y 14 is filled and y 15 is
                // empty, some pixels at y 13 turn dark. The hash leaves out y and variant, so the
                // same columns are chosen in each tile with an open bottom.
                if (open.Bottom && !body.Opaque(x, y + 2) && body.Opaque(x, y + 1) && Draw.Hash(x, 5, 9) < 0.5) c[x, y] = th.Body[1];
            }

        // The surface has to cover the shading along the top and sides, and the outline has to
        // come last so that it follows the final silhouette, including grass blades that stick up
        // into row 0.
        if (open.Top) Surface(c, th, open, variant);
        c.Outline(Pal.Ink);
        return c;
    }

    static Rgba BodyPixel(Theme th, int x, int y, int variant)
    {
        var body = th.Body;
        // The deep fill returns early, so it has no strata or dashes: a hash below 0.06 gives the
        // darkest step, 0.06 to 0.09 a lighter one, and the rest stay at step 1.
        if (variant == 4)
        {
            double hd = Draw.Hash(x, y, 40);
            return hd < 0.06 ? body[0] : hd < 0.09 ? body[2] : body[1];
        }
        // Gives each variant its own speckle pattern: variant 0 uses salt 1, variant 1 uses 14 and
        // variant 2 uses 27.
        int salt = variant * 13 + 1;
        var col = body[2];
        if (th.Name == "desert")
        {
            // Sandstone strata with a gentle wave, so rows of tiles line up as layers.
            int band = (y + (x / 4 % 2)) % 8;
            // Columns 0 to 3 get the dark line at y 0 and 8, columns 4 to 7 at y 7 and 15. Both
            // periods are 8, which divides the tile size, so the layers continue across tile
            // borders.
            if (band == 0) col = body[1];
            else if (band == 1) col = body[3];
        }
        // One hash decides both kinds of fleck, so a pixel is never dark and light at once. The
        // later test repeats the hash for the pixel to the left with the same salt, which
        // stretches a dark fleck in grass to two pixels.
        double h = Draw.Hash(x, y, salt);
        if (h < 0.045) col = body[1];
        else if (h < 0.07 && th.Name != "desert") col = body[3];
        // Short dark dashes read as grain at this size.
        if (Draw.Hash(x - 1, y, salt) < 0.045 && col == body[2] && th.Name == "grass") col = body[1];
        return col;
    }

    /// <summary>
    /// Adds the larger marks over the noise. Variant 4 matches no case and so gets none.
    /// </summary>
    static void Stamps(Canvas c, Theme th, int variant)
    {
        var body = th.Body;
        void Pebble(int x, int y)
        {
            // Testing the two diagonal ends of the 2 by 2 pebble drops it whole when it would hang
            // over an edge or a cut corner. The shadow pixel below has its own test, so it never
            // adds to the silhouette.
            if (!c.Opaque(x, y) || !c.Opaque(x + 1, y + 1)) return;
            c.Set(x, y, body[4]); c.Set(x + 1, y, body[3]);
            c.Set(x, y + 1, body[3]); c.Set(x + 1, y + 1, body[1]);
            if (c.Opaque(x, y + 2)) c.Set(x, y + 2, body[1]);
        }
        // Unlike Pebble, this does not test what lies beneath. That holds because its one use, at
        // (7, 8), covers x 6 to 11 and y 8 to 10, well inside the tile.
        void Stone(int x, int y, Rgba[] s)
        {
            for (int i = 0; i < 4; i++)
            {
                c.Set(x + i, y, i == 0 ? s[4] : s[3]);
                c.Set(x + i, y + 1, s[2]);
                c.Set(x + i, y + 2, body[1]);
            }
            c.Set(x - 1, y + 1, body[1]);
            c.Set(x + 4, y + 1, body[1]);
        }
        var stone = th.Name == "snow" ? new[] { Pal.Cyan[0], Pal.Cyan[1], Pal.Cyan[2], Pal.Cyan[3], Pal.Cyan[4] } : Pal.Stone;
        switch (variant)
        {
            // The top and its alternative share their pebbles; they differ in speckle salt and in
            // the flowers that Surface adds.
            case 0:
            case 3:
                Pebble(3, 9); Pebble(11, 12); Pebble(8, 5);
                break;
            case 1:
                Pebble(2, 3); Pebble(12, 6); Pebble(6, 12);
                Stone(7, 8, stone);
                break;
            case 2:
                // A root or fossil squiggle: something to find while digging.
                if (th.Name == "desert")
                {
                    c.Template(4, 5, ["..ww..", ".w..w.", "w.ww.w", "w.w..w", ".w..w.", "..ww.."], Draw.Keys(('w', body[4])));
                }
                else
                {
                    var root = th.Name == "snow" ? Pal.Cyan[3] : th.Name == "cave" ? Pal.Purple[3] : Pal.Wood[1];
                    // The first three segments share end points, so they read as one bent strand
                    // running down to the right; the fourth drops from its middle as a side shoot.
                    c.Line(2, 3, 6, 7, root); c.Line(6, 7, 11, 8, root); c.Line(11, 8, 13, 12, root); c.Line(8, 8, 8, 11, root);
                }
                Pebble(11, 2); Pebble(3, 12);
                break;
        }
    }

    /// <summary>The surface band on an open top: grass, snow or sand, hanging over the body in drips.</summary>
    static void Surface(Canvas c, Theme th, Open open, int variant)
    {
        var top = th.Top;
        for (int x = 0; x < Size; x++)
        {
            // A column's drip lengthens its band. In snow, x 14 has drip 3, so depth is 8: row 1
            // is brightest, rows 2 and 3 a step down, 4 to 7 the main colour, row 8 the dark edge
            // and row 9 a shadow on the body.
            int depth = 5 + th.Drips[x];
            for (int y = 1; y <= depth + 1; y++)
            {
                // Skips the cut corners, which must stay empty for the rounded shape to survive.
                if (!c.Opaque(x, y)) continue;
                Rgba col;
                if (y == depth + 1) { col = th.Body[1]; }
                else if (y == 1) col = top[4];
                else if (y <= 3) col = top[3];
                else if (y < depth) col = top[2];
                else col = top[1];
                c.Set(x, y, col);
            }
        }
        // The surface curls a little way down open sides.
        for (int y = 1; y < 9; y++)
        {
            // Recolours the outermost filled pixel of rows 1 to 8, over the bands and the edge
            // shading. The left side uses brighter steps than the right because the light comes
            // from the upper left.
            if (open.Left)
            {
                int x = FirstOpaque(c, y, 1);
                if (x >= 0) c.Set(x, y, y < 4 ? top[3] : y < 8 ? top[2] : top[1]);
            }
            if (open.Right)
            {
                int x = FirstOpaque(c, y, -1);
                if (x >= 0) c.Set(x, y, y < 7 ? top[2] : top[1]);
            }
        }
        // A few blades or sparkles breaking the top line.
        if (th.Name == "grass")
            foreach (int x in new[] { 4, 11 }) if (c.Opaque(x, 1)) { c.Set(x, 0, top[3]); }
        // Each flower is a plus of petals whose centre is then overwritten in yellow, so the order
        // of the two lines matters. There is no opacity test; the only tile with this variant is
        // closed at both sides, and the petals stay within x 3 to 11.
        if (variant == 3)
        {
            // top_alt: little flowers in the turf
            var petal = th.Name == "snow" || th.Name == "cave" ? Pal.Cyan[3] : th.Name == "desert" ? Pal.Pink[3] : Pal.Red[3];
            foreach (var (x, y) in new[] { (4, 3), (10, 2) })
            {
                c.Set(x, y, petal); c.Set(x - 1, y, petal); c.Set(x + 1, y, petal); c.Set(x, y - 1, petal); c.Set(x, y + 1, petal);
                c.Set(x, y, Pal.Yellow[3]);
            }
        }
        if (th.Name == "snow")
            foreach (var (x, y) in new[] { (6, 2), (13, 3) }) if (c.Opaque(x, y)) c.Set(x, y, Pal.White);
        // Glowing spores in the cave's moss.
        if (th.Name == "cave")
            foreach (var (x, y) in new[] { (3, 2), (9, 3), (13, 2) }) if (c.Opaque(x, y)) c.Set(x, y, Pal.Cyan[4]);
    }

    /// <summary>
    /// Finds the outermost filled pixel of row y, searching from the left when dir is positive and
    /// from the right otherwise. It returns -1 for an empty row, which callers must check before
    /// drawing.
    /// </summary>
    static int FirstOpaque(Canvas c, int y, int dir)
    {
        for (int i = 0; i < Size; i++)
        {
            int x = dir > 0 ? i : Size - 1 - i;
            if (c.Opaque(x, y)) return x;
        }
        return -1;
    }

    // ───────────────────────── blocks ─────────────────────────

    static Canvas Framed(Action<Canvas> draw) => Draw.Layer(Size, Size, c => draw(c));

    /// <summary>
    /// Four courses start at y 1, 5, 9 and 13, with the odd ones shifted by half a brick. The last
    /// has room for two rows only, and its lower one becomes the dark bottom edge.
    /// </summary>
    static Canvas Brick(Rgba[] r)
    {
        return Framed(c =>
        {
            c.Fill(1, 1, 14, 14, r[2]);
            for (int row = 0; row < 4; row++)
            {
                int y = 1 + row * 4;
                int off = row % 2 == 0 ? 0 : 4;
                // mortar line under each course
                if (row < 3) c.HLine(1, 14, y + 3, r[1]);
                // Starts one brick left of the block so that a course can open with a partial
                // brick. Even courses get a joint at column 8, shifted ones at columns 4 and 12;
                // joints outside 1 to 14 are dropped.
                for (int x = 1 + off - 8; x < 15; x += 8)
                {
                    int jx = x + 7;
                    if (jx >= 1 && jx <= 14) c.VLine(jx, y, Math.Min(y + 2, 14), r[1]);
                    // A brick that begins left of the block has its highlight moved to column 1.
                    // The second highlight pixel is skipped where it would cover the joint.
                    int hx = Math.Max(1, x);
                    c.Set(hx, y, r[3]);
                    if (hx + 1 <= 14 && hx + 1 != jx) c.Set(hx + 1, y, r[3]);
                }
            }
            c.HLine(1, 14, 14, r[1]);
            c.Set(2, 2, r[4]);
        });
    }

    /// <summary>
    /// A raised block: light on the top and left, dark on the bottom and right. The dark lines come
    /// second and so take the two corners they share with the light ones.
    /// </summary>
    static Canvas StoneBlock(Rgba[] s)
    {
        return Framed(c =>
        {
            c.Fill(1, 1, 14, 14, s[2]);
            c.HLine(1, 14, 1, s[3]); c.VLine(1, 1, 14, s[3]);
            c.HLine(1, 14, 14, s[1]); c.VLine(14, 1, 14, s[1]);
            c.Set(1, 1, s[4]); c.Set(2, 1, s[4]); c.Set(1, 2, s[4]);
            // inner bevel
            c.HLine(4, 11, 4, s[1]); c.VLine(4, 4, 11, s[1]);
            // The inner square reverses the outer lighting, with dark top and left and light
            // bottom and right, which makes the panel look sunken.
            c.HLine(4, 11, 11, s[3]); c.VLine(11, 4, 11, s[3]);
            c.Set(12, 3, s[1]); c.Set(3, 12, s[3]);
            // hairline crack
            c.Set(8, 6, s[1]); c.Set(9, 7, s[1]); c.Set(9, 8, s[1]);
        });
    }

    static Canvas Crate(bool snowy = false)
    {
        var w = Pal.Wood;
        return Framed(c =>
        {
            c.Fill(1, 1, 14, 14, w[2]);
            // frame boards
            c.Fill(1, 1, 14, 2, w[3]); c.Fill(1, 13, 14, 2, w[1]);
            // The right board is filled last and so covers the right end of the top board; the
            // highlight on row 1 is then drawn across the full width.
            c.Fill(1, 1, 2, 14, w[3]); c.Fill(13, 1, 2, 14, w[1]);
            c.HLine(1, 14, 1, w[4]);
            // diagonal brace
            for (int i = 0; i < 10; i++) { c.Set(3 + i, 12 - i, w[3]); c.Set(3 + i, 11 - i, w[3]); c.Set(4 + i, 12 - i, w[1]); }
            foreach (var (x, y) in new[] { (2, 2), (13, 2), (2, 13), (13, 13) }) c.Set(x, y, Pal.Stone[3]);
            if (snowy)
            {
                // Snow covers rows 1 and 2, which buries the two upper nails and leaves the lower
                // pair showing. The single pixels in row 3 are drips.
                c.Fill(1, 1, 14, 2, Pal.White);
                c.Set(4, 3, Pal.White); c.Set(5, 3, Pal.White); c.Set(10, 3, Pal.White);
            }
        });
    }

    static Canvas LeafBlock(Theme th)
    {
        var g = th.Bush;
        return Framed(c =>
        {
            c.RoundRect(1, 1, 14, 14, 2, g[2]);
            // The clumps repeat every five columns and move two columns for each three rows. In
            // rows 3 to 5 the shift is 2, so row 3 is lit at x 3, 8 and 13, and row 4 is dark one
            // pixel to the right of each.
            for (int y = 1; y < 15; y++)
                for (int x = 1; x < 15; x++)
                {
                    if (!c.Opaque(x, y)) continue;
                    double h = Draw.Hash(x, y, 77);
                    // clumps of leaves: each lit on top, shaded under
                    if ((x + (y / 3) * 2) % 5 == 0 && y % 3 == 0) c.Set(x, y, g[3]);
                    else if ((x + (y / 3) * 2) % 5 == 1 && y % 3 == 1) c.Set(x, y, g[1]);
                    else if (h < 0.08) c.Set(x, y, g[4]);
                }
            c.HLine(3, 12, 1, g[3]);
        });
    }

    static Canvas IceBlock()
    {
        // Here i is the colour ramp and not a counter, so the loops below use other names.
        var i = Pal.Cyan;
        return Framed(c =>
        {
            c.Fill(1, 1, 14, 14, i[3]);
            // Darkens the lower right part along a diagonal: (9, 9) adds up to 18 and stays light,
            // (10, 9) gives 19 and is shaded.
            for (int y = 1; y < 15; y++)
                for (int x = 1; x < 15; x++)
                    if (x + y > 18) c.Set(x, y, i[2]);
            // shine streaks
            for (int k = 0; k < 6; k++) { c.Set(3 + k, 8 - k, i[4]); }
            c.Set(10, 11, i[4]); c.Set(11, 10, i[4]);
            // The edges are drawn after the streaks and the shading so that they stay unbroken.
            // Among themselves, later lines win the corners.
            c.HLine(1, 14, 1, Pal.White); c.VLine(1, 1, 14, i[4]);
            c.HLine(1, 14, 14, i[1]); c.VLine(14, 1, 14, i[1]);
        });
    }

    static Canvas CarvedBlock()
    {
        var s = Pal.Sand;
        return Framed(c =>
        {
            c.Fill(1, 1, 14, 14, s[3]);
            c.HLine(1, 14, 1, s[4]); c.VLine(1, 1, 14, s[4]);
            c.HLine(1, 14, 14, s[1]); c.VLine(14, 1, 14, s[1]);
            // Dark on the top and left and light on the bottom and right, the opposite of the
            // outer edge, so the face seems cut into the block.
            c.HLine(3, 12, 3, s[1]); c.HLine(3, 12, 12, s[4]);
            c.VLine(3, 3, 12, s[1]); c.VLine(12, 3, 12, s[4]);
            // the star carved into the face
            c.Template(5, 5, ["..x..", ".xxx.", "xxxxx", ".xxx.", ".x.x."], Draw.Keys(('x', s[1])));
            // This is the upper tip of the star, column 2 of the template placed at x 5; one
            // lighter step softens it.
            c.Set(7, 5, s[2]);
        });
    }

    // ───────────────────────── shared ─────────────────────────

    static IEnumerable<Tile> SharedTiles(int b)
    {
        // The two flags mark the open ends of a run of panes. A run of three uses left, middle and
        // right, and a lone pane has both ends open.
        yield return new(b + 0, "glass_single", "playeronly", "any", Glass(true, true));
        yield return new(b + 1, "glass_left", "playeronly", "any", Glass(true, false));
        yield return new(b + 2, "glass_middle", "playeronly", "any", Glass(false, false));
        yield return new(b + 3, "glass_right", "playeronly", "any", Glass(false, true));
        yield return new(b + 4, "bridge_left", "solid", "any", Bridge(true, false));
        yield return new(b + 5, "bridge_middle", "solid", "any", Bridge(false, false));
        yield return new(b + 6, "bridge_right", "solid", "any", Bridge(false, true));
        yield return new(b + 7, "metal_block", "solid", "any", MetalBlock());
        yield return new(b + 8, "star_block", "solid", "any", StarBlock());
        yield return new(b + 9, "stone_brick", "solid", "any", Brick([Pal.Stone[0], Pal.Stone[1], Pal.Stone[3], Pal.Stone[4], Pal.White]));
        yield return new(b + 10, "crate", "solid", "any", Crate());
        yield return new(b + 11, "back_wall", "decor", "any", BackWall(0));
        yield return new(b + 12, "back_wall_alt", "decor", "any", BackWall(1));
        // Makes the same call as the grass and desert signs, whose wood is also Pal.Wood.
        yield return new(b + 13, "sign_arrow", "decor", "any", Decoration.Sign(Pal.Wood, null));
        yield return new(b + 14, "sign_warning", "decor", "any", Decoration.WarningSign());
        yield return new(b + 15, "vines", "decor", "any", Decoration.Vines());
    }

    /// <summary>A pane of the glassy block the player alone can stand on: see-through, with bright edges.</summary>
    static Canvas Glass(bool openLeft, bool openRight)
    {
        var c = new Canvas(Size, Size);
        // A closed side reaches the tile border and, by the edge test below, gets no bright
        // column, so neighbouring panes join without a seam.
        int x0 = openLeft ? 1 : 0, x1 = openRight ? 14 : 15;
        var g = Pal.Cyan;
        for (int y = 1; y <= 14; y++)
            for (int x = x0; x <= x1; x++)
            {
                bool edge = y == 1 || y == 14 || (openLeft && x == x0) || (openRight && x == x1);
                c[x, y] = edge ? g[4].WithAlpha(230) : g[3].WithAlpha(110);
            }
        // diagonal glints, repeating every tile so a row reads as one long pane
        for (int k = 0; k < 5; k++)
        {
            c.Set(4 + k, 9 - k, Pal.White.WithAlpha(200));
            c.Set(5 + k, 9 - k, Pal.White.WithAlpha(140));
        }
        c.Set(11, 11, Pal.White.WithAlpha(200)); c.Set(12, 10, Pal.White.WithAlpha(200));
        c.HLine(x0 + (openLeft ? 1 : 0), x1 - (openRight ? 1 : 0), 13, g[2].WithAlpha(200));
        c.Outline(Pal.Ink.WithAlpha(230));
        // Inks the corner pixels on a closed side directly, so the lines above and below the pane
        // reach the tile border and meet those of the next pane.
        if (!openLeft) { c[0, 0] = Pal.Ink.WithAlpha(230); c[0, 15] = Pal.Ink.WithAlpha(230); }
        if (!openRight) { c[15, 0] = Pal.Ink.WithAlpha(230); c[15, 15] = Pal.Ink.WithAlpha(230); }
        return c;
    }

    static Canvas Bridge(bool leftEnd, bool rightEnd)
    {
        var w = Pal.Wood;
        var c = new Canvas(Size, Size);
        var planks = new Canvas(Size, Size);
        int x0 = leftEnd ? 1 : 0, x1 = rightEnd ? 14 : 15;
        planks.Fill(x0, 1, x1 - x0 + 1, 5, w[3]);
        planks.HLine(x0, x1, 1, w[4]);
        planks.HLine(x0, x1, 5, w[1]);
        // Plank joints fall at x 3, 7, 11 and 15. The spacing of 4 divides the tile size, so the
        // rhythm carries on through a row of tiles; the range test drops column 15 on the right
        // end.
        for (int x = 3; x < 16; x += 4) if (x >= x0 && x <= x1) planks.VLine(x, 2, 5, w[1]);
        planks.Outline(Pal.Ink);
        // Rows 0 and 6 are the ink lines above and below the deck. Filling them at a closed side
        // keeps both lines continuous into the next tile.
        if (!leftEnd) { planks[0, 0] = Pal.Ink; planks[0, 6] = Pal.Ink; }
        if (!rightEnd) { planks[15, 0] = Pal.Ink; planks[15, 6] = Pal.Ink; }
        // Rope rails underneath, sagging between the posts.
        var rope = Draw.Layer(Size, Size, r =>
        {
            for (int x = 0; x < Size; x++)
            {
                // The sag rounds to 0 at x 0 and 15 and to 1 from x 3 to 12, so the rope is at y 9
                // on both borders and meets the rope of the next tile.
                int y = 9 + (int)Math.Round(1.2 * Math.Sin(Math.PI * x / 15.0));
                if (x >= x0 && x <= x1) r.Set(x, y, w[4]);
            }
            if (leftEnd) r.Fill(2, 6, 2, 8, w[2]);
            if (rightEnd) r.Fill(12, 6, 2, 8, w[2]);
        });
        // The deck goes on after the rope layer so that its lower ink line covers the tops of the
        // posts, which start at row 6.
        c.Blit(rope);
        c.Blit(planks);
        return c;
    }

    static Canvas MetalBlock()
    {
        var m = Pal.Stone;
        return Framed(c =>
        {
            c.Fill(1, 1, 14, 14, m[3]);
            c.HLine(1, 14, 1, m[4]); c.VLine(1, 1, 14, m[4]);
            c.HLine(1, 14, 14, m[1]); c.VLine(14, 1, 14, m[1]);
            c.Fill(4, 4, 8, 8, m[2]);
            c.HLine(4, 11, 4, m[1]); c.VLine(4, 4, 11, m[1]);
            // Each rivet is a light pixel with a dark one diagonally towards the centre, as in (2,
            // 2) with (3, 3).
            foreach (var (x, y) in new[] { (2, 2), (13, 2), (2, 13), (13, 13) }) c.Set(x, y, m[4]);
            foreach (var (x, y) in new[] { (3, 3), (12, 3), (3, 12), (12, 12) }) c.Set(x, y, m[1]);
        });
    }

    static Canvas StarBlock()
    {
        // Here y is the colour ramp, which is why the pixel loops use px and py.
        var y = Pal.Yellow;
        return Framed(c =>
        {
            c.Fill(1, 1, 14, 14, y[2]);
            c.HLine(1, 14, 1, y[4]); c.VLine(1, 1, 14, y[3]);
            c.HLine(1, 14, 14, y[1]); c.VLine(14, 1, 14, y[1]);
            c.Polygon(Draw.Star(8, 8.4, 5.6, 2.5), y[4]);
            // Shades the star's lower right part by finding its pixels by colour, so it must run
            // after the polygon and before another y[4] detail is added there. With py 8, px 9
            // stays bright and px 10 is shaded.
            for (int py = 0; py < Size; py++)
                for (int px = 0; px < Size; px++)
                    if (c[px, py] == y[4] && px + py > 17 && py > 2) c.Set(px, py, y[3]);
            c.Set(7, 4, Pal.White);
        });
    }

    static Canvas BackWall(int variant)
    {
        // A dim wall for caves and passages, drawn behind the play layer; no rim so it stays back.
        var c = new Canvas(Size, Size);
        var d = Pal.Brown;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // The salt depends on the variant, so the two walls have different speckles and a
                // mix of them repeats less visibly.
                double h = Draw.Hash(x, y, 90 + variant);
                c[x, y] = h < 0.08 ? d[0] : h < 0.12 ? d[2] : d[1];
            }
        // Both stones lie well inside the tile, so the alternative can sit next to the plain wall
        // without a mark being cut at the border.
        if (variant == 1)
        {
            c.Template(4, 5, [".ww..", "wddw.", "wddw.", ".ww.."], Draw.Keys(('w', d[2]), ('d', d[0])));
            c.Template(10, 10, [".ww", "wdd", ".ww"], Draw.Keys(('w', d[2]), ('d', d[0])));
        }
        return c;
    }

    // ───────────────────────── output ─────────────────────────

    /// <summary>The tileset's picture: every tile in its place by id.</summary>
    public static Canvas Sheet(List<Tile> tiles)
    {
        // Rounds up so that a partly filled last row still gets space: 112 tiles need 14 rows, and
        // 113 need 15.
        int rows = (tiles.Count + Columns - 1) / Columns;
        var sheet = new Canvas(Columns * Size, rows * Size);
        // The remainder gives the column and the quotient the row: id 35 lands in column 3, row 4,
        // at pixel (48, 64).
        foreach (var t in tiles)
            sheet.Blit(t.Image, t.Id % Columns * Size, t.Id / Columns * Size, blend: false);
        return sheet;
    }

    /// <summary>
    /// Writes the picture and its description from one list, so that ids and image size agree. The
    /// folder is created if needed, existing files are overwritten, and I/O errors pass to the
    /// caller.
    /// </summary>
    public static void Write(string contentRoot, List<Tile> tiles)
    {
        var sheet = Sheet(tiles);
        string dir = Path.Combine(contentRoot, "Maps", "Tilesets");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "terrain.png"), Png.Encode(sheet));
        // Passing false leaves out the byte order mark, which some JSON parsers reject.
        File.WriteAllText(Path.Combine(dir, "terrain.tsj"), Tsj(tiles, sheet), new UTF8Encoding(false));
    }

    /// <summary>
    /// Backslashes must be doubled first; in the other order, the ones added in front of quotes
    /// would be doubled too.
    /// </summary>
    static string Esc(string s) => s.Replace("\\", "\\\\").Replace("\"", "\\\"");

    static string Tsj(List<Tile> tiles, Canvas sheet)
    {
        var sb = new StringBuilder();
        sb.Append("{ \"columns\":").Append(Columns).Append(",\n");
        // The image is named without a folder, so the PNG has to lie next to the description, as
        // Write arranges.
        sb.Append(" \"image\":\"terrain.png\",\n");
        sb.Append(" \"imageheight\":").Append(sheet.Height).Append(",\n");
        sb.Append(" \"imagewidth\":").Append(sheet.Width).Append(",\n");
        sb.Append(" \"margin\":0,\n \"name\":\"terrain\",\n \"spacing\":0,\n");
        sb.Append(" \"tilecount\":").Append(tiles.Count).Append(",\n");
        sb.Append(" \"tiledversion\":\"1.10.2\",\n \"tileheight\":").Append(Size).Append(",\n");
        sb.Append(" \"tiles\":[\n");
        // JSON allows no trailing comma, so the last tile ends with a line break alone.
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            sb.Append("  {\"id\":").Append(t.Id.ToString(CultureInfo.InvariantCulture)).Append(", \"properties\":[")
              .Append("{\"name\":\"kind\", \"type\":\"string\", \"value\":\"").Append(Esc(t.Kind)).Append("\"}, ")
              .Append("{\"name\":\"name\", \"type\":\"string\", \"value\":\"").Append(Esc(t.Name)).Append("\"}, ")
              .Append("{\"name\":\"theme\", \"type\":\"string\", \"value\":\"").Append(Esc(t.Theme)).Append("\"}]}")
              .Append(i + 1 < tiles.Count ? ",\n" : "\n");
        }
        sb.Append(" ],\n \"tilewidth\":").Append(Size).Append(",\n");
        sb.Append(" \"type\":\"tileset\",\n \"version\":\"1.10\"\n}\n");
        return sb.ToString();
    }

    /// <summary>The id table for the README, in Markdown.</summary>
    public static string Table(List<Tile> tiles)
    {
        // Needs the full list in id order, because rows are read by index with offsets of 32 and
        // 64.
        var sb = new StringBuilder();
        sb.AppendLine("| piece | grass | snow | desert | kind |");
        sb.AppendLine("|---|---|---|---|---|");
        for (int p = 0; p < 32; p++)
        {
            string piece = tiles[p].Name["grass_".Length..];
            // Pieces get one row when all three names match after the prefix. Piece 1 is "top" in
            // each theme, while piece 23 is leaf_block, ice and carved, so it takes the longer
            // form. The kind can be read from grass alone, since a piece has the same kind in each
            // theme.
            bool same = tiles[p + 32].Name == "snow_" + piece && tiles[p + 64].Name == "desert_" + piece;
            if (same)
                sb.AppendLine($"| `{piece}` | {p} | {p + 32} | {p + 64} | {tiles[p].Kind} |");
            else
                sb.AppendLine($"| {p} (differs) | {p} `{tiles[p].Name["grass_".Length..]}` | {p + 32} `{tiles[p + 32].Name["snow_".Length..]}` | {p + 64} `{tiles[p + 64].Name["desert_".Length..]}` | {tiles[p].Kind} |");
        }
        sb.AppendLine();
        sb.AppendLine("| id | shared piece | kind |");
        sb.AppendLine("|---|---|---|");
        // Runs to the end of the list, so tiles that follow the shared ones, such as those of the
        // cave, are listed here too, under their full names.
        for (int i = 96; i < tiles.Count; i++) sb.AppendLine($"| {i} | `{tiles[i].Name}` | {tiles[i].Kind} |");
        return sb.ToString();
    }
}
