/*
 * Checks how the demo looks and how it closes by sampling pixels and reading the exit code. The
 * three drawing tests go through Screenshot, which names the thing to open in an environment
 * variable, lets the demo write its own picture and end by itself, then hands back the picture for
 * colour checks at fixed points. The quit test leaves the demo running and drives it from outside
 * with xdotool. xUnit builds a new instance for each test, so each gets its own folder, while the
 * display comes from the class fixture and is shared.
 */
using WindowTesting;

namespace StarHop.Tests.Window;

/// <summary>
/// The services demo in a real window: the message box in both forms and the loading screen as the engine draws
/// them, and a quit through the pointer and the message box that closes the window cleanly. Window points are for
/// a 1280x720 window, where the 1920x1080 layout is drawn at two thirds.
/// </summary>
[Collection(nameof(ServicesWindowTests))]
public class ServicesWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    /// <summary>
    /// Paper is the box's board, Green its confirm button and Red its cancel button.
    /// </summary>
    private static readonly (int, int, int) Paper = (0xff, 0xf6, 0xdc), Green = (0x4c, 0xba, 0x4a), Red = (0xe0, 0x47, 0x5a);
    private static readonly (int, int, int) LoadingBack = (0x2b, 0x1d, 0x3a);

    private readonly DisplayFixture _display;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starhop-window-" + Guid.NewGuid().ToString("N"));

    public ServicesWindowTests(DisplayFixture display)
    {
        _display = display;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        // A file still in use raises IOException, which is swallowed so that cleaning up does not
        // fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Runs the demo with something opened at start and returns the screenshot of frame <paramref name="frames"/>.</summary>
    private Shot Screenshot(string open, int frames)
    {
        var file = Path.Combine(_dir, open + ".png");
        using var game = GameWindow.StartServicesDemo(_display.Name, Path.Combine(_dir, "data"),
            new Dictionary<string, string> { ["STARHOP_DEMO_OPEN"] = open },
            "--size", "1280x720", "--screenshot", file, "--frames", frames.ToString());
        // The exit code is null on a time-out, so the check below fails for a hang as well as for
        // a non-zero code.
        var code = game.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"the game ended with {code?.ToString() ?? "a time-out"}:\n{game.Output}");
        Assert.True(File.Exists(file), $"no screenshot was written:\n{game.Output}");
        // Comes before the log and size checks, so the picture is already handed over when one of
        // those fails; Dispose deletes the folder.
        GameWindow.Keep(file, "demo-" + open + ".png");
        Assert.DoesNotContain("[error]", game.Output);
        var shot = new Shot(file);
        // The sample points are fixed pixels and mean nothing at another size.
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        return shot;
    }

    /// <summary>
    /// Dark text on the board. The loading background (43, 29, 58) passes too, so count ink only
    /// inside the board's area.
    /// </summary>
    private static bool Ink((int R, int G, int B) c) => c.R < 110 && c.G < 90 && c.B < 70;

    [WindowFact]
    public void The_message_box_is_drawn_over_a_shaded_scene_with_its_text_and_a_centred_confirm()
    {
        var shot = Screenshot("message", 20);

        Assert.True(shot.Near(640, 240, Paper), shot.Describe(640, 240));
        Assert.True(shot.Near(390, 400, Paper), shot.Describe(390, 400));
        // The area ends at y 406, above the button row at 473, so button labels do not count as
        // message text.
        int ink = shot.Count(373, 220, 907, 406, Ink);
        Assert.True(ink > 300, $"only {ink} text pixels in the message");
        Assert.True(shot.Near(545, 473, Green), shot.Describe(545, 473));
        Assert.True(shot.Near(800, 473, Paper), "the cancel button shows: " + shot.Describe(800, 473));
        // Outside the box the scene shows through the shade, darker than the demo's own background.
        var outside = shot.At(20, 700);
        // Blue above 30 rules out a plain black corner; the upper limits, 122 for blue and 47 for
        // red, rule out an unshaded one.
        Assert.True(outside.B is > 30 and < 0x7a && outside.R < 0x2f, $"the shade is missing: {shot.Describe(20, 700)}");
    }

    [WindowFact]
    public void The_question_box_shows_confirm_and_cancel_side_by_side()
    {
        var shot = Screenshot("question", 20);

        Assert.True(shot.Near(640, 240, Paper), shot.Describe(640, 240));
        Assert.True(shot.Near(420, 473, Green), shot.Describe(420, 473));
        Assert.True(shot.Near(860, 473, Red), shot.Describe(860, 473));
        // Both buttons are sampled 220 pixels from the centre at 640; board colour between them
        // rules out a single centred button.
        Assert.True(shot.Near(640, 473, Paper), shot.Describe(640, 473));
        Assert.True(shot.Count(373, 220, 907, 406, Ink) > 300, "the question has no text");
    }

    [WindowFact]
    public void The_loading_screen_covers_the_window_with_title_and_progress_bar()
    {
        var shot = Screenshot("loading", 60);

        // Two nearly opposite corners stand for the whole window being covered.
        Assert.True(shot.Near(30, 30, LoadingBack), shot.Describe(30, 30));
        Assert.True(shot.Near(1250, 700, LoadingBack), shot.Describe(1250, 700));
        int gold = shot.Count(300, 240, 980, 330, c => c.R > 240 && c.G is > 195 and < 225 && c.B < 90);
        Assert.True(gold > 2000, $"only {gold} pixels of the gold title");
        var track = shot.At(960, 467);
        // The track's exact colour is left open: it only has to be more than 10 brighter than the
        // background in red and green.
        Assert.True(track.R > 0x2b + 10 && track.G > 0x1d + 10, $"the progress bar's track is missing: {shot.Describe(960, 467)}");
    }

    [WindowFact(NeedsXdotool = true)]
    public void Quitting_through_the_quit_button_and_the_message_box_closes_the_window_cleanly()
    {
        // Without a frame count the demo runs until the clicks below close it.
        using var game = GameWindow.StartServicesDemo(_display.Name, Path.Combine(_dir, "data"), null, "--size", "1280x720");
        // The search waits for a visible window and may print several ids, one to a line; the
        // first is used.
        var window = Xdotool("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString()).Split('\n')[0].Trim();
        Assert.True(window.Length > 0, $"the game's window did not appear:\n{game.Output}");
        GameWindow.WaitUntilDrawn(_display.Name, window);

        Click(window, 1080, 607);
        // The attribute asks only for xdotool, so without import the picture is skipped and the
        // exit code alone decides.
        if (XvfbDisplay.FindOnPath("import") is not null)
        {
            var file = Path.Combine(_dir, "quit.png");
            Run("import", "-window", window, file);
            var shot = new Shot(file);
            Assert.True(shot.Near(640, 240, Paper), "no message box after the click: " + shot.Describe(640, 240));
            Assert.True(shot.Near(860, 473, Red), "no cancel button: " + shot.Describe(860, 473));
        }
        // The confirm button, at the point where the question test expects green.
        Click(window, 420, 473);
        // Off the window: a pointer left over a button would tint it in the next test's pictures.
        Xdotool("mousemove", "10000", "10000");

        var code = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(code == 0, $"the game ended with {code?.ToString() ?? "a time-out"}:\n{game.Output}");
        Assert.DoesNotContain("[error]", game.Output);
    }

    private void Click(string window, int x, int y) => GameWindow.Click(_display.Name, window, x, y);

    private string Xdotool(params string[] args) => Run("xdotool", args);

    private string Run(string tool, params string[] args) => ChildProgram.RunTool(tool, _display.Name, args);
}
