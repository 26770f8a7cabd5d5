using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace StarHop.World;

/// <summary>
/// Replaces the ground colliders of pieces laid side by side with one collider per physics layer. Blocks lie half
/// a tile apart from the tile grid and reach under each other; where two separate outlines meet at the same
/// height, a box running across can catch on the corner of the next one. One outline over the whole ground has
/// no such corner. The merged grid has half-tile cells, so pieces on either half-tile grid fit it exactly.
/// </summary>
public static class JoinedGround
{
    private const float Cell = 0.5f;

    /// <summary>Merges the unrotated, unscaled one-unit tile colliders under <paramref name="roots"/>; returns the new objects.</summary>
    // Runs once per level over every cell of its ground: compiled optimised from the first call.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static List<GameObject> Join(IEnumerable<Transform> roots, Transform? parent = null)
    {
        var byLayer = new SortedDictionary<int, List<(Tilemap Map, TilemapCollider2D Collider)>>();
        var found = new List<TilemapCollider2D>();
        foreach (var root in roots)
        {
            found.Clear();
            root.gameObject.GetComponentsInChildren(found);
            foreach (var collider in found)
            {
                var map = collider.GetComponent<Tilemap>();
                if (map is null || !collider.enabled || collider.isTrigger || map.cellSize != Vector2.One) continue;
                int layer = collider.gameObject.layer;
                if (!byLayer.TryGetValue(layer, out var list)) byLayer[layer] = list = new();
                list.Add((map, collider));
            }
        }

        var joined = new List<GameObject>();
        foreach (var (layer, pieces) in byLayer)
        {
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var (map, _) in pieces)
            {
                var at = map.CellToWorld(0, 0);
                minX = MathF.Min(minX, at.X);
                minY = MathF.Min(minY, at.Y);
                maxX = MathF.Max(maxX, at.X + map.width);
                maxY = MathF.Max(maxY, at.Y + map.height);
            }
            minX = MathF.Floor(minX / Cell) * Cell;
            minY = MathF.Floor(minY / Cell) * Cell;
            int width = (int)MathF.Ceiling((maxX - minX) / Cell), height = (int)MathF.Ceiling((maxY - minY) / Cell);

            var go = new GameObject("JoinedGround" + LayerMask.LayerToName(layer), parent);
            go.layer = layer;
            go.transform.position = new Vector3(minX, minY, 0);
            var grid = go.AddComponent<Tilemap>();
            grid.cellSize = new Vector2(Cell, Cell);
            grid.Resize(width, height);
            foreach (var (map, collider) in pieces)
            {
                var at = map.CellToWorld(0, 0);
                int ox = (int)MathF.Round((at.X - minX) / Cell), oy = (int)MathF.Round((at.Y - minY) / Cell);
                for (int y = 0; y < map.height; y++)
                for (int x = 0; x < map.width; x++)
                {
                    if (!collider.IsSolid(x, y)) continue;
                    int gx = ox + 2 * x, gy = oy + 2 * y;
                    grid.SetCell(gx, gy, 1);
                    grid.SetCell(gx + 1, gy, 1);
                    grid.SetCell(gx, gy + 1, 1);
                    grid.SetCell(gx + 1, gy + 1, 1);
                }
                collider.enabled = false;
            }
            go.AddComponent<TilemapCollider2D>();
            joined.Add(go);
        }
        return joined;
    }
}
