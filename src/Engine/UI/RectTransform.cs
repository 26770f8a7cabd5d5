using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Where a UI object sits inside its parent, in reference units of its canvas (1920×1080 by default), y up.
/// The anchors are fractions of the parent's rectangle; with both anchors equal the object has the fixed size
/// <see cref="sizeDelta"/> and its <see cref="pivot"/> sits <see cref="anchoredPosition"/> away from the anchor;
/// with anchors apart the object stretches and <see cref="sizeDelta"/> is what it adds to the anchored span.
/// A layout group on the parent overrides this placement.
/// </summary>
public sealed class RectTransform : Component
{
    private UiRect _rect;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => UiLayout.Set(ref _anchorMin, value, this);
    }
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => UiLayout.Set(ref _anchorMax, value, this);
    }
    private Vector2 _pivot = new(0.5f, 0.5f);
    public Vector2 pivot
    {
        get => _pivot;
        set => UiLayout.Set(ref _pivot, value, this);
    }
    private Vector2 _anchoredPosition;
    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set => UiLayout.Set(ref _anchoredPosition, value, this);
    }
    private Vector2 _sizeDelta = new(100f, 100f);
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => UiLayout.Set(ref _sizeDelta, value, this);
    }

    /// <summary>Stretches to fill the parent (anchors at the corners, no size added).</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>Fixed size at one anchor point of the parent, the pivot at the same fraction of itself.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
    }

    /// <summary>The rectangle in canvas units as of the last layout pass (y up, origin at the canvas's lower left).</summary>
    public UiRect rect => _rect;

    /// <summary>The canvas this object was last laid out in; null when it is under none.</summary>
    public Canvas? canvas { get; internal set; }

    internal int LayoutStamp;

    internal void SetLayout(UiRect r, Canvas c, int stamp)
    {
        _rect = r;
        canvas = c;
        LayoutStamp = stamp;
    }

    /// <summary>Rectangle of this object inside the given parent rectangle, from its own anchors.</summary>
    internal UiRect Resolve(UiRect parent)
    {
        float ax0 = parent.x + parent.width * anchorMin.X, ax1 = parent.x + parent.width * anchorMax.X;
        float ay0 = parent.y + parent.height * anchorMin.Y, ay1 = parent.y + parent.height * anchorMax.Y;
        float w = ax1 - ax0 + sizeDelta.X, h = ay1 - ay0 + sizeDelta.Y;
        // The pivot's place: the anchor reference point (interpolated by pivot) moved by anchoredPosition.
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
        return new UiRect(px - w * pivot.X, py - h * pivot.Y, w, h);
    }

    /// <summary>
    /// The object's rectangle in window pixels (origin top-left, y down) after laying out its canvas now; empty when
    /// the object is inactive or under no canvas.
    /// </summary>
    public UiRect GetScreenRect()
    {
        var module = UiModule.For(gameObject.Scene.Runtime);
        module.LayoutIfChanged();
        if (!gameObject.activeInHierarchy || canvas is null || LayoutStamp != module.LayoutStamp) return default;
        return canvas.ToScreen(_rect);
    }

    /// <summary>Makes a UI object: a scene object with a rectangle, under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }
}
