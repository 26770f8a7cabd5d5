using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Content.Tiled;

namespace StarHop.Layout;

/// <summary>
/// The level editor's project for the game's maps, written from the declared map object types, so that a
/// designer picks "Bat" or "Platform" from a list with its properties and defaults instead of typing them:
/// the project file lists them as classes (how editors from 1.9 on offer object types), and the object types
/// file beside it does the same for 1.8.
/// </summary>
public static class EditorProject
{
    public const string ProjectFile = "StarHop.tiled-project";
    public const string ObjectTypesFile = "objecttypes.json";

    /// <summary>Where both files live: the maps' folder of the game's content.</summary>
    public const string Folder = "Maps";

    /// <summary>The class of the level maps themselves, holding the map's own properties.</summary>
    public const string LevelClass = "Level";

    public static string ProjectJson(IReadOnlyList<MapObjectType> types, IReadOnlyList<MapProperty> mapProperties) =>
        Write(w =>
        {
            w.WriteStartObject();
            w.WriteString("automappingRulesFile", "");
            w.WriteStartArray("commands");
            w.WriteEndArray();
            w.WriteString("extensionsPath", "extensions");
            w.WriteStartArray("folders");
            w.WriteStringValue(".");
            w.WriteEndArray();
            w.WriteString("objectTypesFile", ObjectTypesFile);
            w.WriteStartArray("propertyTypes");
            int id = 1;
            Class(w, id++, LevelClass, "#ff808080", "map", mapProperties);
            foreach (var type in types)
                Class(w, id++, type.Name, "#ff" + type.Color.TrimStart('#'), "object", type.Properties);
            w.WriteEndArray();
            w.WriteEndObject();
        });

    public static string ObjectTypesJson(IReadOnlyList<MapObjectType> types) =>
        Write(w =>
        {
            w.WriteStartArray();
            foreach (var type in types)
            {
                w.WriteStartObject();
                w.WriteString("name", type.Name);
                w.WriteString("color", type.Color);
                w.WriteStartArray("properties");
                foreach (var p in type.Properties) Member(w, p);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });

    private static void Class(Utf8JsonWriter w, int id, string name, string color, string useAs, IReadOnlyList<MapProperty> members)
    {
        w.WriteStartObject();
        w.WriteNumber("id", id);
        w.WriteString("name", name);
        w.WriteString("type", "class");
        w.WriteString("color", color);
        w.WriteBoolean("drawFill", true);
        w.WriteStartArray("useAs");
        w.WriteStringValue(useAs);
        w.WriteEndArray();
        w.WriteStartArray("members");
        foreach (var p in members) Member(w, p);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void Member(Utf8JsonWriter w, MapProperty p)
    {
        w.WriteStartObject();
        w.WriteString("name", p.Name);
        w.WriteString("type", TypeName(p.Type));
        w.WritePropertyName("value");
        switch (p.Default)
        {
            case float f: w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture)); break;
            case int i: w.WriteNumberValue(i); break;
            case bool b: w.WriteBooleanValue(b); break;
            default: w.WriteStringValue(Convert.ToString(p.Default, CultureInfo.InvariantCulture)); break;
        }
        w.WriteEndObject();
    }

    /// <summary>The editor's name of a property type, as it writes it in maps.</summary>
    public static string TypeName(TiledPropertyType type) => type switch
    {
        TiledPropertyType.Int => "int",
        TiledPropertyType.Float => "float",
        TiledPropertyType.Bool => "bool",
        TiledPropertyType.Color => "color",
        TiledPropertyType.File => "file",
        TiledPropertyType.Object => "object",
        _ => "string",
    };

    private static string Write(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions
               {
                   Indented = true,
                   Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
               }))
            body(w);
        return Encoding.UTF8.GetString(buffer.ToArray()).Replace("\r\n", "\n") + "\n";
    }
}
