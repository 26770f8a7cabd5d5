using System.Numerics;

namespace Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>The whole reference rectangle fits the window, centred, like the letterboxed world view.</summary>
    FitInside,

    /// <summary>The reference height fills the window height; the canvas is as wide as the window then is.</summary>
    MatchHeight,
}

/// <summary>
/// The root of a screen-space UI: everything below it is laid out in reference units and drawn over the world,
/// scaled to the window. Canvases with a higher <see cref="sortingOrder"/> draw over and take pointers before others.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    private int _sortingOrder;

    private Vector2 _referenceResolution = new(1920f, 1080f);
    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set => UiLayout.Set(ref _referenceResolution, value, this);
    }
    private CanvasScaleMode _scaleMode = CanvasScaleMode.FitInside;
    public CanvasScaleMode scaleMode
    {
        get => _scaleMode;
        set => UiLayout.Set(ref _scaleMode, value, this);
    }

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            UiModule.For(gameObject.Scene.Runtime).CanvasOrderChanged();
        }
    }

    /// <summary>Window pixels per reference unit, as of the last layout pass.</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's own rectangle in reference units (origin 0, 0).</summary>
    public UiRect canvasRect { get; private set; }

    /// <summary>Where the canvas's origin lies in the window, in pixels from the top-left.</summary>
    public Vector2 screenOffset { get; private set; }

    internal int RegistrationOrder;
    internal bool Registered;

    /// <summary>Fits the canvas to the part of the window at <paramref name="offset"/> of <paramref name="screen"/> pixels.</summary>
    internal void Fit(Vector2 offset, Vector2 screen)
    {
        float refW = MathF.Max(1f, referenceResolution.X), refH = MathF.Max(1f, referenceResolution.Y);
        float sw = MathF.Max(1f, screen.X), sh = MathF.Max(1f, screen.Y);
        if (scaleMode == CanvasScaleMode.MatchHeight)
        {
            scaleFactor = sh / refH;
            canvasRect = new UiRect(0, 0, sw / scaleFactor, refH);
            screenOffset = offset;
        }
        else
        {
            scaleFactor = MathF.Min(sw / refW, sh / refH);
            canvasRect = new UiRect(0, 0, refW, refH);
            screenOffset = offset + new Vector2((sw - refW * scaleFactor) / 2, (sh - refH * scaleFactor) / 2);
        }
    }

    /// <summary>A canvas rectangle (y up) in window pixels (y down).</summary>
    public UiRect ToScreen(UiRect r) => new(
        screenOffset.X + r.x * scaleFactor,
        screenOffset.Y + (canvasRect.height - r.yMax) * scaleFactor,
        r.width * scaleFactor,
        r.height * scaleFactor);

    /// <summary>A window pixel (y down) in canvas units (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 p) => new(
        (p.X - screenOffset.X) / scaleFactor,
        canvasRect.height - (p.Y - screenOffset.Y) / scaleFactor);

    protected internal override void OnActivated()
    {
        base.OnActivated();
        if (!IsDestroyed && enabled) UiModule.For(gameObject.Scene.Runtime).Register(this);
    }

    protected internal override void OnDeactivated()
    {
        base.OnDeactivated();
        gameObject.Scene.Runtime.GetModule<UiModule>()?.Unregister(this);
    }

    protected internal override void OnRemoved()
    {
        base.OnRemoved();
        gameObject.Scene.Runtime.GetModule<UiModule>()?.Unregister(this);
    }
}
