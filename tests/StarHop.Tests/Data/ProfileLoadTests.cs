/*
 * Drives the profile store's creation step with a file that is missing, incomplete, from another
 * day or holding a value it cannot use. A test usually writes a profile, starts the store, then
 * compares the pairs in memory, the pairs on disk and the log lines. The backup file shows how
 * often the store saved: none means that no existing file was replaced, and otherwise it holds the
 * state just before the last save. Stored dates are chosen around the pinned day, 2024/03/07,
 * unless a test sets the clock itself.
 */
using Engine;
using StarHop.Data;

namespace StarHop.Tests.Data;

/// <summary>The profile's creation step: a new file, the repair of missing keys, and the daily refresh.</summary>
public class ProfileLoadTests : DataTestBase
{
    private const string NotFound = "没有找到玩家数据文件，创建新文件并初始化玩家数据";

    /// <summary>
    /// A null leaves the component's own initial value in place, which the first row shows to be 0
    /// coins and 10 stamina. The second row sets coins alone and expects 250 and 10.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0, 10)]
    [InlineData(250, null, 250, 10)]
    [InlineData(null, 5, 0, 5)]
    public void A_first_start_writes_the_seven_defaults_in_order_once(int? layoutCoins, int? layoutStamina, int coins, int stamina)
    {
        var store = StartProfile(p =>
        {
            if (layoutCoins is int c) p.initialCoinsOfPlayer = c;
            if (layoutStamina is int s) p.initialStamina = s;
        });

        var expected = DefaultProfile(coins, stamina);
        Assert.Equal(expected, ReadProfile());
        Assert.Equal(expected, store.data);
        Assert.Equal(expected, store.defaultPlayerData);
        // A second write would have kept the first version as the backup.
        Assert.False(File.Exists(Backup(PlayerDataLoader.filePath)));
        Assert.Equal(new[] { Info(NotFound) }, Lines);
        Assert.Equal((coins, stamina, 1, "PlayerGreen"), (store.Coin, store.Stamina, store.Level, store.SelectCharacterName));
    }

    /// <summary>
    /// The first column lists the keys to drop, joined by commas; "nothing" is no key of the file,
    /// so that row drops none. The third row names its keys in reverse to show that the defaults,
    /// not the file, set the order of repair.
    /// </summary>
    public static TheoryData<string, string[]> MissingKeys => new()
    {
        // file without these keys → the keys the repair adds, in order
        { "nothing", [] },
        { "Level,SelectedCharacter", ["Level", "SelectedCharacter"] },
        { "SelectedCharacter,Level", ["Level", "SelectedCharacter"] },
        { "Today", ["Today"] },
        { "PlayedCount,Coin,Stamina,Today,TodayAdvertisementsWatched,Level,SelectedCharacter",
            ["PlayedCount", "Coin", "Stamina", "Today", "TodayAdvertisementsWatched", "Level", "SelectedCharacter"] },
    };

    [Theory]
    [MemberData(nameof(MissingKeys))]
    public void Missing_keys_are_added_in_default_order_with_one_save_and_one_line_each(string dropped, string[] added)
    {
        var drop = dropped.Split(',');
        // Values differ from the defaults so that a repair that overwrote them would show; the extra key stays.
        var stored = new List<KeyValuePair<string, string>>
        {
            new("Custom", "kept"),
            new("PlayedCount", "4"), new("Coin", "77"), new("Stamina", "3"), new("Today", "2024/03/07"),
            new("TodayAdvertisementsWatched", "2"), new("Level", "6"), new("SelectedCharacter", "PlayerYellow"),
        };
        stored.RemoveAll(p => drop.Contains(p.Key));
        WriteProfile(stored);
        var original = Bytes(PlayerDataLoader.filePath);

        // The initial coins (30) differ from the stored 77, so the result tells a kept value from
        // one the repair added.
        var store = StartProfile(p => p.initialCoinsOfPlayer = 30);

        var defaults = DefaultProfile(coins: 30).ToDictionary(p => p.Key, p => p.Value);
        // Repaired keys go to the end, not to their default place. Without "Today" the result is
        // Custom, PlayedCount, Coin, Stamina, TodayAdvertisementsWatched, Level,
        // SelectedCharacter, Today.
        var expected = stored.Concat(added.Select(k => new KeyValuePair<string, string>(k, defaults[k]))).ToArray();
        Assert.Equal(expected, store.data);
        Assert.Equal(expected, ReadProfile());
        Assert.Equal(added.Select(k => Info($"检测到缺少的键：{k} - {defaults[k]}，已添加到玩家数据中")), Lines);
        // A complete file must not be saved at all. With Level and SelectedCharacter missing there
        // are two saves, so the backup already has Level but still lacks SelectedCharacter.
        if (added.Length == 0)
        {
            Assert.Equal(original, Bytes(PlayerDataLoader.filePath));
            Assert.False(File.Exists(Backup(PlayerDataLoader.filePath)));
        }
        else
        {
            // The backup is the version before the last save: everything but the last added key.
            Assert.Equal(expected[..^1], ReadProfile(Backup(PlayerDataLoader.filePath)));
        }
    }

