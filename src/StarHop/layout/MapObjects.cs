using System.Numerics;
using Engine;
using Engine.Content.Tiled;

namespace StarHop.Layout;

/// <summary>Builds the scene object for one typed object of a level map.</summary>
public delegate GameObject? MapObjectBuilder(MapObjectContext context);

/// <summary>
/// What a map object's builder gets: the map, the object, where it lies in world units (with the level's origin
/// already applied), and a way to link object references once every object of the map exists.
/// </summary>
public sealed class MapObjectContext
{
    private readonly MapObjectLinker _linker;
    private HashSet<string>? _read;

    internal MapObjectContext(TiledMap map, TiledObject obj, Transform parent, Vector2 originShift, MapObjectLinker linker,
        MapObjectType? type = null)
    {
        Map = map;
        Object = obj;
        Parent = parent;
        _linker = linker;
        Type = type ?? (MapObjects.TryGetType(obj.Type, out var known) ? known : null);
        var (bottomLeft, size) = map.GetWorldBounds(obj);
        BottomLeft = bottomLeft - originShift;
        Size = size;
    }

    public TiledMap Map { get; }
    public TiledObject Object { get; }
    public TiledProperties Properties => Object.Properties;

    /// <summary>The declared type of the object; null for a type the game does not know.</summary>
    public MapObjectType? Type { get; }

    /// <summary>The declared properties that the builder asked for, so tests can hold declarations and builders together.</summary>
    public IReadOnlyCollection<string> PropertiesRead => (IReadOnlyCollection<string>?)_read ?? Array.Empty<string>();

    /// <summary>
    /// The object's value of a declared property. Asking for a property the type does not declare is a fault of
    /// the builder: the editor would never offer it to a designer.
    /// </summary>
    public bool TryGetProperty(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out TiledProperty? property)
    {
        Declared(name);
        return Properties.TryGet(name, out property);
    }

    public bool HasProperty(string name) => TryGetProperty(name, out _);

    private void Declared(string name)
    {
        (_read ??= new HashSet<string>(StringComparer.Ordinal)).Add(name);
        if (Type is not null && Type.Find(name) is null)
            Error($"its builder reads the property '{name}', which the type '{Type.Name}' does not declare");
    }

    /// <summary>Reports the object's properties that its type does not declare: a typo the game would otherwise ignore.</summary>
    internal void ReportUndeclared()
    {
        if (Type is null) return;
        foreach (var property in Properties.Items)
            if (Type.Find(property.Name) is null)
                Error($"unknown property '{property.Name}' for the type '{Type.Name}'");
    }

    /// <summary>Where built objects go (the level's root).</summary>
    public Transform Parent { get; }

    /// <summary>Bottom-left corner of the object's area in world units; for a point, the point.</summary>
    public Vector2 BottomLeft { get; }

    public Vector2 Size { get; }
    public Vector2 Center => BottomLeft + Size * 0.5f;

    /// <summary>The middle of the bottom edge: where a standing thing's feet go.</summary>
    public Vector2 BottomCenter => new(BottomLeft.X + Size.X * 0.5f, BottomLeft.Y);

    public Vector3 At(Vector2 point, float z = 0) => new(point.X, point.Y, z);

    /// <summary>
    /// Calls <paramref name="assign"/> with the object the property refers to, after all objects are built. A
    /// missing or dangling reference is reported and <paramref name="assign"/> is not called.
    /// </summary>
    public void Link(string property, Action<GameObject> assign)
    {
        Declared(property);
        _linker.Add(this, property, assign);
    }

    /// <summary>Reports a problem with this object, naming the map, the object and the tile it lies on in the editor.</summary>
    public void Error(string problem)
    {
        string line = $"{Describe(Map, Object)}: {problem}";
        if (_linker.Report is { } report) report(line);
        else Log.Error(line);
    }

    /// <summary>"Maps/1.tmj: object 12 'lonely' (Switch) at tile (5, 9)": how every map problem names its object.</summary>
    public static string Describe(TiledMap map, TiledObject obj) =>
        $"{map.FileName}: {obj} at tile ({(int)MathF.Floor(obj.X / map.TileWidth)}, {(int)MathF.Floor(obj.Y / map.TileHeight)})";
}

