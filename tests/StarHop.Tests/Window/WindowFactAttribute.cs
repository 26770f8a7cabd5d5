using WindowTesting;
namespace StarHop.Tests.Window;

/// <summary>
/// A test that needs an X display: skipped when there is neither a DISPLAY nor Xvfb to start one, except under
/// CI=true, where it runs and fails. Tests that drive the window with xdotool also skip without it, since the CI
/// machine is not required to have it.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private bool _needsXdotool;

    public WindowFactAttribute()
    {
        if (XvfbDisplay.RequiredByCi) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && XvfbDisplay.FindOnPath("Xvfb") is null)
            Skip = "no DISPLAY is set and Xvfb is not installed";
    }

    public bool NeedsXdotool
    {
        get => _needsXdotool;
        set
        {
            _needsXdotool = value;
            if (value && Skip is null && XvfbDisplay.FindOnPath("xdotool") is null) Skip = "xdotool is not installed";
        }
    }
}

/// <summary>A table of window cases, skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (XvfbDisplay.RequiredByCi) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && XvfbDisplay.FindOnPath("Xvfb") is null)
            Skip = "no DISPLAY is set and Xvfb is not installed";
    }
}
