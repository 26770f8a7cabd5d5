/*
 * Runs the engine demo in a child process on a real X display and judges it by its exit code, its
 * output and the files it leaves. DisplayFixture acquires the display once for the whole test
 * class, and each test passes its name on to DemoWindowRun. Screenshots and preferences go to a
 * temporary folder that belongs to a single test and is deleted in Dispose. Without a display the
 * tests are skipped, except where CI requires them, in which case they fail.
 */
using WindowTesting;
using Engine.Rendering;

namespace Engine.Tests.Window;

/// <summary>The display of one window test class: a private server of its own, or its turn on a shared DISPLAY.</summary>
public sealed class DisplayFixture : IDisposable
{
    public DisplayFixture() => Display = XvfbDisplay.Acquire(out Problem);

    internal XvfbDisplay? Display { get; }
    /// <summary>
    /// A field rather than a property because the constructor hands it to Acquire as an out
    /// argument.
    /// </summary>
    public readonly string? Problem;

    public void Dispose() => Display?.Dispose();
}

public class WindowSmokeTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture _fixture;
    /// <summary>
    /// The random part keeps parallel or repeated runs from reading each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "engine-window-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests(DisplayFixture fixture)
    {
        _fixture = fixture;
        Directory.CreateDirectory(_dir);
    }

    private XvfbDisplay Display()
    {
        if (_fixture.Display is { } display) return display;
        if (XvfbDisplay.RequiredByCi) Assert.Fail($"CI needs the window test to run, but {_fixture.Problem}");
        Skip.If(true, _fixture.Problem);
        // Never reached, as Skip.If(true) throws; the compiler cannot know that and wants the
        // method to end.
        throw new InvalidOperationException("unreachable");
    }

    [SkippableFact]
    public void RealHostDrawsTheDemoMapLetterboxedAtAWholeScale()
    {
        var display = Display();
        var shot = Path.Combine(_dir, "demo.png");

        var (code, output) = DemoWindowRun.Run(display.Name, TimeSpan.FromSeconds(90),
            "--screenshot", shot, "--frames", "8", "--size", "1000x700");

        // A demo that ran out of time also fails here, since DemoWindowRun reports it as code -1.
        Assert.True(code == 0, $"the demo exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");
        var image = ImageAsset.Load(shot);
        Assert.Equal((1000, 700), (image.Width, image.Height));

        // 1000x700 holds the 320x180 canvas three times: 960x540, centred, with black bars around it.
        Assert.Equal(Black, At(image, 500, 40));
        // The picture starts at x = (1000 - 960) / 2 = 20 and y = (700 - 540) / 2 = 80, so x = 10
        // lies in the left bar and y = 40 above in the top one.
        Assert.Equal(Black, At(image, 10, 350));
        Assert.True(Near(Sky, At(image, 500, 100)), $"expected the sky at (500, 100), found {At(image, 500, 100):x8}");
        // The bottom of the view shows the map's floor: the dirt tile's colours, not the sky.
        var floor = new HashSet<uint>();
        // Row 600 is 20 pixels above the picture's lower edge at 80 + 540 = 620. Sampling across
        // the full width makes sure no gap shows the sky.
        for (int x = 20; x < 980; x += 7) floor.Add(At(image, x, 600));
        Assert.Contains(0xFF2B5A8Bu, floor);
        Assert.DoesNotContain(floor, c => Near(Sky, c));

        var colours = new Dictionary<uint, int>();
        // A step of 3 matches the scale, so each canvas pixel is sampled once: 320 × 180 = 57600
        // samples.
        for (int y = 80; y < 620; y += 3)
        for (int x = 20; x < 980; x += 3)
            colours[At(image, x, y)] = colours.GetValueOrDefault(At(image, x, y)) + 1;
        Assert.True(colours.Count >= 8, $"only {colours.Count} colours: the map was not drawn");
        // Guards against a nearly blank picture that still has a few stray colours.
        Assert.True(colours.Values.Max() < colours.Values.Sum() * 0.9, "one colour covers nine tenths of the view");
        Assert.DoesNotContain("[error]", output);
    }

    [SkippableFact]
    public void QuitRequestedByTheGameClosesTheWindowAndWritesPreferences()
    {
        var display = Display();

        // The test's own folder serves as the data folder, so the preferences file can be read
        // back once the demo has exited.
        var (code, output) = DemoWindowRun.Run(display.Name, TimeSpan.FromSeconds(90), "--quit-after", "5", "--data-dir", _dir);

        Assert.True(code == 0, $"the demo exited with {code}:\n{output}");
        var prefs = File.ReadAllText(Path.Combine(_dir, global::Engine.Storage.PreferenceStore.FileName));
        Assert.Contains("DemoRuns", prefs);
    }

    // ABGR as the decoded bytes read little-endian: 0xAABBGGRR.
    private const uint Black = 0xFF000000u;
    private const uint Sky = 0xFFD9995Au;

    /// <summary>
    /// Compares byte by byte, alpha included, and allows a difference of 2 in each. Comparing the
    /// whole numbers would let a small change in a high byte outweigh everything below it.
    /// </summary>
    private static bool Near(uint a, uint b)
    {
        for (int shift = 0; shift < 32; shift += 8)
            if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > 2) return false;
        return true;
    }

    /// <summary>
    /// Four bytes per pixel, rows from the top without padding: pixel (10, 350) of a 1000-wide
    /// image starts at byte (350 × 1000 + 10) × 4 = 1400040.
    /// </summary>
    private static uint At(ImageAsset image, int x, int y) => BitConverter.ToUInt32(image.Pixels, (y * image.Width + x) * 4);

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failure, so the folder is then
        // left behind.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
