using Microsoft.Xna.Framework.Graphics;

namespace Engine.UI;

/// <summary>The UI's drawing in the window host: one pass after the world, over everything.</summary>
public sealed class UiDrawPass : IDisposable
{
    private readonly UiModule _module;
    private readonly UiRenderer _renderer = new();

    public UiDrawPass(UiModule module) => _module = module;

    /// <summary>After the world's passes.</summary>
    public int Order => 1000;

    public void Draw(GraphicsDevice device, SpriteBatch batch) => _renderer.Draw(_module, device, batch);

    public void Dispose() => _renderer.Dispose();
}
