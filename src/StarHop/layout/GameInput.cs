using Engine;

namespace StarHop.Layout;

/// <summary>The game's actions and the keys and pad controls they answer to.</summary>
public static class GameInput
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Jump = "Jump";
    public const string Back = "Back";

    public static void Install(InputState input)
    {
        var map = input.Map;
        map.BindAxis(Horizontal, new AxisBinding(new[] { Key.A, Key.Left }, new[] { Key.D, Key.Right },
            new[] { PadButton.DPadLeft }, new[] { PadButton.DPadRight }, StickAxis.X));
        map.BindAxis(Vertical, new AxisBinding(new[] { Key.S, Key.Down }, new[] { Key.W, Key.Up },
            new[] { PadButton.DPadDown }, new[] { PadButton.DPadUp }, StickAxis.Y));
        map.BindButton(Jump, new ButtonBinding(new[] { Key.Space, Key.W, Key.Up }, new[] { PadButton.A }));
        map.BindButton(Back, new ButtonBinding(new[] { Key.Escape }, new[] { PadButton.Back, PadButton.B }));
    }
}
