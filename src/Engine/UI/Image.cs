namespace Engine.UI;

/// <summary>A rectangle filled with <see cref="Graphic.color"/>.</summary>
public sealed class Image : Graphic
{
}
