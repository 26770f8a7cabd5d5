using System.Numerics;
using Engine;
using Engine.Rendering;

namespace StarHop.Play;

/// <summary>
/// A strip of scenery behind the level that follows the camera at a fraction of its speed: <see cref="follow"/>
/// 1 stays with the camera (the sky), smaller values drift behind it (far hills slower than near ones). The strip
/// is made of copies of one picture laid side by side so the camera never sees its end. It moves in the late step,
/// after the camera has followed its target, so a fast fall does not leave the strip a frame behind.
/// </summary>
public class ParallaxLayer : Behaviour
{
    public Transform? view;
    public float follow = 0.5f;
    public float tileWidth = 16;

    /// <summary>Height of the strip's bottom above the camera's, in world units, so it stays in frame.</summary>
    public float heightBelowCamera = -3;

    protected override void LateUpdate()
    {
        if (view is null || view.IsDestroyed) return;
        var cam = view.position;
        float layerOrigin = cam.X * follow;
        int k = (int)MathF.Floor((cam.X - layerOrigin) / tileWidth);
        int copies = transform.ChildCount;
        int first = k - (copies - 1) / 2;
        for (int i = 0; i < copies; i++)
        {
            float x = layerOrigin + (first + i) * tileWidth;
            transform.GetChild(i).position = new Vector3(x, cam.Y + heightBelowCamera, 0);
        }
    }
}
