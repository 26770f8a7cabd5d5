/*
 * Immutable float rectangle that layout, drawing and hit tests can share; its far edges and centre
 * are computed from corner and size on each read.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public readonly record struct UiRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 size => new(width, height);

    /// <summary>
    /// Half-open: x 0 with width 10 takes 0 but not 10, so a zero-sized rectangle contains no
    /// point.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public override string ToString() => $"({x:0.##}, {y:0.##}, {width:0.##}×{height:0.##})";
}
