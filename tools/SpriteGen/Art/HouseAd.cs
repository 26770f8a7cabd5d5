namespace SpriteGen.Art;

/// <summary>
/// The game's own advertisement, played by the ad overlay: both characters on a scrolling grass level, one
/// running and one hopping over spinning coins, a bat overhead and the title on top. One loop of frames that
/// joins seamlessly (every motion repeats within it), drawn from the game's own sprites at twice their size.
/// </summary>
static class HouseAd
{
    public const int Width = 320, Height = 180, Frames = 24;
    const int Scale = 2, Tile = Terrain.Size * Scale, GroundTop = Height - 2 * Tile;

    public static SpriteSheet Sheet(IReadOnlyList<SpriteSheet> sheets, IReadOnlyList<Terrain.Tile> tiles)
    {
        Canvas Sprite(string sheet, string name) =>
            sheets.First(s => s.Name == sheet).Sprites.First(s => s.Name == name).Image.Scaled(Scale);
        Canvas TileOf(string name) => tiles.First(t => t.Name == name).Image.Scaled(Scale);

        var sky = sheets.First(s => s.Name == "Sky").Sprites.First(s => s.Name == "sky_grass").Image;
        var far = Sprite("Hills", "far_grass");
        var near = Sprite("Hills", "near_grass");
        var cloud = Sprite("Clouds", "cloud_0");
        var smallCloud = Sprite("Clouds", "cloud_2");
        var top = TileOf("grass_top");
        var middle = TileOf("grass_middle");
        var flower = TileOf("grass_flower_red");
        var logo = Logo.Draw().Scaled(Scale);

        var frames = new List<Canvas>();
        for (int f = 0; f < Frames; f++)
        {
            var c = new Canvas(Width, Height);
            for (int y = 0; y < Height; y++)
            {
                var col = sky[0, Math.Min(sky.Height - 1, y * sky.Height / Height)];
                c.HLine(0, Width - 1, y, col);
            }
            c.Blit(far, -40, GroundTop - far.Height + 40);
            c.Blit(cloud, 20, 40);
            c.Blit(smallCloud, 230, 62);
            c.Blit(near, -100, GroundTop - near.Height + 36);

            // The ground and the coins move left by three tiles per loop, so the loop's end meets its start.
            int scroll = f * 3 * Tile / Frames;
            for (int x = -scroll; x < Width; x += Tile)
            {
                c.Blit(top, x, GroundTop);
                c.Blit(middle, x, GroundTop + Tile);
            }
            c.Blit(flower, 4 * Tile - scroll, GroundTop - Tile);
            c.Blit(flower, 7 * Tile - scroll, GroundTop - Tile);
            for (int x = Tile + Tile / 2 - scroll; x < Width + Tile; x += Tile + Tile / 2)
                c.Blit(Sprite("Coin", $"spin_{(f + x / Tile) % 6}"), x, 56);

            c.Blit(Sprite("PlayerGreen", $"run_{f % 6}"), 64, GroundTop - 40);
            // The yellow one hops once per loop: up for half of it, down for the rest.
            double t = f / (double)Frames;
            int hop = (int)Math.Round(4 * 44 * t * (1 - t));
            string pose = hop == 0 ? "idle_0" : t < 0.5 ? "jump_0" : "fall_0";
            c.Blit(Sprite("PlayerYellow", pose), 176, GroundTop - 40 - hop);

            int bob = (int)Math.Round(6 * Math.Sin(2 * Math.PI * t));
            c.Blit(Sprite("Bat", $"fly_{f % 4}"), 252, 18 + bob, flipX: true);
            c.Blit(logo, (Width - logo.Width) / 2 - 30, 4);
            frames.Add(c);
        }
        var sheetOut = new SpriteSheet("Ads", "HouseAd", 4 * (Width + 1));
        sheetOut.AddAnimation("HouseAd", frames, fps: 8, loop: true);
        return sheetOut;
    }
}
