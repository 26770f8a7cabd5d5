/*
 * Checks what the three save stores do when their files are damaged, missing, left over from
 * broken saves or impossible to write. A typical test puts bytes into the test folder, starts one
 * store with StartStore, and compares Content with DefaultContent or GoodContent, then looks at
 * the files and the log. GoodFile supplies valid bytes and DamagedFile derives the broken ones
 * from them. Files have to be in place before the start, because loading happens while the store's
 * component starts. The folder, the log access and the byte builders come from DataTestBase.
 */
using Engine;
using Engine.Storage.Binary;
using StarHop.Data;

namespace StarHop.Tests.Data;

/// <summary>Unreadable files, the fall-back to the previous version, and saves that fail.</summary>
public class DamagedSaveTests : DataTestBase
{
    /// <summary>
    /// The switches over this enum treat anything that is neither Profile nor Roster as Records, so
    /// a new store needs its own arm in each of them; the compiler would not complain.
    /// </summary>
    public enum Store { Profile, Roster, Records }

    private static string FileOf(Store store) => store switch
    {
        Store.Profile => PlayerDataLoader.filePath,
        Store.Roster => CharacterData.filePath,
        _ => LevelData.filePath,
    };

    /// <summary>A valid file of each store holding something other than the defaults.</summary>
    private static byte[] GoodFile(Store store) => store switch
    {
        Store.Profile => ProfileBytes(DefaultProfile(coins: 555)),
        Store.Roster => OwnershipBytes(("PlayerGreen", true), ("PlayerYellow", true)),
        _ => LevelBytes((4, 21.5f)),
    };

    /// <summary>
    /// Adds just the one loader, so the files and log lines a test sees come from that store alone.
    /// Calling it again within a test stands for the next start of the game.
    /// </summary>
    private void StartStore(Store store) => Start(go =>
    {
        if (store == Store.Profile) go.AddComponent<PlayerDataLoader>();
        else if (store == Store.Roster) go.AddComponent<CharacterData>();
        else go.AddComponent<LevelData>();
    });

    /// <summary>What the store holds after loading, in a form the three stores share.</summary>
    private static string Content(Store store) => store switch
    {
        Store.Profile => string.Join(",", PlayerDataLoader.Instance.data.Select(p => $"{p.Key}={p.Value}")),
        Store.Roster => string.Join(",", CharacterData.instance.playerHaveCharacter.Select(p => $"{p.Key}={p.Value}")),
        _ => string.Join(",", LevelData.instance.levelData.Select(p => $"{p.Key}={p.Value.clearanceTime}")),
    };

    /// <summary>
    /// Entries are joined in the order the store lists them, so comparing these texts checks the
    /// order as well as the values.
    /// </summary>
    private static string DefaultContent(Store store) => store switch
    {
        Store.Profile => string.Join(",", DefaultProfile().Select(p => $"{p.Key}={p.Value}")),
        Store.Roster => "PlayerGreen=True,PlayerYellow=False",
        _ => "",
    };

    /// <summary>
    /// Has to describe exactly what GoodFile writes: 555 coins, both characters owned, and level 4
    /// at 21.5. Change the two together.
    /// </summary>
    private static string GoodContent(Store store) => store switch
    {
        Store.Profile => string.Join(",", DefaultProfile(coins: 555).Select(p => $"{p.Key}={p.Value}")),
        Store.Roster => "PlayerGreen=True,PlayerYellow=True",
        _ => "4=21.5",
    };

    /// <summary>
    /// The damaged files by name only: the test runner serialises every row when it lists the tests, and rows that
    /// carried the bytes themselves (three of them over 1 MiB) took it half a minute to list.
    /// </summary>
    public static IEnumerable<object[]> Damaged()
    {
        // Three stores with six kinds of damage give 18 rows, and the six special cases below
        // bring the total to 24. Each name needs an arm in DamagedFile, which throws on an unknown
        // one.
        foreach (var store in Enum.GetValues<Store>())
            foreach (var what in new[] { "empty", "one byte", "text", "cut in half", "last byte missing", "over 1 MiB" })
                yield return [store, what];
        // Another store's file in the place of this one.
        yield return [Store.Profile, "ownership map"];
        yield return [Store.Roster, "profile map"];
        yield return [Store.Records, "profile map"];
        yield return [Store.Profile, "record map"];
        // This one keeps the right class and library and changes only the member name, which must
        // be enough to refuse the file.
        yield return [Store.Records, "record with another field"];
        yield return [Store.Profile, "a kilobyte claiming 2^30 pairs"];
    }

