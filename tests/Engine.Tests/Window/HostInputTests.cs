/*
 * Checks two parts of the desktop host without opening a window: how InputState hides a swallowed
 * key, and how DesktopHostOptions reads the command line. The key tests play the host's role,
 * calling SetKey with the raw state and EndFrame between frames, because GetKeyDown and GetKeyUp
 * report changes within the current frame. The option tests cover accepted arguments and refused
 * ones.
 */
using Engine.Desktop;

namespace Engine.Tests.Window;

public class HostInputTests
{
    [Fact]
    public void ASwallowedKeyStaysHiddenUntilReleasedThenWorksAgain()
    {
        var input = new InputState();
        input.SetKey(Key.Enter, true);
        input.Swallow(Key.Enter);
        Assert.False(input.GetKey(Key.Enter));
        Assert.False(input.GetKeyDown(Key.Enter));

        input.EndFrame();
        input.SetKey(Key.Enter, true); // still held, read again next frame
        Assert.False(input.GetKey(Key.Enter));
        // The release of a swallowed press stays hidden too, but it ends the swallowing, so the
        // press after it counts.
        input.SetKey(Key.Enter, false);
        Assert.False(input.GetKeyUp(Key.Enter));

        input.EndFrame();
        input.SetKey(Key.Enter, true);
        Assert.True(input.GetKeyDown(Key.Enter));
    }

    [Fact]
    public void ASwallowedTapLosesOnlyItsPressAndTheNextPressCounts()
    {
        var input = new InputState();
        // Down and up between two frames, as the event watch delivers a quick tap.
        input.SetKey(Key.Enter, true);
        input.SetKey(Key.Enter, false);
        // The key is already up here, so no release is left to wait for; hiding it until one came
        // would lose the next press.
        input.Swallow(Key.Enter);
        Assert.False(input.GetKeyDown(Key.Enter));

        input.EndFrame();
        input.SetKey(Key.Enter, true);
        Assert.True(input.GetKeyDown(Key.Enter));
    }

    [Theory]
    [InlineData(new string[0], null, 5, 1280, 720, false)]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "12" }, "a.png", 12, 1280, 720, false)]
    [InlineData(new[] { "--size", "800x600", "--fullscreen", "--other", "x" }, null, 5, 800, 600, true)]
    [InlineData(new[] { "--fullscreen", "--windowed" }, null, 5, 1280, 720, false)]
    public void CommandLineSetsScreenshotSizeAndMode(string[] args, string? shot, int frames, int w, int h, bool full)
    {
        // Options not given keep the values of the object passed in, as the title shows. Unknown
        // options are skipped, and the later of --fullscreen and --windowed wins.
        var o = DesktopHostOptions.FromArguments(args, new DesktopHostOptions { Title = "T" });
        Assert.Equal((shot, frames, w, h, full, "T"), (o.ScreenshotPath, o.ScreenshotFrame, o.Width, o.Height, o.FullScreen, o.Title));
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "x")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "800")]
    [InlineData("--screenshot", null)]
    public void BadCommandLineValuesAreRefusedByName(string option, string? value)
    {
        // A null value stands for an option that ends the command line with nothing after it.
        var args = value is null ? new[] { option } : new[] { option, value };
        var e = Assert.Throws<ArgumentException>(() => DesktopHostOptions.FromArguments(args));
        Assert.StartsWith(option, e.Message);
    }
}
