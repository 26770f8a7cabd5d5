namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the whole rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's border keeps its size, edges and centre stretch.</summary>
    Sliced,

    /// <summary>
    /// Pixel art kept crisp: the sprite at the largest whole number of window pixels per sprite pixel that fits the
    /// rectangle, centred in it. Only a rectangle smaller than the sprite itself shrinks it, keeping its shape.
    /// </summary>
    WholePixels,
}

/// <summary>A rectangle filled with a sprite tinted by <see cref="Graphic.color"/>, or with the plain colour.</summary>
public sealed class Image : Graphic
{
    /// <summary>The sprite shown; null fills the rectangle with the colour.</summary>
    public Sprite? sprite { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    /// <summary>
    /// Screen size of a sliced border: border pixels times this are reference units (1: one sprite pixel per
    /// unit, so at 1920×1080 a 4 px border is 4 px on screen).
    /// </summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;
}
