namespace SpriteGen.Art;

/// <summary>
/// Interface art of the desktop conventions: the focus frame that shows which control the keys and the gamepad
/// work, and the settings gear.
/// </summary>
static class DesktopUi
{
    public static IEnumerable<SpriteSheet> Sheets()
    {
        var sheet = new SpriteSheet("UI", "Desktop", 64);
        sheet.Add("focus_frame", FocusFrame(), 0.5, 0.5, [6, 6, 6, 6]);
        sheet.Add("icon_gear", Gear());
        yield return sheet;
    }

    /// <summary>
    /// A 16×16 nine-slice ring: ink, a bright gold band with a white glint at the corners, ink again, clear inside,
    /// so it reads on any button colour and on the cream windows alike.
    /// </summary>
    static Canvas FocusFrame()
    {
        var c = new Canvas(16, 16);
        c.RoundRect(0, 0, 16, 16, 4, Pal.Ink);
        c.RoundRect(1, 1, 14, 14, 3, Pal.Yellow[3]);
        c.RoundRect(3, 3, 10, 10, 2, Pal.Ink);
        c.RoundRect(4, 4, 8, 8, 1, Rgba.Clear);
        c.HLine(3, 12, 1, Pal.Yellow[4]);
        c.Set(2, 2, Pal.White).Set(3, 1, Pal.White).Set(1, 3, Pal.White);
        c.HLine(3, 12, 14, Pal.Yellow[2]);
        return c;
    }

    /// <summary>A 16×16 white gear with eight teeth, for buttons of any colour.</summary>
    static Canvas Gear() => Draw.Layer(16, 16, c =>
    {
        const double cx = 7.5, cy = 7.5;
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                double dx = x - cx, dy = y - cy, r = Math.Sqrt(dx * dx + dy * dy);
                double a = Math.Atan2(dy, dx);
                // Teeth where the angle sits near one of eight directions.
                bool tooth = Math.Cos(8 * a) > 0.35;
                if ((r <= 5.0 || (tooth && r <= 6.6)) && r >= 2.0) c.Set(x, y, Pal.White);
            }
    });
}
