using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Whether a window manager runs on the display. Full screen is a request to it; on an X server without one
/// nobody grants the request, the window keeps its size while the platform layer believes it covers the display.
/// </summary>
internal static class WindowManagerProbe
{
    /// <summary>False only on an X display that shows no sign of a window manager; true elsewhere or when unsure.</summary>
    public static bool HasWindowManager()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }) return true;
        try
        {
            return X11HasWindowManager();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return true;
        }
    }

    private const string LibX11 = "libX11.so.6";
    private const nint XaWindow = 33;

    [DllImport(LibX11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(nint display);
    [DllImport(LibX11)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(LibX11)] private static extern nint XInternAtom(nint display, string name, bool onlyIfExists);
    [DllImport(LibX11)] private static extern int XFree(nint data);

    [DllImport(LibX11)]
    private static extern int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length,
        bool delete, nint type, out nint actualType, out int actualFormat, out nint items, out nint bytesAfter, out nint data);

    /// <summary>An EWMH window manager announces itself with a window named on the root window.</summary>
    private static bool X11HasWindowManager()
    {
        var display = XOpenDisplay(0);
        if (display == 0) return true;
        try
        {
            var atom = XInternAtom(display, "_NET_SUPPORTING_WM_CHECK", true);
            if (atom == 0) return false;
            int status = XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 1, false, XaWindow,
                out _, out _, out var items, out _, out var data);
            if (data != 0) XFree(data);
            return status != 0 || items != 0;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
