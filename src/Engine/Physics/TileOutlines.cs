using System.Runtime.CompilerServices;

namespace Engine.Physics;

/// <summary>
/// Turns a grid of solid cells into closed outlines along the boundary between solid and empty cells, with
/// collinear runs merged into single edges. Each loop keeps the solid side on its left, so outer boundaries run
/// counter-clockwise and holes clockwise; a body sliding along a row of cells meets one long edge, never a seam.
/// </summary>
public static class TileOutlines
{
    /// <summary>Outlines in cell units (cell (x, y) covers [x, x+1] × [y, y+1], y up).</summary>
    /// <param name="solid">Whether cell (x, y) is solid; called only for 0 ≤ x &lt; width, 0 ≤ y &lt; height.</param>
    // Runs once per map as a level is built, over every cell: compiled optimised from the first call, instead of
    // starting unoptimised as code called a few times does.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<List<(int X, int Y)>> Trace(int width, int height, Func<int, int, bool> solid)
    {
        var loops = new List<List<(int X, int Y)>>();
        if (width <= 0 || height <= 0) return loops;

        var grid = new bool[width * height];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
            grid[y * width + x] = solid(x, y);
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        bool Solid(int x, int y) => (uint)x < (uint)width && (uint)y < (uint)height && grid[y * width + x];

        // One directed unit edge per cell side that faces an empty cell, chained by its start corner in the order
        // found. A corner can start two edges where two solid cells touch only diagonally.
        int cornersAcross = width + 1;
        var firstAt = new int[cornersAcross * (height + 1)];
        var lastAt = new int[firstAt.Length];
        Array.Fill(firstAt, -1);
        var starts = new List<(int X, int Y)>();
        var dirs = new List<int>();
        var nextAtCorner = new List<int>();
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void AddEdge(int x, int y, int dir)
        {
            int index = starts.Count;
            starts.Add((x, y));
            dirs.Add(dir);
            nextAtCorner.Add(-1);
            int corner = y * cornersAcross + x;
            if (firstAt[corner] < 0) firstAt[corner] = index;
            else nextAtCorner[lastAt[corner]] = index;
            lastAt[corner] = index;
        }

        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            if (!grid[y * width + x]) continue;
            if (!Solid(x, y - 1)) AddEdge(x, y, Right);
            if (!Solid(x + 1, y)) AddEdge(x + 1, y, Up);
            if (!Solid(x, y + 1)) AddEdge(x + 1, y + 1, Left);
            if (!Solid(x - 1, y)) AddEdge(x, y + 1, Down);
        }

        var used = new bool[starts.Count];
        var corners = new List<(int X, int Y)>();
        for (int first = 0; first < starts.Count; first++)
        {
            if (used[first]) continue;
            corners.Clear();
            int current = first;
            while (!used[current])
            {
                used[current] = true;
                var (sx, sy) = starts[current];
                int dir = dirs[current];
                corners.Add((sx, sy));
                int ex = sx + Dx[dir], ey = sy + Dy[dir];
                current = NextEdge(firstAt[ey * cornersAcross + ex], nextAtCorner, dirs, used, dir);
                if (current < 0) break;
            }
            var merged = MergeCollinear(corners);
            if (merged.Count >= 3) loops.Add(merged);
        }
        return loops;
    }

    private const int Right = 0, Up = 1, Left = 2, Down = 3;
    private static readonly int[] Dx = { 1, 0, -1, 0 };
    private static readonly int[] Dy = { 0, 1, 0, -1 };

    /// <summary>
    /// Of the unused edges starting at a corner (the chain from <paramref name="candidate"/>), the one turning most to
    /// the left, the first found on a tie: loops through a diagonal pinch wrap their own cell and stay apart.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int NextEdge(int candidate, List<int> nextAtCorner, List<int> dirs, bool[] used, int incoming)
    {
        int best = -1, bestRank = int.MaxValue;
        for (int c = candidate; c >= 0; c = nextAtCorner[c])
        {
            if (used[c]) continue;
            int rank = TurnRank(incoming, dirs[c]);
            if (rank < bestRank)
            {
                bestRank = rank;
                best = c;
            }
        }
        return best;
    }

    private static int TurnRank(int incoming, int outgoing) => ((outgoing - incoming) & 3) switch
    {
        1 => 0, // left
        0 => 1, // straight
        3 => 2, // right
        _ => 3, // back
    };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<(int X, int Y)> MergeCollinear(List<(int X, int Y)> corners)
    {
        var result = new List<(int X, int Y)>(corners.Count);
        int n = corners.Count;
        for (int i = 0; i < n; i++)
        {
            var prev = corners[(i + n - 1) % n];
            var cur = corners[i];
            var next = corners[(i + 1) % n];
            long cross = (long)(cur.X - prev.X) * (next.Y - cur.Y) - (long)(cur.Y - prev.Y) * (next.X - cur.X);
            if (cross != 0) result.Add(cur);
        }
        return result;
    }
}
