using System.Numerics;
using Engine;

namespace StarHop.Play;

/// <summary>
/// A strip of ground whose columns each repeat one tile, kept under the camera in whole rows whenever the view
/// reaches below the map, so the ground that reaches the map's bottom goes on down as far as the camera follows.
/// It follows in the late step, after the camera has.
/// </summary>
public class GroundDepths : Behaviour
{
    public Transform? view;
    public float viewHeight = 11.25f;
    public int rows = 14;

    /// <summary>World height of the map's bottom edge: the strip never rises above it.</summary>
    public float mapBottom;

    private int _placedAt = int.MinValue;

    protected override void LateUpdate()
    {
        if (view is null || view.IsDestroyed) return;
        float viewBottom = view.position.Y - viewHeight / 2;
        // The strip's top row, counted from the map's bottom: its bottom lies at least a row below the view's, its
        // top above the view's top or at the map's bottom.
        int top = Math.Min(0, (int)MathF.Floor(viewBottom - mapBottom) + rows - 1);
        if (top == _placedAt) return;
        _placedAt = top;
        var p = transform.position;
        transform.position = new Vector3(p.X, mapBottom + top - rows, p.Z);
    }
}
