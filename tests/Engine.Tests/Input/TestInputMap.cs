namespace Engine.Tests.Input;

/// <summary>A game's usual map, for the engine's tests: run and climb axes, a jump and a back button.</summary>
internal static class TestInputMap
{
    public static InputState Bind(InputState input)
    {
        input.Map.BindAxis("Horizontal", new AxisBinding(new[] { Key.A, Key.Left }, new[] { Key.D, Key.Right },
            new[] { PadButton.DPadLeft }, new[] { PadButton.DPadRight }, StickAxis.X));
        input.Map.BindButton("Jump", new ButtonBinding(new[] { Key.Space, Key.W, Key.Up }, new[] { PadButton.A }));
        input.Map.BindButton("Back", new ButtonBinding(new[] { Key.Escape }, new[] { PadButton.Back, PadButton.B }));
        return input;
    }
}
