using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// An orthographic view centred on its object: a fixed number of world units high, on a canvas of a fixed
/// aspect, drawn at the largest whole-number scale of the pixel art that fits the window and letterboxed.
/// Put it on the object it should follow, or move its object from a behaviour.
/// </summary>
public sealed class Camera : Component
{
    internal RenderWorld? world;
    private float _viewHeight = 11.25f;
    private float _aspect = 16f / 9f;
    private float _pixelsPerUnit = 16f;

    public bool enabled { get; set; } = true;

    /// <summary>World units visible from the bottom to the top of the view.</summary>
    public float viewHeight
    {
        get => _viewHeight;
        set => _viewHeight = value > 0 && float.IsFinite(value) ? value : _viewHeight;
    }

    /// <summary>Half of <see cref="viewHeight"/>, as orthographic cameras usually state it.</summary>
    public float orthographicSize
    {
        get => _viewHeight / 2;
        set => viewHeight = value * 2;
    }

    /// <summary>Width over height of the view; other window shapes get bars.</summary>
    public float aspect
    {
        get => _aspect;
        set => _aspect = value > 0 && float.IsFinite(value) ? value : _aspect;
    }

    /// <summary>Image pixels per world unit of the art the camera shows.</summary>
    public float pixelsPerUnit
    {
        get => _pixelsPerUnit;
        set => _pixelsPerUnit = value > 0 && float.IsFinite(value) ? value : _pixelsPerUnit;
    }

    public Color backgroundColor { get; set; } = new(0.35f, 0.6f, 0.85f);

    /// <summary>The camera tagged "MainCamera" in the active scene, else its first enabled camera, else null.</summary>
    public static Camera? main
    {
        get
        {
            return MainOf(Runtime.Current.Scenes.Active);
        }
    }

    /// <summary>
    /// Where the active scene's main camera draws in the window, its letterboxed picture; the whole window
    /// without a camera. Hosts hand this to the runtime so the UI lays out on the picture.
    /// </summary>
    public static (Vector2 Offset, Vector2 Size) PictureAreaOf(Runtime runtime)
    {
        var screen = runtime.ScreenSize;
        if (MainOf(runtime.Scenes.Active) is not { } camera) return (Vector2.Zero, screen);
        var vp = camera.ViewportFor(screen);
        return (new Vector2(vp.X, vp.Y), new Vector2(vp.Width, vp.Height));
    }

    /// <summary>The camera that <see cref="main"/> would name in <paramref name="scene"/>.</summary>
    public static Camera? MainOf(Scene scene)
    {
        var w = scene.FindSystem<RenderWorld>();
        if (w is null) return null;
        Camera? first = null;
        var cams = w.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (!c.enabled || c.IsDestroyed || !c.gameObject.activeInHierarchy) continue;
            if (c.CompareTag("MainCamera")) return c;
            first ??= c;
        }
        return first;
    }

    /// <summary>Where the view lands in a window of <paramref name="screen"/> pixels, and its scale.</summary>
    public CameraViewport ViewportFor(Vector2 screen)
    {
        float canvasH = _viewHeight * _pixelsPerUnit, canvasW = canvasH * _aspect;
        float fit = MathF.Min(screen.X / canvasW, screen.Y / canvasH);
        // Whole-number scales keep every art pixel the same size; a window smaller than the art shrinks it.
        float scale = fit >= 1 ? MathF.Floor(fit) : MathF.Max(fit, 1e-3f);
        float w = MathF.Round(canvasW * scale), h = MathF.Round(canvasH * scale);
        float x = MathF.Floor((screen.X - w) / 2), y = MathF.Floor((screen.Y - h) / 2);
        return new CameraViewport(x, y, w, h, scale * _pixelsPerUnit);
    }

    /// <summary>The world rectangle the camera shows (its left-bottom corner and size).</summary>
    public (Vector2 Min, Vector2 Size) WorldView
    {
        get
        {
            var p = transform.position;
            var size = new Vector2(_viewHeight * _aspect, _viewHeight);
            return (new Vector2(p.X, p.Y) - size / 2, size);
        }
    }

    /// <summary>A world point in window pixels (origin top-left), for the current window size.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var vp = ViewportFor(gameObject.Scene.Runtime.ScreenSize);
        var c = transform.position;
        return new Vector2(vp.X + vp.Width / 2 + (world.X - c.X) * vp.PixelsPerUnit,
            vp.Y + vp.Height / 2 - (world.Y - c.Y) * vp.PixelsPerUnit);
    }

    /// <summary>A window pixel as a world point (z is the camera's).</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var vp = ViewportFor(gameObject.Scene.Runtime.ScreenSize);
        var c = transform.position;
        return new Vector3(c.X + (screen.X - vp.X - vp.Width / 2) / vp.PixelsPerUnit,
            c.Y - (screen.Y - vp.Y - vp.Height / 2) / vp.PixelsPerUnit, c.Z);
    }

    protected internal override void OnActivated() => RenderWorld.Register(this);

    protected internal override void OnRemoved() => world?.Unregister(this);
}
