using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Engine.Desktop;

/// <summary>
/// Reads the real devices into an <see cref="InputState"/> once per frame: keys by physical position, the first
/// connected gamepad (left stick, D-pad, A, B, X, Y, Back, Start, shoulders), the mouse and touches as pointers.
/// </summary>
/// <remarks>
/// MonoGame's keyboard reports the key's meaning in the active layout (Z on a German keyboard sits where Y is
/// on a US one), so the keys are read from SDL's scancode array, which names positions. When SDL cannot be
/// reached the layout keys are used instead, with one warning. Key and mouse-button events are also watched as SDL
/// delivers them, so a press and release that both fall between two frames still count.
/// </remarks>
public sealed unsafe class DesktopInput : IInputDevice
{
    private readonly Game _game;
    private readonly delegate* unmanaged<int*, byte*> _getKeyboardState;
    private readonly Keys[] _fallbackKeys;

    public DesktopInput(Game game)
    {
        _game = game;
        _getKeyboardState = (delegate* unmanaged<int*, byte*>)FindSdlExport("SDL_GetKeyboardState");
        if (_getKeyboardState is null)
            Log.Warning("SDL keyboard state is not available; keys follow the keyboard layout");
        _fallbackKeys = BuildFallbackKeys();
        EventWatch.Start();
    }

    /// <summary>Reads this device into the host's runtime before every frame (in place of the basic keyboard and mouse).</summary>
    public static DesktopInput Install(DesktopHost host)
    {
        var device = new DesktopInput(host.Game);
        host.AddInputDevice(device);
        return device;
    }

    /// <summary>Whether keys are read by physical position (false only when SDL could not be reached).</summary>
    public bool KeysByPosition => _getKeyboardState is not null;

    public void Poll(InputState state)
    {
        bool active = _game.IsActive;
        EventWatch.Drain(state, _getKeyboardState is not null);
        PollKeys(state, active);
        PollPad(state);
        PollMouse(state);
        PollTouch(state);
    }

    private void PollKeys(InputState state, bool active)
    {
        if (_getKeyboardState is not null)
        {
            int count;
            byte* keys = _getKeyboardState(&count);
            int n = Math.Min(count, DesktopInputMapping.ScancodeTableSize);
            for (int sc = 0; sc < n; sc++)
            {
                var key = DesktopInputMapping.FromScancode(sc);
                if (key != Key.None) state.SetKey(key, active && keys[sc] != 0);
            }
            return;
        }
        var kb = Keyboard.GetState();
        for (int i = 1; i < (int)Key.Count; i++)
            state.SetKey((Key)i, active && kb.IsKeyDown(_fallbackKeys[i]));
    }

    private readonly PadReading[] _pads = new PadReading[MaxPads];
    private readonly bool[] _wasConnected = new bool[MaxPads];
    private int _padInUse = -1;
    private const int MaxPads = 4;

    /// <summary>
    /// Reads every gamepad slot, so a pad plugged in or pulled out while the game runs is picked up at once: the
    /// pad in use stays in use while connected, otherwise the first connected one takes over.
    /// </summary>
    private void PollPad(InputState state)
    {
        int slots = Math.Min(MaxPads, GamePad.MaximumGamePadCount);
        for (int i = 0; i < slots; i++)
        {
            var pad = GamePad.GetState(i, GamePadDeadZone.None);
            _pads[i] = Read(pad);
            if (pad.IsConnected != _wasConnected[i])
            {
                _wasConnected[i] = pad.IsConnected;
                if (pad.IsConnected) Log.Info($"Gamepad connected: {GamePad.GetCapabilities(i).DisplayName ?? "gamepad"} (slot {i + 1})");
                else Log.Info($"Gamepad removed (slot {i + 1})");
            }
        }
        _padInUse = DesktopInputMapping.ChoosePad(_pads.AsSpan(0, slots), _padInUse);
        DesktopInputMapping.ApplyPad(state, _padInUse >= 0 ? _pads[_padInUse] : default);
    }

    private static PadReading Read(GamePadState pad)
    {
        var reading = new PadReading { Connected = pad.IsConnected };
        if (!pad.IsConnected) return reading;
        reading.StickX = pad.ThumbSticks.Left.X;
        reading.StickY = pad.ThumbSticks.Left.Y;
        reading.Set(PadButton.A, pad.Buttons.A == ButtonState.Pressed);
        reading.Set(PadButton.B, pad.Buttons.B == ButtonState.Pressed);
        reading.Set(PadButton.X, pad.Buttons.X == ButtonState.Pressed);
        reading.Set(PadButton.Y, pad.Buttons.Y == ButtonState.Pressed);
        reading.Set(PadButton.Back, pad.Buttons.Back == ButtonState.Pressed);
        reading.Set(PadButton.Start, pad.Buttons.Start == ButtonState.Pressed);
        reading.Set(PadButton.LeftShoulder, pad.Buttons.LeftShoulder == ButtonState.Pressed);
        reading.Set(PadButton.RightShoulder, pad.Buttons.RightShoulder == ButtonState.Pressed);
        reading.Set(PadButton.DPadLeft, pad.DPad.Left == ButtonState.Pressed);
        reading.Set(PadButton.DPadRight, pad.DPad.Right == ButtonState.Pressed);
        reading.Set(PadButton.DPadUp, pad.DPad.Up == ButtonState.Pressed);
        reading.Set(PadButton.DPadDown, pad.DPad.Down == ButtonState.Pressed);
        return reading;
    }

