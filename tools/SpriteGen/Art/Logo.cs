namespace SpriteGen.Art;

/// <summary>The "StarHop" title, in a chunky hand-drawn pixel lettering with a star hopping over the "a".</summary>
static class Logo
{
    // Glyphs on an 11-row grid: capitals fill rows 0–8, lower case sits on row 8, "p" descends to row 10.
    static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['S'] = [".#####.", "###..##", "###....", "####...", ".#####.", "...####", "....###", "##..###", ".#####.", ".......", "......."],
        ['t'] = [".....", ".##..", ".##..", "#####", ".##..", ".##..", ".##..", ".##.#", "..##.", ".....", "....."],
        ['a'] = ["......", "......", "......", ".####.", "....##", ".#####", "##..##", "##..##", ".#####", "......", "......"],
        ['r'] = [".....", ".....", ".....", "##.##", "####.", "###..", "##...", "##...", "##...", ".....", "....."],
        ['H'] = ["##...##", "##...##", "##...##", "#######", "#######", "##...##", "##...##", "##...##", "##...##", ".......", "......."],
        ['o'] = ["......", "......", "......", ".####.", "##..##", "##..##", "##..##", "##..##", ".####.", "......", "......"],
        ['p'] = ["......", "......", "......", "#####.", "##..##", "##..##", "##..##", "#####.", "##....", "##....", "##...."],
        [' '] = ["..", "..", "..", "..", "..", "..", "..", "..", "..", "..", ".."],
    };

    public static Canvas Draw()
    {
        const string text = "Star Hop";
        int width = text.Sum(ch => Glyphs[ch][0].Length + 1) - 1;
        int ox = 3, oy = 7;
        var letters = new Canvas(width + ox * 2, 11 + oy + 3);
        int x = ox;
        foreach (char ch in text)
        {
            var g = Glyphs[ch];
            for (int row = 0; row < g.Length; row++)
                for (int col = 0; col < g[row].Length; col++)
                {
                    if (g[row][col] != '#') continue;
                    // Warm vertical gradient: pale gold on top, orange at the baseline.
                    var c = row switch
                    {
                        <= 1 => Pal.Yellow[4],
                        <= 4 => Pal.Yellow[3],
                        <= 6 => Pal.Yellow[2],
                        _ => Pal.Orange[2],
                    };
                    letters.Set(x + col, oy + row, c);
                }
            x += g[0].Length + 1;
        }
        letters.Outline(Pal.Ink);
        // A second, soft rim below and right gives the title weight against any background.
        var result = new Canvas(letters.Width, letters.Height);
        var shadow = new Canvas(letters.Width, letters.Height);
        shadow.Blit(letters, 1, 1);
        shadow.Map((_, _, c) => c.A == 0 ? c : Pal.Purple[1]);
        result.Blit(shadow);
        result.Blit(letters);
        // The star, hopping over the title.
        var star = new Canvas(letters.Width, letters.Height);
        star.Polygon(Art.Draw.Star(ox + 17, 4.2, 4.0, 1.8), Pal.Yellow[3]);
        star.Set(ox + 16, 3, Pal.White);
        star.Outline(Pal.Ink);
        result.Blit(star);
        return result;
    }
}
