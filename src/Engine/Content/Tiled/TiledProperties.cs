using System.Diagnostics.CodeAnalysis;

namespace Engine.Content.Tiled;

/// <summary>
/// The custom properties of a map, layer, tileset, tile or object, in file order and by name.
/// The Get methods answer the fallback both when the property is missing and when it has another type,
/// so a caller that must tell those apart uses <see cref="TryGet"/>.
/// </summary>
public sealed class TiledProperties
{
    public static readonly TiledProperties Empty = new([]);

    private readonly TiledProperty[] _items;
    private readonly Dictionary<string, TiledProperty>? _byName;

    internal TiledProperties(TiledProperty[] items)
    {
        _items = items;
        // Most sets hold a handful of entries; a linear scan beats hashing there.
        if (items.Length > 8)
        {
            _byName = new Dictionary<string, TiledProperty>(items.Length, StringComparer.Ordinal);
            foreach (TiledProperty p in items)
                _byName[p.Name] = p;
        }
    }

    public int Count => _items.Length;

    public IReadOnlyList<TiledProperty> Items => _items;

    public TiledProperty this[int index] => _items[index];

    public bool Contains(string name) => TryGet(name, out _);

    public bool TryGet(string name, [NotNullWhen(true)] out TiledProperty? property)
    {
        if (_byName != null)
            return _byName.TryGetValue(name, out property);
        foreach (TiledProperty p in _items)
        {
            if (string.Equals(p.Name, name, StringComparison.Ordinal))
            {
                property = p;
                return true;
            }
        }
        property = null;
        return false;
    }

    public string GetString(string name, string fallback = "") =>
        TryGet(name, out TiledProperty? p) && p.Type == TiledPropertyType.String ? p.StringValue : fallback;

    public int GetInt(string name, int fallback = 0) =>
        TryGet(name, out TiledProperty? p) && p.Type == TiledPropertyType.Int ? p.IntValue : fallback;

    /// <summary>A float property, or an int property widened.</summary>
    public float GetFloat(string name, float fallback = 0f) =>
        TryGet(name, out TiledProperty? p) && p.Type is TiledPropertyType.Float or TiledPropertyType.Int
            ? p.FloatValue : fallback;

    public bool GetBool(string name, bool fallback = false) =>
        TryGet(name, out TiledProperty? p) && p.Type == TiledPropertyType.Bool ? p.BoolValue : fallback;

    public TiledColor GetColor(string name, TiledColor fallback = default) =>
        TryGet(name, out TiledProperty? p) && p.Type == TiledPropertyType.Color ? p.ColorValue : fallback;

    /// <summary>The path as written in the editor, relative to the file that holds the property.</summary>
    public string GetFile(string name, string fallback = "") =>
        TryGet(name, out TiledProperty? p) && p.Type == TiledPropertyType.File ? p.StringValue : fallback;

    /// <summary>The referenced object's id; 0 when missing, not a reference, or pointing at no object.</summary>
    public int GetObjectId(string name) =>
        TryGet(name, out TiledProperty? p) && p.Type == TiledPropertyType.Object ? p.ObjectId : 0;
}