    private void PollMouse(InputState state)
    {
        // Not gated on focus like the keys: a click on a window that has no focus yet (or no window manager to
        // give it any) is still a click on the game.
        var mouse = Mouse.GetState();
        var bounds = _game.Window.ClientBounds;
        var position = EventWatch.MouseAt.Polled(new System.Numerics.Vector2(mouse.X, mouse.Y));
        bool inside = position.X >= 0 && position.Y >= 0 && position.X < bounds.Width && position.Y < bounds.Height;
        DesktopInputMapping.ApplyMouse(state, position, mouse.LeftButton == ButtonState.Pressed, inside);
    }

    private static void PollTouch(InputState state)
    {
        var touches = TouchPanel.GetState();
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            var phase = t.State switch
            {
                TouchLocationState.Pressed => PointerPhase.Pressed,
                TouchLocationState.Moved => PointerPhase.Moved,
                TouchLocationState.Released => PointerPhase.Released,
                _ => (PointerPhase)(-1),
            };
            if ((int)phase < 0) continue;
            DesktopInputMapping.ApplyTouch(state, t.Id, phase, new System.Numerics.Vector2(t.Position.X, t.Position.Y));
        }
    }

    private static nint FindSdlExport(string name)
    {
        string[] candidates = OperatingSystem.IsWindows() ? ["SDL2.dll", "SDL2"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib", "SDL2"]
            : ["libSDL2-2.0.so.0", "libSDL2-2.0.so", "SDL2"];
        var assembly = typeof(Game).Assembly;
        foreach (var candidate in candidates)
        {
            try
            {
                if (NativeLibrary.TryLoad(candidate, assembly, null, out var handle) &&
                    NativeLibrary.TryGetExport(handle, name, out var export))
                    return export;
            }
            catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or ArgumentException)
            {
                // try the next name
            }
        }
        return 0;
    }

    private static Keys[] BuildFallbackKeys()
    {
        var map = new Keys[(int)Key.Count];
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = Keys.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Digit0 + i] = Keys.D0 + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = Keys.F1 + i;
        map[(int)Key.Space] = Keys.Space;
        map[(int)Key.Enter] = Keys.Enter;
        map[(int)Key.Escape] = Keys.Escape;
        map[(int)Key.Backspace] = Keys.Back;
        map[(int)Key.Tab] = Keys.Tab;
        map[(int)Key.LeftShift] = Keys.LeftShift;
        map[(int)Key.RightShift] = Keys.RightShift;
        map[(int)Key.LeftControl] = Keys.LeftControl;
        map[(int)Key.RightControl] = Keys.RightControl;
        map[(int)Key.LeftAlt] = Keys.LeftAlt;
        map[(int)Key.RightAlt] = Keys.RightAlt;
        map[(int)Key.Left] = Keys.Left;
        map[(int)Key.Right] = Keys.Right;
        map[(int)Key.Up] = Keys.Up;
        map[(int)Key.Down] = Keys.Down;
        return map;
    }

    /// <summary>
    /// Collects key and left-button events from SDL's event queue as they are pumped (on the main thread, before the
    /// frame's update), for <see cref="Poll"/> to replay in order, and follows the mouse's motion events.
    /// </summary>
    private static class EventWatch
    {
        private const uint KeyDown = 0x300, KeyUp = 0x301, MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
        private const uint TouchMouseId = uint.MaxValue;

        private struct Caught
        {
            public uint Type;
            public int Code;
            public int X, Y;
        }

        private static readonly Caught[] s_events = new Caught[64];
        private static int s_count;
        private static bool s_started;

        public static readonly MousePositionTracker MouseAt = new();

        public static void Start()
        {
            if (s_started) return;
            var add = (delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, byte*, int>, nint, void>)FindSdlExport("SDL_AddEventWatch");
            if (add is null) return;
            add(&OnEvent, 0);
            s_started = true;
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        private static int OnEvent(nint userData, byte* e)
        {
            uint type = *(uint*)e;
            switch (type)
            {
                case KeyDown or KeyUp:
                    // A held key's repeats are no new presses.
                    if (type == KeyDown && e[13] != 0) break;
                    Add(type, *(int*)(e + 16), 0, 0);
                    break;
                case MouseMotion:
                    if (*(uint*)(e + 12) == TouchMouseId) break;
                    MouseAt.Moved(new System.Numerics.Vector2(*(int*)(e + 20), *(int*)(e + 24)));
                    break;
                case MouseButtonDown or MouseButtonUp:
                    // Touches arrive again as mouse events; the touch panel already reports them.
                    if (*(uint*)(e + 12) == TouchMouseId || e[16] != 1) break;
                    Add(type, 0, *(int*)(e + 20), *(int*)(e + 24));
                    break;
            }
            return 1;
        }

        private static void Add(uint type, int code, int x, int y)
        {
            // A full buffer drops events: the level readings that follow still bring the state right.
            if (s_count == s_events.Length) return;
            s_events[s_count++] = new Caught { Type = type, Code = code, X = x, Y = y };
        }

        public static void Drain(InputState state, bool keysByPosition)
        {
            for (int i = 0; i < s_count; i++)
            {
                ref var c = ref s_events[i];
                switch (c.Type)
                {
                    case KeyDown or KeyUp:
                        if (!keysByPosition) break;
                        var key = DesktopInputMapping.FromScancode(c.Code);
                        if (key != Key.None) state.SetKey(key, c.Type == KeyDown);
                        break;
                    default:
                        DesktopInputMapping.MouseButtonEvent(state, c.Type == MouseButtonDown, new System.Numerics.Vector2(c.X, c.Y));
                        break;
                }
            }
            s_count = 0;
        }
    }
}
