namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the whole rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's border keeps its size, edges and centre stretch.</summary>
    Sliced,
}

/// <summary>Sizes of the fixed margins of a nine-slice sprite, in texture pixels.</summary>
public readonly record struct SpriteBorder(int left, int right, int top, int bottom);

/// <summary>A rectangle filled with a sprite tinted by <see cref="Graphic.color"/>, or with the plain colour.</summary>
public sealed class Image : Graphic
{
    public ImageType type { get; set; } = ImageType.Simple;

    /// <summary>Screen size of a sliced border relative to reference units (1: one texture pixel per unit).</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    internal object? SpriteTexture => null;
    internal Microsoft.Xna.Framework.Rectangle? SpriteSource => null;
    internal SpriteBorder? SpriteBorder => null;
}
