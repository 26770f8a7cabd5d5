using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The UI of one runtime: lays out every canvas, delivers pointer presses, releases, clicks and drags to UI objects
/// right after the devices were read (so it answers at time scale 0 too), and keeps the draw order.
/// </summary>
/// <remarks>
/// A pointer hits the topmost graphic under it that is a raycast target (later canvases, later siblings and
/// children lie on top). The event goes to the nearest object from that graphic up to its canvas that has a
/// handler for it, and stops there: a panel over a button keeps the button from being pressed.
/// </remarks>
public sealed class UiModule : RuntimeModule
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _drawList = new(64);
    private readonly List<PointerState> _pointers = new(4);
    private readonly Stack<PointerState> _freePointers = new(4);
    private bool _canvasOrderDirty;
    private int _registrations;
    private Selectable? _hovered;

    private sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        public bool Held;
        public GameObject? Down, Up, Click, Drag;
        public Selectable? PressedSelectable, OverSelectable;
    }

    internal UiModule() { }

    /// <summary>The module of this runtime, installed now (without a font) when <see cref="UiSetup"/> was not called.</summary>
    public static UiModule For(Runtime runtime) => runtime.GetModule<UiModule>() ?? UiSetup.Install(runtime, null);

    /// <summary>The font of labels that name none; null draws no text.</summary>
    public UiFont? DefaultFont { get; set; }

    internal bool DrawPassAdded;

    /// <summary>Bumped by every layout pass; rectangles laid out in an older pass are stale.</summary>
    public int LayoutStamp { get; private set; }

    /// <summary>Graphics in draw order as of the last layout pass.</summary>
    internal IReadOnlyList<Graphic> DrawList => _drawList;

    protected internal override void EarlyFrame(in FrameTime time)
    {
        UpdateLayout();
        Dispatch(Runtime.Input);
        RefreshHover(Runtime.Input);
    }

    // ---- canvases -----------------------------------------------------------------------------------------------

    internal void Register(Canvas canvas)
    {
        if (canvas.Registered) return;
        canvas.Registered = true;
        canvas.RegistrationOrder = _registrations++;
        _canvases.Add(canvas);
        _canvasOrderDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        if (!canvas.Registered) return;
        canvas.Registered = false;
        _canvases.Remove(canvas);
    }

    internal void CanvasOrderChanged() => _canvasOrderDirty = true;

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

    internal static RectTransform RequireRect(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    // ---- layout -------------------------------------------------------------------------------------------------

    /// <summary>Lays out every canvas for the current window size and refreshes the draw order and label lines.</summary>
    public void UpdateLayout()
    {
        LayoutStamp++;
        SortCanvases();
        _drawList.Clear();
        var (offset, size) = Runtime.PictureArea?.Invoke() ?? (Vector2.Zero, Runtime.ScreenSize);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.isActiveAndEnabled || IsNested(canvas)) continue;
            canvas.Fit(offset, size);
            var rt = canvas.rectTransform;
            rt.SetLayout(canvas.canvasRect, canvas, LayoutStamp);
            VisitObject(canvas.gameObject, canvas.canvasRect, canvas);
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
                    if (s.targetGraphic is { } target)
                    {
                        target.StateTint = s.colors[s.currentState];
                        target.TintStamp = LayoutStamp;
                    }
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
                RequireRect(child);
                laid++;
            }
            group.Begin(rect, t, laid);
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!child.activeSelf) continue;
            var rt = RequireRect(child);
            var childRect = group is not null ? group.Next(rt) : rt.Resolve(rect);
            rt.SetLayout(childRect, canvas, LayoutStamp);
            VisitObject(child, childRect, canvas);
        }
    }

    private void LayoutLabel(Label label, UiRect rect, Canvas canvas)
    {
        var font = label.font ?? DefaultFont;
        if (font is null) return;
        int pixels = PixelSize(label.fontSize, canvas.scaleFactor);
        float width = rect.width * canvas.scaleFactor;
        if (label.shrinkToFit && label.wrap) pixels = label.FittedPixels(font, pixels, width, rect.height * canvas.scaleFactor);
        label.Layout.Update(label.text, font, pixels, width, label.wrap, label.balanceLines);
    }

    internal static int PixelSize(float fontSize, float scale) => Math.Max(1, (int)MathF.Round(fontSize * scale));

    internal Color DrawColor(Graphic g) => g.TintStamp == LayoutStamp ? g.color * g.StateTint : g.color;

    // ---- pointers -----------------------------------------------------------------------------------------------

    /// <summary>The topmost raycast-target UI object under a window point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var g = _drawList[i];
            if (!g.raycastTarget || g.IsDestroyed || !g.isActiveAndEnabled) continue;
            var rt = g.rectTransform;
            if (rt.canvas is null) continue;
            if (rt.canvas.ToScreen(rt.rect).Contains(screenPoint)) return g.gameObject;
        }
        return null;
    }

    /// <summary>Whether a window point lies on UI that takes pointers (so a game can ignore it for the world).</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    private void Dispatch(InputState input)
    {
        var events = input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Phase)
            {
                case PointerPhase.Pressed: Press(e.PointerId, e.Position); break;
                case PointerPhase.Moved: Move(e.PointerId, e.Position); break;
                case PointerPhase.Released: Release(e.PointerId, e.Position); break;
            }
        }
        for (int i = 0; i < _pointers.Count; i++)
        {
            var st = _pointers[i];
            st.OverSelectable = st.Held ? SelectableAbove(Raycast(st.Data.position)) : null;
        }
    }

    private void RefreshHover(InputState input) =>
        _hovered = input.MousePresent ? SelectableAbove(Raycast(input.MousePosition)) : null;

    private PointerState? Find(int id)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Data.pointerId == id) return _pointers[i];
        return null;
    }

    private void Press(int id, Vector2 position)
    {
        if (Find(id) is { } previous) Release(id, previous.Data.position);
        // Touch ids grow with every touch on some platforms, so states are kept only while held and then reused.
        var st = _freePointers.Count > 0 ? _freePointers.Pop() : new PointerState();
        st.Data.pointerId = id;
        _pointers.Add(st);
        var hit = Raycast(position);
        var data = st.Data;
        data.position = position;
        data.pressPosition = position;
        data.pointerCurrentRaycast = hit;
        st.Held = true;
        st.Down = HandlerAbove<IPointerDownHandler>(hit);
        st.Up = HandlerAbove<IPointerUpHandler>(hit);
        st.Click = HandlerAbove<IPointerClickHandler>(hit);
        st.Drag = HandlerAbove<IDragHandler>(hit);
        st.PressedSelectable = SelectableAbove(hit);
        data.pointerPress = st.Down ?? st.Click;
        if (st.Down is not null) Send<IPointerDownHandler>(st.Down, data, EventKind.Down);
    }

    private void Move(int id, Vector2 position)
    {
        var st = Find(id);
        if (st is null || !st.Held) return;
        st.Data.position = position;
        if (st.Drag is not null) Send<IDragHandler>(st.Drag, st.Data, EventKind.Drag);
    }

    private void Release(int id, Vector2 position)
    {
        var st = Find(id);
        if (st is null || !st.Held) return;
        st.Held = false;
        var data = st.Data;
        data.position = position;
        var hit = Raycast(position);
        data.pointerCurrentRaycast = hit;
        if (st.Up is not null) Send<IPointerUpHandler>(st.Up, data, EventKind.Up);
        if (st.Click is not null && HandlerAbove<IPointerClickHandler>(hit) == st.Click)
            Send<IPointerClickHandler>(st.Click, data, EventKind.Click);
        st.Down = st.Up = st.Click = st.Drag = null;
        st.PressedSelectable = st.OverSelectable = null;
        data.pointerPress = null;
        data.pointerCurrentRaycast = null;
        _pointers.Remove(st);
        _freePointers.Push(st);
    }

    internal bool IsPressedOver(Selectable s)
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            var st = _pointers[i];
            if (st.Held && st.PressedSelectable == s && st.OverSelectable == s) return true;
        }
        return false;
    }

    internal bool IsHovered(Selectable s) => _hovered == s;

    /// <summary>The nearest object from <paramref name="hit"/> up to its canvas with a live handler of type T.</summary>
    private static GameObject? HandlerAbove<T>(GameObject? hit) where T : class
    {
        for (var t = hit?.transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (!go.activeInHierarchy) return null;
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && Takes(components[i])) return go;
            if (go.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }

    private static Selectable? SelectableAbove(GameObject? hit)
    {
        for (var t = hit?.transform; t is not null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<Selectable>();
            if (s is not null && s.isActiveAndEnabled) return s;
            if (t.gameObject.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }

    private static void Deliver(object handler, PointerEventData data)
    {
        // Send<T> only reaches here with a handler of its T, so the type test picks the one call meant.
        switch (handler)
        {
            case IPointerDownHandler h when data.Kind == EventKind.Down: h.OnPointerDown(data); break;
            case IPointerUpHandler h when data.Kind == EventKind.Up: h.OnPointerUp(data); break;
            case IPointerClickHandler h when data.Kind == EventKind.Click: h.OnPointerClick(data); break;
            case IDragHandler h when data.Kind == EventKind.Drag: h.OnDrag(data); break;
        }
    }

    private static bool Takes(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>Calls every live handler of type T on the object; one failing handler does not stop the others.</summary>
    private static void Send<T>(GameObject target, PointerEventData data, EventKind kind) where T : class
    {
        data.Kind = kind;
        if (target.IsDestroyed || !target.activeInHierarchy) return;
        var components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !Takes(c)) continue;
            try
            {
                Deliver(handler, data);
            }
            catch (Exception e)
            {
                if (c is Behaviour b) Runtime.Report(b, e);
                else Log.Error($"{c.GetType().Name}: {e}");
            }
            if (target.IsDestroyed) return;
        }
    }
}
