using System.Numerics;

namespace Engine;

/// <summary>Keys by physical position (named after the US layout), so controls do not depend on the keyboard layout.</summary>
public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Left, Right, Up, Down, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

/// <summary>Gamepad buttons by position (the south face button is A).</summary>
public enum PadButton { A, B, X, Y, Back, Start, DPadLeft, DPadRight, DPadUp, DPadDown, LeftShoulder, RightShoulder, Count }

/// <summary>One pointer event of this frame, in window pixels (origin top-left).</summary>
public readonly record struct PointerEvent(int PointerId, PointerPhase Phase, Vector2 Position);

public enum PointerPhase { Pressed, Moved, Released }

/// <summary>
/// The device state the loop reads: hosts write it before each frame (the window host from real devices, the
/// headless host from a test), game code reads it through <see cref="Input"/>.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _keysDown = new bool[(int)Key.Count];
    private readonly bool[] _keysUp = new bool[(int)Key.Count];
    private readonly bool[] _pad = new bool[(int)PadButton.Count];
    private readonly bool[] _padDown = new bool[(int)PadButton.Count];
    private readonly bool[] _padUp = new bool[(int)PadButton.Count];
    private readonly Dictionary<string, float> _axisOverride = new(StringComparer.Ordinal);
    private readonly List<PointerEvent> _pointerEvents = new(8);
    private readonly Dictionary<int, Vector2> _pointers = new();

    /// <summary>Left stick x in [-1, 1] before the dead zone.</summary>
    public float StickX { get; set; }

    public float StickY { get; set; }

    /// <summary>Stick values with a smaller magnitude count as 0.</summary>
    public float DeadZone { get; set; } = 0.2f;

    /// <summary>Latest mouse position in window pixels; meaningful while <see cref="MousePresent"/>.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Whether a mouse hovers over the window (hover feedback follows it; touch has no hover).</summary>
    public bool MousePresent { get; set; }

    public bool GetKey(Key key) => _keys[(int)key];
    public bool GetKeyDown(Key key) => _keysDown[(int)key];
    public bool GetKeyUp(Key key) => _keysUp[(int)key];
    public bool GetPadButton(PadButton b) => _pad[(int)b];
    public bool GetPadButtonDown(PadButton b) => _padDown[(int)b];
    public bool GetPadButtonUp(PadButton b) => _padUp[(int)b];

    public void SetKey(Key key, bool down)
    {
        int i = (int)key;
        if (_swallowed[i])
        {
            // The host took this press for itself: the game sees neither it nor its release.
            if (!down) _swallowed[i] = false;
            return;
        }
        if (_keys[i] == down) return;
        _keys[i] = down;
        if (down) _keysDown[i] = true;
        else _keysUp[i] = true;
    }

    public void SetPadButton(PadButton button, bool down)
    {
        int i = (int)button;
        if (_pad[i] == down) return;
        _pad[i] = down;
        if (down) _padDown[i] = true;
        else _padUp[i] = true;
    }

    /// <summary>Forces an axis value (tests, replays); null hands the axis back to the devices.</summary>
    public void SetAxis(string axis, float? value)
    {
        if (value is null) _axisOverride.Remove(axis);
        else _axisOverride[axis] = Math.Clamp(value.Value, -1f, 1f);
    }

    private readonly bool[] _swallowed = new bool[(int)Key.Count];

    /// <summary>
    /// Takes this frame's press of a key away from the game, and, while the key is held, the key itself until it is
    /// released (the window host keeps Alt+Enter to itself). A tap already released only loses its press.
    /// </summary>
    public void Swallow(Key key)
    {
        int i = (int)key;
        if (_keys[i]) _swallowed[i] = true;
        _keys[i] = false;
        _keysDown[i] = false;
        _keysUp[i] = false;
    }

    /// <summary>Takes this frame's press of a key away from the game and leaves it held (a menu's arrow that may repeat).</summary>
    public void SwallowPress(Key key)
    {
        _keysDown[(int)key] = false;
    }

    /// <summary>Takes this frame's press of a gamepad button away from the game, as <see cref="Swallow"/> does for a key.</summary>
    public void SwallowPad(PadButton button)
    {
        _padDown[(int)button] = false;
    }

    /// <summary>The game's named axes and buttons; the engine names none.</summary>
    public InputMap Map { get; } = new();

    /// <summary>A named axis in [-1, 1]: forced value, else keys, else pad buttons, else the stick past its dead zone.</summary>
    public float GetAxis(string axis)
    {
        if (_axisOverride.TryGetValue(axis, out var forced)) return forced;
        if (!Map.TryGetAxis(axis, out var binding)) return 0;
        float keys = (AnyKey(binding.PositiveKeys) ? 1 : 0) - (AnyKey(binding.NegativeKeys) ? 1 : 0);
        if (keys != 0) return keys;
        float pad = (AnyPad(binding.PositivePad) ? 1 : 0) - (AnyPad(binding.NegativePad) ? 1 : 0);
        if (pad != 0) return pad;
        return binding.Stick switch
        {
            StickAxis.X => ApplyDeadZone(StickX),
            StickAxis.Y => ApplyDeadZone(StickY),
            _ => 0,
        };
    }

    private float ApplyDeadZone(float v)
    {
        float a = MathF.Abs(v);
        if (a < DeadZone) return 0;
        // Rescale so the value starts at 0 just outside the dead zone and still reaches 1.
        float scaled = (a - DeadZone) / (1 - DeadZone);
        return MathF.Min(1, scaled) * MathF.Sign(v);
    }

    private bool AnyKey(Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
            if (_keys[(int)keys[i]]) return true;
        return false;
    }

    private bool AnyPad(PadButton[] buttons)
    {
        for (int i = 0; i < buttons.Length; i++)
            if (_pad[(int)buttons[i]]) return true;
        return false;
    }

    /// <summary>Whether the named button is held (any of its keys or pad buttons).</summary>
    public bool GetButton(string name) => Map.TryGetButton(name, out var b) && (AnyIn(b.Keys, _keys) || AnyIn(b.Pad, _pad));

    /// <summary>Whether the named button went down this frame.</summary>
    public bool GetButtonDown(string name) => Map.TryGetButton(name, out var b) && (AnyIn(b.Keys, _keysDown) || AnyIn(b.Pad, _padDown));

    /// <summary>Whether the named button went up this frame.</summary>
    public bool GetButtonUp(string name) => Map.TryGetButton(name, out var b) && (AnyIn(b.Keys, _keysUp) || AnyIn(b.Pad, _padUp));

    private static bool AnyIn(Key[] keys, bool[] state)
    {
        for (int i = 0; i < keys.Length; i++)
            if (state[(int)keys[i]]) return true;
        return false;
    }

    private static bool AnyIn(PadButton[] buttons, bool[] state)
    {
        for (int i = 0; i < buttons.Length; i++)
            if (state[(int)buttons[i]]) return true;
        return false;
    }

    public IReadOnlyList<PointerEvent> PointerEvents => _pointerEvents;

    /// <summary>Pointers currently held, by id, with their latest position.</summary>
    public IReadOnlyDictionary<int, Vector2> HeldPointers => _pointers;

    public void PointerPress(int id, Vector2 position)
    {
        // A press on a pointer that is still held means its release was lost (focus change, device reset):
        // report that release first so whoever holds the pointer lets go.
        if (_pointers.TryGetValue(id, out var previous))
            _pointerEvents.Add(new PointerEvent(id, PointerPhase.Released, previous));
        _pointers[id] = position;
        _pointerEvents.Add(new PointerEvent(id, PointerPhase.Pressed, position));
    }

    public void PointerMove(int id, Vector2 position)
    {
        if (!_pointers.ContainsKey(id)) return;
        _pointers[id] = position;
        _pointerEvents.Add(new PointerEvent(id, PointerPhase.Moved, position));
    }

    public void PointerRelease(int id, Vector2 position)
    {
        if (!_pointers.Remove(id)) return;
        _pointerEvents.Add(new PointerEvent(id, PointerPhase.Released, position));
    }

    private readonly HashSet<int> _withheldPointers = new();

    /// <summary>
    /// Takes this frame's input away from the game while something of the host covers the window: the pointer
    /// events go to <paramref name="taken"/>, held keys are hidden until released. A pointer pressed before the
    /// cover came still gets its release, far off screen, so whatever it pressed lets go without a click.
    /// </summary>
    internal void Withhold(List<PointerEvent> taken)
    {
        taken.Clear();
        int kept = 0;
        for (int i = 0; i < _pointerEvents.Count; i++)
        {
            var e = _pointerEvents[i];
            taken.Add(e);
            if (e.Phase == PointerPhase.Pressed) _withheldPointers.Add(e.PointerId);
            else if (e.Phase == PointerPhase.Released && !_withheldPointers.Remove(e.PointerId))
                _pointerEvents[kept++] = e with { Position = new Vector2(-1e6f, -1e6f) };
        }
        _pointerEvents.RemoveRange(kept, _pointerEvents.Count - kept);
        for (int k = 0; k < _keys.Length; k++)
            if (_keys[k]) Swallow((Key)k);
        Array.Clear(_keysDown);
        Array.Clear(_keysUp);
        Array.Clear(_padDown);
        Array.Clear(_padUp);
    }

    /// <summary>Clears what happened "this frame"; held keys and pointers stay.</summary>
    internal void EndFrame()
    {
        Array.Clear(_keysDown);
        Array.Clear(_keysUp);
        Array.Clear(_padDown);
        Array.Clear(_padUp);
        _pointerEvents.Clear();
    }
}

