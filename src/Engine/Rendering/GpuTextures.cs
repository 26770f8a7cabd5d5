using Microsoft.Xna.Framework.Graphics;

namespace Engine.Rendering;

/// <summary>
/// GPU copies of decoded images, made on the drawing thread: images decoded from files are announced and copied a
/// few a frame ahead of their first use (while a loading screen is up, say), and any other on first use. After a
/// device reset they are made again from the pixels the images keep.
/// </summary>
public static class GpuTextures
{
    private static readonly List<Texture2D> s_created = new();
    private static readonly object s_lock = new();
    private static readonly System.Collections.Concurrent.ConcurrentQueue<ImageAsset> s_announced = new();

    /// <summary>Set while a window host draws; without one (tests, tools) nothing is queued.</summary>
    internal static bool UploadAhead { get; set; }

    /// <summary>An image decoded on any thread, to be copied to the GPU before it is first drawn.</summary>
    internal static void Announce(ImageAsset image)
    {
        if (UploadAhead) s_announced.Enqueue(image);
    }

    /// <summary>
    /// Copies announced images for up to <paramref name="budgetMilliseconds"/> of this frame (one at least, when any
    /// wait), so that a scene's first frame does not copy them all at once.
    /// </summary>
    internal static void UploadAnnounced(GraphicsDevice device, double budgetMilliseconds)
    {
        if (s_announced.IsEmpty) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (s_announced.TryDequeue(out var image))
        {
            Get(device, image);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMilliseconds) return;
        }
    }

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
            s_announced.Clear();
            foreach (var t in s_created)
            {
                try { t.Dispose(); }
                catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException) { }
            }
            s_created.Clear();
        }
    }
}
