using System.Text.Json;

namespace Engine;

/// <summary>
/// Where images packed into shared atlas pages went ("Sprites/Atlas/Atlas.json"): sprite sheets name their page
/// themselves, this index names the rest, a tileset whose own file the map editor reads, say, and a white texel
/// that plain rectangles are drawn with. Drawing from one page instead of a texture per picture saves a draw call
/// at every change of picture. Content without an index draws every image from its own file.
/// </summary>
public sealed class ImageAtlas
{
    public const string IndexPath = "Sprites/Atlas/Atlas";

    /// <summary>A rectangle of an atlas page, by the page's content path.</summary>
    public readonly record struct Placement(string Page, PixelRect Rect);

    private readonly Dictionary<string, Placement> _images;

    private ImageAtlas(Dictionary<string, Placement> images, Placement? white)
    {
        _images = images;
        White = white;
    }

    /// <summary>A texel of pure white, for plain rectangles, when the atlas has one.</summary>
    public Placement? White { get; }

    /// <summary>Where the image of this content path (with or without its extension) went, if it was packed.</summary>
    public bool TryFind(string imagePath, out Placement placement)
    {
        var key = Path.ChangeExtension(imagePath.Replace('\\', '/'), null)!;
        return _images.TryGetValue(key, out placement);
    }

    /// <summary>The index of the runtime's content, or null without one.</summary>
    public static ImageAtlas? Of(Runtime runtime) => runtime.Resources.Load<ImageAtlas>(IndexPath);

    /// <summary>Reads an index; a bad one names the file and what is wrong.</summary>
    public static ImageAtlas LoadFile(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            var images = new Dictionary<string, Placement>(StringComparer.Ordinal);
            if (root.TryGetProperty("images", out var list))
                foreach (var e in list.EnumerateArray())
                    images[e.GetProperty("source").GetString()!] = Read(e);
            Placement? white = root.TryGetProperty("white", out var w) ? Read(w) : null;
            return new ImageAtlas(images, white);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"{file}: not an atlas index ({e.Message})", e);
        }
    }

    private static Placement Read(JsonElement e) => new(e.GetProperty("page").GetString()!,
        new PixelRect(e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32(), e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32()));
}
