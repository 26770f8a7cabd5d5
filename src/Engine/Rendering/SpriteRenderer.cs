namespace Engine.Rendering;

/// <summary>
/// Draws a <see cref="Sprite"/> at its object's position, pivot on the position. A negative x scale mirrors it,
/// as do <see cref="flipX"/> and <see cref="flipY"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }
    public bool flipX { get; set; }
    public bool flipY { get; set; }
}
