using System.Formats.Nrbf;
using StarHop.Data;

namespace StarHop.Tests.Data;

/// <summary>The stores' files as the platform's own decoder sees them.</summary>
public class SaveFileFormatTests : DataTestBase
{
    [Fact]
    public void The_three_files_decode_with_the_platform_decoder_into_the_stores_maps()
    {
        StartAll();
        PlayerDataLoader.Instance.Coin = 321;
        CharacterData.instance.playerHaveCharacter["PlayerYellow"] = true;
        CharacterData.instance.SavePlayerData();
        LevelData.instance.UpdateLevelData(3, 42.5f);
        LevelData.instance.UpdateLevelData(12, 7.25f);

        var profile = Pairs(PlayerDataLoader.filePath, p => (p.GetString("key")!, (object)p.GetString("value")!));
        Assert.Equal(PlayerDataLoader.Instance.data.Select(p => (p.Key, (object)p.Value)), profile);

        var ownership = Pairs(CharacterData.filePath, p => (p.GetString("key")!, (object)p.GetBoolean("value")));
        Assert.Equal(new[] { ("PlayerGreen", (object)true), ("PlayerYellow", true) }, ownership);

        var records = Pairs(LevelData.filePath, p =>
        {
            var info = p.GetClassRecord("value")!;
            // The record is stored under the game's own class, so the standard formatter rebuilds LevelInfo.
            Assert.Equal(typeof(LevelData.LevelInfo).FullName, info.TypeName.FullName);
            Assert.Equal("StarHop", info.TypeName.AssemblyName?.Name);
            return (p.GetInt32("key").ToString(), (object)info.GetSingle("clearanceTime"));
        });
        Assert.Equal(new[] { ("3", (object)42.5f), ("12", 7.25f) }, records);
    }

    private (string, object)[] Pairs(string file, Func<ClassRecord, (string, object)> take)
    {
        using var stream = File.OpenRead(PathOf(file));
        var root = (ClassRecord)NrbfDecoder.Decode(stream);
        Assert.StartsWith("System.Collections.Generic.Dictionary`2", root.TypeName.FullName);
        var pairs = root.GetArrayRecord("KeyValuePairs")!;
        return ((SZArrayRecord<SerializationRecord>)pairs).GetArray().Cast<ClassRecord>().Select(take).ToArray();
    }
}
