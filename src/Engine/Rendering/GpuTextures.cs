using Microsoft.Xna.Framework.Graphics;

namespace Engine.Rendering;

/// <summary>
/// GPU copies of decoded images, made on first use on the drawing thread. After a device reset they are made
/// again from the pixels the images keep.
/// </summary>
public static class GpuTextures
{
    private static readonly List<Texture2D> s_created = new();
    private static readonly object s_lock = new();

    /// <summary>The image's texture on <paramref name="device"/>; call from the thread that draws.</summary>
    public static Texture2D Get(GraphicsDevice device, ImageAsset image)
    {
        if (image.GpuTexture is Texture2D t && !t.IsDisposed && t.GraphicsDevice == device) return t;
        var texture = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color);
        texture.SetData(image.Pixels);
        texture.Name = image.FilePath;
        image.GpuTexture = texture;
        lock (s_lock) s_created.Add(texture);
        return texture;
    }

    /// <summary>Drops every texture made so far, so the next draw uploads again (lost device, host shutdown).</summary>
    public static void Forget()
    {
        lock (s_lock)
        {
            foreach (var t in s_created)
            {
                try { t.Dispose(); }
                catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException) { }
            }
            s_created.Clear();
        }
    }
}