internal sealed class MapObjectLinker
{
    /// <summary>Where the map's problems go; the log when null. The map check collects them instead.</summary>
    public Action<string>? Report { get; init; }

    private readonly List<(MapObjectContext Context, string Property, Action<GameObject> Assign)> _links = new();
    private readonly Dictionary<int, GameObject> _built = new();

    public void Add(MapObjectContext context, string property, Action<GameObject> assign) => _links.Add((context, property, assign));

    public void Built(int id, GameObject go) => _built[id] = go;

    public void Resolve()
    {
        foreach (var (context, property, assign) in _links)
        {
            int id = context.Properties.GetObjectId(property);
            if (id == 0)
            {
                context.Error($"the reference '{property}' is missing");
                continue;
            }
            if (!_built.TryGetValue(id, out var target))
            {
                context.Error($"the reference '{property}' points at object {id}, which the level does not have");
                continue;
            }
            assign(target);
        }
        _links.Clear();
    }
}

/// <summary>A custom property that a map object type understands: its name, the editor's type for it and its default.</summary>
public sealed record MapProperty(string Name, TiledPropertyType Type, object Default, string Description)
{
    public static MapProperty Float(string name, float value, string description) => new(name, TiledPropertyType.Float, value, description);
    public static MapProperty Int(string name, int value, string description) => new(name, TiledPropertyType.Int, value, description);
    public static MapProperty Bool(string name, bool value, string description) => new(name, TiledPropertyType.Bool, value, description);
    public static MapProperty String(string name, string value, string description) => new(name, TiledPropertyType.String, value, description);
    /// <summary>A reference to another object of the map; 0 is "none".</summary>
    public static MapProperty Object(string name, string description) => new(name, TiledPropertyType.Object, 0, description);
}

/// <summary>
/// An object type that level maps may hold: what the level editor offers a designer (name, colour, properties with
/// their defaults) and what builds it. A type without a builder is read by the level itself (the origin).
/// </summary>
public sealed class MapObjectType
{
    public MapObjectType(string name, string color, string description, MapObjectBuilder? builder, params MapProperty[] properties)
    {
        Name = name;
        Color = color;
        Description = description;
        Builder = builder;
        Properties = properties;
    }

    public string Name { get; }

    /// <summary>The colour the editor draws the object in, "#rrggbb".</summary>
    public string Color { get; }

    public string Description { get; }
    public MapObjectBuilder? Builder { get; }
    public IReadOnlyList<MapProperty> Properties { get; }

    public MapProperty? Find(string name)
    {
        foreach (var p in Properties)
            if (p.Name == name) return p;
        return null;
    }
}

/// <summary>The typed objects that level maps may hold, by object type, in the order they were declared.</summary>
public static class MapObjects
{
    private static readonly Dictionary<string, MapObjectType> s_types = new(StringComparer.Ordinal);
    private static readonly List<MapObjectType> s_order = new();

    public static void Declare(MapObjectType type)
    {
        lock (s_types)
        {
            if (s_types.TryGetValue(type.Name, out var old)) s_order.Remove(old);
            s_types[type.Name] = type;
            s_order.Add(type);
        }
    }

    public static void Register(string type, MapObjectBuilder builder, string color = "#a0a0a4", string description = "",
        params MapProperty[] properties) =>
        Declare(new MapObjectType(type, color, description, builder, properties));

    public static bool TryGet(string type, out MapObjectBuilder builder)
    {
        lock (s_types)
        {
            builder = s_types.TryGetValue(type, out var known) && known.Builder is not null ? known.Builder : null!;
            return builder is not null;
        }
    }

    public static bool TryGetType(string type, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out MapObjectType? known)
    {
        lock (s_types) return s_types.TryGetValue(type, out known);
    }

    /// <summary>Every declared type, in the order of declaration.</summary>
    public static IReadOnlyList<MapObjectType> All
    {
        get { lock (s_types) return s_order.ToArray(); }
    }

    public static IReadOnlyCollection<string> Types
    {
        get { lock (s_types) return s_types.Keys.ToArray(); }
    }
}
