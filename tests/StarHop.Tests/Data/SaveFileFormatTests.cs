/*
 * Pins the binary layout of the three save files from both directions. Files written by the stores
 * are decoded with NrbfDecoder and compared byte for byte with the reference files in the Golden
 * folder; reference files are also placed on disk and loaded by the stores. NrbfDecoder reads the
 * records without creating the stored types, so it checks the layout independently of the stores'
 * own reader.
 */
using System.Formats.Nrbf;
using StarHop.Data;

namespace StarHop.Tests.Data;

/// <summary>The stores' files as the platform's own decoder sees them.</summary>
public class SaveFileFormatTests : DataTestBase
{
    /// <summary>
    /// Setting Coin and calling UpdateLevelData save by themselves, while the ownership map is
    /// changed directly and needs SavePlayerData before its file is read.
    /// </summary>
    [Fact]
    public void The_three_files_decode_with_the_platform_decoder_into_the_stores_maps()
    {
        StartAll();
        PlayerDataLoader.Instance.Coin = 321;
        CharacterData.instance.playerHaveCharacter["PlayerYellow"] = true;
        CharacterData.instance.SavePlayerData();
        LevelData.instance.UpdateLevelData(3, 42.5f);
        LevelData.instance.UpdateLevelData(12, 7.25f);

        // Values are cast to object, and level numbers below are turned into text, so that one
        // Pairs method serves all three maps.
        var profile = Pairs(PlayerDataLoader.filePath, p => (p.GetString("key")!, (object)p.GetString("value")!));
        Assert.Equal(PlayerDataLoader.Instance.data.Select(p => (p.Key, (object)p.Value)), profile);

        var ownership = Pairs(CharacterData.filePath, p => (p.GetString("key")!, (object)p.GetBoolean("value")));
        Assert.Equal(new[] { ("PlayerGreen", (object)true), ("PlayerYellow", true) }, ownership);

        var records = Pairs(LevelData.filePath, p =>
        {
            var info = p.GetClassRecord("value")!;
            // The record is stored under the game's own class, so the standard formatter rebuilds LevelInfo.
            Assert.Equal(typeof(LevelData.LevelInfo).FullName, info.TypeName.FullName);
            // The assembly name is part of the stored type's identity, so renaming the assembly
            // breaks compatibility just as renaming the class would.
            Assert.Equal("StarHop", info.TypeName.AssemblyName?.Name);
            return (p.GetInt32("key").ToString(), (object)info.GetSingle("clearanceTime"));
        });
        Assert.Equal(new[] { ("3", (object)42.5f), ("12", 7.25f) }, records);
    }

    /// <summary>
    /// Reads from the folder of the running tests, so a new reference file has to be copied to the
    /// build output.
    /// </summary>
    private static byte[] Golden(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Golden", name));

    /// <summary>
    /// Stricter than decoding: two files with equal pairs can still differ in their bytes, for
    /// instance in record order or object ids.
    /// </summary>
    [Fact]
    public void A_first_start_writes_byte_for_byte_what_the_standard_formatter_writes()
    {
        StartAll();
        LevelData.instance.UpdateLevelData(3, 42.5f);

        Assert.Equal(Golden("string_defaults.dat"), Bytes(PlayerDataLoader.filePath));
        Assert.Equal(Golden("bool_defaults.dat"), Bytes(CharacterData.filePath));
        Assert.Equal(Golden("record_one.dat"), Bytes(LevelData.filePath));
        // The first clear replaced the empty map written at the start, so that empty file is now
        // the backup.
        Assert.Equal(Golden("record_empty.dat"), File.ReadAllBytes(Backup(LevelData.filePath)));
    }

    [Fact]
    public void Files_written_by_the_standard_formatter_load_into_the_stores_as_they_are()
    {
        // The files have to be in place before StartAll, since the stores load them while
        // starting.
        File.WriteAllBytes(PathOf(PlayerDataLoader.filePath), Golden("string_chinese.dat"));
        File.WriteAllBytes(PathOf(CharacterData.filePath), Golden("bool_defaults.dat"));
        File.WriteAllBytes(PathOf(LevelData.filePath), Golden("record_many.dat"));

        StartAll();

        var profile = PlayerDataLoader.Instance;
        // The first six keys are the file's own, in its order. The start appends the profile keys
        // it misses behind them, so the check stops at six.
        Assert.Equal(["昵称", "称号", "Coin", "空值", "TodayAdvertisementViews", "说明"], profile.data.Keys.Take(6));
        Assert.Equal(("冒险家🚀", 1000, ""), (profile.data["称号"], profile.Coin, profile.data["空值"]));
        Assert.Equal(new[] { ("PlayerGreen", true), ("PlayerYellow", false) },
            CharacterData.instance.playerHaveCharacter.Select(p => (p.Key, p.Value)));
        var records = LevelData.instance.levelData;
        Assert.Equal(22, records.Count);
        // Extreme levels and times, even a negative time, must load unchanged, without clamping or
        // rounding.
        Assert.Equal((12.25f, float.Epsilon, float.MaxValue, -1.5f),
            (records[1].clearanceTime, records[-5].clearanceTime, records[int.MaxValue].clearanceTime, records[int.MinValue].clearanceTime));
        // Only the profile needed its missing keys; the other two files were used without a save.
        Assert.Equal(Golden("bool_defaults.dat"), Bytes(CharacterData.filePath));
        Assert.Equal(Golden("record_many.dat"), Bytes(LevelData.filePath));
        Assert.DoesNotContain(Lines, l => l.Level != Engine.LogLevel.Info);
    }

    /// <summary>
    /// Relies on how a serialized Dictionary is laid out: its entries sit in an array member named
    /// KeyValuePairs, each a class record with the members "key" and "value". The caller's delegate
    /// picks the typed getters, and the result keeps the file's order. A file with another kind of
    /// root fails at the cast or at the name check.
    /// </summary>
    private (string, object)[] Pairs(string file, Func<ClassRecord, (string, object)> take)
    {
        using var stream = File.OpenRead(PathOf(file));
        var root = (ClassRecord)NrbfDecoder.Decode(stream);
        Assert.StartsWith("System.Collections.Generic.Dictionary`2", root.TypeName.FullName);
        var pairs = root.GetArrayRecord("KeyValuePairs")!;
        return ((SZArrayRecord<SerializationRecord>)pairs).GetArray().Cast<ClassRecord>().Select(take).ToArray();
    }
}
