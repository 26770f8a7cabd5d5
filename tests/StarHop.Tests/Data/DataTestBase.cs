/*
 * Gives a data test its own temporary folder, a pinned clock and a headless game whose one scene
 * holds the components the test asks for. A test plants files, calls Start or one of its variants,
 * then reads the stores through their global instances, the log through Lines, and the saved files
 * through the Read helpers. Those helpers and the byte builders go through SaveFormat. Clock, log
 * and store instances are shared by the whole process, so tests that start a scene here must not
 * overlap.
 */
using Engine;
using Engine.Headless;
using StarHop.Data;

namespace StarHop.Tests.Data;

/// <summary>A fresh data folder, a pinned clock and a scene that holds the stores the test asks for.</summary>
public abstract class DataTestBase : IDisposable
{
    /// <summary>
    /// DefaultProfile spells this date out as "2024/03/07", and derived tests choose earlier and
    /// later days around it, so they have to change together.
    /// </summary>
    protected static readonly DateTime Day = new(2024, 3, 7, 10, 30, 0);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, theory rows included, so no
    /// case sees files left by another.
    /// </summary>
    protected readonly string Dir = Path.Combine(Path.GetTempPath(), "starhop-data-" + Guid.NewGuid().ToString("N"));
    protected HeadlessHost? Host;

    protected DataTestBase()
    {
        Directory.CreateDirectory(Dir);
        Clock.Set(Day);
    }

    /// <summary>
    /// The host goes first so that the game has ended before its folder is deleted, and the clock
    /// is released because it outlives the test. An IOException from the delete is swallowed, so a
    /// file still in use does not fail a test that passed.
    /// </summary>
    public virtual void Dispose()
    {
        Host?.Dispose();
        Clock.Set(null);
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }

    protected string PathOf(string fileName) => Path.Combine(Dir, fileName);

    /// <summary>Builds the scene "S" holding one object "Data"; <paramref name="build"/> adds and sets its components.</summary>
    protected HeadlessHost Start(Action<GameObject> build)
    {
        // Ending the previous host lets a test start again on the same folder, as a player
        // restarting the game would. The build callback runs whenever scene "S" is loaded, so
        // reloading the scene creates new stores.
        Host?.Dispose();
        Host = new HeadlessHost(new HeadlessOptions
        {
            Scenes = new[] { new SceneLayout("S", () => build(new GameObject("Data"))) },
            StartScene = "S",
            DataFolder = Dir,
            LogFileName = null,
        });
        return Host;
    }

    /// <summary>
    /// The configure callback runs before the loader's creation step, so initial values set there
    /// end up in the new profile. The result is the global instance, which the creation step has
    /// set.
    /// </summary>
    protected PlayerDataLoader StartProfile(Action<PlayerDataLoader>? configure = null)
    {
        Start(go =>
        {
            var loader = go.AddComponent<PlayerDataLoader>();
            configure?.Invoke(loader);
        });
        return PlayerDataLoader.Instance;
    }

    /// <summary>The three stores in the order the menu scene carries them.</summary>
    protected void StartAll()
    {
        Start(go =>
        {
            go.AddComponent<PlayerDataLoader>();
            go.AddComponent<CharacterData>();
            go.AddComponent<LevelData>();
        });
    }

    protected static IReadOnlyList<LogLine> Lines => Log.Lines;

    protected static LogLine Info(string text) => new(LogLevel.Info, text);
    protected static LogLine Error(string text) => new(LogLevel.Error, text);
    protected static LogLine Warning(string text) => new(LogLevel.Warning, text);

    // ---- files --------------------------------------------------------------------------------------------------

    protected byte[]? Bytes(string fileName) => File.Exists(PathOf(fileName)) ? File.ReadAllBytes(PathOf(fileName)) : null;

    protected string Backup(string fileName) => PathOf(fileName) + ".bak";

    protected void WriteProfile(IEnumerable<KeyValuePair<string, string>> pairs) =>
        File.WriteAllBytes(PathOf(PlayerDataLoader.filePath), ProfileBytes(pairs));

    /// <summary>
    /// Pairs are added one at a time, so the file keeps the order given, and a repeated key throws
    /// here instead of quietly replacing the first.
    /// </summary>
    protected static byte[] ProfileBytes(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        var map = new Dictionary<string, string>();
        foreach (var (k, v) in pairs) map.Add(k, v);
        return SaveFormat.StringMap(map);
    }

    /// <summary>
    /// An undecodable file throws with the reader's own reason, so the failing test shows why the
    /// file was refused.
    /// </summary>
    protected static Dictionary<string, string> DecodeProfile(byte[] bytes) =>
        SaveFormat.TryReadStringMap(bytes, out var map, out var reason) ? map : throw new InvalidDataException(reason);

    /// <summary>
    /// Without a path this reads the main file; pass Backup(...) to look at the version before the
    /// last save.
    /// </summary>
    protected Dictionary<string, string> ReadProfile(string? path = null) =>
        DecodeProfile(File.ReadAllBytes(path ?? PathOf(PlayerDataLoader.filePath)));

    protected void WriteOwnership(params (string Key, bool Owned)[] pairs) =>
        File.WriteAllBytes(PathOf(CharacterData.filePath), OwnershipBytes(pairs));

    protected static byte[] OwnershipBytes(params (string Key, bool Owned)[] pairs)
    {
        var map = new Dictionary<string, bool>();
        foreach (var (k, v) in pairs) map.Add(k, v);
        return SaveFormat.BoolMap(map);
    }

    protected Dictionary<string, bool> ReadOwnership(string? path = null) =>
        SaveFormat.TryReadBoolMap(File.ReadAllBytes(path ?? PathOf(CharacterData.filePath)), out var map, out var reason)
            ? map
            : throw new InvalidDataException(reason);

    protected static byte[] LevelBytes(params (int Level, float Time)[] records)
    {
        var map = new Dictionary<int, LevelData.LevelInfo>();
        foreach (var (k, v) in records) map.Add(k, new LevelData.LevelInfo(v));
        return SaveFormat.LevelMap(map);
    }

    /// <summary>
    /// Returns plain pairs of level and time, which compare by value, in the order the file holds
    /// them.
    /// </summary>
    protected (int, float)[] ReadLevels(string? path = null)
    {
        if (!SaveFormat.TryReadLevelMap(File.ReadAllBytes(path ?? PathOf(LevelData.filePath)), out var map, out var reason))
            throw new InvalidDataException(reason);
        return map.Select(p => (p.Key, p.Value.clearanceTime)).ToArray();
    }

    /// <summary>The seven default pairs in order, as a new profile holds them on <see cref="Day"/>.</summary>
    protected static KeyValuePair<string, string>[] DefaultProfile(int coins = 0, int stamina = 10) =>
    [
        new("PlayedCount", "0"),
        new("Coin", coins.ToString()),
        new("Stamina", stamina.ToString()),
        new("Today", "2024/03/07"),
        new("TodayAdvertisementsWatched", "0"),
        new("Level", "1"),
        new("SelectedCharacter", "PlayerGreen"),
    ];
}
