using StarHop.Data;
using WindowTesting;

namespace StarHop.Tests.Window;

/// <summary>
/// A coin ad watched in a real window: the overlay as the window host draws it (picture taken with the game's own
/// F12 screenshot, which works whatever covers the game), its end, and the coins in the saved profile. Points are
/// for a 1280x720 window, where the 1920x1080 layout is drawn at two thirds.
/// </summary>
[Collection(nameof(AdsWindowTests))]
public class AdsWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    private static readonly (int, int, int) Backdrop = (12, 10, 20), Gold = (255, 210, 63), TestYellow = (255, 226, 92);
    private static readonly (int, int, int) Paper = (0xff, 0xf6, 0xdc);

    private readonly DisplayFixture _display;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starhop-ads-window-" + Guid.NewGuid().ToString("N"));

    public AdsWindowTests(DisplayFixture display)
    {
        _display = display;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [WindowFact(NeedsXdotool = true)]
    public void A_coin_ad_covers_the_window_while_it_plays_and_its_coins_are_saved_at_the_end()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // The setting of the service's test mode, as a tester would write it.
        File.WriteAllText(Path.Combine(data, "preferences.json"), """{"strings":{},"ints":{"AdsTestMode":1}}""");
        using var game = GameWindow.Start(_display.Name, data, null,
            "--size", "1280x720", "--ads", "normal,init=0.2,load=0.5,length=5,close=3");
        var window = Run("xdotool", "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString()).Split('\n')[0].Trim();
        Assert.True(window.Length > 0, $"the game's window did not appear:\n{game.Output}");
        Assert.True(game.WaitForLine("[info] Ads initialization complete.", TimeSpan.FromSeconds(20)), game.Output);
        Thread.Sleep(300);

        GameWindow.Click(_display.Name, window, 911, 60);   // the coin ad button, beside the coin counter
        // Off the window: a pointer left over a button would tint it in the pictures of this and later tests.
        Run("xdotool", "mousemove", "10000", "10000");
        Assert.True(game.WaitForLine("[info] Advertising service: showing Rewarded_Android", TimeSpan.FromSeconds(10)), game.Output);
        Thread.Sleep(1000);
        var shot = Screenshot(game, 1);

        Assert.True(shot.Near(50, 360, Backdrop), "no backdrop beside the video: " + shot.Describe(50, 360));
        Assert.True(shot.Near(1250, 700, Backdrop), shot.Describe(1250, 700));
        Assert.True(shot.Count(160, 96, 1120, 635, c => c.B > 200 && c.R < 200) > 20000, "the video's sky is missing");
        Assert.True(shot.Count(20, 20, 80, 45, c => c == TestYellow) > 300, "no test-mode caption");
        Assert.True(shot.Near(30, 693, Gold), "no progress: " + shot.Describe(30, 693));
        Assert.True(shot.Near(1000, 693, (40, 36, 56)), "the bar is full already: " + shot.Describe(1000, 693));
        // The close button is not there yet; its countdown is.
        Assert.True(shot.Count(1221, 7, 1270, 56, c => c.R > 240 && c.G > 240 && c.B > 240) < 400, "the close button came too early");

        Assert.True(game.WaitForLine("[info] Rewarded ad completed.", TimeSpan.FromSeconds(15)), game.Output);
        Thread.Sleep(500);
        var after = Screenshot(game, 2);
        Assert.True(after.Near(640, 240, Paper), "no message box after the ad: " + after.Describe(640, 240));
        Assert.False(after.Near(50, 360, Backdrop), "the overlay stayed: " + after.Describe(50, 360));

        var bytes = File.ReadAllBytes(Path.Combine(data, PlayerDataLoader.filePath));
        Assert.True(SaveFormat.TryReadStringMap(bytes, out var profile, out var reason), reason);
        Assert.Equal("100", profile["Coin"]);
        Assert.DoesNotContain("[error]", game.Output);
    }

    /// <summary>Presses F12 and returns the picture the game saved, the <paramref name="nth"/> of this run.</summary>
    private Shot Screenshot(ChildProgram game, int nth)
    {
        Run("xdotool", "keydown", "F12");
        Thread.Sleep(120);
        Run("xdotool", "keyup", "F12");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        string[] saved = [];
        while (DateTime.UtcNow < deadline)
        {
            saved = game.Output.Split('\n').Where(l => l.StartsWith("[info] Screenshot of frame", StringComparison.Ordinal)).ToArray();
            if (saved.Length >= nth) break;
            Thread.Sleep(50);
        }
        Assert.True(saved.Length >= nth, $"no screenshot {nth}:\n{game.Output}");
        var path = saved[nth - 1][(saved[nth - 1].IndexOf(" saved to ", StringComparison.Ordinal) + " saved to ".Length)..].Trim();
        var shot = new Shot(path);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        return shot;
    }

    private string Run(string tool, params string[] args) => ChildProgram.RunTool(tool, _display.Name, args);
}
