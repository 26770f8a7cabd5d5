/*
 * Copies MonoGame's keyboard and mouse state into the engine's InputState on each Poll. A static
 * table pairs engine keys with XNA keys, and Poll writes the held state of each pair. The mouse
 * button is only a level, so Poll compares it with the level kept from the previous call to
 * produce press, move and release calls for pointer 0.
 */
using Vector2 = System.Numerics.Vector2;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Engine.Desktop;

/// <summary>
/// A plain keyboard and mouse: keys as the keyboard layout names them, the left mouse button as pointer 0.
/// Used when the game registers no input device of its own.
/// </summary>
public sealed class BasicKeyboardMouse : IInputDevice
{
    private static readonly (Key Key, Keys Xna)[] s_keys = BuildKeys();
    private readonly Game _game;
    private bool _mouseHeld;

    public BasicKeyboardMouse(Game game) => _game = game;

    public void Poll(InputState state)
    {
        // Without focus, keys and button read as up, so a key or drag held while switching windows
        // gets released instead of sticking.
        bool active = _game.IsActive;
        var kb = Keyboard.GetState();
        foreach (var (key, xna) in s_keys) state.SetKey(key, active && kb.IsKeyDown(xna));

        var mouse = Mouse.GetState();
        var position = new Vector2(mouse.X, mouse.Y);
        state.MousePosition = position;
        bool down = active && mouse.LeftButton == ButtonState.Pressed;
        // Down over polls as no, yes, yes, no gives nothing, press, move, release; movement with
        // the button up changes only MousePosition.
        if (down && !_mouseHeld) state.PointerPress(0, position);
        else if (!down && _mouseHeld) state.PointerRelease(0, position);
        else if (down) state.PointerMove(0, position);
        _mouseHeld = down;
    }

    private static (Key, Keys)[] BuildKeys()
    {
        var list = new List<(Key, Keys)>();
        // These loops add an offset to the first member, so both enums must list each run
        // consecutively and in the same order.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, Keys.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, Keys.D0 + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, Keys.F1 + i));
        list.Add((Key.Space, Keys.Space));
        list.Add((Key.Enter, Keys.Enter));
        list.Add((Key.Escape, Keys.Escape));
        list.Add((Key.Backspace, Keys.Back));
        list.Add((Key.Tab, Keys.Tab));
        list.Add((Key.LeftShift, Keys.LeftShift));
        list.Add((Key.RightShift, Keys.RightShift));
        list.Add((Key.LeftControl, Keys.LeftControl));
        list.Add((Key.RightControl, Keys.RightControl));
        list.Add((Key.LeftAlt, Keys.LeftAlt));
        list.Add((Key.RightAlt, Keys.RightAlt));
        list.Add((Key.Left, Keys.Left));
        list.Add((Key.Right, Keys.Right));
        list.Add((Key.Up, Keys.Up));
        list.Add((Key.Down, Keys.Down));
        return list.ToArray();
    }
}
