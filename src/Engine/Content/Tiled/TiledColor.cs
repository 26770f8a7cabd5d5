using System.Globalization;

namespace Engine.Content.Tiled;

/// <summary>A colour as Tiled writes it: "#AARRGGBB", or "#RRGGBB" for an opaque colour.</summary>
public readonly record struct TiledColor(byte A, byte R, byte G, byte B)
{
    /// <summary>Parses Tiled's colour text. An empty text is the unset colour, transparent black.</summary>
    public static bool TryParse(string text, out TiledColor color)
    {
        color = default;
        if (text.Length == 0)
            return true;
        ReadOnlySpan<char> hex = text.AsSpan();
        if (hex[0] == '#')
            hex = hex[1..];
        if ((hex.Length != 6 && hex.Length != 8)
            || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
            return false;
        if (hex.Length == 6)
            value |= 0xFF000000u;
        color = new TiledColor((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    public override string ToString() => $"#{A:x2}{R:x2}{G:x2}{B:x2}";
}
