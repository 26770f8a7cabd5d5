using Microsoft.Xna.Framework.Graphics;

namespace Engine;

/// <summary>
/// Something the window host draws after the world, in ascending <see cref="Order"/> (the UI uses 1000). A pass
/// begins and ends its own sprite batch.
/// </summary>
public interface IDrawPass
{
    int Order { get; }
    void Draw(DrawContext context);
}

/// <summary>What a draw pass may use: the device, a shared sprite batch, the back buffer and the runtime.</summary>
public sealed class DrawContext
{
    internal DrawContext(GraphicsDevice device, SpriteBatch batch, Runtime runtime)
    {
        GraphicsDevice = device;
        SpriteBatch = batch;
        Runtime = runtime;
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Not begun: each pass calls Begin and End with the states it needs.</summary>
    public SpriteBatch SpriteBatch { get; }

    public Runtime Runtime { get; }

    public int BackBufferWidth => GraphicsDevice.PresentationParameters.BackBufferWidth;
    public int BackBufferHeight => GraphicsDevice.PresentationParameters.BackBufferHeight;

    /// <summary>Whether a camera drew the world this frame; <see cref="WorldViewport"/> is where it landed.</summary>
    public bool WorldDrawn { get; internal set; }

    public CameraViewport WorldViewport { get; internal set; }

    /// <summary>Sprite batches begun so far this frame, the world's and the passes'; passes count their own. For benchmarks.</summary>
    public int BatchesBegun { get; set; }
}