/// <summary>Device input for game code, on the current runtime.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;

    public static float GetAxis(string axis) => S.GetAxis(axis);
    public static float GetAxisRaw(string axis) => S.GetAxis(axis);
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static bool GetPadButton(PadButton button) => S.GetPadButton(button);
    public static bool GetPadButtonDown(PadButton button) => S.GetPadButtonDown(button);
    public static Vector2 mousePosition => S.MousePosition;

    /// <summary>Pointers (mouse button, fingers) held now, by id, in window pixels.</summary>
    public static IReadOnlyDictionary<int, Vector2> pointers => S.HeldPointers;

    public static int pointerCount => S.HeldPointers.Count;
}

/// <summary>Which stick axis drives a named axis when no key or pad button does.</summary>
public enum StickAxis { None, X, Y }

/// <summary>A named axis: keys and pad buttons for each direction, and a stick axis.</summary>
public sealed record AxisBinding(Key[] NegativeKeys, Key[] PositiveKeys, PadButton[] NegativePad, PadButton[] PositivePad,
    StickAxis Stick = StickAxis.None);

/// <summary>A named button: any of its keys or pad buttons.</summary>
public sealed record ButtonBinding(Key[] Keys, PadButton[] Pad);

/// <summary>
/// Actions by name, each bound to keys and pad controls. The game fills it at set-up; binding a name again
/// replaces its controls (rebinding).
/// </summary>
public sealed class InputMap
{
    private readonly Dictionary<string, AxisBinding> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonBinding> _buttons = new(StringComparer.Ordinal);

    public void BindAxis(string name, AxisBinding binding) => _axes[name] = binding;
    public void BindButton(string name, ButtonBinding binding) => _buttons[name] = binding;

    public bool TryGetAxis(string name, out AxisBinding binding) => _axes.TryGetValue(name, out binding!);
    public bool TryGetButton(string name, out ButtonBinding binding) => _buttons.TryGetValue(name, out binding!);
}
