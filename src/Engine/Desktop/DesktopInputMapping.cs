using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// The device-independent half of desktop input: which physical key is which <see cref="Key"/>, and how held
/// buttons and touches become pointer events. Kept apart from the device calls so it can be checked headless.
/// </summary>
public static class DesktopInputMapping
{
    /// <summary>Pointer id of the left mouse button.</summary>
    public const int MousePointerId = 0;

    /// <summary>Touches get ids from here on, so they never collide with the mouse.</summary>
    public const int TouchPointerBase = 100;

    // Scancodes are USB HID usage ids (what SDL reports), i.e. positions on the keyboard, not the letters printed
    // on them; the names follow the US layout.
    private static readonly Key[] s_byScancode = BuildScancodeTable();

    public static int ScancodeTableSize => s_byScancode.Length;

    /// <summary>The key at this physical position, or <see cref="Key.None"/> for keys the engine does not name.</summary>
    public static Key FromScancode(int scancode) =>
        (uint)scancode < (uint)s_byScancode.Length ? s_byScancode[scancode] : Key.None;

    private static Key[] BuildScancodeTable()
    {
        var t = new Key[232];
        for (int i = 0; i < 26; i++) t[4 + i] = Key.A + i;
        for (int i = 0; i < 9; i++) t[30 + i] = Key.Digit1 + i;
        t[39] = Key.Digit0;
        t[40] = Key.Enter;
        t[41] = Key.Escape;
        t[42] = Key.Backspace;
        t[43] = Key.Tab;
        t[44] = Key.Space;
        for (int i = 0; i < 12; i++) t[58 + i] = Key.F1 + i;
        t[79] = Key.Right;
        t[80] = Key.Left;
        t[81] = Key.Down;
        t[82] = Key.Up;
        t[224] = Key.LeftControl;
        t[225] = Key.LeftShift;
        t[226] = Key.LeftAlt;
        t[228] = Key.RightControl;
        t[229] = Key.RightShift;
        t[230] = Key.RightAlt;
        return t;
    }

    /// <summary>
    /// Which of the pad slots drives the game: <paramref name="inUse"/> while it stays connected (so a second pad
    /// plugged in does not take over mid-jump), else the first connected one; -1 when none is.
    /// </summary>
    public static int ChoosePad(ReadOnlySpan<PadReading> pads, int inUse)
    {
        if ((uint)inUse < (uint)pads.Length && pads[inUse].Connected) return inUse;
        for (int i = 0; i < pads.Length; i++)
            if (pads[i].Connected) return i;
        return -1;
    }

    /// <summary>Writes one gamepad reading; a disconnected pad reads as released buttons and a centred stick.</summary>
    public static void ApplyPad(InputState state, in PadReading pad)
    {
        state.StickX = pad.Connected ? Math.Clamp(pad.StickX, -1f, 1f) : 0f;
        state.StickY = pad.Connected ? Math.Clamp(pad.StickY, -1f, 1f) : 0f;
        for (int i = 0; i < (int)PadButton.Count; i++)
            state.SetPadButton((PadButton)i, pad.Connected && pad.IsDown((PadButton)i));
    }

    /// <summary>Turns the mouse button's level into press and release events of <see cref="MousePointerId"/>.</summary>
    public static void ApplyMouse(InputState state, Vector2 position, bool leftDown, bool inWindow)
    {
        state.MousePosition = position;
        state.MousePresent = inWindow;
        bool held = state.HeldPointers.ContainsKey(MousePointerId);
        if (leftDown && !held)
        {
            // Presses outside the window (a drag that came in from elsewhere) are not presses on the game.
            if (inWindow) state.PointerPress(MousePointerId, position);
        }
        else if (!leftDown && held) state.PointerRelease(MousePointerId, position);
        else if (held && state.HeldPointers[MousePointerId] != position) state.PointerMove(MousePointerId, position);
    }

    /// <summary>
    /// One left-button event caught between two readings, so a click shorter than a frame (a touchpad tap) is a
    /// press and a release rather than nothing; <see cref="ApplyMouse"/> then squares the state with the level.
    /// </summary>
    public static void MouseButtonEvent(InputState state, bool down, Vector2 position)
    {
        bool held = state.HeldPointers.ContainsKey(MousePointerId);
        if (down && !held) state.PointerPress(MousePointerId, position);
        else if (!down && held) state.PointerRelease(MousePointerId, position);
    }

    /// <summary>One touch reading; the phase comes from the platform.</summary>
    public static void ApplyTouch(InputState state, int touchId, PointerPhase phase, Vector2 position)
    {
        int id = TouchPointerBase + (touchId & 0x3fffffff);
        switch (phase)
        {
            case PointerPhase.Pressed:
                state.PointerPress(id, position);
                break;
            case PointerPhase.Moved:
                // A touch first seen as moving (its press fell between two readings) still counts as a press.
                if (state.HeldPointers.ContainsKey(id)) state.PointerMove(id, position);
                else state.PointerPress(id, position);
                break;
            case PointerPhase.Released:
                state.PointerRelease(id, position);
                break;
        }
    }
}

/// <summary>
/// Where the mouse is, from two readings that each go stale on their own: the window's motion events, which stop
/// when the pointer leaves the window, and the polled pointer state, which on X11 stops while a button is held (SDL
/// refreshes it from raw input that the button's pointer grab holds back), so a drag would go nowhere.
/// </summary>
public sealed class MousePositionTracker
{
    private Vector2 _polled;
    private bool _hasPolled;

    public Vector2 Position { get; private set; }

    /// <summary>A motion event from the window, in window coordinates.</summary>
    public void Moved(Vector2 position) => Position = position;

    /// <summary>
    /// The polled reading of this frame: it wins when it changed since the last one, since a reading that moves is
    /// current; one that stands still leaves the position to the motion events.
    /// </summary>
    public Vector2 Polled(Vector2 polled)
    {
        if (!_hasPolled || polled != _polled) Position = polled;
        _polled = polled;
        _hasPolled = true;
        return Position;
    }
}

/// <summary>A gamepad reading in engine terms (stick y up).</summary>
public struct PadReading
{
    private int _buttons;

    public bool Connected;
    public float StickX;
    public float StickY;

    public void Set(PadButton button, bool down)
    {
        if (down) _buttons |= 1 << (int)button;
        else _buttons &= ~(1 << (int)button);
    }

    public readonly bool IsDown(PadButton button) => (_buttons & (1 << (int)button)) != 0;
}
