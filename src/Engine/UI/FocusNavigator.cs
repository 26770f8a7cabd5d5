using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Keyboard and gamepad focus for the UI: one control of the topmost open <see cref="FocusScope"/> holds the
/// focus; the direction keys, the D-pad and the left stick move it to the nearest control that way, the confirm
/// keys press it, the back keys press the scope's cancel button. Keys it uses are taken from the game for that
/// press, so a key that also jumps in play never does both. With no scope open nothing is focused and every key
/// belongs to the game. The pointer keeps working: a press moves the focus to what it pressed, and moving the
/// mouse hides the focus frame until a key is pressed again.
/// </summary>
/// <remarks>
/// A held direction moves once, then after <see cref="repeatDelay"/> again every <see cref="repeatInterval"/>
/// (unscaled time, so a paused game's menus repeat too); the stick counts as pressed past
/// <see cref="stickPress"/> and lets go below <see cref="stickRelease"/>. For <see cref="openGuard"/> seconds after a
/// window opens, confirm is ignored: a key pressed for the game as the window appeared does not press its button.
/// </remarks>
public sealed class FocusNavigator : RuntimeModule
{
    private readonly List<FocusScope> _scopes = new();
    private readonly List<GameObject> _candidates = new(32);
    private UiRect[] _rects = new UiRect[32];
    private bool _scopesDirty;
    private int _openStamp;
    private FocusScope? _top;
    private GameObject? _current;
    private Vector2 _lastCenter;
    private bool _hasLastCenter;
    private double _topChangedAt = double.NegativeInfinity;
    private MoveDirection _held;
    private float _repeatIn;
    private bool _stickArmed = true;
    private Vector2 _lastMouse;
    private bool _mouseKnown;
    // The pointer's place in the window moves when the window changes size (full screen on or off) although the
    // mouse did not: a few frames after a new size, that is no reason to hide the frame.
    private Vector2 _lastScreenSize;
    private int _resizeGrace;
    private const int ResizeGraceFrames = 3;
    private GameObject? _frame;
    private Image? _frameImage;
    private Action<Key>? _onCaptured;
    private Action? _onCaptureCancelled;
    private readonly PointerEventData _pressData = new();
    private double _now;
    private bool _frameWasVisible;
    private float _dt;

    internal FocusNavigator() { }

    /// <summary>The navigator of this runtime, installed on first use.</summary>
    public static FocusNavigator For(Runtime runtime)
    {
        var navigator = runtime.GetModule<FocusNavigator>();
        if (navigator is null)
        {
            navigator = new FocusNavigator();
            runtime.AddModule(navigator);
        }
        return navigator;
    }

    public List<Key> upKeys { get; } = new() { Key.Up };
    public List<Key> downKeys { get; } = new() { Key.Down };
    public List<Key> leftKeys { get; } = new() { Key.Left };
    public List<Key> rightKeys { get; } = new() { Key.Right };
    public List<Key> confirmKeys { get; } = new() { Key.Enter, Key.Space };
    public List<Key> backKeys { get; } = new() { Key.Escape };
    public PadButton confirmButton { get; set; } = PadButton.A;
    public List<PadButton> backButtons { get; } = new() { PadButton.B, PadButton.Back };

    public float repeatDelay { get; set; } = 0.4f;
    public float repeatInterval { get; set; } = 0.1f;
    public float stickPress { get; set; } = 0.5f;
    public float stickRelease { get; set; } = 0.3f;
    public float openGuard { get; set; } = 0.2f;

    /// <summary>How far a slider moves for one press left or right.</summary>
    public float sliderStep { get; set; } = 0.05f;

    /// <summary>The focus frame: a nine-slice ring drawn round the focused control; none is drawn without it.</summary>
    public Sprite? frameSprite { get; set; }

    public float framePixelsPerUnit { get; set; } = 1f;

