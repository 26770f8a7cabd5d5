/*
 * Checks how the three save stores react when their file cannot be decoded, when the previous
 * version has to stand in, and when a save fails. A test plants bytes in its folder, starts a
 * scene holding the store, then compares the store's content, the files left on disk and the
 * captured log lines. Helpers keyed by Store let one test body serve all three stores: they pick
 * the file name, a valid file, the component and the expected text. Files have to be planted
 * before the store starts, because the store has finished loading by the time the start call
 * returns.
 */
using Engine;
using Engine.Storage.Binary;
using StarHop.Data;

namespace StarHop.Tests.Data;

/// <summary>Unreadable files, the fall-back to the previous version, and saves that fail.</summary>
public class DamagedSaveTests : DataTestBase
{
    /// <summary>
    /// Damaged() walks these values, so a new member gets six rows at once. The helpers below send
    /// a value they do not name to the level store through their last arm, so a new member needs
    /// its own arm in each of them.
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
    /// Adds just the store under test, so the files and log lines that the tests count come from
    /// that store alone. Calling it again in the same test disposes the running host and loads once
    /// more from the same folder.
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
    /// Pairs are joined in the order the store enumerates them, so the comparison checks key order
    /// as well as values. The profile text contains the pinned day, and an empty record map joins
    /// to an empty string.
    /// </summary>
    private static string DefaultContent(Store store) => store switch
    {
        Store.Profile => string.Join(",", DefaultProfile().Select(p => $"{p.Key}={p.Value}")),
        Store.Roster => "PlayerGreen=True,PlayerYellow=False",
        _ => "",
    };