    private static byte[] DamagedFile(Store store, string what)
    {
        // Rebuilt from the name on each call. The first six kinds are either fixed bytes or cut
        // from or appended to this valid file; the oversized one begins with it, followed by
        // 1,048,576 zeros.
        var good = GoodFile(store);
        return what switch
        {
            "empty" => Array.Empty<byte>(),
            "one byte" => new byte[] { 0 },
            "text" => "Coin=100\n"u8.ToArray(),
            "cut in half" => good[..(good.Length / 2)],
            "last byte missing" => good[..^1],
            "over 1 MiB" => good.Concat(new byte[1024 * 1024]).ToArray(),
            "ownership map" => OwnershipBytes(("PlayerGreen", true)),
            "profile map" => ProfileBytes(DefaultProfile()),
            "record map" => LevelBytes((1, 2f)),
            "record with another field" => Records(new(typeof(LevelData.LevelInfo).FullName!, "bestTime", typeof(LevelData.LevelInfo).Assembly.FullName!)),
            "a kilobyte claiming 2^30 pairs" => ClaimingHugeCount(ProfileBytes(DefaultProfile(coins: 555)), 7),
            _ => throw new ArgumentOutOfRangeException(nameof(what), what, "no such damaged file"),
        };
    }

    /// <summary>The file's pair array claims 2^30 pairs, the ones it lacks filled by one "many nulls" record.</summary>
    private static byte[] ClaimingHugeCount(byte[] file, int pairs)
    {
        // The claim is 1,073,741,824 pairs in a file of ordinary size, so a reader that reserved
        // room for the claimed count would ask for a huge amount of memory.
        const int claimed = 1 << 30;
        // Ten fixed bytes followed by the four-byte count, 14 in all. The count is part of the
        // search, so the pairs argument must match the real number of entries in the file.
        byte[] head = [0x07, 3, 0, 0, 0, 0, 1, 0, 0, 0, .. BitConverter.GetBytes(pairs)];
        // IndexOf gives -1 when the pattern is absent, and the assertion below then stops the test
        // before a wrong place is overwritten.
        int at = file.AsSpan().IndexOf(head);
        Assert.True(at > 0);
        // Everything up to the count is kept, the four count bytes are swapped, and the rest
        // follows without its last byte. The added record covers 1,073,741,824 - 7 = 1,073,741,817
        // entries, so the numbers add up, and 0x0B closes the file, which ends up only five bytes
        // longer.
        byte[] crafted = [.. file[..(at + 10)], .. BitConverter.GetBytes(claimed), .. file[(at + 14)..^1],
            0x0E, .. BitConverter.GetBytes(claimed - pairs), 0x0B];
        return crafted;
    }

    private static byte[] Records(RecordShape shape) =>
        BinaryObjectFormat.WriteIntRecordMap([new KeyValuePair<int, float>(1, 2f)], shape);

    /// <summary>
    /// Class and library names differ from row to row, while the test always passes the member name
    /// clearanceTime, the part that has to match.
    /// </summary>
    public static TheoryData<string, string> OtherRecordNames => new()
    {
        { "StarHop.Data.LevelData+LevelInfo", "Elsewhere, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null" },
        { "StarHop.Data.LevelInfo", "StarHop, Version=0.9.0.0, Culture=neutral, PublicKeyToken=null" },
        { "LevelData+LevelInfo", "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null" },
    };

