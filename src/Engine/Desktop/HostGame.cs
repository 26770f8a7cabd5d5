using Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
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
    private bool _f11Held, _enterHeld, _f12Held;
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
        _context = new DrawContext(GraphicsDevice, _batch, _host.Runtime);
        _host.OnGraphicsReady();
    }

    protected override void Update(GameTime gameTime)
    {
        var runtime = _host.Runtime;
        HandleWindowKeys();
        var input = runtime.Input;
        var devices = _host.Devices;
        for (int i = 0; i < devices.Count; i++)
        {
            try { devices[i].Poll(input); }
            catch (Exception e) { Log.Error($"Input device {devices[i].GetType().Name} failed: {e.Message}"); }
        }
        if (_swallowEnter)
        {
            input.Swallow(Key.Enter);
            _swallowEnter = false;
        }
        var pp = GraphicsDevice.PresentationParameters;
        runtime.ScreenSize = new System.Numerics.Vector2(pp.BackBufferWidth, pp.BackBufferHeight);
        runtime.Frame((float)gameTime.ElapsedGameTime.TotalSeconds);
        if (runtime.QuitRequested) Exit();
        base.Update(gameTime);
    }

    private bool _swallowEnter;

    /// <summary>F11 and Alt+Enter belong to the window; the Enter of Alt+Enter never reaches the game.</summary>
    private void HandleWindowKeys()
    {
        if (!IsActive)
        {
            _f11Held = _enterHeld = _f12Held = false;
            return;
        }
        var kb = Keyboard.GetState();
        bool f12 = kb.IsKeyDown(Keys.F12);
        if (f12 && !_f12Held) _screenshotRequested = true;
        _f12Held = f12;
        bool f11 = kb.IsKeyDown(Keys.F11);
        bool enter = kb.IsKeyDown(Keys.Enter);
        bool alt = kb.IsKeyDown(Keys.LeftAlt) || kb.IsKeyDown(Keys.RightAlt);
        bool toggle = (f11 && !_f11Held) || (enter && !_enterHeld && alt);
        if (enter && alt && !_enterHeld) _swallowEnter = true;
        _f11Held = f11;
        _enterHeld = enter;
        if (toggle) ToggleFullScreen();
    }

    public void ToggleFullScreen() => ApplyFullScreen(!_fullScreen);

    private void ApplyFullScreen(bool on)
    {
        try
        {
            if (on && !_graphics.IsFullScreen)
            {
                _windowedWidth = Window.ClientBounds.Width;
                _windowedHeight = Window.ClientBounds.Height;
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
                _graphics.IsFullScreen = true;
                _graphics.ApplyChanges();
            }
            else if (!on && _graphics.IsFullScreen)
            {
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = Math.Max(64, _windowedWidth);
                _graphics.PreferredBackBufferHeight = Math.Max(64, _windowedHeight);
                _graphics.ApplyChanges();
            }
            _fullScreen = on;
        }
        catch (Exception e)
        {
            Log.Warning($"Full screen could not be switched {(on ? "on" : "off")}: {e.Message}");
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
        try
        {
            context.Camera = _world.Draw(device, _batch!, _host.Runtime, out var viewport);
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
        _world.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }
}
