using FontStashSharp;

namespace Engine.UI;

/// <summary>
/// A font file rendered at any pixel size on demand (glyphs are rasterised once per size into a shared atlas),
/// so text is drawn at its real size and stays crisp however the window is scaled.
/// </summary>
public sealed class UiFont : IDisposable
{
    private readonly Dictionary<int, DynamicSpriteFont> _sizes = new();
    private readonly Dictionary<long, float> _advances = new();

    private UiFont(FontSystem system, string name, float lineToEm)
    {
        System = system;
        Name = name;
        LineToEm = lineToEm;
    }

    /// <summary>
    /// The rasteriser's size is the height from descender to ascender; sizes here are em sizes, as in every
    /// text tool, so they are multiplied by this (ascender − descender) / em of the font.
    /// </summary>
    internal float LineToEm { get; }

    public string Name { get; }
    internal FontSystem System { get; }

    /// <summary>A font from TTF/OTF bytes, or null with an error line when they are not a font.</summary>
    public static UiFont? FromBytes(byte[] bytes, string name)
    {
        // The rasteriser reads the file without bounds checks, so a damaged file would take the process down:
        // check the table directory first.
        if (FontMetrics.Problem(bytes) is { } problem)
        {
            Log.Error($"Font '{name}' cannot be used: {problem}");
            return null;
        }
        try
        {
            var system = new FontSystem(new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048 });
            system.AddFont(bytes);
            var font = new UiFont(system, name, FontMetrics.LineToEm(bytes) ?? 1f);
            // Reading one glyph's metrics makes a broken file fail here instead of at the first label.
            _ = font.At(16).LineHeight;
            return font;
        }
        catch (Exception e)
        {
            Log.Error($"Font '{name}' cannot be used: {e.Message}");
            return null;
        }
    }

    public static UiFont? FromFile(string path)
    {
        try
        {
            return FromBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Font '{path}' cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The font at an em size in pixels.</summary>
    internal DynamicSpriteFont At(int pixelSize)
    {
        if (!_sizes.TryGetValue(pixelSize, out var font))
        {
            font = System.GetFont(MathF.Round(pixelSize * LineToEm));
            _sizes[pixelSize] = font;
            // Counters show digits they have not shown before in the middle of play: learn them with the size.
            for (char d = '0'; d <= '9'; d++) Advance(pixelSize, d);
        }
        return font;
    }

    /// <summary>Height of one line at this pixel size.</summary>
    public int LineHeight(int pixelSize) => At(pixelSize).LineHeight;

    /// <summary>Width of a run of text at this pixel size.</summary>
    public float Measure(string text, int pixelSize) => text.Length == 0 ? 0 : At(pixelSize).MeasureString(text).X;

    /// <summary>How far the pen moves for one character (kerning aside), cached per size and character.</summary>
    internal float Advance(int pixelSize, char c)
    {
        long key = ((long)pixelSize << 16) | c;
        if (_advances.TryGetValue(key, out var w)) return w;
        // The width of "c|" minus that of "|" is the advance of c, spaces included; measured in a reused builder so
        // that a character seen for the first time (a new digit of a counter) builds no strings.
        var font = At(pixelSize);
        _probe.Clear().Append(c).Append('|');
        w = font.MeasureString(_probe).X - font.MeasureString(_probe.Remove(0, 1)).X;
        _advances[key] = w;
        return w;
    }

    private readonly System.Text.StringBuilder _probe = new(2);

    public void Dispose() => System.Dispose();
}

/// <summary>Reads the two numbers the em conversion needs from a TrueType/OpenType file's tables.</summary>
internal static class FontMetrics
{
    /// <summary>Why the bytes are no usable TrueType/OpenType font, or null when the table directory is sound.</summary>
    public static string? Problem(byte[] font)
    {
        if (font.Length < 12) return "too short for a font file";
        uint version = ReadU32(font, 0);
        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u)) return "not a TrueType or OpenType font";
        int tables = ReadU16(font, 4);
        if (12 + tables * 16 > font.Length) return "table directory runs past the end of the file";
        bool head = false, hhea = false, maxp = false, cmap = false, glyf = false, loca = false, cff = false;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + i * 16;
            uint offset = ReadU32(font, record + 8), length = ReadU32(font, record + 12);
            if ((ulong)offset + length > (ulong)font.Length) return "a table runs past the end of the file";
            switch (System.Text.Encoding.ASCII.GetString(font, record, 4))
            {
                case "head": head = length >= 54; break;
                case "hhea": hhea = length >= 36; break;
                case "maxp": maxp = length >= 6; break;
                case "cmap": cmap = length >= 4; break;
                case "glyf": glyf = true; break;
                case "loca": loca = true; break;
                case "CFF ": cff = true; break;
            }
        }
        if (!(head && hhea && maxp && cmap)) return "required tables are missing";
        if (!(glyf && loca) && !cff) return "no glyph outlines";
        return null;
    }

    public static float? LineToEm(byte[] font)
    {
        try
        {
            int tables = ReadU16(font, 4);
            int unitsPerEm = 0, ascent = 0, descent = 0;
            bool hhea = false;
            for (int i = 0; i < tables; i++)
            {
                int record = 12 + i * 16;
                string tag = System.Text.Encoding.ASCII.GetString(font, record, 4);
                int offset = (int)ReadU32(font, record + 8);
                if (tag == "head") unitsPerEm = ReadU16(font, offset + 18);
                else if (tag == "hhea")
                {
                    ascent = (short)ReadU16(font, offset + 4);
                    descent = (short)ReadU16(font, offset + 6);
                    hhea = true;
                }
            }
            if (!hhea || unitsPerEm <= 0 || ascent - descent <= 0) return null;
            return (ascent - descent) / (float)unitsPerEm;
        }
        catch (IndexOutOfRangeException)
        {
            return null;
        }
    }

    private static int ReadU16(byte[] b, int at) => (b[at] << 8) | b[at + 1];
    private static uint ReadU32(byte[] b, int at) => (uint)((b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3]);
}