    /// <summary>
    /// Has to agree with GoodFile: 555 coins, both characters owned, and level 4 cleared in 21.5.
    /// Change the two together.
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
        // Three stores times six kinds of damage give 18 rows; the seven rows added below bring
        // the list to 25.
        foreach (var store in Enum.GetValues<Store>())
            foreach (var what in new[] { "empty", "one byte", "text", "cut in half", "last byte missing", "over 1 MiB" })
                yield return [store, what];
        // Another store's file in the place of this one.
        yield return [Store.Profile, "ownership map"];
        yield return [Store.Roster, "profile map"];
        yield return [Store.Records, "profile map"];
        yield return [Store.Profile, "record map"];
        // Records that name something other than the game's own class.
        yield return [Store.Records, "record of another library"];
        // The three record rows each change one part of a valid shape (library, class or field),
        // so a reader that skips one of these checks fails exactly one row.
        yield return [Store.Records, "record of another class"];
        yield return [Store.Records, "record with another field"];
    }

    /// <summary>
    /// Turns the name in a row back into bytes. A name added to Damaged() without an arm here
    /// throws, so the row fails instead of passing untested.
    /// </summary>
    private static byte[] DamagedFile(Store store, string what)
    {
        // Base for the cut and oversized files. The oversized one is this valid file followed by
        // 1,048,576 zero bytes, so it exceeds 1 MiB by the length of the valid part, and the test
        // expects the size to be the reported reason.
        var good = GoodFile(store);
        // LevelInfo is nested, so its full name joins the two class names with a plus sign. The
        // "another class" row names a LevelInfo placed directly in the namespace, which is a
        // different type.
        var info = typeof(LevelData.LevelInfo);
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
            "record of another library" => Records(new(info.FullName!, "clearanceTime", "Elsewhere, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null")),
            "record of another class" => Records(new("StarHop.Data.LevelInfo", "clearanceTime", info.Assembly.FullName!)),
            "record with another field" => Records(new(info.FullName!, "bestTime", info.Assembly.FullName!)),
            _ => throw new ArgumentOutOfRangeException(nameof(what), what, "no such damaged file"),
        };
    }

    /// <summary>
    /// The content is one ordinary record, level 1 in 2 seconds, so the shape passed in is the sole
    /// reason for the reader to refuse it.
    /// </summary>
    private static byte[] Records(RecordShape shape) =>
        BinaryObjectFormat.WriteIntRecordMap([new KeyValuePair<int, float>(1, 2f)], shape);

    /// <summary>
    /// Loads twice from the same folder: the first start must set the bad file aside and save the
    /// defaults, and the second must read those defaults back quietly.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void An_unreadable_file_is_kept_aside_reported_and_replaced_by_the_defaults(Store store, string what)
    {
        var content = DamagedFile(store, what);
        var file = FileOf(store);
        File.WriteAllBytes(PathOf(file), content);
        var expected = DefaultContent(store);

        StartStore(store);

        Assert.Equal(expected, Content(store));
        // Assert.Single also returns the path it found. The next lines use it to show that the
        // bytes were kept unchanged and that the log names the very file that was created.
        var aside = Assert.Single(Directory.GetFiles(Dir, file + ".damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        var errors = Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
        // One error for the unreadable file and one for having no readable version left, since no
        // backup was planted.
        Assert.Equal(2, errors.Length);
        Assert.StartsWith($"无法读取存档文件 {file}，已将它另存为 {Path.GetFileName(aside)}：", errors[0]);
        Assert.Equal($"存档文件 {file} 没有可读的版本，改用默认数据", errors[1]);
        if (what == "over 1 MiB") Assert.EndsWith("文件大于 1 MiB", errors[0]);
        // A damaged file must not be reported as a missing one, which would hide from the player
        // that a save was there.
        Assert.DoesNotContain(Lines, l => l.Text.StartsWith("没有找到"));

        // The defaults are on disk now, and the next start reads them without complaint.
        Log.Clear();
        StartStore(store);
        Assert.Equal(expected, Content(store));
        Assert.DoesNotContain(Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// Tries each length from 0 up to one byte short of the whole. The full file holds 555 coins,
    /// so a count of 0 shows that nothing from the cut file reached the store.
    /// </summary>
    [Fact]
    public void Every_truncation_of_a_profile_ends_in_the_defaults_never_in_an_exception()
    {
        var good = ProfileBytes(DefaultProfile(coins: 555));
        for (int length = 0; length < good.Length; length++)
        {
            // The round before left a saved default profile and a set-aside copy. Without this
            // clean-up the old copies could be counted by Assert.Single below.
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
            // XOR with a nonzero value is sure to change the byte. A digit '5' (0x35) becomes 'o'
            // (0x6F), for example, which is still valid text, so such a file may be accepted by
            // the reader.
            flipped[i] ^= 0x5A;
            File.WriteAllBytes(PathOf(PlayerDataLoader.filePath), flipped);

            StartStore(Store.Profile);

            // A flip inside a text may still decode; whatever loads, the creation step ran to its end.
            Assert.DoesNotContain(Lines, l => l.Text.StartsWith(nameof(PlayerDataLoader)));
            // A flip inside a key's name can load as an unknown key; the repair must then add the
            // missing default, so the seven keys are present whether or not the file was accepted.
            Assert.True(defaultKeys.All(PlayerDataLoader.Instance.data.ContainsKey), $"flip at {i} left keys out");
            bool aside = Directory.GetFiles(Dir, PlayerDataLoader.filePath + ".damaged-*").Length == 1;
            // The set-aside copy and the error line must come together: neither a file moved
            // without a word nor an error without the evidence kept.
            Assert.Equal(aside, Lines.Any(l => l.Level == LogLevel.Error && l.Text.StartsWith("无法读取存档文件")));
            if (aside) keptAside++;
        }
        // Keeps the loop from passing on a reader that accepts nearly anything: more than half of
        // the flips have to be refused.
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
        // The backup is restored byte for byte, so later starts find a good main file and need no
        // second fall-back.
        Assert.Equal(GoodFile(store), File.ReadAllBytes(PathOf(file)));
        Assert.Single(Directory.GetFiles(Dir, file + ".damaged-*"));
        Assert.Contains(Warning($"已改用存档文件 {file} 的上一个版本"), Lines);
        // The one error is for the damaged main file. Falling back is logged as a warning, and the
        // "no readable version" error must not appear here.
        Assert.Single(Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void When_the_previous_version_is_damaged_too_both_are_kept_aside()
    {
        var file = PlayerDataLoader.filePath;
        // The two files hold different bytes so that the checks below can tell which copy came
        // from which file.
        File.WriteAllBytes(PathOf(file), new byte[] { 1 });
        File.WriteAllBytes(Backup(file), new byte[] { 2 });

        StartStore(Store.Profile);

        Assert.Equal(0, PlayerDataLoader.Instance.Coin);
        // This pattern does not match the backup's copy, whose name has ".bak" before ".damaged-",
        // so the two searches find one file each.
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Dir, file + ".damaged-*"))));
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Dir, file + ".bak.damaged-*"))));
        // One error for each of the two refused files and a third for having no readable version.
        Assert.Equal(3, Lines.Count(l => l.Level == LogLevel.Error));
    }

    /// <summary>
    /// The backup holds 555 coins, yet a missing main file counts as a new game: the store starts
    /// at 0 and logs just the "not found" line. Fall-back is for a file that exists but cannot be
    /// read.
    /// </summary>
    [Fact]
    public void A_missing_file_starts_fresh_even_when_a_previous_version_exists()
    {
        File.WriteAllBytes(Backup(PlayerDataLoader.filePath), GoodFile(Store.Profile));
        StartStore(Store.Profile);
        Assert.Equal(0, PlayerDataLoader.Instance.Coin);
        Assert.Equal(new[] { Info("没有找到玩家数据文件，创建新文件并初始化玩家数据") }, Lines);
    }

    [Fact]
    public void A_failed_save_is_reported_and_leaves_the_old_file_as_it_was()
    {
        // A normal start comes first, so that the files exist and their bytes can be compared
        // after the failed saves.
        StartAll();
        var profile = Bytes(PlayerDataLoader.filePath);
        var ownership = Bytes(CharacterData.filePath);
        var records = Bytes(LevelData.filePath);
        // A folder where the previous version goes makes every save fail before the file is replaced.
        foreach (var file in new[] { PlayerDataLoader.filePath, CharacterData.filePath, LevelData.filePath })
        {
            File.Delete(Backup(file));
            // Creates the backup path as a folder with another folder inside. Being non-empty, it
            // cannot be replaced by a file or removed by a plain delete.
            Directory.CreateDirectory(Path.Combine(Backup(file), "occupied"));
        }
        Log.Clear();

        // Setting Coin saves by itself, as does UpdateLevelData below; a change to the ownership
        // map reaches the disk through SavePlayerData. The order of these calls fixes the order of
        // the three error lines.
        PlayerDataLoader.Instance.Coin = 300;
        CharacterData.instance.playerHaveCharacter["PlayerYellow"] = true;
        CharacterData.instance.SavePlayerData();
        LevelData.instance.UpdateLevelData(1, 3f);

        Assert.Equal(3, Lines.Count);
        Assert.All(Lines, l => Assert.Equal(LogLevel.Error, l.Level));
        Assert.StartsWith("无法保存存档文件 PlayerData.dat：", Lines[0].Text);
        Assert.StartsWith("无法保存存档文件 CharacterData.dat：", Lines[1].Text);
        Assert.StartsWith("无法保存存档文件 LevelData.dat：", Lines[2].Text);
        Assert.Equal(profile, Bytes(PlayerDataLoader.filePath));
        Assert.Equal(ownership, Bytes(CharacterData.filePath));
        Assert.Equal(records, Bytes(LevelData.filePath));
        // A failed save has to remove its temporary file as well, or failures would pile up files
        // in the data folder.
        Assert.Empty(Directory.GetFiles(Dir, "*.tmp"));
        // The game carries on with the values in memory.
        Assert.Equal(300, PlayerDataLoader.Instance.Coin);
    }

    [Fact]
    public void A_first_start_whose_save_fails_still_starts_with_the_defaults()
    {
        // Here the non-empty folder stands at the path of the profile itself, so the first save
        // has nowhere to put its file. The defaults must still be in memory afterwards.
        Directory.CreateDirectory(Path.Combine(PathOf(PlayerDataLoader.filePath), "occupied"));
        StartStore(Store.Profile);
        Assert.Equal(DefaultProfile(), PlayerDataLoader.Instance.data);
        Assert.StartsWith("无法保存存档文件 PlayerData.dat：", Assert.Single(Lines, l => l.Level == LogLevel.Error).Text);
    }
}
