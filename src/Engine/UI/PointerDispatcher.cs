using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Delivers pointer presses, releases, clicks and drags to UI objects and keeps which selectable is pressed or
/// hovered; it reads the layout's draw list and never lays anything out itself.
/// </summary>
/// <remarks>
/// A pointer hits the topmost graphic under it that is a raycast target (later canvases, later siblings and
/// children lie on top). The event goes to the nearest object from that graphic up to its canvas that has a
/// handler for it, and stops there: a panel over a button keeps the button from being pressed.
/// </remarks>
internal sealed class PointerDispatcher
{
    private readonly UiModule _module;
    private readonly List<Graphic> _drawList;
    private readonly List<PointerState> _pointers = new(4);
    private readonly Stack<PointerState> _freePointers = new(4);
    private Selectable? _hovered;

    private sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        public bool Held;
        public GameObject? Down, Up, Click, Drag;
        public Selectable? PressedSelectable, OverSelectable;
    }

    internal PointerDispatcher(UiModule module, List<Graphic> drawList)
    {
        _module = module;
        _drawList = drawList;
    }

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

    public void Dispatch(InputState input)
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

    public void RefreshHover(InputState input) =>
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
