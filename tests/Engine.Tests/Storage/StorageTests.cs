/*
 * These tests drive the preference store, atomic file writes, data folder lookup and folder
 * ownership against a real temporary directory. xUnit builds a new instance for each test case, so
 * the constructor makes a folder that no other row sees and Dispose deletes it afterwards. The
 * preference tests start a HeadlessHost on that folder and then go through the static Preferences
 * and Log, so a prepared file must be on disk before the host is built. The other tests call
 * AtomicFile, DataFolder and DataFolderOwner directly and look at what is left on disk.
 */
using Engine.Headless;
using Engine.Storage;

namespace Engine.Tests.Storage;

public class StorageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "storage-" + Guid.NewGuid().ToString("N"));

    public StorageTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Deletes recursively, whatever a test left behind. Hosts and folder claims are disposed
    /// inside the test methods, so they have ended by the time this runs.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Preferences_survive_a_restart_of_the_host()
    {
        // The first host is disposed before the second starts. No save is requested, so the values
        // have to reach the disk by the end of this block.
        using (var host = new HeadlessHost(new HeadlessOptions { DataFolder = _dir }))
        {
            Preferences.SetString("GameMode", "Level");
            Preferences.SetInt("LevelNumber", 7);
        }
        using (var again = new HeadlessHost(new HeadlessOptions { DataFolder = _dir }))
        {
            Assert.Equal("Level", Preferences.GetString("GameMode"));
            Assert.Equal(7, Preferences.GetInt("LevelNumber"));
            // An absent key gives back the caller's fallback, here 3.
            Assert.Equal(3, Preferences.GetInt("Missing", 3));
            Assert.Equal("", Preferences.GetString("Missing"));
        }
    }

    /// <summary>
    /// The rows fail at different depths: a syntax error, valid JSON whose root is an array, and a
    /// proper root object whose "ints" is an array instead of a map.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"ints\":[1,2]}")]
    public void A_damaged_preferences_file_is_reported_kept_aside_and_replaced_by_an_empty_store(string content)
    {
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName), content);
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = _dir });
        Assert.False(Preferences.HasKey("LevelNumber"));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Preferences file"));
        Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".damaged-*"));
    }

    /// <summary>
    /// Each row is valid JSON that cannot be an int: a string, a number above int.MaxValue
    /// (2147483647), a fraction and a null.
    /// </summary>
    [Theory]
    [InlineData("\"seven\"")]
    [InlineData("99999999999")]
    [InlineData("7.5")]
    [InlineData("null")]
    public void A_value_of_the_wrong_kind_takes_its_default_alone_and_the_rest_is_kept(string level)
    {
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName),
            "{\"strings\":{\"GameMode\":\"Level\",\"Bad\":3},\"ints\":{\"LevelNumber\":" + level + ",\"Volume\":20}}");
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = _dir });
        // HasKey shows that the bad entry is dropped, not stored as zero, so a later GetInt falls
        // back to its caller's default.
        Assert.False(Preferences.HasKey("LevelNumber"));
        Assert.False(Preferences.HasKey("Bad"));
        Assert.Equal("Level", Preferences.GetString("GameMode"));
        Assert.Equal(20, Preferences.GetInt("Volume"));
        // Two bad entries, one among the strings and one among the ints, share a single warning
        // that lists both keys in this order.
        var warning = Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("Bad, LevelNumber", warning.Text);
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
        // A file with single bad values still counts as readable, so no damaged copy is put aside.
        Assert.Empty(Directory.GetFiles(_dir, PreferenceStore.FileName + ".damaged-*"));
    }

    [Fact]
    public void Atomic_write_replaces_the_file_and_can_keep_the_previous_version()
    {
        var path = Path.Combine(_dir, "save.dat");
        AtomicFile.Write(path, "old"u8);
        AtomicFile.Write(path, "new"u8, keepBackup: true);
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal("old", File.ReadAllText(path + AtomicFile.BackupSuffix));
        // Exactly the file and its backup remain, so the write left no temporary file behind.
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5000)]
    public void An_interrupted_write_leaves_the_old_file_and_no_temporary_file(int bytesBeforeFailure)
    {
        var path = Path.Combine(_dir, "save.dat");
        AtomicFile.Write(path, "the old complete state"u8);
        Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            // The failure comes after 0, 3 or 5000 bytes: before any output, partway, and after
            // far more than the 22 bytes of the old text.
            stream.Write(new byte[bytesBeforeFailure]);
            throw new IOException("disk pulled out");
        }));
        // The callback's exception reaches the caller, the target keeps its old content, and the
        // single file in the folder shows that the partial output was removed.
        Assert.Equal("the old complete state", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void An_interrupted_first_write_leaves_no_file_at_all()
    {
        var path = Path.Combine(_dir, "fresh.dat");
        Assert.Throws<IOException>(() => AtomicFile.Write(path, _ => throw new IOException("full")));
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/x1" }, null, null, "/tmp/x1")]
    [InlineData(new[] { "--data-dir=/tmp/x2" }, "/tmp/env", null, "/tmp/x2")]
    [InlineData(new string[0], "/tmp/env", "/tmp/xdg", "/tmp/env")]
    [InlineData(new string[0], null, "/tmp/xdg", "/tmp/xdg/Game")]
    [InlineData(new string[0], "", "", "/home/someone/.local/share/Game")]
    public void Data_folder_comes_from_the_command_line_then_the_environment_then_the_platform(
        string[] args, string? envDir, string? xdg, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Mirrors the replacements below for the expected path: "/tmp/x1" loses its first 5
        // characters and becomes x1 under the test folder, while "/home/someone/.local/share/Game"
        // loses 13 and continues under its "home" subfolder.
        var env = new Dictionary<string, string?> { ["GAME_DATA_DIR"] = envDir, ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/home/someone" };
        // Point everything into our temp dir by rewriting the expected roots.
        string Map(string p) => p.StartsWith("/tmp/") ? Path.Combine(_dir, p[5..]) : p.StartsWith("/home/someone") ? Path.Combine(_dir, "home" + p[13..]) : p;
        // Replace also catches a path in the middle of an argument, as in "--data-dir=/tmp/x2".
        var mappedArgs = args.Select(a => a.Replace("/tmp/", _dir + "/")).ToArray();
        var mappedEnv = env.ToDictionary(kv => kv.Key, kv => kv.Value is null ? null : kv.Value.Replace("/tmp/", _dir + "/").Replace("/home/someone", Path.Combine(_dir, "home")));
        // The environment is passed in as a lookup function, so the test never touches the
        // variables of the real process.
        var resolved = DataFolder.Resolve("Game", mappedArgs, k => mappedEnv.GetValueOrDefault(k));
        Assert.Equal(Map(expected), resolved);
        // Naming the folder makes nothing: commands that only print must leave the disk alone.
        Assert.False(Directory.Exists(resolved));
        // In the row that resolves to xdg/Game the xdg folder does not exist either, so TryCreate
        // has to make missing parents too.
        Assert.True(DataFolder.TryCreate(resolved, out _));
        Assert.True(Directory.Exists(resolved));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("file/below")]
    public void A_data_folder_that_cannot_be_made_gives_the_reason_instead_of_an_exception(string where)
    {
        // An ordinary file blocks both rows: "file" is the requested path itself, and "file/below"
        // would need it to be a directory.
        File.WriteAllText(Path.Combine(_dir, "file"), "");
        Assert.False(DataFolder.TryCreate(Path.Combine(_dir, where), out var problem));
        Assert.NotEmpty(problem);
    }

    [Fact]
    public void Only_one_run_owns_a_data_folder_until_it_lets_go()
    {
        using (var first = DataFolderOwner.TryClaim(_dir, out var problem))
        {
            Assert.NotNull(first);
            // A second claim is refused with null even inside the same process, while the first is
            // still held.
            Assert.Null(DataFolderOwner.TryClaim(_dir, out problem));
            Assert.Equal("", problem);
        }
        // Leaving the block above disposed the first claim, which is what frees the folder for
        // this one.
        using var next = DataFolderOwner.TryClaim(_dir, out _);
        Assert.NotNull(next);
    }
}
