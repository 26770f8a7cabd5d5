/*
 * Tests the path from a Tiled map to scene objects, and the rule for drawing flipped tiles. A map
 * comes from Resources or from inline JSON, TiledMapBuilder.Instantiate turns it into a root
 * object with a child per tile layer, and the tests inspect the components on those children.
 * These tests first create a physics host and keep it until they end. The flip test needs no host:
 * it compares WorldRenderer.TileTurn with plain point arithmetic.
 */
using Engine.Content.Tiled;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tests.Physics;

namespace Engine.Tests.Rendering;

public class TileTests
{
    [Fact]
    public void DemoMapBecomesOneObjectPerTileLayerWithCollidersWhereSolid()
    {
        using var t = new PhysicsTestHost();
        var map = Resources.Load<TiledMap>("Demo/DemoMap")!;

        var root = TiledMapBuilder.Instantiate(map, options: new TiledMapBuildOptions { DefaultPhysicsLayer = "Ground" });

        Assert.Equal("DemoMap", root.name);
        // Child order is part of the check, since the names are read by index and compared as a
        // sequence.
        Assert.Equal(new[] { "Ground", "Wall", "Decor" }, Enumerable.Range(0, root.transform.ChildCount).Select(i => root.transform.GetChild(i).gameObject.name));
        var ground = root.transform.Find("Ground")!.gameObject;
        var decor = root.transform.Find("Decor")!.gameObject;
        Assert.NotNull(ground.GetComponent<TilemapCollider2D>());
        Assert.Null(decor.GetComponent<TilemapCollider2D>());
        Assert.Equal(LayerMask.NameToLayer("Ground"), ground.layer);
        Assert.True(ground.GetComponent<TilemapRenderer>()!.sortingOrder < decor.GetComponent<TilemapRenderer>()!.sortingOrder);

        var tiles = ground.GetComponent<Tilemap>()!;
        // Cell y counts up from the bottom while map rows count down, so with 12 rows y = 11 -
        // row: row 10 is y 1.
        Assert.Equal((48, 12), (tiles.width, tiles.height));
        // Map row 11 (the bottom) is dirt, row 10 grass; the step is at world y 2 from x 16.
        Assert.Equal(2, tiles.GetTileId(0, 0));
        Assert.Equal(1, tiles.GetTileId(47, 1));
        Assert.Equal(3, tiles.GetTileId(16, 2));
        // Id 0 is an empty cell, here just left of the step.
        Assert.Equal(0, tiles.GetTileId(15, 2));
        Assert.True(tiles.palette!.TryGet(4, out var flower));
        // Ids start at 1, so tile 4 is the fourth 16-pixel tile in its row: x = (4 - 1) * 16 = 48.
        Assert.Equal(new PixelRect(48, 0, 16, 16), flower.Region);
        Assert.False(tiles.palette.TryGet(5, out _));
    }

    [Fact]
    public void FlippedCellsKeepTheirFlagsAndMissingImagesAreReportedOnce()
    {
        using var t = new PhysicsTestHost();
        // The first cell, 2147483649, is 2^31 + 1: the top bit is the horizontal flip and the rest
        // is tile id 1. Both layers draw on the one tileset whose image is missing.
        const string json = """
            { "type": "map", "orientation": "orthogonal", "infinite": false, "width": 2, "height": 1,
              "tilewidth": 16, "tileheight": 16,
              "tilesets": [ { "firstgid": 1, "name": "t", "tilewidth": 16, "tileheight": 16, "tilecount": 2,
                              "columns": 2, "image": "missing.png", "imagewidth": 32, "imageheight": 16 } ],
              "layers": [ { "id": 1, "name": "A", "type": "tilelayer", "width": 2, "height": 1, "data": [ 2147483649, 2 ] },
                          { "id": 2, "name": "B", "type": "tilelayer", "width": 2, "height": 1, "data": [ 1, 0 ] } ] }
            """;
        var map = TiledMapLoader.LoadFromString(json, "Maps/flip.tmj");

        var root = TiledMapBuilder.Instantiate(map);

        var a = root.transform.Find("A")!.GetComponent<Tilemap>()!;
        Assert.Equal(Tilemap.FlipHorizontal | 1u, a.GetCell(0, 0));
        Assert.Equal(1, a.GetTileId(0, 0));
        // The image path is resolved against the map's own folder, and one error must cover the
        // whole tileset, not one per layer or cell.
        Assert.Equal(1, Log.Count(LogLevel.Error, "Maps/flip.tmj: tileset image 'Maps/missing.png' not found"));
    }

    [Fact]
    public void MapsThatCannotBeUsedAreReportedNotThrown()
    {
        using var t = new PhysicsTestHost();
        Assert.Null(Resources.Load<TiledMap>("Tiled/Maps/malformed"));
        // The request has no extension, but the error must name the file with it.
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Tiled/Maps/malformed.tmj"));
    }

    // Turning by whole quarters after an optional mirror must equal the map format's rule: diagonal flip (swap x
    // and y) first, then horizontal, then vertical.
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    public void TileFlipsBecomeTheSameTurnsAndMirrors(bool h, bool v, bool d)
    {
        // The flip flags sit in the high bits of the cell, above tile id 1.
        uint raw = 1 | (h ? Tilemap.FlipHorizontal : 0) | (v ? Tilemap.FlipVertical : 0) | (d ? Tilemap.FlipDiagonal : 0);
        // Example: a diagonal flip alone sends (1, 0) to (0, 1). Mirroring gives (-1, 0), and
        // three quarter turns then give (0, -1), (1, 0) and (0, 1).
        var (turns, mirror) = WorldRenderer.TileTurn(raw);

        // Screen coordinates, y down; a quarter turn clockwise maps (x, y) to (-y, x).
        (int, int) Expected((int X, int Y) p)
        {
            if (d) p = (p.Y, p.X);
            if (h) p = (-p.X, p.Y);
            if (v) p = (p.X, -p.Y);
            return p;
        }
        (int, int) Drawn((int X, int Y) p)
        {
            if (mirror) p = (-p.X, p.Y);
            for (int i = 0; i < turns; i++) p = (-p.Y, p.X);
            return p;
        }
        // Both sides are linear, so agreeing on (1, 0) and (0, 1) settles every point; (2, 3) is a
        // cross-check.
        foreach (var p in new[] { (1, 0), (0, 1), (2, 3) }) Assert.Equal(Expected(p), Drawn(p));
    }
}