    [Fact]
    public void The_level_line_reads_exactly_as_documented()
    {
        WriteProfile(DefaultProfile().Where(p => p.Key != "Level"));
        StartProfile();
        Assert.Equal(new[] { Info("检测到缺少的键：Level - 1，已添加到玩家数据中") }, Lines);
    }

    /// <summary>
    /// Dates are compared by order, not just for difference: a stored day later than the clock does
    /// not count as a new day.
    /// </summary>
    public static TheoryData<string, int, string, bool> Days => new()
    {
        // stored "Today", stored stamina → whether the day has turned (clock: 2024/03/07)
        { "2024/03/06", 25, "an earlier day refills even a higher count", true },
        { "2024/03/06", 0, "an earlier day refills an empty count", true },
        { "2023/12/31", 4, "the year turned", true },
        { "2024/03/07", 3, "the same day", false },
        { "2024/03/09", 3, "the clock was set back", false },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_daily_refresh_runs_once_on_a_later_day(string storedDay, int storedStamina, string why, bool refreshes)
    {
        var stored = DefaultProfile(stamina: storedStamina).Select(p => p.Key == "Today" ? new(p.Key, storedDay) : p).ToArray();
        WriteProfile(stored);
        var original = Bytes(PlayerDataLoader.filePath)!;

        // A refresh sets stamina to this initial value and does not merely top it up, so the row
        // with 25 stored ends at 10.
        var store = StartProfile(p => p.initialStamina = 10);

        Assert.Empty(Lines);
        if (refreshes)
        {
            // The refresh writes TodayAdvertisementViews, which is not among the seven defaults
            // (they have TodayAdvertisementsWatched), so a file without it gets it appended as an
            // eighth pair.
            var expected = DefaultProfile(stamina: 10).Append(new("TodayAdvertisementViews", "0")).ToArray();
            Assert.Equal(expected, store.data);
            Assert.Equal(expected, ReadProfile());
            // One save: the backup is the file as it was before the refresh.
            Assert.Equal(original, File.ReadAllBytes(Backup(PlayerDataLoader.filePath)));
        }
        else
        {
            Assert.Equal(stored, store.data);
            Assert.Equal(original, Bytes(PlayerDataLoader.filePath));
            Assert.False(File.Exists(Backup(PlayerDataLoader.filePath)), why);
        }
    }

    [Fact]
    public void A_day_set_back_refreshes_only_once_the_device_date_passes_it()
    {
        WriteProfile(DefaultProfile(stamina: 2).Select(p => p.Key == "Today" ? new(p.Key, "2024/03/09") : p));
        // The rounds share one file and build on each other. With 2024/03/09 stored, the 8th is
        // earlier and the 9th equal, so stamina stays 2; the 10th is later and refills it to 10.
        foreach (var (day, stamina) in new[] { (8, 2), (9, 2), (10, 10) })
        {
            Clock.Set(new DateTime(2024, 3, day, 8, 0, 0));
            var store = StartProfile();
            Assert.Equal(stamina, store.Stamina);
        }
        Assert.Equal("2024/03/10", ReadProfile()["Today"]);
    }

    [Fact]
    public void The_refresh_keeps_an_existing_view_counter_in_its_place_and_zeroes_it()
    {
        var stored = DefaultProfile().Select(p => p.Key == "Today" ? new(p.Key, "2024/03/01") : p).ToList();
        // Index 2 lies between Coin and Stamina. The counter must still be there after the
        // refresh, so it has to be overwritten in place, not removed and added again.
        stored.Insert(2, new("TodayAdvertisementViews", "5"));
        WriteProfile(stored);

        var store = StartProfile();

        Assert.Equal(2, store.data.Keys.ToList().IndexOf("TodayAdvertisementViews"));
        Assert.Equal("0", store.data["TodayAdvertisementViews"]);
    }

    /// <summary>
    /// The accepted form has slashes, two digits for month and day, and a day that exists: these
    /// rows break it with words, dashes, missing zeros, 30 February and an empty text.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("2024-03-06")]
    [InlineData("2024/3/6")]
    [InlineData("2024/02/30")]
    [InlineData("")]
    public void A_today_that_is_not_a_day_string_becomes_today_without_a_refill(string storedDay)
    {
        WriteProfile(DefaultProfile(stamina: 3).Select(p => p.Key == "Today" ? new(p.Key, storedDay) : p));

        var store = StartProfile();

        Assert.Equal(new[] { Error($"玩家数据 Today 不是日期：{storedDay}，改用默认值 2024/03/07") }, Lines);
        // Stamina stays at 3 even for "2024-03-06", which a looser reader would take for
        // yesterday: an unreadable date is replaced and saved but never counts as a new day.
        Assert.Equal(DefaultProfile(stamina: 3), ReadProfile());
        Assert.Equal(3, store.Stamina);
    }

    [Fact]
    public void Listeners_set_before_the_creation_step_are_dropped_and_no_signal_fires_while_loading()
    {
        // An earlier day with 1 stamina makes loading really change the value, from 1 to 10, so a
        // signal fired during the load would be counted.
        WriteProfile(DefaultProfile(stamina: 1).Select(p => p.Key == "Today" ? new(p.Key, "2024/03/01") : p));
        int calls = 0;
        var store = StartProfile(p =>
        {
            p.CoinModified.AddListener(() => calls++);
            p.StaminaModified.AddListener(() => calls++);
        });

        Assert.Equal(10, store.Stamina);
        // The creation step leaves both signals without listeners, so code that wants them has to
        // subscribe after the store has started. The two assignments below confirm that the early
        // listeners stay silent.
        Assert.Equal(0, store.CoinModified.ListenerCount);
        Assert.Equal(0, store.StaminaModified.ListenerCount);
        store.Coin = 1;
        store.Stamina = 1;
        Assert.Equal(0, calls);
    }

    [Fact]
    public void The_store_of_a_newly_loaded_scene_reads_the_file_again_and_takes_over()
    {
        var first = StartProfile();
        int oldListener = 0;
        first.CoinModified.AddListener(() => oldListener++);
        // Saves 120 to the file and calls the old listener once. The second store can know this
        // number just from the file.
        first.Coin = 120;

        SceneManager.LoadScene("S");
        // The test steps the host once after asking for the scene, and reads the new instance
        // after that step.
        Host!.Step();

        var second = PlayerDataLoader.Instance;
        Assert.NotSame(first, second);
        Assert.Equal(120, second.Coin);
        second.Coin = 5;
        // The count stays at 1: the second store has its own listeners, so whoever listened to the
        // first must subscribe again after a scene load.
        Assert.Equal(1, oldListener);
    }

    /// <summary>A chosen character the roster lacks would make every level fail to create its player.</summary>
    [Theory]
    [InlineData("PlayerPurple")]
    [InlineData("playergreen")]
    [InlineData("")]
    public void A_chosen_character_missing_from_the_roster_is_repaired_to_the_default(string stored)
    {
        // The "playergreen" row shows that names are matched with case. The 40 coins are there to
        // prove that the repair touches nothing but the chosen character.
        var profile = DefaultProfile(coins: 40).Select(p => p.Key == "SelectedCharacter" ? new(p.Key, stored) : p).ToArray();
        WriteProfile(profile);

        var loader = StartProfile();

        Assert.Equal("PlayerGreen", loader.SelectCharacterName);
        // The repaired name is saved at once, so the next start finds a valid character and does
        // not log the error again.
        Assert.Equal(DefaultProfile(coins: 40), ReadProfile());
        Assert.Equal([Error($"玩家数据 SelectedCharacter 不是已有角色：{stored}，改用默认值 PlayerGreen")], Lines);
    }

    /// <summary>
    /// PlayerYellow is not the default, so a repair that reset the choice on each load would show
    /// here, as would a needless log line.
    /// </summary>
    [Fact]
    public void A_chosen_character_of_the_roster_is_kept()
    {
        WriteProfile(DefaultProfile().Select(p => p.Key == "SelectedCharacter" ? new(p.Key, "PlayerYellow") : p));
        Assert.Equal("PlayerYellow", StartProfile().SelectCharacterName);
        Assert.Empty(Lines);
    }
}
