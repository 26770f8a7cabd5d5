using StbImageSharp;

namespace Engine;

/// <summary>
/// A PNG decoded to premultiplied RGBA pixels. Decoding is plain CPU work, so it happens wherever the image is
/// loaded (a loading thread during background scene loads); only the upload to the GPU waits for the window host.
/// </summary>
public sealed class ImageAsset
{
    private ImageAsset(string filePath, int width, int height, byte[] pixels)
    {
        FilePath = filePath;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string FilePath { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Width × height × 4 bytes, rows from the top, alpha premultiplied as the sprite batch expects.</summary>
    public byte[] Pixels { get; }

    /// <summary>The window host's GPU copy; dropped and recreated when the graphics device is lost.</summary>
    internal object? GpuTexture { get; set; }

    public static ImageAsset Load(string filePath)
    {
        using var stream = File.OpenRead(filePath);
        return Decode(stream, filePath);
    }

    public static ImageAsset Decode(Stream stream, string filePath)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not IOException)
        {
            throw new InvalidDataException($"{filePath} is not a readable PNG image: {e.Message}", e);
        }
        var pixels = image.Data;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int a = pixels[i + 3];
            if (a == 255) continue;
            pixels[i] = (byte)((pixels[i] * a + 127) / 255);
            pixels[i + 1] = (byte)((pixels[i + 1] * a + 127) / 255);
            pixels[i + 2] = (byte)((pixels[i + 2] * a + 127) / 255);
        }
        var asset = new ImageAsset(filePath, image.Width, image.Height, pixels);
        GpuTextures.Announce(asset);
        return asset;
    }

    /// <summary>An image made in code (tests, generated content).</summary>
    public static ImageAsset FromPixels(string name, int width, int height, byte[] premultipliedRgba)
    {
        if (premultipliedRgba.Length != width * height * 4)
            throw new ArgumentException("pixel data does not match the size", nameof(premultipliedRgba));
        return new ImageAsset(name, width, height, premultipliedRgba);
    }

    public override string ToString() => $"{Path.GetFileName(FilePath)} ({Width}x{Height})";
}
