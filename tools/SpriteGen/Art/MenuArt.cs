namespace SpriteGen.Art;

/// <summary>
/// The main menu's own pieces on the interface sheet: the round page arrows beside the level list and the cream
/// counter plates for the coin and stamina balances.
/// </summary>
static class MenuArt
{
    public static void Add(SpriteSheet sheet)
    {
        var arrow = new[]
        {
            "..........",
            "...ww.....",
            "...www....",
            "...wwww...",
            "...wwwww..",
            "...wwwww..",
            "...wwww...",
            "...www....",
            "...ww.....",
            "..........",
        };
        sheet.Add("page_right", PageButton(arrow, pressed: false));
        sheet.Add("page_right_pressed", PageButton(arrow, pressed: true));
        var left = arrow.Select(r => new string(r.Reverse().ToArray())).ToArray();
        sheet.Add("page_left", PageButton(left, pressed: false));
        sheet.Add("page_left_pressed", PageButton(left, pressed: true));

        // A cream plate with a wooden rim, the same family as the window frame, for numbers on the bright sky.
        sheet.Add("counter", Draw.Layer(16, 16, c =>
        {
            c.RoundRect(1, 1, 14, 14, 4, Pal.Wood[2]);
            c.RoundRect(3, 3, 10, 9, 2, Pal.Cream);
            c.HLine(4, 11, 3, Pal.White);
            c.HLine(3, 12, 13, Pal.Wood[1]);
        }), 0.5, 0.5, [6, 6, 6, 6]);
    }

    /// <summary>A 24×24 yellow disc over a darker lip, with a white arrow rimmed in ink.</summary>
    static Canvas PageButton(string[] arrow, bool pressed)
    {
        var y = Pal.Yellow;
        int drop = pressed ? 2 : 0;
        var disc = Draw.Layer(24, 24, c =>
        {
            c.Ellipse(1, 2 + drop, 22, 21 - drop, y[1]);
            c.Ellipse(1, 1 + drop, 22, 19 - drop / 2, y[2]);
            c.HLine(8, 15, 2 + drop, y[4]);
            c.HLine(6, 17, 3 + drop, y[3]);
        });
        var glyph = new Canvas(24, 24);
        glyph.Template(7, 6 + drop, arrow, Draw.Keys(('w', Pal.White)));
        glyph.Outline(Pal.Ink);
        disc.Blit(glyph);
        return disc;
    }
}
