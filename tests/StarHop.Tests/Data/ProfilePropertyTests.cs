/*
 * Checks how Coin, Stamina, Level and SelectCharacterName of PlayerDataLoader map to stored text,
 * events, log lines and file bytes. Every test begins with StartMenu, which starts the store over
 * whatever profile is on disk and then removes the backup and empties the log. From there on, a
 * backup file proves that a save took place, and a log line belongs to the action under test. Set
 * and Get turn a property name into the real property, so that tables of rows can drive the tests.
 * A profile prepared by a test has to be written before StartMenu, because the start reads it.
 */
using StarHop.Data;

namespace StarHop.Tests.Data;

/// <summary>The four profile properties: reads with their fall-backs, accepted writes, silently refused writes.</summary>
public class ProfilePropertyTests : DataTestBase
{
    /// <summary>
    /// The cleaning has to come after the start, since starting may itself save and log. Deleting a
    /// backup that does not exist does no harm, because File.Delete ignores a missing file.
    /// </summary>
    private PlayerDataLoader StartMenu()
    {
        Start(go =>
        {
            // Later expectations rest on these 40 coins: the fallback for unreadable Coin text and
            // the "40" still on disk while a coin listener runs.
            go.AddComponent<PlayerDataLoader>().initialCoinsOfPlayer = 40;
            // SelectCharacterName is checked against this component's roster, so the profile is
            // not started alone.
            go.AddComponent<CharacterData>();
        });
        File.Delete(Backup(PlayerDataLoader.filePath));
        Engine.Log.Clear();
        return PlayerDataLoader.Instance;
    }

