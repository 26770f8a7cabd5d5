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

    internal MapObjectContext(TiledMap map, TiledObject obj, Transform parent, Vector2 originShift, MapObjectLinker linker)
    {
        Map = map;
        Object = obj;
        Parent = parent;
        _linker = linker;
        var (bottomLeft, size) = map.GetWorldBounds(obj);
        BottomLeft = bottomLeft - originShift;
        Size = size;
    }

    public TiledMap Map { get; }
    public TiledObject Object { get; }
    public TiledProperties Properties => Object.Properties;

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
    public void Link(string property, Action<GameObject> assign) => _linker.Add(this, property, assign);

    /// <summary>Reports a problem with this object, naming the map and the object.</summary>
    public void Error(string problem) => Log.Error($"{Map.FileName}: {Object}: {problem}");
}

internal sealed class MapObjectLinker
{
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

/// <summary>The builders of the typed objects that level maps may hold, by object type.</summary>
public static class MapObjects
{
    private static readonly Dictionary<string, MapObjectBuilder> s_builders = new(StringComparer.Ordinal);

    public static void Register(string type, MapObjectBuilder builder)
    {
        lock (s_builders) s_builders[type] = builder;
    }

    public static bool TryGet(string type, out MapObjectBuilder builder)
    {
        lock (s_builders) return s_builders.TryGetValue(type, out builder!);
    }

    public static IReadOnlyCollection<string> Types
    {
        get { lock (s_builders) return s_builders.Keys.ToArray(); }
    }
}
