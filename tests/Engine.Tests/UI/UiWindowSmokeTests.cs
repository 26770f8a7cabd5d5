using WindowTesting;
using System.Globalization;
using Engine.Rendering;
using Engine.Tests.Window;

namespace Engine.Tests.UI;

/// <summary>
/// The UI in a real window (the UI demo in a child process on an X display): what it draws, and real mouse and
/// keyboard input through the desktop device, driven with xdotool.
/// </summary>
public class UiWindowSmokeTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture _fixture;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ui-window-" + Guid.NewGuid().ToString("N"));

    public UiWindowSmokeTests(DisplayFixture fixture)
    {
        _fixture = fixture;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string Display()
    {
        if (_fixture.Display is { } display) return display.Name;
        if (XvfbDisplay.RequiredByCi) Assert.Fail($"CI needs the window test to run, but {_fixture.Problem}");
        Skip.If(true, _fixture.Problem);
        throw new InvalidOperationException("unreachable");
    }

    [SkippableFact]
    public void A_ui_screen_draws_chinese_text_button_states_and_a_slider_without_allocating()
    {
        var shot = Path.Combine(_dir, "ui.png");
        using var demo = ChildProgram.Start("Engine.UiDemo.dll", Display(), ["--screenshot", shot, "--frames", "240"]);
        var code = demo.WaitForExit(TimeSpan.FromSeconds(90));
        string output = demo.Output;
        Assert.True(code == 0, $"the UI demo ended with {code?.ToString() ?? "a time-out"}:\n{output}");
        Assert.DoesNotContain("[error]", output);
        // The scripted tap on the first button went through the window loop's dispatch.
        Assert.Contains("clicked 重新开始", output);
        Assert.DoesNotContain("clicked 已选择", output);

        var image = ImageAsset.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var rects = Rects(output);

        // Button fill (240, 122, 64) as tinted per state: normal, hovered ×0.96, pressed ×0.78, and the disabled
        // tint ×0.78 at half alpha over the background (31, 41, 61).
        AssertNear((240, 122, 64), Corner(image, rects["重新开始"]));
        AssertNear((230, 117, 61), Corner(image, rects["返回主菜单"]));
        AssertNear((187, 95, 50), Corner(image, rects["选择"]));
        AssertNear((109, 68, 55), Corner(image, rects["已选择"]));

        // The slider at a quarter: fill on the left, dark track on the right.
        var bar = rects["Progress"];
        AssertNear((77, 217, 102), At(image, bar.X + bar.W / 10, bar.Y + bar.H / 2));
        AssertNear((13, 13, 13), At(image, bar.X + bar.W * 3 / 4, bar.Y + bar.H / 2));

        // The nine-slice frame: its 3 px border at 6 units per pixel and 2/3 scale is 12 px wide on every side,
        // however wide the panel is stretched; the centre shows the sprite's dark middle.
        var panel = rects["Panel"];
        AssertNear((230, 230, 240), At(image, panel.X + 6, panel.Y + panel.H / 2));
        AssertNear((230, 230, 240), At(image, panel.X + panel.W - 6, panel.Y + panel.H / 2));
        AssertNear((230, 230, 240), At(image, panel.X + panel.W / 2, panel.Y + 6));
        AssertNear((40, 50, 80), At(image, panel.X + 18, panel.Y + panel.H / 2));
        AssertNear((40, 50, 80), At(image, panel.X + panel.W / 2, panel.Y + panel.H - 18));

        // Text: the yellow title and the white, wrapped message are there with antialiased edges.
        var title = Census(image, rects["Title"], c => c.R > 200 && c.G > 170 && c.B < 100);
        Assert.InRange(title, 2000, 60000);
        var message = Census(image, rects["Message"], c => c.R > 220 && c.G > 220 && c.B > 220);
        Assert.InRange(message, 2000, 60000);
        Assert.True(Census(image, rects["Message"], c => c.R is > 80 and < 200) > 100, "no antialiased text edges");

        var perFrame = long.Parse(ChildProgram.Line(output, "bytes per frame: ")!, CultureInfo.InvariantCulture);
        Assert.True(perFrame <= 16, $"{perFrame} bytes allocated per frame with unchanged labels");
    }

    [SkippableFact]
    public void Real_mouse_clicks_and_jump_keys_reach_the_ui_through_the_desktop_device()
    {
        var display = Display();
        var xdotool = XvfbDisplay.FindOnPath("xdotool");
        if (xdotool is null)
        {
            if (XvfbDisplay.RequiredByCi) Assert.Fail("CI needs xdotool for the input test");
            Skip.If(true, "xdotool is not installed");
        }
        using var demo = ChildProgram.Start("Engine.UiDemo.dll", display, ["--wait-click", "--size", "1280x720"]);
        Assert.True(demo.WaitForLine("ready ", TimeSpan.FromSeconds(60)), "the UI demo never got ready:\n" + demo.Output);
        var ready = ChildProgram.Line(demo.Output, "ready ")!.Split(' ');
        string window = ChildProgram.RunTool(xdotool!, display, "search", "--name", "^UI$").Trim().Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(window), "the demo window was not found");

        ChildProgram.RunTool(xdotool!, display, "mousemove", "--window", window, ready[0], ready[1]);
        ChildProgram.RunTool(xdotool!, display, "key", "space");
        Assert.True(demo.WaitForLine("jump", TimeSpan.FromSeconds(10)), "the jump key never arrived:\n" + demo.Output);
        // xdotool's click is shorter than a frame: it must still count as a press and a release.
        ChildProgram.RunTool(xdotool!, display, "click", "1");

        var code = demo.WaitForExit(TimeSpan.FromSeconds(20));
        Assert.True(code is not null, "the click never arrived:\n" + demo.Output);
        Assert.Contains("clicked 重新开始", demo.Output);
        Assert.Equal(0, code);
    }

    private readonly record struct Rgb(int R, int G, int B);

    private static Rgb At(ImageAsset image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return new Rgb(image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
    }

    /// <summary>A point inside a button, clear of its centred caption.</summary>
    private static Rgb Corner(ImageAsset image, (int X, int Y, int W, int H) r) => At(image, r.X + 8, r.Y + 8);

    private static void AssertNear((int R, int G, int B) expected, Rgb actual)
    {
        bool near = Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3 && Math.Abs(expected.B - actual.B) <= 3;
        Assert.True(near, $"expected about {expected}, found {actual}");
    }

    private static int Census(ImageAsset image, (int X, int Y, int W, int H) r, Func<Rgb, bool> match)
    {
        int n = 0;
        for (int y = r.Y; y < r.Y + r.H; y++)
        for (int x = r.X; x < r.X + r.W; x++)
            if (match(At(image, x, y))) n++;
        return n;
    }

    /// <summary>The "rect NAME x y w h" lines, by name.</summary>
    private static Dictionary<string, (int X, int Y, int W, int H)> Rects(string output)
    {
        var rects = new Dictionary<string, (int, int, int, int)>();
        foreach (var line in output.Split('\n'))
        {
            if (!line.StartsWith("rect ", StringComparison.Ordinal)) continue;
            var p = line.TrimEnd('\r').Split(' ');
            var n = p[^4..].Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            rects[string.Join(' ', p[1..^4])] = (n[0], n[1], n[2], n[3]);
        }
        return rects;
    }
}
