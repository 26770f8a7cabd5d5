/*
 * Tests how a JSON description and an image become sprites and clips, and how PNG bytes become
 * pixels. The parsing tests pass inline JSON and one shared in-memory image to SpriteSheet.Parse,
 * so they need no host. The loading test runs inside a headless host and looks sprites up by sheet
 * path and name. Failures differ by entry point: Parse and ImageAsset.Decode throw
 * InvalidDataException, while LoadSprite gives null and logs an error.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class SpriteSheetTests
{
    /// <summary>
    /// Regions are checked against this 40x20 size; at four bytes a pixel the buffer holds 3200
    /// bytes.
    /// </summary>
    private static readonly ImageAsset Image = ImageAsset.FromPixels("sheet.png", 40, 20, new byte[40 * 20 * 4]);

    private const string Valid = """
        {"pixelsPerUnit":16,
         "sprites":[
          {"name":"idle_0","x":0,"y":0,"w":16,"h":20,"pivotX":0.5,"pivotY":0.0},
          {"name":"idle_1","x":17,"y":0,"w":16,"h":20,"pivotX":0.25,"pivotY":0.5,"border":[1,2,3,4]}
         ],
         "clips":[{"name":"idle","frames":["idle_0","idle_1"],"fps":6,"loop":true},
                  {"name":"hit","frames":["idle_1"],"fps":2,"loop":false}]}
        """;

    [Fact]
    public void ParsesRegionsPivotsBordersAndClips()
    {
        var sheet = SpriteSheet.Parse(Valid, Image, "Sprites/Test/Sheet.json");

        var a = sheet.GetSprite("idle_0")!;
        Assert.Equal(new PixelRect(0, 0, 16, 20), a.rect);
        Assert.Equal(new Vector2(0.5f, 0), a.pivot);
        // Size is the region divided by pixelsPerUnit: 16/16 = 1 and 20/16 = 1.25.
        Assert.Equal(new Vector2(1, 1.25f), a.size);
        var b = sheet.GetSprite("idle_1")!;
        // The second and fourth border numbers trade places: [1,2,3,4] in the JSON becomes (1, 4,
        // 3, 2).
        Assert.Equal(new Vector4(1, 4, 3, 2), b.border);
        var idle = sheet.GetClip("idle")!;
        Assert.Equal(new[] { a, b }, idle.frames);
        Assert.True(idle.loop);
        Assert.False(sheet.GetClip("hit")!.loop);
        Assert.Null(sheet.GetSprite("nope"));
    }

    /// <summary>
    /// The expected text pins which rule refused the input. For instance, 30 + 16 = 46 runs past
    /// the 40-pixel width, and borders of 3 + 3 = 6 cannot fit in 4 pixels.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("""{"sprites":[{"name":"a","x":30,"y":0,"w":16,"h":20}]}""", "sprite 'a': region (30, 0, 16, 20) lies outside the 40x20 image")]
    [InlineData("""{"sprites":[{"name":"a","x":0,"y":0,"w":16,"h":20},{"name":"a","x":0,"y":0,"w":1,"h":1}]}""", "sprite 'a' appears twice")]
    [InlineData("""{"sprites":[{"name":"a","x":0,"y":0,"w":16}]}""", "sprite 'a': 'h' is missing or not a whole number")]
    [InlineData("""{"sprites":[{"name":"a","x":0,"y":0,"w":4,"h":4,"border":[3,0,3,0]}]}""", "sprite 'a': border [3, 0, 3, 0] does not fit its 4x4 region")]
    [InlineData("""{"sprites":[{"name":"a","x":0,"y":0,"w":4,"h":4}],"clips":[{"name":"run","frames":["a","b"]}]}""", "clip 'run' names unknown sprite 'b'")]
    [InlineData("""{"sprites":[],"clips":[{"name":"run","frames":[]}]}""", "clip 'run' has no frames")]
    [InlineData("""{"clips":[]}""", "'sprites' is missing or not a list")]
    public void BadDescriptionsFailNamingTheFileAndTheProblem(string json, string problem)
    {
        var e = Assert.Throws<InvalidDataException>(() => SpriteSheet.Parse(json, Image, "Sprites/Test/Bad.json"));
        Assert.StartsWith("Sprites/Test/Bad.json: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void LoadsThroughTheResourcesAndReportsMissingSheets()
    {
        using var host = new Headless.HeadlessHost(new Headless.HeadlessOptions { LogFileName = null });
        var walker = SpriteSheet.LoadSprite("Demo/Walker", "walk_1");
        Assert.NotNull(walker);
        Assert.Equal(67, walker!.image.Width);
        // A repeated lookup must return the same instance, not an equal copy.
        Assert.Same(walker, SpriteSheet.LoadSprite("Demo/Walker", "walk_1"));

        Assert.Null(SpriteSheet.LoadSprite("Demo/Nowhere", "idle_0"));
        Assert.Null(SpriteSheet.LoadSprite("Demo/Walker", "fly_0"));
        // The log is what tells the two nulls apart: one sheet does not exist, the other exists
        // but lacks the name.
        Assert.True(Log.Contains(LogLevel.Error, "Sprite sheet 'Demo/Nowhere' not found"));
        Assert.True(Log.Contains(LogLevel.Error, "Sprite sheet 'Demo/Walker' has no sprite 'fly_0'"));
    }

    [Fact]
    public void DecodedImagesArePremultipliedAndBrokenOnesNamed()
    {
        var png = Demo.DemoArt.Png(2, 1, (x, _) => x == 0 ? 0x80FF0000u : 0xFF00FF00u);
        var image = ImageAsset.Decode(new MemoryStream(png), "two.png");
        // The input is ARGB and the output RGBA. Half-transparent red has alpha 0x80 = 128, so its
        // red becomes 255 * 128 / 255 = 128; opaque green keeps its 255.
        Assert.Equal(new byte[] { 128, 0, 0, 128, 0, 255, 0, 255 }, image.Pixels);

        var e = Assert.Throws<InvalidDataException>(() => ImageAsset.Decode(new MemoryStream(new byte[] { 1, 2, 3 }), "Sprites/x.png"));
        Assert.StartsWith("Sprites/x.png is not a readable PNG image", e.Message);
    }
}
