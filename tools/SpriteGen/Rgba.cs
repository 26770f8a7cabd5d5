/*
 * Holds a colour as four bytes with alpha kept separate from the channels, compared by value,
 * along with the parsing, interpolation and compositing that the drawing code builds on.
 */
using System.Globalization;

namespace SpriteGen;

readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba Clear = default;

    public static Rgba Hex(string hex)
    {
        var s = hex.TrimStart('#');
        uint v = uint.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // Only eight digits carry alpha, in the last pair; "#ff8fae" gives 255, 143, 174 and full
        // opacity.
        return s.Length == 8
            ? new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Rgba((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public bool IsClear => A == 0;

    public Rgba WithAlpha(int a) => this with { A = (byte)Math.Clamp(a, 0, 255) };

    public static Rgba Lerp(Rgba a, Rgba b, double t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Rgba(
            (byte)Math.Round(a.R + (b.R - a.R) * t),
            (byte)Math.Round(a.G + (b.G - a.G) * t),
            (byte)Math.Round(a.B + (b.B - a.B) * t),
            (byte)Math.Round(a.A + (b.A - a.A) * t));
    }

    /// <summary>Source-over compositing of <paramref name="top"/> onto this colour.</summary>
    public Rgba Under(Rgba top)
    {
        // These two exits also keep oa above zero for the division in Mix.
        if (top.A == 255 || A == 0) return top;
        if (top.A == 0) return this;
        double ta = top.A / 255.0, ba = A / 255.0;
        double oa = ta + ba * (1 - ta);
        // Dividing by oa undoes the alpha weighting. White at alpha 128 over opaque black gives oa
        // = 1 and channels of 128.
        byte Mix(byte t, byte b) => (byte)Math.Round((t * ta + b * ba * (1 - ta)) / oa);
        return new Rgba(Mix(top.R, R), Mix(top.G, G), Mix(top.B, B), (byte)Math.Round(oa * 255));
    }
}
