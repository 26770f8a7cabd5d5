/*
 * Puts a simulated ad on top of the game window through two objects that share one
 * SimulatedAdService. The capture runs with input polling: while an ad shows, it passes the close
 * key and pointer releases to the service and withholds the frame's input. The draw pass runs with
 * rendering: it reads the service's current overlay state and paints it, changing nothing in the
 * service. Both do nothing when no ad is up.
 */
using Engine.Ads;
using Engine.Rendering;
using Engine.UI;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Engine.Desktop;

/// <summary>The simulated ad service in the window: its overlay is drawn over everything and takes all input.</summary>
public static class DesktopAds
{
    /// <summary>Call after the other input devices are installed: the capture must see what they read.</summary>
    public static void Install(DesktopHost host, SimulatedAdService service)
    {
        host.AddInputDevice(new AdOverlayCapture(service, host.Runtime));
        host.AddDrawPass(new AdOverlayDrawPass(service));
    }
}

/// <summary>While an ad shows, takes the frame's input from the game and hands the overlay its clicks and the back key.</summary>
internal sealed class AdOverlayCapture(SimulatedAdService service, Runtime runtime) : IInputDevice
{
    /// <summary>
    /// Reused between polls, so capturing input needs no new list each frame.
    /// </summary>
    private readonly List<PointerEvent> _taken = new(8);

    public void Poll(InputState state)
    {
        if (!service.isShowing) return;
        // The close key has to be read before Withhold takes the frame's input away. Poll carries
        // on after PressClose, so the input that closed the ad is still withheld from the game.
        if (SimulatedAdService.CloseKeyDown(state)) service.PressClose();
        state.Withhold(_taken);
        // A click counts on release; withheld presses and moves are simply dropped.
        for (int i = 0; i < _taken.Count; i++)
            if (_taken[i].Phase == PointerPhase.Released) service.PointerReleased(_taken[i].Position, runtime.ScreenSize);
    }
}

/// <summary>Draws the ad on screen: the video, the test-mode caption, the close button or its countdown, the progress bar.</summary>
internal sealed class AdOverlayDrawPass(SimulatedAdService service) : IDrawPass
{
    private const string TestCaption = "测试广告";
    private const string AdTag = "广告";
    private const string ClickedNotice = "已点击广告：此处将打开广告主的页面";

    private static readonly XnaColor Backdrop = new(12, 10, 20);
    private static readonly XnaColor Bar = new(40, 36, 56);
    private static readonly XnaColor Fill = new(255, 210, 63);
    private static readonly XnaColor TestYellow = new(255, 226, 92);
    private static readonly XnaColor Ink = new(43, 30, 52);
    /// <summary>
    /// AlphaBlend expects premultiplied colours, which black satisfies at any alpha; 150 of 255
    /// leaves about 41 percent of the picture's brightness.
    /// </summary>
    private static readonly XnaColor Shade = new(0, 0, 0, 150);

    /// <summary>
    /// The creative that _clip was looked up for; the two change together in ClipOf.
    /// </summary>
    private AdCreative? _creativeOf;
    private AnimationClip? _clip;

    // Countdown texts change once a second; formatting them only then keeps the frame free of allocation.
    private int _secondsLeftShown = -1, _closeInShown = -1;
    /// <summary>
    /// The -1 above differs from any count of zero or more, so the first countdown is formatted
    /// even when it is 0.
    /// </summary>
    private string _secondsLeftText = "", _closeInText = "";

    public int Order => 5000;

    public void Draw(DrawContext context)
    {
        if (service.Overlay is not { } ad) return;
        var device = context.GraphicsDevice;
        var batch = context.SpriteBatch;
        // Laid out anew on each draw, so the overlay follows a resized window.
        var layout = AdOverlayLayout.For(new System.Numerics.Vector2(context.BackBufferWidth, context.BackBufferHeight));
        float s = layout.Scale;
        var white = White(device);
        // May be null; then the texts are skipped while the shapes and the video still draw.
        var font = UiModule.For(context.Runtime).DefaultFont;

        // Deferred mode keeps call order, so each later draw covers earlier ones: backdrop, video,
        // then controls. Point sampling keeps enlarged pixels sharp.
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None,
            RasterizerState.CullNone);
        context.BatchesBegun++;
        batch.Draw(white, new XnaRectangle(0, 0, context.BackBufferWidth, context.BackBufferHeight), Backdrop);
        DrawVideo(device, batch, white, font, ad, layout);