    /// <summary>How far the frame stands out round the control, in reference units.</summary>
    public float frameMargin { get; set; } = 14f;

    public Color frameColor { get; set; } = Color.white;

    /// <summary>The focused control's object, or null (no window open).</summary>
    public GameObject? current => _current;

    /// <summary>Whether the focus frame shows (keys or the gamepad were used since the mouse last moved).</summary>
    public bool frameVisible { get; private set; }

    /// <summary>The topmost open scope, or null.</summary>
    public FocusScope? topScope => _top;

    /// <summary>Whether the next key goes to <see cref="CaptureKey"/> rather than to the menus.</summary>
    public bool IsCapturing => _onCaptured is not null;

    /// <summary>
    /// Hands the next key pressed to <paramref name="onKey"/> instead of the menus and the game (binding a key in a
    /// settings window); a back key or the gamepad's back button calls <paramref name="onCancel"/> instead.
    /// </summary>
    public void CaptureKey(Action<Key> onKey, Action onCancel)
    {
        _onCaptured = onKey;
        _onCaptureCancelled = onCancel;
        // The press that asked for the capture (Enter on the key button) is not the key to bind.
        var input = Runtime.Input;
        for (int k = 1; k < (int)Key.Count; k++)
            if (input.GetKeyDown((Key)k)) input.Swallow((Key)k);
    }

    public void CancelCapture()
    {
        _onCaptured = null;
        _onCaptureCancelled = null;
    }

    /// <summary>Focuses a control of the open scope (the game's choice over the default); false when it cannot hold the focus.</summary>
    public bool Select(Component? control) => control is not null && Select(control.gameObject);

    public bool Select(GameObject? control)
    {
        // A control made or shown this frame has no rectangle before the next layout pass.
        if (control?.GetComponent<RectTransform>() is { } rt && rt.LayoutStamp != UiModule.For(Runtime).LayoutStamp)
            UiModule.For(Runtime).LayoutIfChanged();
        Refresh();
        if (control is null || _top is null || !IsFocusable(control, _top)) return false;
        SetCurrent(control);
        _top.returnTo = null;
        return true;
    }

    internal void Register(FocusScope scope)
    {
        if (scope.Registered) return;
        scope.Registered = true;
        scope.OpenOrder = ++_openStamp;
        scope.WasTop = false;
        _scopes.Add(scope);
        _scopesDirty = true;
    }

    internal void Unregister(FocusScope scope)
    {
        if (!scope.Registered) return;
        scope.Registered = false;
        _scopes.Remove(scope);
        _scopesDirty = true;
    }

    protected internal override void EarlyFrame(in FrameTime time)
    {
        _now = time.UnscaledTime;
        _dt = time.UnscaledDeltaTime;
        var input = Runtime.Input;
        Refresh();
        TrackPointer(input);
        // The frame shows the focus to whoever uses keys or a gamepad, in play too, so a window that opens then
        // shows its frame at once; after the mouse, the first key only shows it.
        _frameWasVisible = frameVisible;
        if (KeysOrPadUsed(input)) frameVisible = true;
        if (_onCaptured is not null)
        {
            Capture(input);
            return;
        }
        if (_top is null || _current is null)
        {
            // A stick or key held in play (running) is no press on the window that opens meanwhile.
            _held = MoveDirection.None;
            _stickArmed = StickDirection(input, stickRelease) == MoveDirection.None;
            return;
        }
        Navigate(input);
        if (_current is not null && ConfirmDown(input)) Confirm(input);
        if (_top is not null && BackDown(input)) Back(input);
        Refresh();
    }

    protected internal override void LateFrame(in FrameTime time)
    {
        _now = time.UnscaledTime;
        Refresh();
        PlaceFrame();
    }

    // ---- scopes and the focused control ------------------------------------------------------------------------

