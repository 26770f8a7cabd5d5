using Engine;
using Engine.Headless;
using Engine.Storage;
using StarHop.Data;

// Usage: SaveKiller DATA_DIR [once]
// Loads the profile and the level records from DATA_DIR, prints "ready COINS ERRORS" (the coins it loaded and the
// error lines of the load), then raises the coins and lowers the record of level 1 by one per save, forever. With
// "once" it prints "loaded STAMINA LEVEL" after the ready line, leaves a long preference for the runtime to write
// as it ends, and ends instead.
if (args.Length is not (1 or 2) || (args.Length == 2 && args[1] != "once"))
{
    Console.Error.WriteLine("usage: SaveKiller DATA_DIR [once]");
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
if (args.Length == 2)
{
    Console.WriteLine($"loaded {profile.Stamina} {profile.Level}");
    Preferences.SetString("Notes", new string('n', 1500));
    Log.Clear();
    host.Dispose();
    foreach (var line in Log.Lines)
        if (line.Level != LogLevel.Info) Console.Error.WriteLine(line.Text);
    return 0;
}
Console.Out.Flush();

while (true)
{
    int next = profile.Coin + 1;
    profile.Coin = next;
    records.UpdateLevelData(1, 1_000_000f - next);
}
