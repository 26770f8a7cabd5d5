namespace Engine;

/// <summary>What a host with a window lets the game change about it.</summary>
public interface IScreenControl
{
    /// <summary>Borderless full screen on the window's display; false is the resizable window.</summary>
    bool FullScreen { get; set; }
}

/// <summary>The window the game runs in, for game code; without a window (headless) nothing changes.</summary>
public static class Screen
{
    public static bool fullScreen
    {
        get => Runtime.Current.ScreenControl?.FullScreen ?? false;
        set
        {
            if (Runtime.Current.ScreenControl is { } control) control.FullScreen = value;
        }
    }

    /// <summary>Whether the window has the keyboard focus (true headless unless a test says otherwise).</summary>
    public static bool isFocused => Runtime.Current.IsFocused;
}
