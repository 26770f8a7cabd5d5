using System.Numerics;

namespace Engine;

/// <summary>
/// A region of an image with a pivot: what a sprite renderer or a UI image shows. At
/// <see cref="pixelsPerUnit"/> image pixels per world unit, a 16 × 20 px sprite is 1 × 1.25 units.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, ImageAsset image, PixelRect rect, Vector2 pivot, float pixelsPerUnit = 16f,
        Vector4 border = default)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 ||
            rect.X + rect.Width > image.Width || rect.Y + rect.Height > image.Height)
            throw new ArgumentException($"sprite '{name}': region {rect} lies outside the {image.Width}x{image.Height} image", nameof(rect));
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "must be positive");
        this.name = name;
        this.image = image;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    public string name { get; }
    public ImageAsset image { get; }

    /// <summary>The region in image pixels, from the image's top-left corner.</summary>
    public PixelRect rect { get; }

    /// <summary>Pivot as a fraction of the region: (0, 0) bottom-left, (0.5, 0) bottom centre.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Nine-slice margins in pixels: x left, y bottom, z right, w top.</summary>
    public Vector4 border { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 size => new(rect.Width / pixelsPerUnit, rect.Height / pixelsPerUnit);

    public override string ToString() => $"Sprite {name}";
}
