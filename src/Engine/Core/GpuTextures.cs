using Microsoft.Xna.Framework.Graphics;

namespace Engine;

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

    /// <summary>
    /// What plain rectangles are drawn with: the atlas's white texel when the content has an atlas (so they share
    /// the texture of the pictures around them), else <paramref name="fallback"/>, a white texture of the caller's.
    /// </summary>
    internal static (Texture2D Texture, Microsoft.Xna.Framework.Rectangle Source) Solid(GraphicsDevice device, ImageAsset? page,
        ImageAtlas.Placement? white, Texture2D fallback)
    {
        if (page is not null && white is { } w) return (Get(device, page), new(w.Rect.X, w.Rect.Y, 1, 1));
        return (fallback, new(0, 0, 1, 1));
    }

    /// <summary>The atlas page holding the white texel of the runtime's content, looked up once per runtime.</summary>
    internal sealed class SolidSource
    {
        private Runtime? _runtime;
        private ImageAsset? _page;
        private ImageAtlas.Placement? _white;

        public (ImageAsset? Page, ImageAtlas.Placement? White) For(Runtime runtime)
        {
            if (!ReferenceEquals(runtime, _runtime))
            {
                _runtime = runtime;
                _white = ImageAtlas.Of(runtime)?.White;
                _page = _white is { } w ? runtime.Resources.Load<ImageAsset>(w.Page) : null;
            }
            return (_page, _white);
        }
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
