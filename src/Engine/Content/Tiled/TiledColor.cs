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
        if (hex.Length != 6 && hex.Length != 8)
            return false;
        uint value = 0;
        foreach (char c in hex)
        {
            int digit = HexDigit(c);
            if (digit < 0)
                return false;
            value = (value << 4) | (uint)digit;
        }
        if (hex.Length == 6)
            value |= 0xFF000000u;
        color = new TiledColor((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    public override string ToString() => $"#{A:x2}{R:x2}{G:x2}{B:x2}";
}
