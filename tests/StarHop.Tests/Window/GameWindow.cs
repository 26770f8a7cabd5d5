using WindowTesting;
using Engine.Rendering;
using Engine;

namespace StarHop.Tests.Window;

/// <summary>
/// The display of one window test class. Each class names a collection of its own, so the classes run side by side,
/// beside the tests that build objects in this process: with a private server each has a display to itself, and
/// on a shared DISPLAY they take turns (keys and clicks go to whichever window has the focus).
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly XvfbDisplay? _display;
    private readonly string? _problem;

    public DisplayFixture() => _display = XvfbDisplay.Acquire(out _problem);

    public string Name => _display?.Name ?? throw new InvalidOperationException($"no X display: {_problem}");

    public void Dispose() => _display?.Dispose();
}

/// <summary>The game built beside the tests, started in a real window as a child process.</summary>
internal static class GameWindow
{
    /// <summary>Starts the game keeping its files in <paramref name="dataDir"/>, whatever the tests' own environment says.</summary>
    public static ChildProgram Start(string display, string dataDir, IReadOnlyDictionary<string, string>? environment, params string[] args) =>
        Start("StarHop.dll", display, dataDir, environment, args);

    /// <summary>The developer's services demo, the game's program with the demo scene added, opened on the demo.</summary>
    public static ChildProgram StartServicesDemo(string display, string dataDir, IReadOnlyDictionary<string, string>? environment, params string[] args) =>
        Start("StarHop.ServicesDemo.dll", display, dataDir, environment, args);

    /// <summary>
    /// Waits until the window shows a drawn frame (anything but the black of a window not drawn yet), or
    /// <paramref name="timeout"/>: a game started beside a busy test run may take well over a second to its first
    /// frame, and a click before it is lost. Without ImageMagick's import it waits a second, as the tests did.
    /// </summary>
    public static void WaitUntilDrawn(string display, string window, TimeSpan? timeout = null)
    {
        if (XvfbDisplay.FindOnPath("import") is null)
        {
            Thread.Sleep(1000);
            return;
        }
        var file = Path.Combine(Path.GetTempPath(), "starhop-drawn-" + Guid.NewGuid().ToString("N") + ".png");
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(30));
        try
        {
            while (DateTime.UtcNow < deadline)
            {
                ChildProgram.RunTool("import", display, "-window", window, file);
                var shot = new Shot(file);
                if (shot.Count(0, 0, shot.Width, shot.Height, c => c.R + c.G + c.B > 30) > 1000) break;
                Thread.Sleep(100);
            }
            // A few frames more, so that what the first frame started (the layout, the counters) has settled.
            Thread.Sleep(300);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Copies a screenshot to the folder named by STARHOP_TEST_SHOTS, if set, for looking at it by eye.</summary>
    public static void Keep(string screenshot, string? name = null)
    {
        if (Environment.GetEnvironmentVariable("STARHOP_TEST_SHOTS") is not { Length: > 0 } keep || !File.Exists(screenshot)) return;
        Directory.CreateDirectory(keep);
        File.Copy(screenshot, Path.Combine(keep, name ?? Path.GetFileName(screenshot)), overwrite: true);
    }

    /// <summary>Presses F12 and waits for the game to say where the picture went; kept as <paramref name="name"/>.</summary>
    public static Shot Screenshot(string display, ChildProgram game, string name)
    {
        int before = Count(game.Output, "[info] Screenshot of frame");
        Key(display, "F12");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (Count(game.Output, "[info] Screenshot of frame") == before && DateTime.UtcNow < deadline) Thread.Sleep(20);
        string? path = null;
        foreach (var line in game.Output.Split('\n'))
            if (line.StartsWith("[info] Screenshot of frame", StringComparison.Ordinal))
                path = line[(line.IndexOf(" saved to ", StringComparison.Ordinal) + 10)..].TrimEnd('\r');
        Assert.True(path is not null && Count(game.Output, "[info] Screenshot of frame") > before, $"no screenshot:\n{game.Output}");
        Keep(path!, name + ".png");
        return new Shot(path!);
    }

    /// <summary>
    /// Takes pictures until one shows what <paramref name="shows"/> looks for, or <paramref name="timeout"/> has
    /// passed, and returns the last: for a window that gets there in its own time (a scene load), in place of a
    /// sleep long enough for the slowest machine.
    /// </summary>
    public static Shot ScreenshotWhen(string display, ChildProgram game, string name, Func<Shot, bool> shows, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            var shot = Screenshot(display, game, name);
            if (shows(shot) || DateTime.UtcNow >= deadline) return shot;
            Thread.Sleep(100);
        }
    }

    private static int Count(string text, string start)
    {
        int n = 0;
        foreach (var line in text.Split('\n'))
            if (line.StartsWith(start, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>A key held long enough for a slow frame (software drawing) to see it down.</summary>
    public static void Key(string display, string key)
    {
        ChildProgram.RunTool("xdotool", display, "keydown", key);
        Thread.Sleep(120);
        ChildProgram.RunTool("xdotool", display, "keyup", key);
    }

    private static ChildProgram Start(string dll, string display, string dataDir, IReadOnlyDictionary<string, string>? environment, string[] args)
    {
        var variables = new Dictionary<string, string?> { ["STARHOP_DATA_DIR"] = null };
        if (environment is not null)
            foreach (var (key, value) in environment) variables[key] = value;
        return ChildProgram.Start(dll, display, ["--data-dir", dataDir, .. args], variables);
    }

    /// <summary>Press and release apart in time, as a hand does, so the release lands in a later frame.</summary>
    public static void Click(string display, string window, int x, int y)
    {
        ChildProgram.RunTool("xdotool", display, "mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(150);
        ChildProgram.RunTool("xdotool", display, "mousedown", "1");
        Thread.Sleep(150);
        ChildProgram.RunTool("xdotool", display, "mouseup", "1");
        Thread.Sleep(500);
    }
}

/// <summary>Pixels of a screenshot, by window coordinates.</summary>
internal sealed class Shot
{
    private readonly ImageAsset _image;

    public Shot(string file) => _image = ImageAsset.Load(file);

    public int Width => _image.Width;
    public int Height => _image.Height;

    public (int R, int G, int B) At(int x, int y)
    {
        int i = (y * _image.Width + x) * 4;
        return (_image.Pixels[i], _image.Pixels[i + 1], _image.Pixels[i + 2]);
    }

    public bool Near(int x, int y, (int R, int G, int B) colour, int tolerance = 3)
    {
        var c = At(x, y);
        return Math.Abs(c.R - colour.R) <= tolerance && Math.Abs(c.G - colour.G) <= tolerance && Math.Abs(c.B - colour.B) <= tolerance;
    }

    /// <summary>How many pixels of the rectangle satisfy the test.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
            if (test(At(x, y))) n++;
        return n;
    }

    public string Describe(int x, int y) => $"({x}, {y}) is {At(x, y)}";
}
