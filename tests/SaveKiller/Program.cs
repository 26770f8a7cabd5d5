using Engine;
using Engine.Headless;
using StarHop.Data;

// Usage: SaveKiller DATA_DIR
// Loads the profile and the level records from DATA_DIR, prints "ready COINS ERRORS" (the coins it loaded and the
// error lines of the load), then raises the coins and lowers the record of level 1 by one per save, forever.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SaveKiller DATA_DIR");
    return 2;
}

using var host = new HeadlessHost(new HeadlessOptions
{
    DataFolder = args[0],
    LogFileName = null,
    Scenes = new[]
    {
        new SceneLayout("S", () =>
        {
            var go = new GameObject("Data");
            go.AddComponent<PlayerDataLoader>();
            go.AddComponent<LevelData>();
        }),
    },
    StartScene = "S",
});

var profile = PlayerDataLoader.Instance;
var records = LevelData.instance;
int errors = 0;
foreach (var line in Log.Lines)
{
    if (line.Level != LogLevel.Info)
    {
        errors++;
        Console.Error.WriteLine(line.Text);
    }
}
Console.WriteLine($"ready {profile.Coin} {errors}");
Console.Out.Flush();

while (true)
{
    int next = profile.Coin + 1;
    profile.Coin = next;
    records.UpdateLevelData(1, 1_000_000f - next);
}
