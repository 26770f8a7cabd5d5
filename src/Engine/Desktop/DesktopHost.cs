using System.Globalization;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Engine.Storage;
using Microsoft.Xna.Framework;

namespace Engine.Desktop;

/// <summary>How the window host starts.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "Game";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool FullScreen { get; init; }
    public bool VSync { get; init; } = true;

    /// <summary>Scene loaded before the window opens; null leaves scene loading to the caller.</summary>
    public string? StartScene { get; init; }

    /// <summary>When set, the back buffer of frame <see cref="ScreenshotFrame"/> is saved here as PNG and the host exits.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The frame (counted from 1) whose picture is saved.</summary>
    public int ScreenshotFrame { get; init; } = 5;

    /// <summary>Whether the host disposes the runtime when the window closes (which writes the preferences).</summary>
    public bool DisposeRuntimeOnExit { get; init; } = true;

    /// <summary>
    /// Reads "--screenshot PATH", "--frames N", "--fullscreen", "--windowed" and "--size WxH" from the command line;
    /// other arguments are left for the caller. Throws <see cref="ArgumentException"/> naming a bad value.
    /// </summary>
    public static DesktopHostOptions FromArguments(IReadOnlyList<string> args, DesktopHostOptions? defaults = null)
    {
        var d = defaults ?? new DesktopHostOptions();
        string? shot = d.ScreenshotPath;
        int frames = d.ScreenshotFrame, width = d.Width, height = d.Height;
        bool full = d.FullScreen;
        for (int i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--screenshot":
                    shot = Value();
                    break;
                case "--frames":
                    var f = Value();
                    if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1)
                        throw new ArgumentException($"--frames needs a whole number of at least 1, not '{f}'");
                    break;
                case "--fullscreen":
                    full = true;
                    break;
                case "--windowed":
                    full = false;
                    break;
                case "--size":
                    var s = Value();
                    var parts = s.Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out width) || !int.TryParse(parts[1], out height) ||
                        width < 64 || height < 64 || width > 16384 || height > 16384)
                        throw new ArgumentException($"--size needs WIDTHxHEIGHT in pixels, from 64x64 to 16384x16384, not '{s}'");
                    break;
            }
        }
        return new DesktopHostOptions
        {
            Title = d.Title, Width = width, Height = height, FullScreen = full, VSync = d.VSync, StartScene = d.StartScene,
            ScreenshotPath = shot, ScreenshotFrame = frames, DisposeRuntimeOnExit = d.DisposeRuntimeOnExit,
        };
    }
}

/// <summary>
/// The window host: a resizable MonoGame window that runs the runtime's frame loop, reads the registered input
/// devices before every frame and draws the world and then the registered passes. F11 and Alt+Enter toggle
/// borderless full screen; closing the window, or the game asking to quit, ends <see cref="Run"/> cleanly.
/// </summary>
public sealed class DesktopHost : IDisposable, IScreenControl
{
    private readonly List<IDrawPass> _passes = new();
    private readonly List<IInputDevice> _devices = new();
    private readonly HostGame _game;
    private bool _disposed;

    /// <summary>
    /// A runtime with the engine's pieces put together as the window host runs them: preferences, maps, drawing and
    /// physics. Make the runtime here, before the game's set-up reads its preferences or loads its content.
    /// </summary>
    public static Runtime CreateRuntime(RuntimeOptions? options = null)
    {
        var runtime = new Runtime(options);
        PreferenceStore.Install(runtime);
        ContentSetup.Install(runtime);
        RenderingSetup.Install(runtime);
        PhysicsSetup.Install(runtime);
        return runtime;
    }

    /// <param name="runtime">A runtime from <see cref="CreateRuntime"/>.</param>
    public DesktopHost(Runtime runtime, DesktopHostOptions? options = null)
    {
        Runtime = runtime;
        Options = options ?? new DesktopHostOptions();
        Runtime.ScreenSize = new System.Numerics.Vector2(Options.Width, Options.Height);
        var r = Runtime;
        Runtime.PictureArea = () => Camera.PictureAreaOf(r);
        if (Options.StartScene is not null)
        {
            Runtime.Scenes.Load(Options.StartScene);
            Runtime.Frame(0);
        }
        _game = new HostGame(this);
        _game.FullScreenChanged += on => FullScreenChanged?.Invoke(on);
        Runtime.ScreenControl = this;
    }

    /// <summary>Raised after full screen was switched on or off, whoever asked for it.</summary>
    public event Action<bool>? FullScreenChanged;

    bool IScreenControl.FullScreen
    {
        get => IsFullScreen;
        set => _game.SetFullScreen(value);
    }

    public Runtime Runtime { get; }
    public DesktopHostOptions Options { get; }

    /// <summary>The MonoGame game behind the window, for devices that read through it.</summary>
    public Game Game => _game;

    /// <summary>Raised once the graphics device exists, before the first frame (load fonts and GPU resources here).</summary>
    public event Action<DesktopHost>? GraphicsReady;

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn => _game.FramesDrawn;

    public bool IsFullScreen => _game.IsFullScreenMode;

    /// <summary>Where the screenshot went, or why it could not be written; null before it was taken.</summary>
    public string? ScreenshotResult { get; internal set; }

    internal IReadOnlyList<IDrawPass> Passes => _passes;
    internal IReadOnlyList<IInputDevice> Devices => _devices;

    public void AddDrawPass(IDrawPass pass)
    {
        if (_passes.Contains(pass)) return;
        // Stable by order: equal orders draw in the order added.
        int i = _passes.Count;
        while (i > 0 && _passes[i - 1].Order > pass.Order) i--;
        _passes.Insert(i, pass);
    }

    public void RemoveDrawPass(IDrawPass pass) => _passes.Remove(pass);

    /// <summary>Adds a device read before every frame. Without any, a basic keyboard and mouse is used.</summary>
    public void AddInputDevice(IInputDevice device)
    {
        if (!_devices.Contains(device)) _devices.Add(device);
    }

    public void RemoveInputDevice(IInputDevice device) => _devices.Remove(device);

    public void ToggleFullScreen() => _game.ToggleFullScreen();

    /// <summary>Opens the window and runs until it closes. Returns 0, or 1 when no window or screenshot could be made.</summary>
    public int Run()
    {
        if (_devices.Count == 0) _devices.Add(new BasicKeyboardMouse(_game));
        int code = 0;
        try
        {
            _game.Run();
        }
        catch (Exception e) when (e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or PlatformNotSupportedException or DllNotFoundException)
        {
            Log.Error($"The window cannot be opened: {e.Message}");
            code = 1;
        }
        if (Options.ScreenshotPath is not null && _game.ScreenshotFailed) code = 1;
        Dispose();
        return code;
    }

    internal void OnGraphicsReady() => GraphicsReady?.Invoke(this);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        GpuTextures.Forget();
        _game.Dispose();
        if (Runtime.ScreenControl == this) Runtime.ScreenControl = null;
        if (Options.DisposeRuntimeOnExit) Runtime.Dispose();
    }
}