    /// <summary>Finds the topmost scope and keeps the focus on a control of it that can hold it.</summary>
    private void Refresh()
    {
        if (_scopesDirty) PruneScopes();
        var top = Topmost();
        if (top != _top)
        {
            _top = top;
            _topChangedAt = _now;
            if (top is null)
            {
                SetCurrent(null);
                return;
            }
            // Newly opened controls have no rectangles before a layout pass.
            UiModule.For(Runtime).LayoutIfChanged();
            // A window uncovered again gets back the control that had the focus (the one that opened the window
            // over it); a window just opened starts from its default.
            bool reopened = top.WasTop;
            top.WasTop = true;
            GameObject? choice = null;
            if (reopened)
            {
                // The control that opened the window may be out of use for a moment (an ad button while its ad
                // loads): a neighbour holds the focus until it is back, unless the player moves on first.
                var wanted = top.returnTo ?? top.lastFocused;
                top.returnTo = null;
                if (wanted is not null && IsFocusable(wanted, top)) choice = wanted;
                else if (wanted is { IsDestroyed: false } && wanted.activeInHierarchy)
                {
                    choice = NearestTo(wanted, top);
                    top.returnTo = wanted;
                }
            }
            SetCurrent(choice ?? DefaultOf(top));
            return;
        }
        if (_top is null) return;
        if (_top.returnTo is { } back)
        {
            if (back.IsDestroyed || !back.activeInHierarchy) _top.returnTo = null;
            else if (IsFocusable(back, _top))
            {
                _top.returnTo = null;
                SetCurrent(back);
            }
        }
        if (_current is null || !IsFocusable(_current, _top))
        {
            // The focused control went away (a page of the list changed, a button was disabled): the nearest one takes over.
            GameObject? next = null;
            if (_hasLastCenter && Collect(_top) > 0)
            {
                int i = FocusSearch.Nearest(_lastCenter, _rects.AsSpan(0, _candidates.Count));
                if (i >= 0) next = _candidates[i];
            }
            SetCurrent(next ?? DefaultOf(_top));
        }
        else _lastCenter = ScreenRect(_current).center;
    }

    private void PruneScopes()
    {
        _scopesDirty = false;
        for (int i = _scopes.Count - 1; i >= 0; i--)
            if (_scopes[i].IsDestroyed || !_scopes[i].gameObject.activeInHierarchy) _scopes.RemoveAt(i);
    }

    private FocusScope? Topmost()
    {
        FocusScope? top = null;
        for (int i = 0; i < _scopes.Count; i++)
        {
            var s = _scopes[i];
            if (s.IsDestroyed || !s.isActiveAndEnabled) continue;
            if (top is null || IsAbove(s, top)) top = s;
        }
        return top;
    }

    /// <summary>Whether scope <paramref name="a"/> lies over <paramref name="b"/>: a higher canvas, or later in the hierarchy.</summary>
    private static bool IsAbove(FocusScope a, FocusScope b)
    {
        int oa = a.GetComponentInParent<Canvas>()?.sortingOrder ?? 0, ob = b.GetComponentInParent<Canvas>()?.sortingOrder ?? 0;
        if (oa != ob) return oa > ob;
        return CompareHierarchy(a.transform, b.transform) > 0;
    }

    /// <summary>Pre-order comparison of two transforms: an ancestor comes before its descendants, earlier siblings before later.</summary>
    private static int CompareHierarchy(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.parent!; da--; }
        while (db > da) { y = y.parent!; db--; }
        if (x == y) return a == x ? -1 : 1;
        while (x.parent != y.parent)
        {
            x = x.parent!;
            y = y.parent!;
        }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    /// <summary>The focusable control of the scope nearest to <paramref name="control"/>, or null.</summary>
    private GameObject? NearestTo(GameObject control, FocusScope scope)
    {
        int n = Collect(scope);
        if (n == 0) return null;
        int i = FocusSearch.Nearest(ScreenRect(control).center, _rects.AsSpan(0, n));
        return i >= 0 ? _candidates[i] : null;
    }

