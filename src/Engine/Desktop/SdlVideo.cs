using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Asks the window library which video driver it settled on. Without a display it falls back to drivers that
/// draw nowhere ("offscreen", "dummy"), and the game would run for ever without a window.
/// </summary>
internal static class SdlVideo
{
    private static readonly string[] LibraryNames = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "SDL2"];

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetCurrentVideoDriver();

    /// <summary>The driver's name, or null when the library cannot be asked (then nothing is assumed).</summary>
    public static string? CurrentDriver()
    {
        foreach (var name in LibraryNames)
        {
            // The library is already loaded by the framework; loading it by its own name hands back that copy.
            if (!NativeLibrary.TryLoad(name, typeof(SdlVideo).Assembly, null, out var handle)) continue;
            if (!NativeLibrary.TryGetExport(handle, "SDL_GetCurrentVideoDriver", out var export)) return null;
            var text = Marshal.GetDelegateForFunctionPointer<GetCurrentVideoDriver>(export)();
            return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
        }
        return null;
    }

    /// <summary>
    /// Whether the library fell back to a driver that opens no window a player could see. One asked for by name
    /// (SDL_VIDEODRIVER) was wanted, and is let be.
    /// </summary>
    public static bool FellBackToNowhere(string? driver) =>
        driver is "offscreen" or "dummy" && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"));
}
