using Engine.Rendering;

namespace Engine.UI;

/// <summary>The UI's drawing in the window host: one pass after the world, over everything.</summary>
public sealed class UiDrawPass : IDrawPass, IDisposable
{
    private readonly UiRenderer _renderer = new();

    /// <summary>After the world's passes.</summary>
    public int Order => 1000;

    public void Draw(DrawContext context) =>
        _renderer.Draw(UiModule.For(context.Runtime), context.GraphicsDevice, context.SpriteBatch);

    public void Dispose() => _renderer.Dispose();
}
