using Microsoft.Xna.Framework.Graphics;

namespace Engine.UI;

/// <summary>The UI's drawing in the window host: one pass after the world, over everything.</summary>
public sealed class UiDrawPass : IDrawPass, IDisposable
{
    private readonly UiModule? _module;
    private readonly UiRenderer _renderer = new();

    /// <summary>Draws the UI of whichever runtime the host draws.</summary>
    public UiDrawPass() { }

    /// <summary>Draws the UI of this module's runtime.</summary>
    public UiDrawPass(UiModule module) => _module = module;

    /// <summary>After the world's passes.</summary>
    public int Order => 1000;

    public void Draw(DrawContext context)
    {
        if (_renderer.Draw(_module ?? UiModule.For(context.Runtime), context.GraphicsDevice, context.SpriteBatch)) context.BatchesBegun++;
    }

    /// <summary>Draws this runtime's UI with a device and a batch that is not begun (for hosts without draw contexts).</summary>
    public void Draw(Runtime runtime, GraphicsDevice device, SpriteBatch batch) =>
        _renderer.Draw(_module ?? UiModule.For(runtime), device, batch);

    public void Dispose() => _renderer.Dispose();
}