        if (font is not null)
        {
            var tag = font.At(Px(30, s));
            float tagX = 24 * s;
            if (ad.TestMode)
            {
                var size = tag.MeasureString(TestCaption);
                // At scale 1, a caption 120 wide starts at 24, its box spans 16 to 152, and the
                // next tag starts at 184, leaving a gap of 32.
                var box = Rect(tagX - 8 * s, (layout.TopBar.Height - size.Y) / 2 - 6 * s, size.X + 16 * s, size.Y + 12 * s);
                batch.Draw(white, box, TestYellow);
                tag.DrawText(batch, TestCaption, Pen(tagX, (layout.TopBar.Height - size.Y) / 2), Ink);
                tagX += size.X + 40 * s;
            }
            var adSize = tag.MeasureString(AdTag);
            tag.DrawText(batch, AdTag, Pen(tagX, (layout.TopBar.Height - adSize.Y) / 2), XnaColor.White * 0.7f);
        }

        var close = layout.Close;
        if (ad.CloseVisible)
        {
            batch.Draw(white, Rect(close.X, close.Y, close.Width, close.Height), XnaColor.White * 0.9f);
            DrawCross(batch, white, close, s);
        }
        else if (font is not null)
        {
            if (ad.SecondsUntilClose != _closeInShown)
            {
                _closeInShown = ad.SecondsUntilClose;
                _closeInText = $"{_closeInShown} 秒后可关闭";
            }
            var f = font.At(Px(30, s));
            var size = f.MeasureString(_closeInText);
            // Right-aligned to the button's rectangle, so longer text grows leftwards and not off
            // the edge.
            f.DrawText(batch, _closeInText, Pen(close.X + close.Width - size.X, close.Y + (close.Height - size.Y) / 2), XnaColor.White);
        }

