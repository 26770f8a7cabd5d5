using Engine;
using Engine.Rendering;
using Engine.UI;

namespace StarHop.Layout;

/// <summary>
/// The keyboard and gamepad side of the game's windows: which objects are windows for the focus, what each one
/// focuses when it opens and what the back key presses in it, and the look of the focus frame.
/// </summary>
internal static class FocusLayout
{
    /// <summary>The menu keys: the arrows and WASD move, Enter and Space press, Escape goes back.</summary>
    public static void Configure(Runtime runtime)
    {
        var navigator = FocusNavigator.For(runtime);
        navigator.upKeys.Add(Key.W);
        navigator.downKeys.Add(Key.S);
        navigator.leftKeys.Add(Key.A);
        navigator.rightKeys.Add(Key.D);
        navigator.frameSprite = SpriteSheet.LoadSprite(SettingsWindowLayout.Sheet, "focus_frame");
        navigator.framePixelsPerUnit = UiKit.ArtScale;
        navigator.frameMargin = 16;
    }

    /// <summary>Makes <paramref name="panel"/> a window: <paramref name="first"/> is focused when it opens, the back key presses the first shown of <paramref name="cancel"/>.</summary>
    public static FocusScope Window(GameObject panel, Component? first, params Button?[] cancel)
    {
        var scope = panel.GetComponent<FocusScope>() ?? panel.AddComponent<FocusScope>();
        scope.firstSelected = first;
        foreach (var button in cancel)
            if (button is not null) scope.cancelButtons.Add(button);
        return scope;
    }
}
