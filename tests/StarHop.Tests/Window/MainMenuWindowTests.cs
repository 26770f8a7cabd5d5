using StarHop.Tests.Menu;
using WindowTesting;

namespace StarHop.Tests.Window;

/// <summary>
/// The main menu in a real window with a prepared profile (unlocked level 12, 1234 coins, 7 stamina): the menu
/// opens on the page of level 12 at both window sizes the layout is made for. Points are fractions of the window,
/// since the 1920x1080 layout scales to it.
/// </summary>
[Collection(nameof(MainMenuWindowTests))]
public class MainMenuWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture _display;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starhop-menu-" + Guid.NewGuid().ToString("N"));

    public MainMenuWindowTests(DisplayFixture display)
    {
        _display = display;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_menu_opens_on_the_page_of_the_unlocked_level_with_the_counters_filled_in(int width, int height)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        PreparedProfile.Write(data, level: 12, coins: 1234, stamina: 7);
        var file = Path.Combine(_dir, $"menu-{width}.png");
        using var game = GameWindow.Start(_display.Name, data, null,
            "--size", $"{width}x{height}", "--screenshot", file, "--frames", "30");
        var code = game.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"the game ended with {code?.ToString() ?? "a time-out"}:\n{game.Output}");
        Assert.DoesNotContain("[error]", game.Output);
        GameWindow.Keep(file);

        var shot = new Shot(file);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        // Counts in a rectangle given in the 1920x1080 layout's own units (from the top left).
        int Count(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> test) =>
            shot.Count(x0 * width / 1920, y0 * height / 1080, x1 * width / 1920, y1 * height / 1080, test);
        static bool Dark((int R, int G, int B) c) => c.R < 90 && c.G < 80 && c.B < 90;

        var sky = shot.At(width * 45 / 100, height * 3 / 100);
        Assert.True(sky.B > 200 && sky.B > sky.R, "no sky: " + shot.Describe(width * 45 / 100, height * 3 / 100));
        Assert.True(Count(395, 470, 440, 490, c => c.R > 240 && c.G > 230 && c.B > 190) > 0, "no cream board behind the level list");
        // Page 11 - 20: the first tile (level 11, a generated level: white) shows its number, the third (level 13)
        // the lock's gold. The tiles' centres lie 212 apart from (536, 480).
        Assert.True(Count(500, 450, 572, 510, c => c.R > 225 && c.G > 225 && c.B > 225) > 100, "level 11's tile is not white");
        Assert.True(Count(500, 450, 572, 510, Dark) > 40, "level 11's tile shows no number");
        Assert.True(Count(924, 440, 996, 510, c => c.R > 220 && c.G is > 150 and < 215 && c.B < 90) > 30, "level 13's tile shows no lock");
        Assert.True(Count(1110, 50, 1280, 130, Dark) > 50, "the coin counter shows no number");
        Assert.True(Count(1436, 50, 1616, 130, Dark) > 50, "the stamina counter shows no number");
    }

    [WindowFact(NeedsXdotool = true)]
    public void Pressing_an_unlocked_level_opens_its_panel_over_the_shaded_menu()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        PreparedProfile.Write(data, level: 3, coins: 50, stamina: 0);
        using var game = GameWindow.Start(_display.Name, data, null, "--size", "1280x720");
        var window = ChildProgram.RunTool("xdotool", _display.Name, "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString()).Split('\n')[0].Trim();
        Assert.True(window.Length > 0, $"the game's window did not appear:\n{game.Output}");
        // Without a window manager the keys go to the focused window, which need not be the game's.
        ChildProgram.RunTool("xdotool", _display.Name, "windowfocus", window);
        GameWindow.WaitUntilDrawn(_display.Name, window);

        GameWindow.Click(_display.Name, window, 498, 320);   // level 2, the second tile of the first row
        var shot = GameWindow.Screenshot(_display.Name, game, "menu-panel");

        Assert.DoesNotContain("[error]", game.Output);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        int ribbon = shot.Count(560, 150, 720, 185, c => c.R > 200 && c.G < 100 && c.B < 110);
        Assert.True(ribbon > 500, $"no red title ribbon over the panel ({ribbon} pixels)");
        Assert.True(shot.Near(373, 220, (0xff, 0xf6, 0xdc), 8), "no cream board in the panel: " + shot.Describe(373, 220));
        // The shade dims the menu's sky around the panel.
        var sky = shot.At(640, 20);
        Assert.True(sky.B < 160, "the menu is not shaded: " + shot.Describe(640, 20));
    }
}
