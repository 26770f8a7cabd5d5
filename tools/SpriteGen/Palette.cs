namespace SpriteGen;

/// <summary>
/// The one palette all art draws from. Each hue has a ramp from shadow to highlight; every outlined
/// sprite uses <see cref="Ink"/> for its rim so characters, props and UI read as one family.
/// </summary>
static class Pal
{
    static Rgba H(string s) => Rgba.Hex(s);

    public static readonly Rgba Ink = H("#2b1e34");
    public static readonly Rgba InkSoft = H("#4a3550");
    public static readonly Rgba White = H("#ffffff");
    public static readonly Rgba Cream = H("#fff6dc");
    public static readonly Rgba Blush = H("#ff8fae");

    // Ramps are ordered darkest → lightest.
    public static readonly Rgba[] Green = [H("#1f5a3a"), H("#2f8a43"), H("#4cba4a"), H("#86dc55"), H("#c4f47a")];
    public static readonly Rgba[] Yellow = [H("#9a5a14"), H("#d68b1c"), H("#f5c02e"), H("#ffe25c"), H("#fff5b0")];
    public static readonly Rgba[] Orange = [H("#8e3a1c"), H("#c65a26"), H("#f07b3f"), H("#ffa45e"), H("#ffd0a0")];
    public static readonly Rgba[] Red = [H("#6e1c2c"), H("#a82a3c"), H("#e0475a"), H("#ff7a80"), H("#ffb4b4")];
    public static readonly Rgba[] Blue = [H("#1f2f6e"), H("#2e52b0"), H("#3f86e8"), H("#71b7ff"), H("#bde3ff")];
    public static readonly Rgba[] Cyan = [H("#175a6e"), H("#2490a8"), H("#3fc6d8"), H("#8beaf2"), H("#d6fbff")];
    public static readonly Rgba[] Purple = [H("#2e1a4a"), H("#4f2e7a"), H("#7a4cb0"), H("#a97ee0"), H("#dcc6ff")];
    public static readonly Rgba[] Brown = [H("#3e2322"), H("#643a2c"), H("#8e573a"), H("#b97d50"), H("#dcaa74")];
    public static readonly Rgba[] Stone = [H("#35344a"), H("#55566e"), H("#7b7e98"), H("#a6abc2"), H("#d4d8e8")];
    public static readonly Rgba[] Sand = [H("#7a4a26"), H("#ad6e36"), H("#d69c52"), H("#efc874"), H("#fce8a8")];
    public static readonly Rgba[] Snow = [H("#4a5f92"), H("#7e98c8"), H("#b4cbeb"), H("#e2eefc"), H("#ffffff")];
    public static readonly Rgba[] Pink = [H("#7a2450"), H("#b8407a"), H("#e86aa4"), H("#ff9cc6"), H("#ffd4e8")];
    public static readonly Rgba[] Sky = [H("#4f8fd8"), H("#6fb0ec"), H("#92cdf7"), H("#b9e3fc"), H("#dcf3ff")];
    public static readonly Rgba[] Wood = [H("#4a2a1c"), H("#7a4628"), H("#a8683a"), H("#cf9456"), H("#ecc488")];
}
