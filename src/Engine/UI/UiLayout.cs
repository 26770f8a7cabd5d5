using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The layout of one runtime's UI: keeps the canvases in draw order, places every rectangle, refreshes label lines
/// and state tints, and keeps the list of graphics in draw order that drawing and pointer hits both read.
/// </summary>
internal sealed class UiLayout
{
    private readonly UiModule _module;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _drawList = new(64);
    private readonly List<Selectable> _tinted = new(16);
    private bool _canvasOrderDirty;
    private int _registrations;

    // What the last pass was made from: a pass is redone only when a setting it reads, the object tree or the
    // picture area moved since.
    private bool _dirty = true;
    private int _structureSeen;
    private Vector2 _offsetSeen, _sizeSeen;

    internal UiLayout(UiModule module) => _module = module;

    /// <summary>Bumped by every layout pass; rectangles laid out in an older pass are stale.</summary>
    public int Stamp { get; private set; }

    /// <summary>Bumped whenever the state tints are taken again, which is at every request for the layout.</summary>
    public int TintStamp { get; private set; }

    /// <summary>Graphics in draw order as of the last layout pass.</summary>
    public List<Graphic> DrawList => _drawList;

    internal void Register(Canvas canvas)
    {
        if (canvas.Registered) return;
        canvas.Registered = true;
        canvas.RegistrationOrder = _registrations++;
        _canvases.Add(canvas);
        _canvasOrderDirty = true;
        _dirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        if (!canvas.Registered) return;
        canvas.Registered = false;
        _canvases.Remove(canvas);
        _dirty = true;
    }

    internal void CanvasOrderChanged()
    {
        _canvasOrderDirty = true;
        _dirty = true;
    }

    internal void MarkDirty() => _dirty = true;

    /// <summary>Sets a field the layout reads and marks the layout of the component's runtime dirty when it changed.</summary>
    internal static void Set<T>(ref T field, T value, Component owner)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (owner.AttachedObject is { } go) go.Scene.Runtime.GetModule<UiModule>()?.MarkLayoutDirty();
    }

    /// <summary>
    /// Lays out again when anything it reads changed since the last pass; the state tints, which follow the pointer
    /// and not the layout, are taken again either way.
    /// </summary>
    public void RunIfChanged()
    {
        var runtime = _module.Runtime;
        var (offset, size) = runtime.PictureArea?.Invoke() ?? (Vector2.Zero, runtime.ScreenSize);
        if (_dirty || _structureSeen != runtime.StructureStamp || offset != _offsetSeen || size != _sizeSeen) Run();
        else RefreshTints();
    }

    private void SortCanvases()
    {
        if (!_canvasOrderDirty) return;
        _canvasOrderDirty = false;
        // Insertion sort: stable, in place, and the list is nearly always sorted already.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.RegistrationOrder < b.RegistrationOrder);

    /// <summary>Lays out every canvas for the current window size and refreshes the draw order and label lines.</summary>
    public void Run()
    {
        Stamp++;
        SortCanvases();
        _drawList.Clear();
        _tinted.Clear();
        var runtime = _module.Runtime;
        var (offset, size) = runtime.PictureArea?.Invoke() ?? (Vector2.Zero, runtime.ScreenSize);
        _offsetSeen = offset;
        _sizeSeen = size;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.isActiveAndEnabled || IsNested(canvas)) continue;
            canvas.Fit(offset, size);
            var rt = canvas.rectTransform;
            rt.SetLayout(canvas.canvasRect, canvas, Stamp);
            VisitObject(canvas.gameObject, canvas.canvasRect, canvas);
        }
        // Read after the pass: the rectangles it gives objects that had none bump the stamp and need no second pass.
        _structureSeen = runtime.StructureStamp;
        _dirty = false;
        RefreshTints();
    }

    private void RefreshTints()
    {
        TintStamp++;
        for (int i = 0; i < _tinted.Count; i++)
        {
            var s = _tinted[i];
            if (s.targetGraphic is not { } target) continue;
            target.StateTint = s.colors[s.currentState];
            target.TintStamp = TintStamp;
        }
    }

    private static bool IsNested(Canvas canvas)
    {
        for (var t = canvas.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c && c.isActiveAndEnabled) return true;
        return false;
    }

    private void VisitObject(GameObject go, UiRect rect, Canvas canvas)
    {
        LayoutGroup? group = null;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic g when g.isActiveAndEnabled:
                    _drawList.Add(g);
                    if (g is Label label) LayoutLabel(label, rect, canvas);
                    break;
                case LayoutGroup lg when lg.isActiveAndEnabled && group is null:
                    group = lg;
                    break;
                case Selectable s when s.isActiveAndEnabled:
                    _tinted.Add(s);
                    break;
            }
        }

        var t = go.transform;
        int childCount = t.ChildCount;
        if (childCount == 0) return;
        if (group is not null)
        {
            int laid = 0;
            for (int i = 0; i < childCount; i++)
            {
                var child = t.GetChild(i).gameObject;
                if (!child.activeSelf) continue;
                UiModule.RequireRect(child);
                laid++;
            }
            group.Begin(rect, t, laid);
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!child.activeSelf) continue;
            var rt = UiModule.RequireRect(child);
            var childRect = group is not null ? group.Next(rt) : rt.Resolve(rect);
            rt.SetLayout(childRect, canvas, Stamp);
            VisitObject(child, childRect, canvas);
        }
    }

    private void LayoutLabel(Label label, UiRect rect, Canvas canvas)
    {
        var font = label.font ?? _module.DefaultFont;
        if (font is null) return;
        int pixels = UiModule.PixelSize(label.fontSize, canvas.scaleFactor);
        float width = rect.width * canvas.scaleFactor;
        if (label.shrinkToFit && label.wrap) pixels = label.FittedPixels(font, pixels, width, rect.height * canvas.scaleFactor);
        label.Layout.Update(label.text, font, pixels, width, label.wrap, label.balanceLines);
    }
}