    private GameObject? DefaultOf(FocusScope scope)
    {
        if (scope.firstSelected is { IsDestroyed: false } first && IsFocusable(first.gameObject, scope)) return first.gameObject;
        int n = Collect(scope);
        int i = FocusSearch.First(_rects.AsSpan(0, n));
        return i >= 0 ? _candidates[i] : null;
    }

    private void SetCurrent(GameObject? control)
    {
        _current = control;
        if (control is null) return;
        if (_top is not null) _top.lastFocused = control;
        _lastCenter = ScreenRect(control).center;
        _hasLastCenter = true;
    }

    /// <summary>
    /// Whether an object can hold the focus in a scope: active, laid out on screen, under the scope and no other
    /// open scope, and either an interactable selectable or something that takes clicks.
    /// </summary>
    private bool IsFocusable(GameObject go, FocusScope scope)
    {
        if (go.IsDestroyed || !go.activeInHierarchy || !go.transform.IsChildOf(scope.transform)) return false;
        if (!TakesFocus(go)) return false;
        var rt = go.GetComponent<RectTransform>();
        if (rt is null || rt.canvas is null || rt.LayoutStamp != UiModule.For(Runtime).LayoutStamp) return false;
        if (rt.rect.width <= 0 || rt.rect.height <= 0) return false;
        // Not inside a window of its own that is open over this scope's controls.
        for (var t = go.transform; t is not null && t != scope.transform; t = t.parent)
            if (t.gameObject.GetComponent<FocusScope>() is { } inner && inner != scope && inner.isActiveAndEnabled) return false;
        return true;
    }

