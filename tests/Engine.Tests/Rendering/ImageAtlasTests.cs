/*
 * Builds a small content folder on disk for each test and loads it through a headless host, to
 * check that sprites and tiles are drawn from a shared atlas page. The two prop sheets name the
 * page themselves, while the tileset still names its own picture and is redirected by the index in
 * Atlas.json. The constructor writes the files, each test then opens a host on that folder, and
 * Dispose removes it.
 */
using Engine.Content.Tiled;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Sheets and a tileset packed into one atlas page draw from that page, in the places the index gives.</summary>
public class ImageAtlasTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the fresh Guid gives every test a folder of its
    /// own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "atlas-test-" + Guid.NewGuid().ToString("N"));

    public ImageAtlasTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Sprites", "Atlas"));
        Directory.CreateDirectory(Path.Combine(_root, "Sprites", "Props"));
        Directory.CreateDirectory(Path.Combine(_root, "Maps", "Tilesets"));
        File.WriteAllBytes(Path.Combine(_root, "Sprites", "Atlas", "Page0.png"), Demo.DemoArt.Png(64, 32, (x, y) => 0xFF000000u | (uint)(x + y * 64)));
        // The index moves the 32 by 16 terrain picture to x 32 on the page. Its key is the path
        // from the content root without an extension.
        File.WriteAllText(Path.Combine(_root, "Sprites", "Atlas", "Atlas.json"), """
            {"images":[{"source":"Maps/Tilesets/terrain","page":"Sprites/Atlas/Page0","x":32,"y":0,"w":32,"h":16}],
             "white":{"page":"Sprites/Atlas/Page0","x":2,"y":30,"w":1,"h":1}}
            """);
        // These rectangles are already in page pixels, so they need no entry in the index.
        foreach (var (name, x) in new[] { ("Coin", 0), ("Flag", 10) })
            File.WriteAllText(Path.Combine(_root, "Sprites", "Props", name + ".json"),
                $$"""{"pixelsPerUnit":16,"image":"Sprites/Atlas/Page0","sprites":[{"name":"a","x":{{x}},"y":16,"w":8,"h":8}]}""");
        // The editor's own copy of the tileset picture stays beside its tileset, and is not what the game draws.
        File.WriteAllBytes(Path.Combine(_root, "Maps", "Tilesets", "terrain.png"), Demo.DemoArt.Png(32, 16, (_, _) => 0xFFFFFFFFu));
        // Two 16-pixel tiles side by side. With firstgid 1 in the map below they become global ids
        // 1 and 2.
        File.WriteAllText(Path.Combine(_root, "Maps", "Tilesets", "terrain.tsj"), """
            {"columns":2,"image":"terrain.png","imageheight":16,"imagewidth":32,"margin":0,"name":"terrain","spacing":0,
             "tilecount":2,"tileheight":16,"tilewidth":16,"type":"tileset","version":"1.10"}
            """);
        File.WriteAllText(Path.Combine(_root, "Maps", "m.tmj"), """
            {"type":"map","version":"1.10","orientation":"orthogonal","renderorder":"right-down","infinite":false,
             "width":2,"height":1,"tilewidth":16,"tileheight":16,"nextlayerid":2,"nextobjectid":1,
             "tilesets":[{"firstgid":1,"source":"Tilesets/terrain.tsj"}],
             "layers":[{"id":1,"name":"Ground","type":"tilelayer","x":0,"y":0,"width":2,"height":1,"opacity":1,"visible":true,"data":[1,2]}]}
            """);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error is left behind rather than
        // failing the test.
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }

    [Fact]
    public void Sheets_on_one_page_share_its_picture_and_the_tileset_and_white_texel_are_found_in_it()
    {
        using var host = new Headless.HeadlessHost(new Headless.HeadlessOptions { ContentRoot = _root, LogFileName = null });
        var coin = SpriteSheet.LoadSprite("Sprites/Props/Coin", "a")!;
        var flag = SpriteSheet.LoadSprite("Sprites/Props/Flag", "a")!;
        // The same object, not just equal pixels: both sheets must share one loaded page.
        Assert.Same(coin.image, flag.image);
        Assert.Equal((64, 32), (coin.image.Width, coin.image.Height));
        Assert.Equal(new PixelRect(10, 16, 8, 8), flag.rect);

        // The loader's error text is the assert's message, so a failed load says why.
        Assert.True(TiledMapLoader.TryLoad(Path.Combine(_root, "Maps", "m.tmj"), _root, out var map, out var error), error);
        var palette = TiledMapBuilder.BuildPalette(map!, TiledMapBuilder.LoadThroughResources);
        Assert.True(palette.TryGet(1, out var first));
        Assert.True(palette.TryGet(2, out var second));
        Assert.Same(coin.image, first.Image);
        // The tile's place in the tileset is added to the tileset's place on the page: 32 + 0 = 32
        // for the first, 32 + 16 = 48 for the second.
        Assert.Equal((new PixelRect(32, 0, 16, 16), new PixelRect(48, 0, 16, 16)), (first.Region, second.Region));

        var atlas = ImageAtlas.Of(host.Runtime)!;
        Assert.Equal(new ImageAtlas.Placement("Sprites/Atlas/Page0", new PixelRect(2, 30, 1, 1)), atlas.White);
        // Only pictures listed under "images" can be found; a sheet that names its page is not
        // among them.
        Assert.False(atlas.TryFind("Sprites/Props/Coin", out _));
    }

    [Fact]
    public void A_sheet_whose_page_is_missing_is_reported_by_name()
    {
        // The constructor writes Page0 only, so this page does not exist. Loading must give null
        // and log the page's name, not throw.
        File.WriteAllText(Path.Combine(_root, "Sprites", "Props", "Lost.json"),
            """{"pixelsPerUnit":16,"image":"Sprites/Atlas/Page9","sprites":[{"name":"a","x":0,"y":0,"w":8,"h":8}]}""");
        using var host = new Headless.HeadlessHost(new Headless.HeadlessOptions { ContentRoot = _root, LogFileName = null });
        Assert.Null(SpriteSheet.LoadSprite("Sprites/Props/Lost", "a"));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("its page 'Sprites/Atlas/Page9' is missing"));
    }
}
