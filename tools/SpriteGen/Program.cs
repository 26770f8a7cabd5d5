using SpriteGen;
using SpriteGen.Art;

// Draws every sprite sheet and the terrain tileset of the game into the given content folder.
// With --tile-table it prints the tile id table (Markdown) for the README instead.
if (args is ["--tile-table"])
{
    Console.Write(Terrain.Table(Terrain.Build()));
    return 0;
}
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: dotnet run --project tools/SpriteGen -- <content folder>   (e.g. src/StarHop/Content)");
    Console.Error.WriteLine("       dotnet run --project tools/SpriteGen -- --tile-table");
    return 2;
}

string root = Path.GetFullPath(args[0]);
var sheets = new List<SpriteSheet>();
sheets.AddRange(Players.Sheets());
sheets.AddRange(Enemies.Sheets());
sheets.AddRange(Props.Sheets());
sheets.AddRange(Ui.Sheets());
sheets.AddRange(DesktopUi.Sheets());
sheets.AddRange(Backgrounds.Sheets());

var tiles = Terrain.Build();
sheets.Add(HouseAd.Sheet(sheets, tiles));
Terrain.Write(root, tiles);
Console.WriteLine($"Maps/Tilesets/terrain.png  {tiles.Count} tiles");
// Before the sheets are written: packing decides where in a page each one's sprites are.
Atlas.Write(root, sheets, Terrain.Sheet(tiles), "Maps/Tilesets/terrain");

foreach (var line in Icon.Write(root)) Console.WriteLine(line);

foreach (var sheet in sheets)
{
    var image = sheet.Write(root);
    Console.WriteLine(sheet.Placement is { } placed
        ? $"Sprites/{sheet.Folder}/{sheet.Name}.json  {image.Width}x{image.Height} in {placed.Page} at {placed.X},{placed.Y}"
        : $"Sprites/{sheet.Folder}/{sheet.Name}.png  {image.Width}x{image.Height}");
}
return 0;
