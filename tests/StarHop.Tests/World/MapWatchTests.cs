using System.Text.Json.Nodes;
using Engine;
using Engine.Headless;
using StarHop.Layout;
using StarHop.Services;
using StarHop.World;
using Engine.Storage;

namespace StarHop.Tests.World;

/// <summary>A designer saves a map while its level plays: the level comes back built from the new file.</summary>
public class MapWatchTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // another level's map saved right after, within the quiet time, must not hide this one
    public void Saving_the_map_of_the_level_in_play_reloads_it_from_the_new_file(bool anotherMapSavedAfter)
    {
        string content = Path.Combine(AppContext.BaseDirectory, "Content");
        string relative = $"Maps/Levels/watch-{Guid.NewGuid():N}.tmj";
        string file = Path.Combine(content, relative);
        File.Copy(Path.Combine(content, "Maps/Levels/1.tmj"), file);
        string other = Path.Combine(content, $"Maps/Levels/watch-other-{Guid.NewGuid():N}.tmj");
        try
        {
            MapWatch? watch = null;
            using var host = new HeadlessHost(new HeadlessOptions
            {
                Configure = rt =>
                {
                    GameSetup.Configure(rt, soundDevice: false);
                    rt.Scenes.Register(LevelScene.Create("Watched", relative));
                    rt.Preferences.SetString("GameMode", "Practice");
                    watch = new MapWatch(content, new[] { ("Watched", relative) });
                    rt.AddModule(watch);
                },
                StartScene = "Watched",
                LogFileName = null,
            });
            host.Step();
            int coins = Coins(host.Runtime);
            Assert.True(coins > 3, $"level 1 has only {coins} coins");

            // The designer deletes three coins and saves.
            var map = JsonNode.Parse(File.ReadAllText(file))!;
            var objects = map["layers"]!.AsArray().First(l => (string?)l!["type"] == "objectgroup")!["objects"]!.AsArray();
            for (int removed = 0; removed < 3;)
            {
                var coin = objects.First(o => (string?)o!["type"] == "Coin");
                objects.Remove(coin);
                removed++;
            }
            File.WriteAllText(file, map.ToJsonString());
            // The file system tells of the changes in the order they happened, so this notice comes last.
            if (anotherMapSavedAfter) File.Copy(Path.Combine(content, "Maps/Levels/2.tmj"), other);

            // The file system's notice arrives on its own thread; the reload waits for the writes to settle.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (Coins(host.Runtime) != coins - 3 && DateTime.UtcNow < deadline) host.Step();
            Assert.Equal(coins - 3, Coins(host.Runtime));
            Assert.Equal("Watched", host.Runtime.Scenes.Active.name);
            Assert.True(Log.Contains(LogLevel.Info, $"{relative["Maps/".Length..]} changed: reloading Watched"));
        }
        finally
        {
            File.Delete(file);
            File.Delete(other);
        }
    }

    private static int Coins(Runtime runtime)
    {
        int count = 0;
        runtime.Scenes.ForEachObject(go =>
        {
            if (!go.IsDestroyed && go.GetComponent<CoinInstance>() is not null) count++;
        }, includeInactive: false);
        return count;
    }
}
