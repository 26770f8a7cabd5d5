using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Engine.Rendering;

/// <summary>
/// Draws the world through the main camera in one point-sampled sprite batch: renderers sorted by order, only
/// what the camera sees, every position snapped to whole window pixels so pixel art does not shimmer.
/// Letterbox bars stay black.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private static readonly RasterizerState s_scissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private DrawItem[] _items = new DrawItem[256];
    private int _count;
    private Texture2D? _white;
    private readonly GpuTextures.SolidSource _solid = new();

    // Per frame: window pixels per world unit and the window position of world x = 0 and y = 0.
    private float _scale;
    private float _originX, _originY;
    private Vector2 _viewMin, _viewMax;

    /// <summary>Draws the world; returns the camera used (null draws nothing but the bars).</summary>
    public Camera? Draw(GraphicsDevice device, SpriteBatch batch, Runtime runtime, out CameraViewport viewport)
    {
        device.Clear(XnaColor.Black);
        viewport = default;
        var camera = Camera.MainOf(runtime.Scenes.Active);
        if (camera is null) return null;

        var pp = device.PresentationParameters;
        viewport = camera.ViewportFor(new Vector2(pp.BackBufferWidth, pp.BackBufferHeight));
        var vp = viewport;
        _scale = vp.PixelsPerUnit;
        var c = camera.transform.position;
        _originX = vp.X + vp.Width / 2 - MathF.Round(c.X * _scale);
        _originY = vp.Y + vp.Height / 2 + MathF.Round(c.Y * _scale);
        var (viewMin, viewSize) = camera.WorldView;
        _viewMin = viewMin;
        _viewMax = viewMin + viewSize;

        _count = 0;
        Collect(runtime.Scenes.Active.FindSystem<RenderWorld>());
        new Span<DrawItem>(_items, 0, _count).Sort();

        var (page, whiteTexel) = _solid.For(runtime);
        var (white, whiteSource) = GpuTextures.Solid(device, page, whiteTexel, White(device));
        var scissor = new XnaRectangle((int)vp.X, (int)vp.Y, (int)vp.Width, (int)vp.Height);
        device.ScissorRectangle = scissor;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, s_scissor);
        batch.Draw(white, scissor, whiteSource, Premultiply(camera.backgroundColor));
        for (int i = 0; i < _count; i++)
        {
            switch (_items[i].Renderer)
            {
                case SpriteRenderer sr:
                    DrawSprite(device, batch, sr);
                    break;
                case TilemapRenderer tr:
                    DrawTiles(device, batch, tr);
                    break;
            }
        }
        batch.End();
        // Release references so destroyed renderers are not kept alive by the buffer.
        Array.Clear(_items, 0, _count);
        return camera;
    }

    private void Collect(RenderWorld? world)
    {
        if (world is null) return;
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.isVisible) continue;
            if (r is SpriteRenderer sr && (sr.sprite is null || !SpriteInView(sr))) continue;
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[_count++] = new DrawItem(r.sortingOrder, r.sequence, r);
        }
    }

    private bool SpriteInView(SpriteRenderer sr)
    {
        var sprite = sr.sprite!;
        var p = sr.transform.position;
        var s = sr.transform.lossyScale;
        // A circle around the pivot that holds the sprite at any rotation: cheap and never culls too much.
        float reach = MathF.Max(sprite.size.X, sprite.size.Y) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        return p.X + reach >= _viewMin.X && p.X - reach <= _viewMax.X && p.Y + reach >= _viewMin.Y && p.Y - reach <= _viewMax.Y;
    }

    private XnaVector2 ToScreen(Vector3 world) =>
        new(MathF.Round(world.X * _scale) + _originX, _originY - MathF.Round(world.Y * _scale));

    private void DrawSprite(GraphicsDevice device, SpriteBatch batch, SpriteRenderer sr)
    {
        var sprite = sr.sprite!;
        var t = sr.transform;
        var s = t.lossyScale;
        var rect = sprite.rect;
        bool flipX = sr.flipX ^ (s.X < 0), flipY = sr.flipY ^ (s.Y < 0);
        // Flipping mirrors the picture inside its quad, so the pivot has to be mirrored with it.
        float px = flipX ? 1 - sprite.pivot.X : sprite.pivot.X;
        float py = flipY ? sprite.pivot.Y : 1 - sprite.pivot.Y;
        var origin = new XnaVector2(px * rect.Width, py * rect.Height);
        float k = _scale / sprite.pixelsPerUnit;
        var scale = new XnaVector2(k * MathF.Abs(s.X), k * MathF.Abs(s.Y));
        var effects = (flipX ? SpriteEffects.FlipHorizontally : 0) | (flipY ? SpriteEffects.FlipVertically : 0);
        float rotation = -t.rotation * (MathF.PI / 180f);
        batch.Draw(GpuTextures.Get(device, sprite.image), ToScreen(t.position),
            new XnaRectangle(rect.X, rect.Y, rect.Width, rect.Height), Premultiply(sr.color), rotation, origin, scale, effects, 0);
    }

    // The map format's flips (diagonal, horizontal, vertical) as quarter turns clockwise plus a mirror.
    private static readonly (int Turns, bool Mirror)[] s_flipTable =
    {
        (0, false), // none
        (2, true),  // V
        (0, true),  // H
        (2, false), // H V
        (3, true),  // D
        (3, false), // D V
        (1, false), // D H
        (1, true),  // D H V
    };

    /// <summary>A cell's flip flags as quarter turns clockwise on screen, after an optional horizontal mirror.</summary>
    internal static (int Turns, bool Mirror) TileTurn(uint raw)
    {
        bool h = (raw & Tilemap.FlipHorizontal) != 0, v = (raw & Tilemap.FlipVertical) != 0, d = (raw & Tilemap.FlipDiagonal) != 0;
        return s_flipTable[(d ? 4 : 0) | (h ? 2 : 0) | (v ? 1 : 0)];
    }

    private void DrawTiles(GraphicsDevice device, SpriteBatch batch, TilemapRenderer tr)
    {
        var map = tr.tilemap;
        var palette = map?.palette;
        if (map is null || palette is null || map.width == 0 || map.height == 0) return;
        var t = tr.transform;
        var cell = map.cellSize;
        var s = t.lossyScale;
        if (s.X == 0 || s.Y == 0 || cell.X <= 0 || cell.Y <= 0) return;

        // The view in cell coordinates, widened by a margin for tiles whose picture is larger than a cell.
        var a = t.InverseTransformPoint(new Vector3(_viewMin, 0));
        var b = t.InverseTransformPoint(new Vector3(_viewMax, 0));
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) / cell.X) - 2);
        int x1 = Math.Min(map.width - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) / cell.X) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) / cell.Y) - 2);
        int y1 = Math.Min(map.height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) / cell.Y) + 1);

        var tint = Premultiply(tr.color);
        var ppu = palette.pixelsPerUnit;
        float kx = _scale / ppu.X * MathF.Abs(s.X), ky = _scale / ppu.Y * MathF.Abs(s.Y);
        float baseRotation = -t.rotation * (MathF.PI / 180f);
        Texture2D? texture = null;
        ImageAsset? textureImage = null;
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            uint raw = map.GetCell(x, y);
            int id = (int)(raw & ~Tilemap.FlagMask);
            if (id == 0 || !palette.TryGet(id, out var tile)) continue;
            if (!ReferenceEquals(tile.Image, textureImage))
            {
                textureImage = tile.Image;
                texture = GpuTextures.Get(device, tile.Image);
            }
            var r = tile.Region;
            var corner = ToScreen(t.TransformPoint(new Vector3(x * cell.X, y * cell.Y, 0)));
            // Tiles rest on their cell's bottom-left corner; turning and mirroring happen about their centre.
            var centre = new XnaVector2(corner.X + r.Width * kx / 2, corner.Y - r.Height * ky / 2);
            var (turns, mirror) = TileTurn(raw);
            batch.Draw(texture, centre, new XnaRectangle(r.X, r.Y, r.Width, r.Height), tint,
                baseRotation + turns * (MathF.PI / 2), new XnaVector2(r.Width / 2f, r.Height / 2f), new XnaVector2(kx, ky),
                mirror ? SpriteEffects.FlipHorizontally : SpriteEffects.None, 0);
        }
    }

    private static XnaColor Premultiply(Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new XnaColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    private Texture2D White(GraphicsDevice device)
    {
        if (_white is { IsDisposed: false } && _white.GraphicsDevice == device) return _white;
        _white?.Dispose();
        _white = new Texture2D(device, 1, 1);
        _white.SetData(new[] { XnaColor.White });
        return _white;
    }

    public void Dispose() => _white?.Dispose();

    private readonly struct DrawItem : IComparable<DrawItem>
    {
        public readonly int Order;
        public readonly long Sequence;
        public readonly Renderer Renderer;

        public DrawItem(int order, long sequence, Renderer renderer)
        {
            Order = order;
            Sequence = sequence;
            Renderer = renderer;
        }

        public int CompareTo(DrawItem other) => Order != other.Order ? Order.CompareTo(other.Order) : Sequence.CompareTo(other.Sequence);
    }
}
