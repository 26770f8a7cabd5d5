using System.Globalization;
using System.Text;

namespace SpriteGen;

/// <summary>
/// Collects named sprites and clips, packs them into one texture with a pixel of clear space between
/// neighbours, and writes the PNG with its JSON description beside it.
/// </summary>
sealed class SpriteSheet(string folder, string name, int maxWidth = 256)
{
    public const int PixelsPerUnit = 16;

    sealed record Entry(string Name, Canvas Image, double PivotX, double PivotY, int[]? Border)
    {
        public int X, Y;
    }

    sealed record Clip(string Name, string[] Frames, double Fps, bool Loop);

    readonly List<Entry> _sprites = [];
    readonly List<Clip> _clips = [];

    public string Folder { get; } = folder;
    public string Name { get; } = name;

    /// <summary>Adds a sprite. The pivot is normalised, with y measured up from the sprite's bottom edge.</summary>
    public SpriteSheet Add(string spriteName, Canvas image, double pivotX = 0.5, double pivotY = 0.5, int[]? border = null)
    {
        if (_sprites.Any(s => s.Name == spriteName))
            throw new InvalidOperationException($"{Folder}/{Name}: sprite '{spriteName}' added twice");
        if (border is { Length: not 4 })
            throw new ArgumentException("border needs left, top, right, bottom", nameof(border));
        _sprites.Add(new Entry(spriteName, image, pivotX, pivotY, border));
        return this;
    }

    public SpriteSheet AddClip(string clipName, double fps, bool loop, params string[] frames)
    {
        foreach (var f in frames)
            if (_sprites.All(s => s.Name != f))
                throw new InvalidOperationException($"{Folder}/{Name}: clip '{clipName}' names unknown sprite '{f}'");
        _clips.Add(new Clip(clipName, frames, fps, loop));
        return this;
    }

    /// <summary>Adds frames named prefix_0 … prefix_n-1 and a clip of them.</summary>
    public SpriteSheet AddAnimation(string prefix, IReadOnlyList<Canvas> frames, double fps, bool loop,
        double pivotX = 0.5, double pivotY = 0.5)
    {
        var names = new string[frames.Count];
        for (int i = 0; i < frames.Count; i++)
        {
            names[i] = $"{prefix}_{i}";
            Add(names[i], frames[i], pivotX, pivotY);
        }
        return AddClip(prefix, fps, loop, names);
    }

    public IEnumerable<(string Name, Canvas Image)> Sprites => _sprites.Select(s => (s.Name, s.Image));

    /// <summary>Where the sheet went in an atlas page: the page's content path and the sheet's corner in it.</summary>
    public (string Page, int X, int Y)? Placement { get; set; }

    /// <summary>The sheet's sprites packed into one picture (computed once; sprite positions are relative to it).</summary>
    public Canvas Packed => _packed ??= Pack();

    Canvas? _packed;

    Canvas Pack()
    {
        // Shelf packing in the order sprites were added keeps each clip's frames side by side.
        int x = 0, y = 0, shelf = 0, width = 0;
        foreach (var s in _sprites)
        {
            if (s.Image.Width > maxWidth)
                throw new InvalidOperationException($"{Folder}/{Name}: '{s.Name}' is wider than the sheet");
            if (x > 0 && x + s.Image.Width > maxWidth)
            {
                x = 0; y += shelf + 1; shelf = 0;
            }
            s.X = x; s.Y = y;
            x += s.Image.Width + 1;
            shelf = Math.Max(shelf, s.Image.Height);
            width = Math.Max(width, s.X + s.Image.Width);
        }
        var sheet = new Canvas(width, y + shelf);
        foreach (var s in _sprites)
            sheet.Blit(s.Image, s.X, s.Y, blend: false);
        return sheet;
    }

    /// <summary>
    /// Writes the description, and the sheet's own PNG unless it was packed into an atlas page (whose PNG the atlas
    /// writes); a stale PNG of a sheet that moved into a page is removed.
    /// </summary>
    public Canvas Write(string contentRoot)
    {
        var sheet = Packed;
        string dir = Path.Combine(contentRoot, "Sprites", Folder);
        Directory.CreateDirectory(dir);
        string png = Path.Combine(dir, Name + ".png");
        if (Placement is null) File.WriteAllBytes(png, Png.Encode(sheet));
        else if (File.Exists(png)) File.Delete(png);
        File.WriteAllText(Path.Combine(dir, Name + ".json"), ToJson(), new UTF8Encoding(false));
        return sheet;
    }

    static string Num(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    static string Str(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    string ToJson()
    {
        var sb = new StringBuilder();
        int ox = Placement?.X ?? 0, oy = Placement?.Y ?? 0;
        sb.Append("{\"pixelsPerUnit\":").Append(PixelsPerUnit);
        if (Placement is { } placed) sb.Append(",\n \"image\":").Append(Str(placed.Page));
        sb.Append(",\n \"sprites\":[\n");
        for (int i = 0; i < _sprites.Count; i++)
        {
            var s = _sprites[i];
            sb.Append("  {\"name\":").Append(Str(s.Name))
              .Append(",\"x\":").Append(s.X + ox).Append(",\"y\":").Append(s.Y + oy)
              .Append(",\"w\":").Append(s.Image.Width).Append(",\"h\":").Append(s.Image.Height)
              .Append(",\"pivotX\":").Append(Num(s.PivotX)).Append(",\"pivotY\":").Append(Num(s.PivotY));
            if (s.Border is { } b)
                sb.Append(",\"border\":[").Append(string.Join(",", b)).Append(']');
            sb.Append('}').Append(i + 1 < _sprites.Count ? ",\n" : "\n");
        }
        sb.Append(" ],\n \"clips\":[");
        for (int i = 0; i < _clips.Count; i++)
        {
            var c = _clips[i];
            sb.Append(i == 0 ? "\n" : ",\n");
            sb.Append("  {\"name\":").Append(Str(c.Name))
              .Append(",\"frames\":[").Append(string.Join(",", c.Frames.Select(Str))).Append(']')
              .Append(",\"fps\":").Append(Num(c.Fps))
              .Append(",\"loop\":").Append(c.Loop ? "true" : "false").Append('}');
        }
        sb.Append(_clips.Count > 0 ? "\n ]}\n" : "]}\n");
        return sb.ToString();
    }
}
