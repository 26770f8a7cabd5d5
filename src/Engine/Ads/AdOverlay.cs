using System.Numerics;

namespace Engine.Ads;

/// <summary>
/// The "video" a simulated ad plays: an animation clip of a packaged sprite sheet and the lines shown over it in
/// turn. The game supplies its own (a house advertisement), so the engine holds no picture of any game.
/// </summary>
public sealed record AdCreative(string SheetPath, string ClipName, IReadOnlyList<string> Captions);

/// <summary>The ad on screen: how far it has played and what the viewer has done. Read by the hosts to draw it.</summary>
public sealed class AdOverlay
{
    internal AdOverlay(string adUnitId, bool testMode, AdSimulation simulation, AdCreative? creative)
    {
        AdUnitId = adUnitId;
        TestMode = testMode;
        Length = simulation.AdSeconds;
        CloseAfter = simulation.CloseAfterSeconds;
        Creative = creative;
    }

    public string AdUnitId { get; }
    public bool TestMode { get; }
    public AdCreative? Creative { get; }

    /// <summary>Seconds of video played.</summary>
    public float Elapsed { get; internal set; }

    public float Length { get; }
    public float CloseAfter { get; }

    public float Progress => Length <= 0 ? 1f : Math.Clamp(Elapsed / Length, 0f, 1f);

    /// <summary>Whole seconds of video left, rounded up, as a countdown shows them.</summary>
    public int SecondsLeft => Math.Max(0, (int)MathF.Ceiling(Length - Elapsed - 1e-4f));

    public bool CloseVisible => Elapsed >= CloseAfter;

    /// <summary>Whole seconds until the close button appears, rounded up.</summary>
    public int SecondsUntilClose => Math.Max(0, (int)MathF.Ceiling(CloseAfter - Elapsed - 1e-4f));

    /// <summary>Set by the first click on the video; the overlay then says the advertiser's page would open.</summary>
    public bool Clicked { get; internal set; }

    internal bool CloseRequested;
    internal bool Interrupted;
}

/// <summary>A rectangle in window pixels, y down.</summary>
public readonly record struct AdRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

/// <summary>
/// Where the parts of the overlay lie in a window of a given size: the window hosts draw by it and route pointers
/// by it, so a click lands on what the viewer sees.
/// </summary>
public readonly record struct AdOverlayLayout(float Scale, AdRect Video, AdRect Close, AdRect TopBar, AdRect ProgressBar, AdRect Countdown)
{
    public static AdOverlayLayout For(Vector2 screen)
    {
        float w = MathF.Max(1, screen.X), h = MathF.Max(1, screen.Y);
        float s = MathF.Min(w / 1920f, h / 1080f);
        float top = 96 * s, bottom = 80 * s;
        float areaH = MathF.Max(1, h - top - bottom);
        float vw = w, vh = w * 9f / 16f;
        if (vh > areaH)
        {
            vh = areaH;
            vw = vh * 16f / 9f;
        }
        var video = new AdRect((w - vw) / 2, top + (areaH - vh) / 2, vw, vh);
        float closeSize = 76 * s;
        var close = new AdRect(w - closeSize - 12 * s, (top - closeSize) / 2, closeSize, closeSize);
        float countdownW = 240 * s;
        var bar = new AdRect(32 * s, h - bottom / 2 - 10 * s, MathF.Max(1, w - 64 * s - countdownW), 20 * s);
        var countdown = new AdRect(w - 32 * s - countdownW, h - bottom, countdownW, bottom);
        return new AdOverlayLayout(s, video, close, new AdRect(0, 0, w, top), bar, countdown);
    }
}
