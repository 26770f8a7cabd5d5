namespace Engine;

/// <summary>What a map says of one of its tile layers beyond its cells: how it draws and whether it collides.</summary>
/// <param name="SortingOrder">Draw order among the map's layers.</param>
/// <param name="Tint">Colour the tiles are drawn with (the layer's opacity in its alpha).</param>
/// <param name="Collides">Whether the layer is solid.</param>
/// <param name="PhysicsLayer">The physics layer chosen by the caller for a solid layer, or null to go by <paramref name="PhysicsLayerName"/>.</param>
/// <param name="PhysicsLayerName">The physics layer a solid layer names; a name that is no layer means "Default".</param>
public readonly record struct TileLayerSettings(int SortingOrder, Color Tint, bool Collides, int? PhysicsLayer, string? PhysicsLayerName);

/// <summary>Something a folder adds to every tile layer object built from a map: a renderer, a collider.</summary>
public interface ITileLayerPart
{
    /// <summary>Adds to <paramref name="layer"/>, whose <see cref="Tilemap"/> is filled already.</summary>
    void AddTo(GameObject layer, in TileLayerSettings settings);
}

/// <summary>
/// The parts a runtime's map builder adds to tile layers, in the order they were installed. The map reader knows
/// neither drawing nor physics; their set-ups, called by the hosts, put their parts here.
/// </summary>
public sealed class TileLayerParts
{
    private readonly List<ITileLayerPart> _parts = new();

    public IReadOnlyList<ITileLayerPart> All => _parts;

    /// <summary>Adds a part once; a second install of the same kind of part is ignored.</summary>
    public void Add(ITileLayerPart part)
    {
        for (int i = 0; i < _parts.Count; i++)
            if (_parts[i].GetType() == part.GetType()) return;
        _parts.Add(part);
    }

    /// <summary>The runtime's parts, set up empty on first use.</summary>
    public static TileLayerParts Of(Runtime runtime) => runtime.GetService<TileLayerParts>() ?? runtime.SetService(new TileLayerParts());
}
