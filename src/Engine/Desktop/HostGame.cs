using Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Engine.Desktop;

/// <summary>The MonoGame side of <see cref="DesktopHost"/>: window, device, frame timing and drawing.</summary>
internal sealed class HostGame : Game
{
    private readonly DesktopHost _host;
    private readonly GraphicsDeviceManager _graphics;
    private readonly WorldRenderer _world = new();
    private SpriteBatch? _batch;
    private DrawContext? _context;
    private bool _fullScreen;
    private int _windowedWidth, _windowedHeight;
    private bool _screenshotRequested;
    private readonly HashSet<IDrawPass> _failedPasses = new();
    private bool _worldFailed;

    public HostGame(DesktopHost host)
    {
        _host = host;
        var o = host.Options;
        _windowedWidth = o.Width;
        _windowedHeight = o.Height;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = o.Width,
            PreferredBackBufferHeight = o.Height,
            SynchronizeWithVerticalRetrace = o.VSync,
            // Borderless full screen at the desktop's own resolution: no mode switch, quick to toggle.
            HardwareModeSwitch = false,
            IsFullScreen = false,
            GraphicsProfile = GraphicsProfile.Reach,
        };
        _graphics.DeviceReset += (_, _) => GpuTextures.Forget();
        _graphics.DeviceCreated += (_, _) => GpuTextures.Forget();
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = o.Title;
        _fullScreen = o.FullScreen;
    }

    /// <summary>Time a frame may spend copying decoded images to the GPU ahead of their first use.</summary>
    private const double UploadBudgetMilliseconds = 4;

    public int FramesDrawn { get; private set; }
    public bool ScreenshotFailed { get; private set; }
    public bool IsFullScreenMode => _fullScreen;

    protected override void Initialize()
    {
        base.Initialize();
        var driver = SdlVideo.CurrentDriver();
        if (SdlVideo.FellBackToNowhere(driver))
            throw new PlatformNotSupportedException($"there is no display to open it on (video driver '{driver}'); is DISPLAY set?");
        if (_fullScreen) ApplyFullScreen(true);
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        GpuTextures.UploadAhead = true;
        _context = new DrawContext(GraphicsDevice, _batch, _host.Runtime);
        _host.OnGraphicsReady();
    }

    protected override void Update(GameTime gameTime)
    {
        var runtime = _host.Runtime;
        runtime.IsFocused = IsActive;
        var input = runtime.Input;
        var devices = _host.Devices;
        bool toggle = false, screenshot = false;
        for (int i = 0; i < devices.Count; i++)
        {
            try { devices[i].Poll(input); }
            catch (Exception e) { Log.Error($"Input device {devices[i].GetType().Name} failed: {e.Message}"); }
            // Before the next device: one that covers the window (an ad) takes the keys from the game, not from the window.
            WindowKeys(input, ref toggle, ref screenshot);
        }
        // A key being bound takes every key: F11 and F12 are then refused by the binding, not acted on as well.
        if ((toggle || screenshot) && runtime.GetModule<Engine.UI.FocusNavigator>() is { IsCapturing: true }) toggle = screenshot = false;
        if (screenshot) _screenshotRequested = true;
        if (toggle) ToggleFullScreen();
        VerifyFullScreen();
        FollowWindowSize();
        var pp = GraphicsDevice.PresentationParameters;
        runtime.ScreenSize = new System.Numerics.Vector2(pp.BackBufferWidth, pp.BackBufferHeight);
        runtime.Frame((float)gameTime.ElapsedGameTime.TotalSeconds);
        if (runtime.QuitRequested) Exit();
        base.Update(gameTime);
    }

    /// <summary>
    /// F11, Alt+Enter and F12 belong to the window; the Enter of Alt+Enter never reaches the game. Read from the
    /// devices' state, which also catches a tap shorter than a frame.
    /// </summary>
    private static void WindowKeys(InputState input, ref bool toggle, ref bool screenshot)
    {
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (alt && input.GetKeyDown(Key.Enter))
        {
            toggle = true;
            input.Swallow(Key.Enter);
        }
        toggle |= input.GetKeyDown(Key.F11);
        screenshot |= input.GetKeyDown(Key.F12);
    }

    public void ToggleFullScreen() => ApplyFullScreen(!_fullScreen);

    public void SetFullScreen(bool on)
    {
        if (on != _fullScreen) ApplyFullScreen(on);
    }

    /// <summary>Raised after full screen was switched on or off (by a key, the game or the command line).</summary>
    public event Action<bool>? FullScreenChanged;

    // Frames left before checking that the display really gave the window the whole screen.
    private int _verifyIn;
    private bool _borderlessFallback;
    private Point _windowedPosition;

    /// <summary>
    /// Borderless full screen at the display's own resolution. The display's window manager is asked first; where
    /// there is none to grant it (a bare X server, some kiosks) the window is made borderless and laid over the
    /// whole display by hand a few frames later, so full screen looks the same everywhere.
    /// </summary>
    private void ApplyFullScreen(bool on)
    {
        try
        {
            if (on)
            {
                var bounds = Window.ClientBounds;
                _windowedWidth = bounds.Width;
                _windowedHeight = bounds.Height;
                _windowedPosition = Window.Position;
                if (WindowManagerProbe.HasWindowManager())
                {
                    var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                    _graphics.PreferredBackBufferWidth = mode.Width;
                    _graphics.PreferredBackBufferHeight = mode.Height;
                    _graphics.IsFullScreen = true;
                    _graphics.ApplyChanges();
                    _verifyIn = 10;
                }
                else CoverDisplay();
            }
            else
            {
                _verifyIn = 0;
                _graphics.IsFullScreen = false;
                if (_borderlessFallback)
                {
                    Window.IsBorderless = false;
                    _borderlessFallback = false;
                }
                _graphics.PreferredBackBufferWidth = Math.Max(64, _windowedWidth);
                _graphics.PreferredBackBufferHeight = Math.Max(64, _windowedHeight);
                _graphics.ApplyChanges();
                Window.Position = _windowedPosition;
            }
            bool changed = _fullScreen != on;
            _fullScreen = on;
            if (changed) FullScreenChanged?.Invoke(on);
        }
        catch (Exception e)
        {
            Log.Warning($"Full screen could not be switched {(on ? "on" : "off")}: {e.Message}");
        }
    }

    /// <summary>Lays the window over the display by hand when full screen was asked for and not granted.</summary>
    private void VerifyFullScreen()
    {
        if (_verifyIn == 0 || --_verifyIn > 0 || !_fullScreen) return;
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var bounds = Window.ClientBounds;
        if (bounds.Width == mode.Width && bounds.Height == mode.Height) return;
        try
        {
            CoverDisplay();
        }
        catch (Exception e)
        {
            Log.Warning($"The window could not be laid over the display: {e.Message}");
        }
    }

    /// <summary>Full screen without the window manager: a borderless window laid over the whole display.</summary>
    private void CoverDisplay()
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        _graphics.IsFullScreen = false;
        Window.IsBorderless = true;
        _borderlessFallback = true;
        _graphics.PreferredBackBufferWidth = mode.Width;
        _graphics.PreferredBackBufferHeight = mode.Height;
        _graphics.ApplyChanges();
        Window.Position = Point.Zero;
        Log.Info($"Full screen without a window manager: the window covers the display ({mode.Width}x{mode.Height})");
    }

    /// <summary>
    /// The picture is drawn for the window as it really is: when the window's size and the back buffer's differ
    /// (a display that ignored a size request, a resize the device missed), the back buffer follows the window, so
    /// nothing is cropped and clicks land where the controls are drawn.
    /// </summary>
    private void FollowWindowSize()
    {
        var bounds = Window.ClientBounds;
        if (bounds.Width < 1 || bounds.Height < 1) return;
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth == bounds.Width && pp.BackBufferHeight == bounds.Height) return;
        try
        {
            _graphics.PreferredBackBufferWidth = bounds.Width;
            _graphics.PreferredBackBufferHeight = bounds.Height;
            _graphics.ApplyChanges();
        }
        catch (Exception e)
        {
            Log.Warning($"The picture could not follow the window's size: {e.Message}");
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        var context = _context!;
        var device = GraphicsDevice;
        // After a full-screen switch or a resize the viewport can lag behind the new back buffer; draw to all of it.
        var pp = device.PresentationParameters;
        if (device.Viewport.Width != pp.BackBufferWidth || device.Viewport.Height != pp.BackBufferHeight || device.Viewport.X != 0 || device.Viewport.Y != 0)
            device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        context.BatchesBegun = 0;
        GpuTextures.UploadAnnounced(device, UploadBudgetMilliseconds);
        try
        {
            context.WorldDrawn = _world.Draw(device, _batch!, _host.Runtime, out var viewport) is not null;
            if (context.WorldDrawn) context.BatchesBegun++;
            context.WorldViewport = viewport;
            _worldFailed = false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // One report per failure spell: a broken frame must not flood the log sixty times a second.
            if (!_worldFailed) Log.Error($"Drawing the world failed: {e}");
            _worldFailed = true;
            RecoverBatch();
        }
        device.ScissorRectangle = new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        var passes = _host.Passes;
        for (int i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            try
            {
                pass.Draw(context);
                _failedPasses.Remove(pass);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                if (_failedPasses.Add(pass)) Log.Error($"Draw pass {pass.GetType().Name} failed: {e}");
                RecoverBatch();
            }
        }
        FramesDrawn++;
        base.Draw(gameTime);
        var shot = _host.Options.ScreenshotPath;
        if (shot is not null && FramesDrawn == _host.Options.ScreenshotFrame)
        {
            SaveScreenshot(shot);
            Exit();
        }
        if (_screenshotRequested)
        {
            _screenshotRequested = false;
            SaveScreenshot(ScreenshotFileName());
        }
    }

    /// <summary>Where F12 puts a screenshot: "Screenshots" in the data folder (else the working folder), one file per press.</summary>
    private string ScreenshotFileName()
    {
        var folder = Path.Combine(_host.Runtime.Options.DataFolder ?? ".", "Screenshots");
        return Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}-{FramesDrawn}.png");
    }

    /// <summary>A pass that threw between Begin and End leaves the batch begun; end it so the next pass can begin.</summary>
    private void RecoverBatch()
    {
        try { _batch!.End(); }
        catch (InvalidOperationException) { }
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            var pp = GraphicsDevice.PresentationParameters;
            int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
            var pixels = new XnaColor[w * h];
            GraphicsDevice.GetBackBufferData(pixels);
            for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
            using var texture = new Texture2D(GraphicsDevice, w, h);
            texture.SetData(pixels);
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var file = File.Create(full)) texture.SaveAsPng(file, w, h);
            _host.ScreenshotResult = full;
            Log.Info($"Screenshot of frame {FramesDrawn} ({w}x{h}) saved to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            ScreenshotFailed = true;
            _host.ScreenshotResult = "failed: " + e.Message;
            Log.Error($"Screenshot could not be saved to {path}: {e.Message}");
        }
    }

    protected override void UnloadContent()
    {
        GpuTextures.UploadAhead = false;
        _world.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }
}
