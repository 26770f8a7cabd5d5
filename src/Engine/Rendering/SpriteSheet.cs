/*
 * Turns a JSON description and its picture into sprites and clips that can be looked up by name.
 * LoadFile reads the text, uses PageOf to decide where the picture comes from, loads it, and only
 * then calls Parse, which needs the picture's size to check the regions. Parse builds the sprites
 * first and the clips second, since clips refer to sprites by name, and hands both to the private
 * constructor. The small readers at the end turn missing or mistyped values into an
 * InvalidDataException that names the file.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Rendering;

/// <summary>
/// A PNG with a JSON description beside it ("Sprites/Player/PlayerGreen.png" and ".json"): named sprite regions
/// with pivots and borders, and clips made of them. Loaded through the resources as
/// <c>Resources.Load&lt;SpriteSheet&gt;("Sprites/Player/PlayerGreen")</c>.
/// </summary>
public sealed class SpriteSheet
{
    /// <summary>
    /// Both lookups compare ordinally, so "Idle" and "idle" are different names.
    /// </summary>
    private readonly Dictionary<string, Sprite> _spritesByName;
    private readonly Dictionary<string, AnimationClip> _clipsByName;

    /// <summary>
    /// Private, so a sheet comes into being only through Parse, after its checks have passed. The
    /// lists are kept as given, not copied.
    /// </summary>
    private SpriteSheet(string name, ImageAsset image, float pixelsPerUnit, List<Sprite> sprites, List<AnimationClip> clips)
    {
        this.name = name;
        this.image = image;
        this.pixelsPerUnit = pixelsPerUnit;
        this.sprites = sprites;
        this.clips = clips;
        _spritesByName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in sprites) _spritesByName[s.name] = s;
        _clipsByName = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        // Parse rejects repeated sprite names but not repeated clip names. Of two clips with one
        // name, the later wins in the lookup while the clips list holds both.
        foreach (var c in clips) _clipsByName[c.name] = c;
    }

    public string name { get; }
    public ImageAsset image { get; }
    public float pixelsPerUnit { get; }
    public IReadOnlyList<Sprite> sprites { get; }
    public IReadOnlyList<AnimationClip> clips { get; }

    /// <summary>
    /// An unknown name gives null without logging; LoadSprite is the variant that reports it.
    /// </summary>
    public Sprite? GetSprite(string spriteName) => _spritesByName.GetValueOrDefault(spriteName);
    public AnimationClip? GetClip(string clipName) => _clipsByName.GetValueOrDefault(clipName);

    /// <summary>One sprite of a packaged sheet ("Sprites/Props/Button", "pressed"), or null with an error logged.</summary>
    public static Sprite? LoadSprite(string sheetPath, string spriteName)
    {
        var sheet = Resources.Load<SpriteSheet>(sheetPath);
        if (sheet is null)
        {
            Log.Error($"Sprite sheet '{sheetPath}' not found");
            return null;
        }
        var sprite = sheet.GetSprite(spriteName);
        if (sprite is null) Log.Error($"Sprite sheet '{sheetPath}' has no sprite '{spriteName}'");
        return sprite;
    }

    /// <summary>Reads "name.json" and the "name.png" beside it.</summary>
    public static SpriteSheet LoadFile(string jsonPath) => LoadFile(jsonPath, null);

    /// <summary>
    /// Reads "name.json" and its picture: the "name.png" beside it, or the atlas page its "image" names (a content
    /// path, loaded through <paramref name="resources"/> so that every sheet on a page shares one picture).
    /// </summary>
    public static SpriteSheet LoadFile(string jsonPath, ResourceStore? resources)
    {
        var json = File.ReadAllText(jsonPath);
        // The picture has to be settled before Parse runs, so the text is parsed once here just
        // for its "image" entry and again in full below.
        var page = PageOf(json, jsonPath);
        ImageAsset image;
        if (page is not null)
        {
            // A null store is accepted as long as the description names no page, which is why the
            // one-argument overload works for sheets with their own PNG.
            image = (resources ?? throw new InvalidDataException($"{jsonPath}: its page '{page}' needs the content's resources"))
                .Load<ImageAsset>(page) ?? throw new InvalidDataException($"{jsonPath}: its page '{page}' is missing");
        }
        else
        {
            var pngPath = Path.ChangeExtension(jsonPath, ".png");
            if (!File.Exists(pngPath)) throw new InvalidDataException($"{jsonPath}: its image {Path.GetFileName(pngPath)} is missing");
            image = ImageAsset.Load(pngPath);
        }
        return Parse(json, image, jsonPath);
    }

    /// <summary>
    /// Returns null, meaning "use the PNG beside the file", when "image" is absent, empty or not a
    /// string. A top level that is not an object also gives null here, and Parse reports it later.
    /// The returned string is independent of the document, so it outlives the using.
    /// </summary>
    private static string? PageOf(string json, string fileName)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("image", out var e) &&
                e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } page ? page : null;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{fileName}: not valid JSON ({e.Message})", e);
        }
    }

    /// <summary>Builds a sheet from its description; every problem names the file and what is wrong.</summary>
    public static SpriteSheet Parse(string json, ImageAsset image, string fileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{fileName}: not valid JSON ({e.Message})", e);
        }
        // Every JsonElement below reads from this document and becomes unusable once it is
        // disposed, so only strings, numbers and built objects may leave this block.
        using (doc)
        {
            var root = doc.RootElement;
            // TryGetProperty throws InvalidOperationException on anything but an object, so this
            // check must come before the first lookup.
            if (root.ValueKind != JsonValueKind.Object) throw Bad(fileName, "the top level is not an object");
            float ppu = root.TryGetProperty("pixelsPerUnit", out var ppuEl) ? Number(ppuEl, fileName, "pixelsPerUnit") : 16f;
            // Number has already ruled out NaN and infinity; this rejects zero and negatives,
            // which would break the division by pixelsPerUnit when drawing.
            if (!(ppu > 0)) throw Bad(fileName, "pixelsPerUnit must be positive");

            var sprites = new List<Sprite>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            if (!root.TryGetProperty("sprites", out var spritesEl) || spritesEl.ValueKind != JsonValueKind.Array)
                throw Bad(fileName, "'sprites' is missing or not a list");
            foreach (var s in spritesEl.EnumerateArray())
            {
                // Text also checks that the entry is an object, so it must run before the other
                // lookups on it.
                string spriteName = Text(s, "name", fileName);
                string where = $"sprite '{spriteName}'";
                if (!names.Add(spriteName)) throw Bad(fileName, $"{where} appears twice");
                var rect = new PixelRect(Int(s, "x", fileName, where), Int(s, "y", fileName, where),
                    Int(s, "w", fileName, where), Int(s, "h", fileName, where));
                // Edges may touch the picture's border: in a 64 pixel wide image, x 48 with w 16
                // ends at 64 and passes, while x 49 ends at 65 and fails.
                if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 ||
                    rect.X + rect.Width > image.Width || rect.Y + rect.Height > image.Height)
                    throw Bad(fileName, $"{where}: region ({rect.X}, {rect.Y}, {rect.Width}, {rect.Height}) lies outside the {image.Width}x{image.Height} image");
                // Pivots are fractions of the region, its centre by default. They are not limited
                // to 0 to 1, so a pivot may lie outside the picture.
                float px = s.TryGetProperty("pivotX", out var pxEl) ? Number(pxEl, fileName, where + " pivotX") : 0.5f;
                float py = s.TryGetProperty("pivotY", out var pyEl) ? Number(pyEl, fileName, where + " pivotY") : 0.5f;
                var border = Vector4.Zero;
                if (s.TryGetProperty("border", out var b))
                {
                    if (b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 4)
                        throw Bad(fileName, $"{where}: border must be [left, top, right, bottom]");
                    int l = b[0].GetInt32(), t = b[1].GetInt32(), r = b[2].GetInt32(), bottom = b[3].GetInt32();
                    // Opposite borders may meet but not overlap: in a region 16 wide, left 8 and
                    // right 8 pass, 8 and 9 do not.
                    if (l < 0 || t < 0 || r < 0 || bottom < 0 || l + r > rect.Width || t + bottom > rect.Height)
                        throw Bad(fileName, $"{where}: border [{l}, {t}, {r}, {bottom}] does not fit its {rect.Width}x{rect.Height} region");
                    // The order changes here from left, top, right, bottom in the file to left,
                    // bottom, right, top in the vector, so [1, 2, 3, 4] becomes (1, 4, 3, 2).
                    border = new Vector4(l, bottom, r, t);
                }
                sprites.Add(new Sprite(spriteName, image, rect, new Vector2(px, py), ppu, border));
            }

            // ToDictionary throws on a repeated key, which the names set above has already
            // excluded.
            var byName = sprites.ToDictionary(x => x.name, StringComparer.Ordinal);
            var clips = new List<AnimationClip>();
            // Clips are optional, unlike sprites; without the entry the sheet gets an empty list.
            if (root.TryGetProperty("clips", out var clipsEl))
            {
                if (clipsEl.ValueKind != JsonValueKind.Array) throw Bad(fileName, "'clips' is not a list");
                foreach (var c in clipsEl.EnumerateArray())
                {
                    string clipName = Text(c, "name", fileName);
                    string where = $"clip '{clipName}'";
                    if (!c.TryGetProperty("frames", out var framesEl) || framesEl.ValueKind != JsonValueKind.Array || framesEl.GetArrayLength() == 0)
                        throw Bad(fileName, $"{where} has no frames");
                    var frames = new List<Sprite>();
                    foreach (var f in framesEl.EnumerateArray())
                    {
                        var frameName = f.ValueKind == JsonValueKind.String ? f.GetString()! : throw Bad(fileName, $"{where}: frames must be sprite names");
                        // Frames are the sheet's own Sprite objects, and a clip may list one
                        // sprite several times.
                        frames.Add(byName.TryGetValue(frameName, out var sprite) ? sprite : throw Bad(fileName, $"{where} names unknown sprite '{frameName}'"));
                    }
                    float fps = c.TryGetProperty("fps", out var fpsEl) ? Number(fpsEl, fileName, where + " fps") : 10f;
                    if (!(fps > 0)) throw Bad(fileName, $"{where}: fps must be positive");
                    // Clips loop when "loop" is absent; when present, only a literal true loops,
                    // so false, null or the string "true" play once through as non-looping.
                    bool loop = !c.TryGetProperty("loop", out var loopEl) || loopEl.ValueKind == JsonValueKind.True;
                    clips.Add(new AnimationClip(clipName, frames, fps, loop));
                }
            }
            // The sheet is named after its file: "Sprites/Player/PlayerGreen.json" gives
            // "PlayerGreen".
            return new SpriteSheet(Path.GetFileNameWithoutExtension(fileName), image, ppu, sprites, clips);
        }
    }

    private static InvalidDataException Bad(string file, string problem) => new($"{file}: {problem}");

    private static string Text(JsonElement e, string property, string file)
    {
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String &&
            v.GetString() is { Length: > 0 } s) return s;
        throw Bad(file, $"an entry has no '{property}'");
    }

    /// <summary>
    /// The caller must pass an object. Fractions such as 1.5 and values beyond the int range are
    /// refused, not rounded.
    /// </summary>
    private static int Int(JsonElement e, string property, string file, string where)
    {
        if (e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        throw Bad(file, $"{where}: '{property}' is missing or not a whole number");
    }

    private static float Number(JsonElement v, string file, string what)
    {
        // A literal too large for a float can be read as infinity, so the finite check is needed
        // besides TryGetSingle.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        throw Bad(file, $"{what} is not a number");
    }
}