    /// <summary>
    /// The rows sit on the limits: Coin and Stamina accept 0 and refuse -1, while Level begins at 1
    /// and refuses 0. Stamina 25 is stored although a new profile holds 10, so a write has no cap
    /// there. Numbers must be boxed as int, because Set unboxes them with an exact cast.
    /// </summary>
    public static TheoryData<string, object, string?, string> Writes => new()
    {
        // property, value written → the stored text (null: refused), the signal that fires ("" for none)
        { "Coin", -5, null, "" },
        { "Coin", int.MinValue, null, "" },
        { "Coin", 0, "0", "Coin" },
        { "Coin", 40, "40", "Coin" },
        { "Coin", int.MaxValue, "2147483647", "Coin" },
        { "Stamina", -1, null, "" },
        { "Stamina", 0, "0", "Stamina" },
        { "Stamina", 10, "10", "Stamina" },
        { "Stamina", 25, "25", "Stamina" },
        { "Level", 0, null, "" },
        { "Level", -3, null, "" },
        { "Level", 1, "1", "" },
        { "Level", 7, "7", "" },
        { "SelectCharacterName", "PlayerYellow", "PlayerYellow", "" },
        { "SelectCharacterName", "PlayerGreen", "PlayerGreen", "" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_write_is_stored_signalled_and_saved_or_refused_without_a_trace(string property, object value, string? stored, string signal)
    {
        var store = StartMenu();
        var before = Bytes(PlayerDataLoader.filePath);
        // The copy is needed because store.data is the live map; comparing it with itself after
        // the write would prove nothing.
        var dataBefore = store.data.ToArray();
        var fired = new List<string>();
        store.CoinModified.AddListener(() => fired.Add("Coin"));
        store.StaminaModified.AddListener(() => fired.Add("Stamina"));

        Set(store, property, value);

        Assert.Empty(Lines);
        // Three properties share their name with their key; only the selected character is stored
        // under a different one.
        var key = property == "SelectCharacterName" ? "SelectedCharacter" : property;
        if (stored is null)
        {
            Assert.Equal(dataBefore, store.data);
            Assert.Equal(before, Bytes(PlayerDataLoader.filePath));
            Assert.False(File.Exists(Backup(PlayerDataLoader.filePath)));
            Assert.Empty(fired);
        }
        else
        {
            Assert.Equal(stored, store.data[key]);
            Assert.Equal(store.data, ReadProfile());
            // Overwriting a value must leave the keys in their order, because the file is written
            // in the order of the map.
            Assert.Equal(dataBefore.Select(p => p.Key), store.data.Keys);
            // Even rewriting the current value saves: the previous version became the backup.
            Assert.Equal(before, File.ReadAllBytes(Backup(PlayerDataLoader.filePath)));
            Assert.Equal(signal == "" ? [] : new[] { signal }, fired);
        }
    }

    /// <summary>
    /// Names are matched exactly, case included, so "playergreen" does not find PlayerGreen. Unlike
    /// a refused number, a refused name writes an error line.
    /// </summary>
    [Theory]
    [InlineData("PlayerRed")]
    [InlineData("playergreen")]
    [InlineData("")]
    public void Selecting_a_character_the_roster_lacks_is_reported_and_changes_nothing(string name)
    {
        var store = StartMenu();
        var before = Bytes(PlayerDataLoader.filePath);

        store.SelectCharacterName = name;

        Assert.Equal(new[] { Error("不存在角色：" + name) }, Lines);
        Assert.Equal("PlayerGreen", store.SelectCharacterName);
        Assert.Equal(before, Bytes(PlayerDataLoader.filePath));
        Assert.False(File.Exists(Backup(PlayerDataLoader.filePath)));
    }

    /// <summary>
    /// PlayerYellow is not owned at this point and is still accepted and saved. Code that cares
    /// about ownership has to look at playerHaveCharacter before it sets the property.
    /// </summary>
    [Fact]
    public void Selection_looks_at_the_roster_only_not_at_ownership()
    {
        var store = StartMenu();
        Assert.False(CharacterData.instance.playerHaveCharacter["PlayerYellow"]);
        store.SelectCharacterName = "PlayerYellow";
        Assert.Equal("PlayerYellow", ReadProfile()["SelectedCharacter"]);
    }

    /// <summary>
    /// The expected value and the error line travel in one string, split at '|'; neither half may
    /// contain that character. The three numbers fall back to -1, the character to a playable name.
    /// </summary>
    public static TheoryData<string, string, string> MissingReads => new()
    {
        // removed key, property → what it returns, the error line
        { "Coin", "Coin", "-1|玩家没有金币数据" },
        { "Stamina", "Stamina", "-1|玩家没有体力数据" },
        { "Level", "Level", "-1|玩家没有关卡数据" },
        { "SelectedCharacter", "SelectCharacterName", "PlayerGreen|玩家没有选择角色数据" },
    };

    [Theory]
    [MemberData(nameof(MissingReads))]
    public void Reading_a_missing_key_logs_its_error_and_returns_the_fixed_fallback(string key, string property, string outcome)
    {
        var store = StartMenu();
        // The key is taken out after the start, because a start adds missing profile keys again.
        store.data.Remove(key);
        var (value, line) = (outcome.Split('|')[0], outcome.Split('|')[1]);

        // Comparing as text lets the int properties and the string property share one table.
        Assert.Equal(value, Get(store, property).ToString());
        Assert.Equal(new[] { Error(line) }, Lines);
    }

    /// <summary>
    /// The text goes straight into the map, past the setters. That is how Coin can read as -3
    /// although writing -3 is refused: the limits hold for writes, not for reads.
    /// </summary>
    [Theory]
    [InlineData("Coin", "77", 77)]
    [InlineData("Coin", "-3", -3)]
    [InlineData("Coin", "007", 7)]
    [InlineData("Stamina", "4", 4)]
    [InlineData("Level", "2147483647", int.MaxValue)]
    public void Reads_parse_the_stored_decimal_text_every_time(string key, string text, int expected)
    {
        var store = StartMenu();
        store.data[key] = text;
        Assert.Equal(expected, Get(store, key));
        Assert.Empty(Lines);
    }

    /// <summary>
    /// An unreadable number gives the starting value (40, 10 or 1), not the -1 of a missing key.
    /// 99999999999 has only digits but exceeds int.MaxValue, 2147483647, so it counts as unreadable
    /// too.
    /// </summary>
    [Theory]
    [InlineData("Coin", "abc", 40)]
    [InlineData("Coin", "12.5", 40)]
    [InlineData("Coin", "", 40)]
    [InlineData("Stamina", "99999999999", 10)]
    [InlineData("Stamina", "0x10", 10)]
    [InlineData("Level", "一", 1)]
    public void A_stored_number_that_is_not_decimal_reads_as_the_default_with_an_error(string key, string text, int fallback)
    {
        var store = StartMenu();
        store.data[key] = text;

        Assert.Equal(fallback, Get(store, key));
        Assert.Equal(new[] { Error($"玩家数据 {key} 不是整数：{text}，改用默认值 {fallback}") }, Lines);
        // Reading repairs nothing: the bad text stays in the map, so it is still there for the
        // next read.
        Assert.Equal(text, store.data[key]);
    }

    /// <summary>
    /// Fixes the order inside a setter: map first, then the event, then the file. With Coin going
    /// from 40 to 140, the listener reads 140 from the store but "40" from disk; the Stamina
    /// listener then appends the old "10", which gives "40|10".
    /// </summary>
    [Fact]
    public void A_coin_listener_reads_the_new_value_before_the_file_is_written()
    {
        var store = StartMenu();
        int seen = -1;
        string? onDisk = null;
        store.CoinModified.AddListener(() =>
        {
            seen = PlayerDataLoader.Instance.Coin;
            onDisk = ReadProfile()["Coin"];
        });
        store.StaminaModified.AddListener(() => onDisk += "|" + ReadProfile()["Stamina"]);

        store.Coin = 140;
        store.Stamina = 3;

        Assert.Equal(140, seen);
        Assert.Equal("40|10", onDisk);
        Assert.Equal(("140", "3"), (ReadProfile()["Coin"], ReadProfile()["Stamina"]));
    }

    /// <summary>
    /// One unknown key is placed among the known ones and one at the end, so both positions are
    /// covered. They must outlast two saves and another start, with the order of all keys
    /// unchanged.
    /// </summary>
    [Fact]
    public void Extra_keys_of_the_file_survive_every_save_in_their_place()
    {
        var stored = DefaultProfile().ToList();
        stored.Insert(3, new("TodayAdvertisementViews", "2"));
        stored.Add(new("FromANewerVersion", "值"));
        WriteProfile(stored);

        var store = StartMenu();
        store.Coin = 9;
        store.Level = 3;
        StartProfile();

        var keys = ReadProfile().Keys.ToArray();
        Assert.Equal(stored.Select(p => p.Key), keys);
        Assert.Equal(("2", "值", "9", "3"), (ReadProfile()["TodayAdvertisementViews"], ReadProfile()["FromANewerVersion"],
            ReadProfile()["Coin"], ReadProfile()["Level"]));
    }

    /// <summary>
    /// A name without a case of its own ends in the string cast, so a mistyped numeric property
    /// fails with an InvalidCastException instead of passing unnoticed.
    /// </summary>
    private static void Set(PlayerDataLoader store, string property, object value)
    {
        switch (property)
        {
            case "Coin": store.Coin = (int)value; break;
            case "Stamina": store.Stamina = (int)value; break;
            case "Level": store.Level = (int)value; break;
            default: store.SelectCharacterName = (string)value; break;
        }
    }

    /// <summary>
    /// The arms have no common type besides object, so numbers come back boxed; Assert.Equal still
    /// compares them by value.
    /// </summary>
    private static object Get(PlayerDataLoader store, string property) => property switch
    {
        "Coin" => store.Coin,
        "Stamina" => store.Stamina,
        "Level" => store.Level,
        _ => store.SelectCharacterName,
    };
}