    /// <summary>An older build or another tool named the record class or its library otherwise; the content binds.</summary>
    [Theory]
    [MemberData(nameof(OtherRecordNames))]
    public void Level_records_load_by_their_members_whatever_their_class_is_called(string className, string library)
    {
        File.WriteAllBytes(PathOf(LevelData.filePath), BinaryObjectFormat.WriteIntRecordMap(
            [new KeyValuePair<int, float>(3, 42.5f), new KeyValuePair<int, float>(7, 9.25f)],
            new RecordShape(className, "clearanceTime", library)));

        StartStore(Store.Records);

        Assert.Equal("3=42.5,7=9.25", Content(Store.Records));
        // Foreign names must not count as damage: nothing is moved aside and nothing is logged.
        Assert.Empty(Directory.GetFiles(Dir, "*.damaged-*"));
        Assert.Empty(Lines);
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void An_unreadable_file_is_kept_aside_reported_and_replaced_by_the_defaults(Store store, string what)
    {
        var content = DamagedFile(store, what);
        var file = FileOf(store);
        File.WriteAllBytes(PathOf(file), content);
        // No previous version is written in this test, so the defaults are the only thing left to
        // fall back to.
        var expected = DefaultContent(store);

        StartStore(store);

        Assert.Equal(expected, Content(store));
        // The file set aside must hold the damaged bytes unchanged, so nothing the player had is
        // lost.
        var aside = Assert.Single(Directory.GetFiles(Dir, file + ".damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        var errors = Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
        // One error for the unreadable file and one for falling back to the defaults.
        Assert.Equal(2, errors.Length);
        Assert.StartsWith($"无法读取存档文件 {file}，已将它另存为 {Path.GetFileName(aside)}：", errors[0]);
        Assert.Equal($"存档文件 {file} 没有可读的版本，改用默认数据", errors[1]);
        if (what == "over 1 MiB") Assert.EndsWith("文件大于 1 MiB", errors[0]);
        // The file was there, so the message for a file that was not found would be misleading.
        Assert.DoesNotContain(Lines, l => l.Text.StartsWith("没有找到"));

        // The defaults are on disk now, and the next start reads them without complaint.
        Log.Clear();
        StartStore(store);
        Assert.Equal(expected, Content(store));
        Assert.DoesNotContain(Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Every_truncation_of_a_profile_ends_in_the_defaults_never_in_an_exception()
    {
        var good = ProfileBytes(DefaultProfile(coins: 555));
        // Stops one short of the full length, since the whole file is valid and would load 555
        // coins. Zero coins therefore proves that the defaults were used.
        for (int length = 0; length < good.Length; length++)
        {
            // Clears the file set aside and anything saved in the previous round; otherwise there
            // would be more than one match below, or an older version to fall back to.
            foreach (var f in Directory.GetFiles(Dir)) File.Delete(f);
            File.WriteAllBytes(PathOf(PlayerDataLoader.filePath), good[..length]);
            StartStore(Store.Profile);
            Assert.True(PlayerDataLoader.Instance.Coin == 0, $"a file cut to {length} bytes loaded coins {PlayerDataLoader.Instance.Coin}");
            Assert.Single(Directory.GetFiles(Dir, PlayerDataLoader.filePath + ".damaged-*"));
        }
    }

    [Fact]
    public void A_flipped_byte_anywhere_in_a_profile_never_leaves_a_half_built_store()
    {
        var good = ProfileBytes(DefaultProfile(coins: 555));
        var defaultKeys = DefaultProfile().Select(p => p.Key).ToArray();
        int keptAside = 0;
        for (int i = 0; i < good.Length; i++)
        {
            foreach (var f in Directory.GetFiles(Dir)) File.Delete(f);
            var flipped = (byte[])good.Clone();
            // XOR with a nonzero value changes the byte whatever it was, so no round tests the
            // intact file by accident.
            flipped[i] ^= 0x5A;
            File.WriteAllBytes(PathOf(PlayerDataLoader.filePath), flipped);

            StartStore(Store.Profile);

            // A flip inside a text may still decode; whatever loads, the creation step ran to its end.
            Assert.DoesNotContain(Lines, l => l.Text.StartsWith(nameof(PlayerDataLoader)));
            Assert.True(defaultKeys.All(PlayerDataLoader.Instance.data.ContainsKey), $"flip at {i} left keys out");
            bool aside = Directory.GetFiles(Dir, PlayerDataLoader.filePath + ".damaged-*").Length == 1;
            // A file is set aside exactly when an error about reading it was logged; neither may
            // happen without the other.
            Assert.Equal(aside, Lines.Any(l => l.Level == LogLevel.Error && l.Text.StartsWith("无法读取存档文件")));
            if (aside) keptAside++;
        }
        // Flips that still decode are allowed, but more than half must be refused, or the test
        // would show little about damage.
        Assert.True(keptAside > good.Length / 2, $"only {keptAside} of {good.Length} flips were refused");
    }

    [Theory]
    [InlineData(Store.Profile)]
    [InlineData(Store.Roster)]
    [InlineData(Store.Records)]
    public void A_damaged_file_falls_back_to_its_previous_version_which_becomes_the_file(Store store)
    {
        var file = FileOf(store);
        File.WriteAllBytes(PathOf(file), new byte[] { 0xFF, 0x00 });
        File.WriteAllBytes(Backup(file), GoodFile(store));
        var expected = GoodContent(store);

        StartStore(store);

        Assert.Equal(expected, Content(store));
        // The restored file must equal the previous version byte for byte, not merely load the
        // same content.
        Assert.Equal(GoodFile(store), File.ReadAllBytes(PathOf(file)));
        Assert.Single(Directory.GetFiles(Dir, file + ".damaged-*"));
        Assert.Contains(Warning($"已改用存档文件 {file} 的上一个版本"), Lines);
        // Just the error for the unreadable file: the fall-back succeeded, so it is reported as a
        // warning.
        Assert.Single(Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void When_the_previous_version_is_damaged_too_both_are_kept_aside()
    {
        var file = PlayerDataLoader.filePath;
        // Different single bytes let the checks below tell which file ended up under which name.
        File.WriteAllBytes(PathOf(file), new byte[] { 1 });
        File.WriteAllBytes(Backup(file), new byte[] { 2 });

        StartStore(Store.Profile);

        Assert.Equal(0, PlayerDataLoader.Instance.Coin);
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Dir, file + ".damaged-*"))));
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Dir, file + ".bak.damaged-*"))));
        // One error for each of the two unreadable files and one for the defaults.
        Assert.Equal(3, Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Theory]
    [InlineData(Store.Profile)]
    [InlineData(Store.Roster)]
    [InlineData(Store.Records)]
    public void A_missing_file_with_a_previous_version_loads_that_version_never_the_defaults(Store store)
    {
        var file = FileOf(store);
        File.WriteAllBytes(Backup(file), GoodFile(store));

        StartStore(store);

        Assert.Equal(GoodContent(store), Content(store));
        Assert.Equal(GoodFile(store), File.ReadAllBytes(PathOf(file)));
        Assert.Contains(Warning($"已改用存档文件 {file} 的上一个版本"), Lines);
        Assert.DoesNotContain(Lines, l => l.Text.StartsWith("没有找到玩家"));
        // A missing file is not a damaged one, so the warning about the previous version is
        // enough.
        Assert.DoesNotContain(Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Restores_and_resets_are_kept_for_the_player_once_each()
    {
        // Sets up three outcomes at once: the profile is damaged but has a previous version, the
        // roster is damaged without one, and the level records have no file at all. The first two
        // give a notice each, the third gives none.
        File.WriteAllBytes(PathOf(PlayerDataLoader.filePath), new byte[] { 1 });
        File.WriteAllBytes(Backup(PlayerDataLoader.filePath), GoodFile(Store.Profile));
        File.WriteAllBytes(PathOf(CharacterData.filePath), new byte[] { 2 });

        StartAll();
        var notices = SaveNotices.Of(Host!.Runtime);

        Assert.Equal("玩家数据的存档已损坏，已恢复为上次保存的版本。\n角色数据的存档已损坏，无法恢复，已重置为初始状态。",
            notices.Take());
        // Take empties the list, so the player does not see the same notice twice.
        Assert.Null(notices.Take());
        // A healthy load adds nothing.
        Host.Runtime.Scenes.Load("S");
        Host.Step();
        Assert.Null(notices.Take());
    }

    [Fact]
    public void A_folder_where_the_previous_version_goes_does_not_stop_saving()
    {
        StartAll();
        foreach (var file in new[] { PlayerDataLoader.filePath, CharacterData.filePath, LevelData.filePath })
        {
            // A directory cannot be created while a file has its name, so any previous version
            // goes first. The inner folder keeps the directory from being empty, so it cannot
            // simply be removed or replaced.
            File.Delete(Backup(file));
            Directory.CreateDirectory(Path.Combine(Backup(file), "occupied"));
        }
        Log.Clear();

        // Setting the coins saves the profile by itself, as UpdateLevelData does for the records;
        // the roster needs an explicit save and is the only one to log its success.
        PlayerDataLoader.Instance.Coin = 300;
        CharacterData.instance.playerHaveCharacter["PlayerYellow"] = true;
        CharacterData.instance.SavePlayerData();
        LevelData.instance.UpdateLevelData(1, 3f);

        Assert.Equal("300", ReadProfile()["Coin"]);
        Assert.True(ReadOwnership()["PlayerYellow"]);
        Assert.Equal([(1, 3f)], ReadLevels());
        Assert.Equal(
            [
                Warning("无法保留存档文件 PlayerData.dat 的上一个版本"),
                Warning("无法保留存档文件 CharacterData.dat 的上一个版本"),
                Info("玩家拥有角色的数据已成功保存！"),
                Warning("无法保留存档文件 LevelData.dat 的上一个版本"),
            ], Lines);
        // Failing to keep the previous version must not leave a half-finished temporary file
        // behind.
        Assert.Empty(Directory.GetFiles(Dir, ".*.tmp"));
    }

    [Fact]
    public void Loading_sweeps_the_temporary_files_that_killed_saves_left_behind()
    {
        File.WriteAllBytes(PathOf(PlayerDataLoader.filePath), GoodFile(Store.Profile));
        // 999999999 is above any process id the system hands out; process 1 always runs.
        string dead = PathOf(".PlayerData.dat.999999999.0a1b.tmp");
        // The names carry the store's file, a process id and a suffix. The first two belong to a
        // process that cannot exist, the third to a running one but is an hour old, so these three
        // are swept. The fourth is fresh and may be a save under way, and the fifth belongs to
        // another store, so both stay.
        string deadBackup = PathOf(".PlayerData.dat.bak.999999999.0a1c.tmp");
        string old = PathOf(".PlayerData.dat.1.0a1d.tmp");
        string underWay = PathOf(".PlayerData.dat.1.0a1e.tmp");
        string otherStore = PathOf(".LevelData.dat.999999999.0a1f.tmp");
        foreach (var f in new[] { dead, deadBackup, old, underWay, otherStore }) File.WriteAllBytes(f, new byte[] { 7 });
        // Has to follow the writing, which would set the time to now again.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));

        StartStore(Store.Profile);

        Assert.Equal(GoodContent(Store.Profile), Content(Store.Profile));
        // Both sides are sorted because the order of a directory listing is not guaranteed.
        Assert.Equal(new[] { underWay, otherStore }.Order(), Directory.GetFiles(Dir, ".*.tmp").Order());
        Assert.Equal([Info("已清理存档文件 PlayerData.dat 中断的保存留下的 3 个临时文件")], Lines);
    }

    [Fact]
    public void A_first_start_whose_save_fails_still_starts_with_the_defaults()
    {
        // A directory that is not empty sits where the save file belongs, so the defaults cannot
        // be written. The store must still hold them in memory, with a single error about the
        // failed save.
        Directory.CreateDirectory(Path.Combine(PathOf(PlayerDataLoader.filePath), "occupied"));
        StartStore(Store.Profile);
        Assert.Equal(DefaultProfile(), PlayerDataLoader.Instance.data);
        Assert.StartsWith("无法保存存档文件 PlayerData.dat：", Assert.Single(Lines, l => l.Level == LogLevel.Error).Text);
    }
}
