using SpriteGen;
using SpriteGen.Art;

// Draws every sprite sheet and tileset of the game into the given content folder.
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: dotnet run --project tools/SpriteGen -- <content folder>   (e.g. src/StarHop/Content)");
    return 2;
}

string root = Path.GetFullPath(args[0]);
var sheets = new List<SpriteSheet>();
sheets.AddRange(Players.Sheets());
sheets.AddRange(Enemies.Sheets());
sheets.AddRange(Props.Sheets());

foreach (var sheet in sheets)
{
    var image = sheet.Write(root);
    Console.WriteLine($"Sprites/{sheet.Folder}/{sheet.Name}.png  {image.Width}x{image.Height}");
}
return 0;
