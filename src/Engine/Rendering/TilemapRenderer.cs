namespace Engine.Rendering;

/// <summary>
/// Draws the <see cref="Tilemap"/> on the same object through its palette; only the cells the camera sees are
/// drawn, in one batch per tileset image.
/// </summary>
public sealed class TilemapRenderer : Renderer
{
    public Tilemap? tilemap => gameObject.GetComponent<Tilemap>();
}
