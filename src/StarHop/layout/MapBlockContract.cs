using System.Numerics;
using Engine.Content.Tiled;

namespace StarHop.Layout;

/// <summary>
/// What lets any five blocks of a theme make a level that can be won, checked on the map data: blocks are 51
/// tiles wide (they lie 50.5 apart, each reaching half a tile under the next), meet at the same ground height with
/// flat open ground for four tiles on both sides of every joint, keep art below the fall boundary, keep their
/// worms in trenches under glass and their bats above the reach of a jump, so that what the character meets on
/// its way does not depend on when it gets there. The map check runs it for a block; the tests for every block.
/// </summary>
public static class MapBlockContract
{
    public const int Width = 51, EdgeHeight = 13, FlatEnd = 4, Headroom = 4;

    /// <summary>The character's height plus the highest jump: nothing a jump reaches may see a bat.</summary>
    private const float JumpReach = 1.1f + 2.6f;

    private static readonly HashSet<string> BlockObjectTypes = new(StringComparer.Ordinal)
        { "Bat", "BlueWorm", "Spikes", "Coin", "Cloud", "Platform", "Switch", "Point" };

    /// <summary>Every way the block breaks the contract, and what the map check finds in it as a block.</summary>
    public static List<string> Check(TiledMap map)
    {
        var problems = new List<string>();
        foreach (var problem in Problems(map)) problems.Add($"{map.FileName}: {problem}");
        return problems;
    }

    private static List<string> Problems(TiledMap map)
    {
        var grid = new Grid(map);
        var problems = new List<string>();

        if (map.Width != Width) problems.Add($"it is {map.Width} tiles wide, not {Width}");
        int edge = grid.Top(0) ?? -1;
        if (edge != EdgeHeight) problems.Add($"its ground is {edge} tiles high at the left edge, not {EdgeHeight} like every block's");
        if (grid.Top(map.Width - 1) != edge) problems.Add($"its ground is {grid.Top(map.Width - 1)} tiles high at the right edge and {edge} at the left");
        for (int i = 0; i < FlatEnd; i++)
            foreach (int x in new[] { i, map.Width - 1 - i })
            {
                if (grid.Top(x) != edge || !grid.Ground(x, edge - 1)) problems.Add($"column {x} is not flat ground at the edge height");
                for (int y = edge; y < Math.Min(grid.Height, edge + Headroom); y++)
                    if (grid.Solid(x, y)) problems.Add($"column {x} has a tile {y - edge + 1} above the edge ground");
            }

        float boundary = map.Properties.GetFloat("underGroundBoundary", float.NaN);
        if (float.IsNaN(boundary)) problems.Add("it has no underGroundBoundary");
        // The camera looks about four units below the character, which dies at the boundary.
        if (-edge > boundary - 4.2f) problems.Add($"its bottom lies {edge} below the edge ground: the view of a fall to {boundary} shows past it");
        for (int x = 0; x < map.Width; x++)
        {
            var top = grid.Top(x, glassToo: false);
            if (top is null) continue;
            if (top - edge <= boundary) problems.Add($"column {x}'s ground is at or below the fall boundary");
            // Terrain goes down out of sight; what floats is a thin platform with its underside drawn.
            if (!grid.Ground(x, 0))
            {
                int thickness = 0;
                for (int y = top.Value - 1; y >= 0 && grid.Ground(x, y); y--) thickness++;
                bool floats = true;
                for (int y = top.Value - 1 - thickness; y >= 0; y--)
                    if (grid.Solid(x, y)) floats = false;
                if (!floats || thickness > 2) problems.Add($"column {x}'s ground neither reaches the bottom of the map nor floats as a thin platform");
            }
        }

        foreach (var obj in map.Objects.Values)
        {
            string what = obj.Name.Length > 0 ? obj.Name : $"{obj.Type}#{obj.Id}";
            if (!BlockObjectTypes.Contains(obj.Type)) problems.Add($"{what}: a block holds no object of type '{obj.Type}'");
            var (bottomLeft, size) = map.GetWorldBounds(obj);
            float left = bottomLeft.X, right = bottomLeft.X + size.X;
            if (left < FlatEnd || right > map.Width - FlatEnd) problems.Add($"{what} lies on the flat ground at an end");
            if (obj.Type == "BlueWorm") CheckTrench(grid, bottomLeft, what, problems);
            if (obj.Type == "Bat")
            {
                float highest = float.MinValue;
                for (int x = (int)MathF.Floor(left - 4); x <= (int)MathF.Ceiling(right + 4); x++)
                    highest = MathF.Max(highest, grid.Top(Math.Clamp(x, 0, map.Width - 1)) ?? 0);
                float sight = bottomLeft.Y - WorldTemplates.BatSightRadius - WorldTemplates.BatBodyRadius;
                if (sight < highest + JumpReach)
                    problems.Add($"{what} sees down to {sight - edge:0.0} above the edge ground, within a jump from ground at {highest - edge}");
            }
        }
        return problems;
    }

    /// <summary>A worm's floor runs between walls, under a glass lid at the edge height: the way passes over it.</summary>
    private static void CheckTrench(Grid grid, Vector2 feet, string what, List<string> problems)
    {
        int x0 = (int)MathF.Floor(feet.X), floor = (int)MathF.Round(feet.Y);
        if (!grid.Ground(x0, floor - 1) || grid.Solid(x0, floor))
        {
            problems.Add($"{what} does not stand on ground");
            return;
        }
        int left = x0, right = x0;
        while (left > 0 && !grid.Solid(left - 1, floor)) left--;
        while (right < grid.Width - 1 && !grid.Solid(right + 1, floor)) right++;
        for (int x = left; x <= right; x++)
        {
            if (!grid.Ground(x, floor - 1)) problems.Add($"{what}'s trench has a hole at column {x}");
            bool lidded = false;
            for (int y = floor + 1; y < grid.Height; y++)
                if (grid.Glass(x, y)) lidded = true;
            if (!lidded) problems.Add($"{what}'s trench is open at column {x}");
        }
    }

    /// <summary>Ground and glass of a map, y up from its bottom row.</summary>
    public sealed class Grid
    {
        private readonly TiledTileLayer? _ground, _glass;

        public Grid(TiledMap map)
        {
            foreach (var layer in map.AllLayers)
                if (layer is TiledTileLayer t)
                {
                    if (t.Name == "Ground") _ground = t;
                    if (t.Name == "PlayerOnly") _glass = t;
                }
            Width = map.Width;
            Height = map.Height;
        }

        public int Width { get; }
        public int Height { get; }

        private static bool At(TiledTileLayer? layer, int x, int y) =>
            layer is not null && x >= 0 && x < layer.Width && y >= 0 && y < layer.Height && layer.GetGid(x, layer.Height - 1 - y) != 0;

        public bool Ground(int x, int y) => At(_ground, x, y);
        public bool Glass(int x, int y) => At(_glass, x, y);
        public bool Solid(int x, int y) => Ground(x, y) || Glass(x, y);

        /// <summary>Height of the top of the topmost tile of a column (ground or glass), or null.</summary>
        public int? Top(int x, bool glassToo = true)
        {
            for (int y = Height - 1; y >= 0; y--)
                if (glassToo ? Solid(x, y) : Ground(x, y)) return y + 1;
            return null;
        }
    }
}