    private static bool TakesFocus(GameObject go)
    {
        var components = go.Components;
        bool clickable = false;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Selectable s:
                    if (!s.isActiveAndEnabled || !s.interactable) return false;
                    clickable = true;
                    break;
                case IPointerClickHandler when components[i] is Behaviour { isActiveAndEnabled: true }:
                    clickable = true;
                    break;
            }
        }
        return clickable;
    }

    /// <summary>Gathers the focusable controls of a scope with their screen rectangles (depth first, in hierarchy order).</summary>
    private int Collect(FocusScope scope)
    {
        _candidates.Clear();
        Visit(scope.transform, scope);
        if (_rects.Length < _candidates.Count) _rects = new UiRect[_candidates.Count * 2];
        for (int i = 0; i < _candidates.Count; i++) _rects[i] = ScreenRect(_candidates[i]);
        return _candidates.Count;
    }

    private void Visit(Transform t, FocusScope scope)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        if (go != scope.gameObject && go.GetComponent<FocusScope>() is { } inner && inner.isActiveAndEnabled) return;
        if (IsFocusable(go, scope)) _candidates.Add(go);
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), scope);
    }

    private static UiRect ScreenRect(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>();
        return rt?.canvas is { } canvas ? canvas.ToScreen(rt.rect) : default;
    }

    // ---- input ---------------------------------------------------------------------------------------------------

    private void TrackPointer(InputState input)
    {
        var events = input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i].Phase != PointerPhase.Pressed) continue;
            frameVisible = false;
            if (_top is null) continue;
            // The pointer chose a control: the keys go on from there.
            for (var t = UiModule.For(Runtime).Raycast(events[i].Position)?.transform; t is not null; t = t.parent)
            {
                if (IsFocusable(t.gameObject, _top))
                {
                    SetCurrent(t.gameObject);
                    _top.returnTo = null;
                    break;
                }
                if (t == _top.transform) break;
            }
        }
        var size = Runtime.ScreenSize;
        if (size != _lastScreenSize)
        {
            _lastScreenSize = size;
            _resizeGrace = ResizeGraceFrames;
        }
        else if (_resizeGrace > 0) _resizeGrace--;
        if (input.MousePresent)
        {
            if (_mouseKnown && _resizeGrace == 0 && input.MousePosition != _lastMouse) frameVisible = false;
            _lastMouse = input.MousePosition;
            _mouseKnown = true;
        }
    }

    private void Capture(InputState input)
    {
        if (BackDown(input))
        {
            var cancelled = _onCaptureCancelled;
            CancelCapture();
            SwallowBack(input);
            cancelled?.Invoke();
            return;
        }
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var key = (Key)k;
            if (!input.GetKeyDown(key)) continue;
            input.Swallow(key);
            var captured = _onCaptured;
            CancelCapture();
            captured?.Invoke(key);
            return;
        }
    }

    private void Navigate(InputState input)
    {
        var pressed = PressedDirection(input);
        var held = HeldDirection(input);
        MoveDirection step = MoveDirection.None;
        if (pressed != MoveDirection.None)
        {
            step = pressed;
            _held = pressed;
            _repeatIn = repeatDelay;
        }
        else if (held == MoveDirection.None) _held = MoveDirection.None;
        else if (held == _held)
        {
            _repeatIn -= _dt;
            if (_repeatIn <= 0)
            {
                step = held;
                _repeatIn += repeatInterval;
                if (_repeatIn <= 0) _repeatIn = repeatInterval;
            }
        }
        // A direction held without a press of its own (held in play as the window opened, or still held after
        // letting go of another) does nothing until pressed again.
        else _held = MoveDirection.None;
        if (step == MoveDirection.None) return;
        SwallowDirection(input, step);
        // The first press after the mouse shows where the focus is rather than moving it.
        if (!_frameWasVisible) return;
        if (Guarded(includeMoves: true)) return;
        Move(step);
    }

    /// <summary>Moves the focus one step (or, on a slider, left and right change its value).</summary>
    public void Move(MoveDirection direction)
    {
        if (_top is null || _current is null) return;
        if (_current.GetComponent<Slider>() is { } slider && slider.interactable && direction is MoveDirection.Left or MoveDirection.Right)
        {
            slider.value += direction == MoveDirection.Right ? sliderStep : -sliderStep;
            return;
        }
        int n = Collect(_top);
        var from = ScreenRect(_current);
        int self = _candidates.IndexOf(_current);
        if (self >= 0) _rects[self] = default;
        int i = FocusSearch.Best(from, direction, _rects.AsSpan(0, n));
        if (i >= 0) SetCurrent(_candidates[i]);
        _top.returnTo = null;
    }

    private MoveDirection PressedDirection(InputState input)
    {
        if (AnyDown(input, upKeys) || input.GetPadButtonDown(PadButton.DPadUp)) return MoveDirection.Up;
        if (AnyDown(input, downKeys) || input.GetPadButtonDown(PadButton.DPadDown)) return MoveDirection.Down;
        if (AnyDown(input, leftKeys) || input.GetPadButtonDown(PadButton.DPadLeft)) return MoveDirection.Left;
        if (AnyDown(input, rightKeys) || input.GetPadButtonDown(PadButton.DPadRight)) return MoveDirection.Right;
        // The stick: one press each time it is tilted past the threshold from near the middle.
        var stick = StickDirection(input, stickPress);
        if (stick != MoveDirection.None && _stickArmed)
        {
            _stickArmed = false;
            return stick;
        }
        if (StickDirection(input, stickRelease) == MoveDirection.None) _stickArmed = true;
        return MoveDirection.None;
    }

    private MoveDirection HeldDirection(InputState input)
    {
        if (AnyHeld(input, upKeys) || input.GetPadButton(PadButton.DPadUp)) return MoveDirection.Up;
        if (AnyHeld(input, downKeys) || input.GetPadButton(PadButton.DPadDown)) return MoveDirection.Down;
        if (AnyHeld(input, leftKeys) || input.GetPadButton(PadButton.DPadLeft)) return MoveDirection.Left;
        if (AnyHeld(input, rightKeys) || input.GetPadButton(PadButton.DPadRight)) return MoveDirection.Right;
        return StickDirection(input, stickRelease);
    }

    private static MoveDirection StickDirection(InputState input, float threshold)
    {
        float x = input.StickX, y = input.StickY;
        if (MathF.Abs(x) < threshold && MathF.Abs(y) < threshold) return MoveDirection.None;
        if (MathF.Abs(x) >= MathF.Abs(y)) return x > 0 ? MoveDirection.Right : MoveDirection.Left;
        return y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }

    private bool KeysOrPadUsed(InputState input)
    {
        for (int k = 1; k < (int)Key.Count; k++)
            if (input.GetKeyDown((Key)k)) return true;
        for (int b = 0; b < (int)PadButton.Count; b++)
            if (input.GetPadButtonDown((PadButton)b)) return true;
        return StickDirection(input, stickPress) != MoveDirection.None;
    }

    private bool ConfirmDown(InputState input) => AnyDown(input, confirmKeys) || input.GetPadButtonDown(confirmButton);

    private bool BackDown(InputState input)
    {
        if (AnyDown(input, backKeys)) return true;
        for (int i = 0; i < backButtons.Count; i++)
            if (input.GetPadButtonDown(backButtons[i])) return true;
        return false;
    }

    private void Confirm(InputState input)
    {
        for (int i = 0; i < confirmKeys.Count; i++)
            if (input.GetKeyDown(confirmKeys[i])) input.Swallow(confirmKeys[i]);
        if (input.GetPadButtonDown(confirmButton)) input.SwallowPad(confirmButton);
        if (!_frameWasVisible) return;
        if (Guarded(includeMoves: false)) return;
        Press(_current!);
    }

    /// <summary>
    /// Whether the open window is still too new to take a press: <see cref="openGuard"/> for confirm, or the
    /// window's own longer guard (<see cref="FocusScope.openGuard"/>), which holds off moves as well.
    /// </summary>
    private bool Guarded(bool includeMoves)
    {
        float own = _top?.openGuard ?? 0;
        if (own > 0) return _now - _topChangedAt < own;
        return !includeMoves && _now - _topChangedAt < openGuard;
    }

    /// <summary>Presses a control as a click on it would: every click handler of its object, in order.</summary>
    private void Press(GameObject control)
    {
        if (control.GetComponent<Slider>() is not null) return;
        var rect = ScreenRect(control);
        _pressData.pointerId = -1;
        _pressData.position = _pressData.pressPosition = rect.center;
        _pressData.pointerPress = control;
        _pressData.pointerCurrentRaycast = control;
        _pressData.Kind = EventKind.Click;
        var components = control.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not IPointerClickHandler handler || components[i] is Behaviour { isActiveAndEnabled: false }) continue;
            try
            {
                handler.OnPointerClick(_pressData);
            }
            catch (Exception e)
            {
                if (components[i] is Behaviour b) Runtime.Report(b, e);
                else Log.Error($"{components[i].GetType().Name}: {e}");
            }
            if (control.IsDestroyed) break;
        }
        _pressData.pointerPress = _pressData.pointerCurrentRaycast = null;
    }

    private void Back(InputState input)
    {
        var cancel = _top!.ActiveCancel;
        // Without a cancel button the back key is the game's (the main menu's quit question, the pause key).
        if (cancel is null) return;
        SwallowBack(input);
        frameVisible = true;
        cancel.onClick.Invoke();
    }

    private void SwallowBack(InputState input)
    {
        for (int i = 0; i < backKeys.Count; i++)
            if (input.GetKeyDown(backKeys[i])) input.Swallow(backKeys[i]);
        for (int i = 0; i < backButtons.Count; i++)
            if (input.GetPadButtonDown(backButtons[i])) input.SwallowPad(backButtons[i]);
    }

    private void SwallowDirection(InputState input, MoveDirection d)
    {
        var keys = d switch { MoveDirection.Up => upKeys, MoveDirection.Down => downKeys, MoveDirection.Left => leftKeys, _ => rightKeys };
        // Only the press: the key stays held, so holding it repeats.
        for (int i = 0; i < keys.Count; i++)
            if (input.GetKeyDown(keys[i])) input.SwallowPress(keys[i]);
        var pad = d switch { MoveDirection.Up => PadButton.DPadUp, MoveDirection.Down => PadButton.DPadDown, MoveDirection.Left => PadButton.DPadLeft, _ => PadButton.DPadRight };
        if (input.GetPadButtonDown(pad)) input.SwallowPad(pad);
    }

    private static bool AnyDown(InputState input, List<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++)
            if (input.GetKeyDown(keys[i])) return true;
        return false;
    }

    private static bool AnyHeld(InputState input, List<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++)
            if (input.GetKey(keys[i])) return true;
        return false;
    }

    // ---- the frame -----------------------------------------------------------------------------------------------

    /// <summary>Keeps the frame object round the focused control, last in its canvas so it draws over the window.</summary>
    private void PlaceFrame()
    {
        bool show = frameVisible && _current is not null && frameSprite is not null;
        var rt = show ? _current!.GetComponent<RectTransform>() : null;
        var canvas = rt?.canvas;
        if (canvas is null || canvas.IsDestroyed)
        {
            if (_frame is { IsDestroyed: false } && _frame.activeSelf) _frame.SetActive(false);
            return;
        }
        if (_frame is null || _frame.IsDestroyed)
        {
            _frame = new GameObject("FocusFrame", canvas.transform);
            var frt = _frame.AddComponent<RectTransform>();
            frt.anchorMin = frt.anchorMax = frt.pivot = Vector2.Zero;
            _frameImage = _frame.AddComponent<Image>();
            _frameImage.type = ImageType.Sliced;
            _frameImage.raycastTarget = false;
        }
        if (_frame.transform.parent != canvas.transform) _frame.transform.SetParent(canvas.transform, false);
        if (_frame.transform.GetSiblingIndex() != canvas.transform.ChildCount - 1) _frame.transform.SetAsLastSibling();
        var image = _frameImage!;
        image.sprite = frameSprite;
        image.pixelsPerUnitMultiplier = framePixelsPerUnit;
        image.color = frameColor;
        var r = Outline(rt!);
        var place = _frame.GetComponent<RectTransform>()!;
        float m = frameMargin;
        var position = new Vector2(r.x - m, r.y - m);
        var size = new Vector2(r.width + 2 * m, r.height + 2 * m);
        if (place.anchoredPosition != position) place.anchoredPosition = position;
        if (place.sizeDelta != size) place.sizeDelta = size;
        if (!_frame.activeSelf) _frame.SetActive(true);
    }

    /// <summary>A control's rectangle grown to hold its direct children (a slider's handle stands out of its track).</summary>
    private static UiRect Outline(RectTransform rt)
    {
        var r = rt.rect;
        float x0 = r.x, y0 = r.y, x1 = r.xMax, y1 = r.yMax;
        var t = rt.transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!child.activeInHierarchy || child.GetComponent<RectTransform>() is not { } c || c.canvas != rt.canvas) continue;
            var cr = c.rect;
            if (cr.width <= 0 || cr.height <= 0) continue;
            x0 = MathF.Min(x0, cr.x);
            y0 = MathF.Min(y0, cr.y);
            x1 = MathF.Max(x1, cr.xMax);
            y1 = MathF.Max(y1, cr.yMax);
        }
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The frame's rectangle in window pixels as it is drawn when it shows, else null (for tests and tools).</summary>
    public UiRect? FrameScreenRect =>
        _frame is { IsDestroyed: false } f && f.activeInHierarchy ? f.GetComponent<RectTransform>()!.GetScreenRect() : null;
}
