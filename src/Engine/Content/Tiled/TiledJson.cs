/*
 * Lets loading code ask a parsed JSON document for a typed field and get back either a usable
 * value or an exception worded for the person who edits the map. Callers parse first, then pass
 * elements of that document in again together with a field name and a "where" label used only in
 * messages. The named readers fetch the element through Required or Has, then check its kind, many
 * of them through a shared As method. Fail words the errors about content, Malformed those about
 * syntax. The only instance state is the two names given at construction.
 */
using System.Text.Json;

namespace Engine.Content.Tiled;

/// <summary>
/// Reads fields of one JSON file and turns every problem into a <see cref="MapFormatException"/> that
/// names the file and the element at fault ("layer 'Ground': …").
/// </summary>
internal readonly struct TiledJson
{
    /// <summary>
    /// The library's default limit is 64 levels. Input nested deeper than 256 makes the parser
    /// throw a JsonException, so it is reported as malformed JSON.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 256 };

    public TiledJson(string fileName, string? usedBy)
    {
        FileName = fileName;
        UsedBy = usedBy;
    }

    public string FileName { get; }

    /// <summary>The map a tileset file is read for, so its errors lead back to the map.</summary>
    public string? UsedBy { get; }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fail(…)" and the
    /// compiler knows the path ends there. Line and position stay null because they belong to
    /// syntax errors.
    /// </summary>
    public MapFormatException Fail(string where, string problem, Exception? inner = null) =>
        new(FileName, Describe(where, problem), null, null, inner);

    /// <summary>
    /// With where "layer 'A'", problem "bad" and UsedBy "m.json" the text is "layer 'A': bad
    /// (tileset used by m.json)". An empty where drops the prefix; the exception's constructor puts
    /// the file name in front.
    /// </summary>
    private string Describe(string where, string problem)
    {
        string text = where.Length == 0 ? problem : where + ": " + problem;
        return UsedBy == null ? text : text + " (tileset used by " + UsedBy + ")";
    }

    /// <summary>
    /// The caller owns the returned document, and its elements are unusable once it is disposed.
    /// Only JsonException is translated; a read error from the stream passes through unchanged.
    /// </summary>
    public JsonDocument Parse(Stream stream)
    {
        try
        {
            return JsonDocument.Parse(stream, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw Malformed(e);
        }
    }

    public JsonDocument Parse(string json)
    {
        try
        {
            return JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw Malformed(e);
        }
    }

    private MapFormatException Malformed(JsonException e)
    {
        // The reader appends its own 0-based "LineNumber: … | BytePositionInLine: …"; we report 1-based.
        string reason = e.Message;
        // Left in, the parser's suffix would contradict the 1-based numbers added below. A message
        // without it is kept whole.
        int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0)
            reason = reason[..cut];
        reason = reason.Trim();
        int? line = e.LineNumber is long l ? (int)l + 1 : null;
        int? position = e.BytePositionInLine is long p ? (int)p + 1 : null;
        string at = line == null ? "" : position == null ? $" at line {line}" : $" at line {line}, position {position}";
        string problem = $"malformed JSON{at}: {reason}";
        return new MapFormatException(FileName, Describe("", problem), line, position, e);
    }

    public JsonElement Object(JsonElement parent, string name, string where)
    {
        JsonElement value = Required(parent, name, where);
        if (value.ValueKind != JsonValueKind.Object)
            throw Fail(where, $"field '{name}' must be an object");
        return value;
    }

    /// <summary>
    /// An explicit null counts as missing. The parent must already be known to be an object, since
    /// TryGetProperty throws InvalidOperationException on any other kind.
    /// </summary>
    public JsonElement Required(JsonElement parent, string name, string where)
    {
        if (!parent.TryGetProperty(name, out JsonElement value) || value.ValueKind == JsonValueKind.Null)
            throw Fail(where, $"missing required field '{name}'");
        return value;
    }

    /// <summary>
    /// Test the result before using the value: on false it may be undefined or a JSON null.
    /// </summary>
    public static bool Has(JsonElement parent, string name, out JsonElement value) =>
        parent.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;

    public JsonElement Array(JsonElement parent, string name, string where)
    {
        JsonElement value = Required(parent, name, where);
        if (value.ValueKind != JsonValueKind.Array)
            throw Fail(where, $"field '{name}' must be an array");
        return value;
    }

    /// <summary>
    /// Absent or null gives false, but a value of another kind still throws.
    /// </summary>
    public bool OptionalArray(JsonElement parent, string name, string where, out JsonElement array)
    {
        if (!Has(parent, name, out array))
            return false;
        if (array.ValueKind != JsonValueKind.Array)
            throw Fail(where, $"field '{name}' must be an array");
        return true;
    }

    public int Int(JsonElement parent, string name, string where) => AsInt(Required(parent, name, where), name, where);

    public int Int(JsonElement parent, string name, string where, int fallback) =>
        Has(parent, name, out JsonElement value) ? AsInt(value, name, where) : fallback;

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on a non-number. It returns false for
    /// 1.5 and for 3000000000, which exceeds the int range.
    /// </summary>
    public int AsInt(JsonElement value, string name, string where)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int result))
            throw Fail(where, $"field '{name}' must be a whole number, not {Show(value)}");
        return result;
    }

    public int PositiveInt(JsonElement parent, string name, string where)
    {
        int value = Int(parent, name, where);
        if (value <= 0)
            throw Fail(where, $"field '{name}' must be positive, not {value}");
        return value;
    }

    /// <summary>
    /// Without a fallback the field is required; a fallback passes the same sign check as a value
    /// from the file.
    /// </summary>
    public int NonNegativeInt(JsonElement parent, string name, string where, int? fallback = null)
    {
        int value = fallback is int f ? Int(parent, name, where, f) : Int(parent, name, where);
        if (value < 0)
            throw Fail(where, $"field '{name}' must not be negative, not {value}");
        return value;
    }

    public float Float(JsonElement parent, string name, string where) =>
        AsFloat(Required(parent, name, where), name, where);

    public float Float(JsonElement parent, string name, string where, float fallback) =>
        Has(parent, name, out JsonElement value) ? AsFloat(value, name, where) : fallback;

    public float AsFloat(JsonElement value, string name, string where)
    {
        if (value.ValueKind != JsonValueKind.Number)
            throw Fail(where, $"field '{name}' must be a number, not {Show(value)}");
        // A literal such as 1e400 parses to infinity, which the next check rejects.
        double d = value.GetDouble();
        if (!double.IsFinite(d))
            throw Fail(where, $"field '{name}' is out of range");
        return (float)d;
    }

    public bool Bool(JsonElement parent, string name, string where, bool fallback)
    {
        if (!Has(parent, name, out JsonElement value))
            return fallback;
        // The fallback covers only an absent or null field; 1 or "true" in quotes is an error.
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(where, $"field '{name}' must be true or false, not {Show(value)}"),
        };
    }

    public string String(JsonElement parent, string name, string where) =>
        AsString(Required(parent, name, where), name, where);

    public string? OptionalString(JsonElement parent, string name, string where) =>
        Has(parent, name, out JsonElement value) ? AsString(value, name, where) : null;

    public string AsString(JsonElement value, string name, string where)
    {
        if (value.ValueKind != JsonValueKind.String)
            throw Fail(where, $"field '{name}' must be a string, not {Show(value)}");
        // GetString returns null only for a JSON null, which the kind check has ruled out.
        return value.GetString()!;
    }

    /// <summary>A short rendering of a value for messages; long values are cut.</summary>
    public static string Show(JsonElement value)
    {
        // Undefined needs its own case because GetRawText throws on an element that belongs to no
        // document.
        string text = value.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.Undefined => "nothing",
            _ => value.GetRawText(),
        };
        // 40 characters pass whole; 41 become 37 plus three dots, so the result never exceeds 40.
        return text.Length > 40 ? text[..37] + "..." : text;
    }
}
