using Engine;
using StarHop.Services;

namespace StarHop.Layout;

/// <summary>
/// The game's actions and the keys and pad controls they answer to. Running, jumping and pausing take the keys
/// the player chose in the settings (read again whenever they change); the gamepad's controls and the back key
/// stay as they are.
/// </summary>
public static class GameInput
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Jump = "Jump";
    public const string Back = "Back";
    public const string Pause = "Pause";

    /// <summary>Binds every action, the player's keys from <paramref name="settings"/>, and follows later changes.</summary>
    public static void Install(InputState input, GameSettings settings)
    {
        var map = input.Map;
        map.BindAxis(Vertical, new AxisBinding(new[] { Key.S, Key.Down }, new[] { Key.W, Key.Up },
            new[] { PadButton.DPadDown }, new[] { PadButton.DPadUp }, StickAxis.Y));
        map.BindButton(Back, new ButtonBinding(new[] { Key.Escape }, new[] { PadButton.Back, PadButton.B }));
        Apply(input, settings.bindings);
        settings.Changed += () => Apply(input, settings.bindings);
    }

    /// <summary>The player's keys for running, jumping and pausing, beside the gamepad's fixed controls.</summary>
    public static void Apply(InputState input, KeyBindings bindings)
    {
        var map = input.Map;
        map.BindAxis(Horizontal, new AxisBinding(KeysOf(bindings, GameAction.Left), KeysOf(bindings, GameAction.Right),
            new[] { PadButton.DPadLeft }, new[] { PadButton.DPadRight }, StickAxis.X));
        map.BindButton(Jump, new ButtonBinding(KeysOf(bindings, GameAction.Jump), new[] { PadButton.A }));
        map.BindButton(Pause, new ButtonBinding(KeysOf(bindings, GameAction.Pause), new[] { PadButton.Start }));
    }

    private static Key[] KeysOf(KeyBindings bindings, GameAction action)
    {
        Span<Key> keys = stackalloc Key[KeyBindings.Slots];
        return keys[..bindings.KeysOf(action, keys)].ToArray();
    }
}
