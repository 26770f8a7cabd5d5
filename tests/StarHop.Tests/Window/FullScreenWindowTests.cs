using WindowTesting;

namespace StarHop.Tests.Window;

/// <summary>
/// Full screen on a display without a window manager (the tests' bare X server), where nobody grants the
/// platform's request: the game covers the display itself and draws for the window's real size.
/// </summary>
[Collection(nameof(FullScreenWindowTests))]
public class FullScreenWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture _display;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starhop-full-" + Guid.NewGuid().ToString("N"));

    public FullScreenWindowTests(DisplayFixture display)
    {
        _display = display;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private (int W, int H) DisplaySize()
    {
        var parts = Xdotool("getdisplaygeometry").Trim().Split(' ');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    private (int X, int Y, int W, int H) Geometry(string window)
    {
        // "WINDOW=…\nX=…\nY=…\nWIDTH=…\nHEIGHT=…\nSCREEN=…"
        var values = Xdotool("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1]));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    [WindowFact(NeedsXdotool = true)]
    public void The_command_line_starts_in_full_screen_and_the_picture_is_the_whole_display()
    {
        var shot = Path.Combine(_dir, "full.png");
        using var game = GameWindow.Start(_display.Name, Path.Combine(_dir, "data"), null, "--fullscreen", "--screenshot", shot, "--frames", "40");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        GameWindow.Keep(shot, "fullscreen-start.png");
        var picture = new Shot(shot);
        Assert.Equal(DisplaySize(), (picture.Width, picture.Height));
    }

    [WindowFact(NeedsXdotool = true)]
    public void F11_covers_the_display_and_back_and_the_choice_is_there_at_the_next_start()
    {
        var data = Path.Combine(_dir, "data");
        using (var game = GameWindow.Start(_display.Name, data, null, "--size", "1280x720"))
        {
            var window = Xdotool("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString()).Split('\n')[0].Trim();
            Xdotool("windowfocus", window);
            Thread.Sleep(1000);

            GameWindow.Key(_display.Name, "F11");
            Thread.Sleep(1000);
            var (w, h) = DisplaySize();
            Assert.Equal((0, 0, w, h), Geometry(window));
            var full = GameWindow.Screenshot(_display.Name, game, "fullscreen-f11");
            // Drawn for the window as it is: the whole display, not a corner of it.
            Assert.Equal((w, h), (full.Width, full.Height));

            GameWindow.Key(_display.Name, "F11");
            Thread.Sleep(1000);
            Assert.Equal((1280, 720), (Geometry(window).W, Geometry(window).H));
            GameWindow.Key(_display.Name, "F11");
            Thread.Sleep(1000);
        }
        // Left in full screen, the next start is in full screen too.
        var shot = Path.Combine(_dir, "again.png");
        using var again = GameWindow.Start(_display.Name, data, null, "--screenshot", shot, "--frames", "40");
        Assert.Equal(0, again.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Equal(DisplaySize(), (new Shot(shot).Width, new Shot(shot).Height));
    }

    private string Xdotool(params string[] args) => ChildProgram.RunTool("xdotool", _display.Name, args);
}

/// <summary>The program's own icon, which the window and the task bar show.</summary>
public class IconTests
{
    [Fact]
    public void The_program_carries_its_icon_as_the_bitmap_the_window_loads()
    {
        using var stream = typeof(StarHop.Program).Assembly.GetManifestResourceStream("Icon.bmp");
        Assert.NotNull(stream);
        var header = new byte[54];
        stream!.ReadExactly(header);
        Assert.Equal((byte)'B', header[0]);
        Assert.Equal((byte)'M', header[1]);
        // 128 × 128 pixels of 32 bits, so the icon keeps its transparent corners.
        Assert.Equal((128, 128, 32), (BitConverter.ToInt32(header, 18), BitConverter.ToInt32(header, 22), (int)BitConverter.ToInt16(header, 28)));
    }
}
