using System.Globalization;
using System.Text;

namespace SpriteGen;

/// <summary>
/// Packs the sprite sheets and the terrain tileset into shared atlas pages, so that the game draws a level and its
/// UI from one texture instead of one per picture (each change of texture is a draw call). Sheets too large for a
/// page keep a picture of their own. Writes "Sprites/Atlas/PageN.png" and "Sprites/Atlas/Atlas.json", the index of
/// where packed images other than sheets went (the tileset, which the map editor still reads from its own file)
/// and of a white block for plain rectangles.
/// </summary>
static class Atlas
{
    public const int PageSize = 1024;
    const string Folder = "Atlas";
    const int WhiteSize = 4;

    sealed record Item(string Name, Canvas Image, Action<string, int, int> Place);

    public static void Write(string contentRoot, IReadOnlyList<SpriteSheet> sheets, Canvas tileset, string tilesetPath)
    {
        var items = new List<Item>();
        (string Page, int X, int Y, int W, int H)? tilesetAt = null, whiteAt = null;
        var white = new Canvas(WhiteSize, WhiteSize).Fill(new Rgba(255, 255, 255));
        items.Add(new Item("white", white, (page, x, y) => whiteAt = (page, x, y, WhiteSize, WhiteSize)));
        items.Add(new Item(tilesetPath, tileset, (page, x, y) => tilesetAt = (page, x, y, tileset.Width, tileset.Height)));
        foreach (var sheet in sheets)
        {
            var packed = sheet.Packed;
            if (packed.Width > PageSize || packed.Height > PageSize) continue;
            items.Add(new Item(sheet.Folder + "/" + sheet.Name, packed, (page, x, y) => sheet.Placement = (page, x, y)));
        }
        // Tallest first on shelves: few shelves, little waste, and the same input packs the same way every time.
        items.Sort((a, b) => b.Image.Height != a.Image.Height ? b.Image.Height.CompareTo(a.Image.Height) : string.CompareOrdinal(a.Name, b.Name));

        var pages = new List<Canvas>();
        int x = 0, y = 0, shelf = 0;
        foreach (var item in items)
        {
            if (pages.Count == 0 || x + item.Image.Width > PageSize)
            {
                x = 0;
                y += shelf + (shelf > 0 ? 1 : 0);
                shelf = 0;
            }
            if (pages.Count == 0 || y + item.Image.Height > PageSize)
            {
                pages.Add(new Canvas(PageSize, PageSize));
                x = y = shelf = 0;
            }
            pages[^1].Blit(item.Image, x, y, blend: false);
            item.Place(PagePath(pages.Count - 1), x, y);
            x += item.Image.Width + 1;
            shelf = Math.Max(shelf, item.Image.Height);
        }

        string dir = Path.Combine(contentRoot, "Sprites", Folder);
        Directory.CreateDirectory(dir);
        foreach (var stale in Directory.GetFiles(dir, "Page*.png")) File.Delete(stale);
        for (int i = 0; i < pages.Count; i++)
        {
            var page = Trim(pages[i]);
            File.WriteAllBytes(Path.Combine(dir, $"Page{i}.png"), Png.Encode(page));
            Console.WriteLine($"Sprites/{Folder}/Page{i}.png  {page.Width}x{page.Height}");
        }

        var sb = new StringBuilder("{\"images\":[\n");
        var t = tilesetAt!.Value;
        sb.Append("  ").Append(Entry(tilesetPath, t.Page, t.X, t.Y, t.W, t.H)).Append("\n ],\n");
        var w = whiteAt!.Value;
        sb.Append(" \"white\":").Append(Entry(null, w.Page, w.X + WhiteSize / 2, w.Y + WhiteSize / 2, 1, 1)).Append("\n}\n");
        File.WriteAllText(Path.Combine(dir, "Atlas.json"), sb.ToString(), new UTF8Encoding(false));
    }

    static string PagePath(int index) => $"Sprites/{Folder}/Page{index}";

    static string Entry(string? source, string page, int x, int y, int w, int h) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{{{(source is null ? "" : $"\"source\":\"{source}\",")}\"page\":\"{page}\",\"x\":{x},\"y\":{y},\"w\":{w},\"h\":{h}}}");

    /// <summary>The page cut down to the rows and columns in use, rounded up to whole multiples of 64.</summary>
    static Canvas Trim(Canvas page)
    {
        int w = 0, h = 0;
        for (int y = 0; y < page.Height; y++)
        for (int x = 0; x < page.Width; x++)
            if (page[x, y].A > 0) { w = Math.Max(w, x + 1); h = Math.Max(h, y + 1); }
        w = Math.Max(64, (w + 63) / 64 * 64);
        h = Math.Max(64, (h + 63) / 64 * 64);
        return page.Crop(0, 0, Math.Min(w, page.Width), Math.Min(h, page.Height));
    }
}
