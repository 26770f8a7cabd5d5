using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Engine.UI;

/// <summary>
/// Draws the UI of one runtime with a sprite batch in one pass: graphics in canvas order, rectangles snapped to
/// whole pixels, text at its real pixel size on whole-pixel pen positions so it stays sharp.
///
/// Text comes from the font's own texture and pictures from theirs, and every change of texture costs a draw
/// call; so labels are held back and drawn together, and only drawn earlier when a picture later in the order
/// would cover one of them. What is on top stays on top; what does not overlap may be drawn in either order.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private Texture2D? _white;
    private GraphicsDevice? _device;
    private readonly GpuTextures.SolidSource _solid = new();

    private struct HeldLabel
    {
        public Label Label;
        public UiRect Screen, Covers;
        public Color Color;
    }

    private HeldLabel[] _held = new HeldLabel[32];
    private int _heldCount;

    /// <summary>Draws the UI; false when there was nothing to draw and no batch was begun.</summary>
    public bool Draw(UiModule module, GraphicsDevice device, SpriteBatch batch)
    {
        module.LayoutIfChanged();
        var list = module.DrawList;
        if (list.Count == 0) return false;
        var (page, whiteTexel) = _solid.For(module.Runtime);
        var (white, whiteSource) = GpuTextures.Solid(device, page, whiteTexel, White(device));
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None,
            RasterizerState.CullNone);
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (g.IsDestroyed || !g.isActiveAndEnabled) continue;
            var rt = g.rectTransform;
            var canvas = rt.canvas;
            if (canvas is null) continue;
            var color = module.DrawColor(g);
            if (color.a <= 0) continue;
            var screen = canvas.ToScreen(rt.rect);
            switch (g)
            {
                case Image image:
                    if (CoversHeld(screen)) DrawHeld(batch, module);
                    DrawImage(device, batch, white, whiteSource, image, screen, color, canvas.scaleFactor);
                    break;
                case Label label:
                    // A label with nothing to show holds nothing back.
                    if (label.text.Length > 0 && label.Layout.Lines.Count > 0) Hold(module, label, screen, color);
                    break;
            }
        }
        DrawHeld(batch, module);
        batch.End();
        return true;
    }

    private void Hold(UiModule module, Label label, UiRect screen, Color color)
    {
        if (_heldCount == _held.Length) Array.Resize(ref _held, _held.Length * 2);
        _held[_heldCount++] = new HeldLabel { Label = label, Screen = screen, Covers = TextBounds(module, label, screen), Color = color };
    }

    private bool CoversHeld(UiRect r)
    {
        for (int i = 0; i < _heldCount; i++)
        {
            var c = _held[i].Covers;
            if (r.x < c.xMax && c.x < r.xMax && r.y < c.yMax && c.y < r.yMax) return true;
        }
        return false;
    }

    private void DrawHeld(SpriteBatch batch, UiModule module)
    {
        for (int i = 0; i < _heldCount; i++)
        {
            ref var h = ref _held[i];
            DrawLabel(batch, module, h.Label, h.Screen, h.Color);
            h.Label = null!;
        }
        _heldCount = 0;
    }

    /// <summary>Where a label's text can reach: its lines, wherever they stand in or beyond its rectangle.</summary>
    private static UiRect TextBounds(UiModule module, Label label, UiRect screen)
    {
        var font = label.font ?? module.DefaultFont;
        var layout = label.Layout;
        if (font is null || layout.Lines.Count == 0) return screen;
        float lineHeight = layout.LineHeight * label.lineSpacing;
        float blockHeight = lineHeight * layout.Lines.Count;
        float top = screen.y + (screen.height - blockHeight) * label.alignment.VerticalFromTop();
        float widest = 0;
        for (int i = 0; i < layout.Lines.Count; i++) widest = MathF.Max(widest, layout.Lines[i].Width);
        float left = screen.x + (screen.width - widest) * label.alignment.Horizontal();
        // A glyph may hang a pixel or two past its advance and its line box.
        float slack = MathF.Max(2, lineHeight * 0.08f);
        float x0 = left - slack, y0 = top - slack;
        float x1 = left + widest + slack, y1 = top + blockHeight + slack;
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static void DrawImage(GraphicsDevice device, SpriteBatch batch, Texture2D white, XnaRectangle whiteSource, Image image, UiRect screen,
        Color color, float scale)
    {
        var dest = Snap(screen);
        if (dest.Width <= 0 || dest.Height <= 0) return;
        var c = color.ToPremultiplied();
        if (image.sprite is { } sprite)
        {
            var tex = GpuTextures.Get(device, sprite.image);
            var src = new XnaRectangle(sprite.rect.X, sprite.rect.Y, sprite.rect.Width, sprite.rect.Height);
            var b = sprite.border;
            if (image.type == ImageType.WholePixels)
                dest = WholePixelRect(dest, src.Width, src.Height);
            if (image.type == ImageType.Sliced && (b.X > 0 || b.Y > 0 || b.Z > 0 || b.W > 0))
                DrawSliced(batch, tex, src, (int)b.X, (int)b.Z, (int)b.W, (int)b.Y, dest, c, scale * image.pixelsPerUnitMultiplier);
            else
                batch.Draw(tex, dest, src, c);
            return;
        }
        batch.Draw(white, dest, whiteSource, c);
    }

    private static void DrawLabel(SpriteBatch batch, UiModule module, Label label, UiRect screen, Color color)
    {
        var font = label.font ?? module.DefaultFont;
        var layout = label.Layout;
        if (font is null || layout.Lines.Count == 0 || label.text.Length == 0) return;
        var sprite = font.At(layout.PixelSize);
        float lineHeight = layout.LineHeight * label.lineSpacing;
        float blockHeight = lineHeight * layout.Lines.Count;
        float top = screen.y + (screen.height - blockHeight) * label.alignment.VerticalFromTop();
        float h = label.alignment.Horizontal();
        var c = color.ToPremultiplied();
        var lines = layout.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            float x = screen.x + (screen.width - line.Width) * h;
            var pen = new XnaVector2(MathF.Round(x), MathF.Round(top + i * lineHeight));
            sprite.DrawText(batch, new StringSegment(label.text, line.Start, line.Length), pen, c);
        }
    }

    /// <summary>Nine pieces: fixed corners, edges stretched one way, the centre both ways.</summary>
    internal static void DrawSliced(SpriteBatch batch, Texture2D tex, XnaRectangle src, int sl, int sr, int st, int sb,
        XnaRectangle dest, XnaColor color, float scale)
    {
        int dl = (int)MathF.Round(sl * scale), dr = (int)MathF.Round(sr * scale);
        int dt = (int)MathF.Round(st * scale), db = (int)MathF.Round(sb * scale);
        // A box smaller than its corners shrinks the corners in proportion instead of overlapping them.
        if (dl + dr > dest.Width && dl + dr > 0)
        {
            float k = dest.Width / (float)(dl + dr);
            dl = (int)(dl * k);
            dr = dest.Width - dl;
        }
        if (dt + db > dest.Height && dt + db > 0)
        {
            float k = dest.Height / (float)(dt + db);
            dt = (int)(dt * k);
            db = dest.Height - dt;
        }
        Span<int> sx = stackalloc int[] { src.X, src.X + sl, src.Right - sr, src.Right };
        Span<int> sy = stackalloc int[] { src.Y, src.Y + st, src.Bottom - sb, src.Bottom };
        Span<int> dx = stackalloc int[] { dest.X, dest.X + dl, dest.Right - dr, dest.Right };
        Span<int> dy = stackalloc int[] { dest.Y, dest.Y + dt, dest.Bottom - db, dest.Bottom };
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            int w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
            int sw = sx[col + 1] - sx[col], sh = sy[row + 1] - sy[row];
            if (w <= 0 || h <= 0 || sw <= 0 || sh <= 0) continue;
            batch.Draw(tex, new XnaRectangle(dx[col], dy[row], w, h), new XnaRectangle(sx[col], sy[row], sw, sh), color);
        }
    }

    /// <summary>Where a sprite of w × h pixels goes inside <paramref name="dest"/> at a whole-number scale, centred.</summary>
    internal static XnaRectangle WholePixelRect(XnaRectangle dest, int w, int h)
    {
        if (w <= 0 || h <= 0) return dest;
        int scale = Math.Min(dest.Width / w, dest.Height / h);
        int dw, dh;
        if (scale >= 1)
        {
            dw = w * scale;
            dh = h * scale;
        }
        else
        {
            float k = MathF.Min(dest.Width / (float)w, dest.Height / (float)h);
            dw = Math.Max(1, (int)(w * k));
            dh = Math.Max(1, (int)(h * k));
        }
        return new XnaRectangle(dest.X + (dest.Width - dw) / 2, dest.Y + (dest.Height - dh) / 2, dw, dh);
    }

    private static XnaRectangle Snap(UiRect r)
    {
        int x0 = (int)MathF.Round(r.x), y0 = (int)MathF.Round(r.y);
        int x1 = (int)MathF.Round(r.xMax), y1 = (int)MathF.Round(r.yMax);
        return new XnaRectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private Texture2D White(GraphicsDevice device)
    {
        if (_white is { IsDisposed: false } && _device == device) return _white;
        _white?.Dispose();
        _white = new Texture2D(device, 1, 1);
        _white.SetData(new[] { XnaColor.White });
        _device = device;
        return _white;
    }

    public void Dispose() => _white?.Dispose();
}
