using System.Numerics;

namespace Engine.UI;

public enum MoveDirection { None, Left, Right, Up, Down }

/// <summary>
/// Where a move of the focus goes: the nearest control in the direction pressed, by the rectangles on screen
/// (window pixels, y down), whatever groups or parents hold them.
/// </summary>
public static class FocusSearch
{
    /// <summary>
    /// The index of the best candidate for a move from <paramref name="from"/>, or -1 when none lies that way.
    /// A candidate counts when its centre lies beyond the current centre in that direction; of those, the one
    /// whose edge is closest along the direction wins, and sideways offset counts double (so the next button in
    /// a row beats a nearer one in the row below). Candidates that overlap the current one sideways, as the
    /// buttons of one row or column do, are preferred to any that do not; one that does not must lie within a cone
    /// round the direction.
    /// </summary>
    public static int Best(UiRect from, MoveDirection direction, ReadOnlySpan<UiRect> candidates)
    {
        var axis = Axis(direction);
        if (axis == Vector2.Zero) return -1;
        var c0 = from.center;
        int best = -1;
        bool bestOverlaps = false;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Length; i++)
        {
            var r = candidates[i];
            if (r.width <= 0 || r.height <= 0) continue;
            var c = r.center;
            float ahead = Vector2.Dot(c - c0, axis);
            if (ahead <= 0.5f) continue;
            bool horizontal = axis.Y == 0;
            // The gap between facing edges (0 when they touch or overlap), and the offset of the centres sideways.
            float gap = horizontal
                ? MathF.Max(0, axis.X > 0 ? r.x - from.xMax : from.x - r.xMax)
                : MathF.Max(0, axis.Y > 0 ? r.y - from.yMax : from.y - r.yMax);
            float side = horizontal ? MathF.Abs(c.Y - c0.Y) : MathF.Abs(c.X - c0.X);
            bool overlaps = horizontal
                ? r.y < from.yMax && r.yMax > from.y
                : r.x < from.xMax && r.xMax > from.x;
            // Further off to the side than ahead is not "that way" (the page arrow high up beside the lowest row
            // is no step left from it).
            if (!overlaps && side > ahead) continue;
            float score = gap + ahead * 0.25f + side * 2;
            if (best >= 0 && bestOverlaps && !overlaps) continue;
            if (best < 0 || (overlaps && !bestOverlaps) || score < bestScore)
            {
                best = i;
                bestScore = score;
                bestOverlaps = overlaps;
            }
        }
        return best;
    }

    /// <summary>The first control in reading order: the topmost row first, left to right within a row.</summary>
    public static int First(ReadOnlySpan<UiRect> candidates)
    {
        int best = -1;
        for (int i = 0; i < candidates.Length; i++)
        {
            var r = candidates[i];
            if (r.width <= 0 || r.height <= 0) continue;
            if (best < 0) best = i;
            else
            {
                var b = candidates[best];
                // Rows: rectangles whose vertical spans overlap share a row.
                bool sameRow = r.y < b.yMax && r.yMax > b.y;
                if (sameRow ? r.x < b.x : r.y < b.y) best = i;
            }
        }
        return best;
    }

    /// <summary>The candidate whose centre is nearest to a point (where a control that went away stood).</summary>
    public static int Nearest(Vector2 point, ReadOnlySpan<UiRect> candidates)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < candidates.Length; i++)
        {
            var r = candidates[i];
            if (r.width <= 0 || r.height <= 0) continue;
            float d = Vector2.DistanceSquared(r.center, point);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The unit step of a direction in window pixels (y down).</summary>
    public static Vector2 Axis(MoveDirection direction) => direction switch
    {
        MoveDirection.Left => new Vector2(-1, 0),
        MoveDirection.Right => new Vector2(1, 0),
        MoveDirection.Up => new Vector2(0, -1),
        MoveDirection.Down => new Vector2(0, 1),
        _ => Vector2.Zero,
    };
}