        var bar = layout.ProgressBar;
        batch.Draw(white, Rect(bar.X, bar.Y, bar.Width, bar.Height), Bar);
        // Progress is used as a fraction from 0 to 1: 0.25 of a bar 400 wide fills 100.
        batch.Draw(white, Rect(bar.X, bar.Y, bar.Width * ad.Progress, bar.Height), Fill);
        if (font is not null)
        {
            if (ad.SecondsLeft != _secondsLeftShown)
            {
                _secondsLeftShown = ad.SecondsLeft;
                _secondsLeftText = $"剩余 {_secondsLeftShown} 秒";
            }
            var f = font.At(Px(32, s));
            var size = f.MeasureString(_secondsLeftText);
            var cd = layout.Countdown;
            f.DrawText(batch, _secondsLeftText, Pen(cd.X + cd.Width - size.X, cd.Y + (cd.Height - size.Y) / 2), XnaColor.White);
        }
        batch.End();
    }

    private void DrawVideo(GraphicsDevice device, SpriteBatch batch, Texture2D white, UiFont? font, AdOverlay ad, AdOverlayLayout layout)
    {
        var video = layout.Video;
        float s = layout.Scale;
        var clip = ClipOf(ad.Creative);
        var picture = video;
        if (clip is not null)
        {
            // At 12 frames per second, 2.6 seconds gives index 31; with 10 frames a looping clip
            // shows frame 1 and another holds its last, 9. The clip must have at least one frame.
            int index = (int)(ad.Elapsed * clip.framesPerSecond);
            index = clip.loop ? index % clip.frames.Count : Math.Min(index, clip.frames.Count - 1);
            var sprite = clip.frames[index];
            // Whole-number scaling keeps the pixel art crisp; the rest of the video area stays dark.
            int k = Math.Max(1, (int)MathF.Min(video.Width / sprite.rect.Width, video.Height / sprite.rect.Height));
            // A 160x90 sprite in a 700x500 area fits 4.375 and 5.55 times, so k is 4 and the
            // picture 640x360. An area smaller than the sprite gives 1, and the picture then
            // overhangs it.
            int w = sprite.rect.Width * k, h = sprite.rect.Height * k;
            var dest = new XnaRectangle((int)(video.X + (video.Width - w) / 2), (int)(video.Y + (video.Height - h) / 2), w, h);
            var src = new XnaRectangle(sprite.rect.X, sprite.rect.Y, sprite.rect.Width, sprite.rect.Height);
            batch.Draw(GpuTextures.Get(device, sprite.image), dest, src, XnaColor.White);
            picture = new AdRect(dest.X, dest.Y, dest.Width, dest.Height);
        }
        // From here on the texts are placed against the picture actually drawn, or the whole area
        // when there is no clip.
        video = picture;
        if (font is null) return;
        var captions = ad.Creative?.Captions;
        if (captions is { Count: > 0 })
        {
            // Captions share the running time equally: with three, progress 0.5 picks index 1, and
            // progress 1 would give 3, so it is capped at 2.
            int i = Math.Min(captions.Count - 1, (int)(ad.Progress * captions.Count));
            var f = font.At(Px(64, s));
            var text = captions[i];
            var size = f.MeasureString(text);
            float y = video.Y + video.Height - size.Y - 56 * s;
            batch.Draw(white, Rect(video.X, y - 20 * s, video.Width, size.Y + 40 * s), Shade);
            f.DrawText(batch, text, Pen(video.X + (video.Width - size.X) / 2, y), XnaColor.White);
        }
        if (ad.Clicked)
        {
            var f = font.At(Px(40, s));
            var size = f.MeasureString(ClickedNotice);
            // The padding is split evenly: 48 across and 28 down here match the 24 and 14 the text
            // is moved in by below.
            var box = Rect(video.X + (video.Width - size.X) / 2 - 24 * s, video.Y + 40 * s, size.X + 48 * s, size.Y + 28 * s);
            batch.Draw(white, box, XnaColor.White * 0.92f);
            f.DrawText(batch, ClickedNotice, Pen(box.X + 24 * s, box.Y + 14 * s), Ink);
        }
    }

    private AnimationClip? ClipOf(AdCreative? creative)
    {
        if (creative is null) return null;
        if (ReferenceEquals(creative, _creativeOf)) return _clip;
        // Remembered before loading, so a missing clip is cached as null too and its error is
        // logged once, not on each frame.
        _creativeOf = creative;
        var sheet = Resources.Load<SpriteSheet>(creative.SheetPath);
        _clip = sheet?.GetClip(creative.ClipName);
        if (_clip is null) Log.Error($"Ad video '{creative.SheetPath}' has no clip '{creative.ClipName}'; the ad shows without it");
        return _clip;
    }

    /// <summary>An "X" of two thick strokes, drawn square by square so it needs no glyph.</summary>
    private static void DrawCross(SpriteBatch batch, Texture2D white, AdRect r, float s)
    {
        int steps = 24;
        // Inset and span come from the width for both axes, so the cross is centred only in a
        // square rectangle. A width of 100 gives a span of 44 and steps under 2 pixels, less than
        // the stroke's thickness, so the squares join up.
        float inset = r.Width * 0.28f, span = r.Width - 2 * inset, thick = MathF.Max(2, 7 * s);
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            float x = r.X + inset + span * t, y1 = r.Y + inset + span * t, y2 = r.Y + inset + span * (1 - t);
            batch.Draw(white, Rect(x - thick / 2, y1 - thick / 2, thick, thick), Ink);
            batch.Draw(white, Rect(x - thick / 2, y2 - thick / 2, thick, thick), Ink);
        }
    }

    /// <summary>
    /// Never below 8 pixels, so text stays legible in a tiny window: 30 at scale 0.2 would be 6 and
    /// becomes 8.
    /// </summary>
    private static int Px(float size, float scale) => Math.Max(8, (int)MathF.Round(size * scale));
    /// <summary>
    /// Whole-pixel positions keep glyphs from being sampled between pixels.
    /// </summary>
    private static XnaVector2 Pen(float x, float y) => new(MathF.Round(x), MathF.Round(y));
    private static XnaRectangle Rect(float x, float y, float w, float h) => new((int)MathF.Round(x), (int)MathF.Round(y), (int)MathF.Round(w), (int)MathF.Round(h));

    /// <summary>
    /// One white pixel, stretched and tinted by the batch, serves for the flat shapes.
    /// </summary>
    private static readonly ImageAsset WhitePixel = ImageAsset.FromPixels("ad overlay white", 1, 1, new byte[] { 255, 255, 255, 255 });

    private static Texture2D White(GraphicsDevice device) => GpuTextures.Get(device, WhitePixel);

}
