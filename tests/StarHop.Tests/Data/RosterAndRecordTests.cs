/*
 * Checks the two stores beside the profile: CharacterData, with its fixed roster and ownership
 * map, and LevelData, with the best time per level. A test puts a file in place if it needs one,
 * starts the component, and then compares the map in memory with the file and the log. Saving over
 * an existing file leaves a backup, so the tests read the presence of a backup as proof of a save.
 */
using StarHop.Data;

namespace StarHop.Tests.Data;

/// <summary>The character roster with its ownership file, and the level records.</summary>
public class RosterAndRecordTests : DataTestBase
{
    /// <summary>
    /// One such line is logged for each ownership save, so counting them in the log counts the
    /// saves.
    /// </summary>
    private const string Saved = "玩家拥有角色的数据已成功保存！";

    /// <summary>
    /// The picture paths are set inside the callback because the built roster entries have to carry
    /// them. Each call starts the store again from the file and returns the instance of that start.
    /// </summary>
    private CharacterData StartRoster()
    {
        Start(go =>
        {
            var roster = go.AddComponent<CharacterData>();
            roster.playerGreen = "Sprites/Characters/green";
            roster.playerYellow = "Sprites/Characters/yellow";
        });
        return CharacterData.instance;
    }

    [Fact]
    public void The_roster_is_built_in_order_with_the_pictures_of_the_layout()
    {
        var roster = StartRoster();
        var entries = roster.characterData.Select(p => (p.Key, p.Value.name, p.Value.characterImage, p.Value.price, p.Value.introduce));
        Assert.Equal(new[]
        {
            ("PlayerGreen", "小绿", (string?)"Sprites/Characters/green", 0, "一名外星宇航员，能力并不出众，但喜爱冒险"),
            ("PlayerYellow", "小黄", (string?)"Sprites/Characters/yellow", 1000, "拥有在空中进行二次跳跃的惊人能力"),
        }, entries);
        Assert.Equal("PlayerGreen", CharacterData.defaultPlayerName);
    }

    /// <summary>
    /// A new file gives PlayerGreen as owned, but a file that lacks the key gets it back as false.
    /// Missing keys are appended behind the existing ones in roster order, and each is saved on its
    /// own before its message is logged, so two missing keys give two save lines.
    /// </summary>
    public static TheoryData<string, (string, bool)[], (string, bool)[], string[]> OwnershipFiles => new()
    {
        // file on disk (null: none) → ownership afterwards, log lines ("S": the save line)
        { "none", null!, [("PlayerGreen", true), ("PlayerYellow", false)],
            ["没有找到玩家数据文件，创建新文件并初始化玩家数据", "S"] },
        { "complete", [("PlayerGreen", true), ("PlayerYellow", true)], [("PlayerGreen", true), ("PlayerYellow", true)], [] },
        { "green missing", [("PlayerYellow", true)], [("PlayerYellow", true), ("PlayerGreen", false)],
            ["S", "检测到缺少的键：PlayerGreen，已添加到玩家数据中"] },
        { "both missing, one extra", [("PlayerRed", true)], [("PlayerRed", true), ("PlayerGreen", false), ("PlayerYellow", false)],
            ["S", "检测到缺少的键：PlayerGreen，已添加到玩家数据中", "S", "检测到缺少的键：PlayerYellow，已添加到玩家数据中"] },
    };

    [Theory]
    [MemberData(nameof(OwnershipFiles))]
    public void Ownership_is_created_or_repaired_key_by_key_and_saved(string why, (string, bool)[]? file, (string, bool)[] expected, string[] lines)
    {
        // A null row leaves the folder without a file, which sends the start down the path that
        // creates one.
        if (file is not null) WriteOwnership(file);

        var roster = StartRoster();

        Assert.Equal(expected, roster.playerHaveCharacter.Select(p => (p.Key, p.Value)));
        Assert.Equal(expected, ReadOwnership().Select(p => (p.Key, p.Value)));
        Assert.Equal(lines.Select(l => Info(l == "S" ? Saved : l)), Lines);
        // Only the "complete" row expects no log lines, and it must also leave no backup, meaning
        // the file was not rewritten. For the other rows the first half of the condition is
        // already true.
        Assert.True(lines.Length > 0 || !File.Exists(Backup(CharacterData.filePath)), why);
    }

    [Fact]
    public void Extra_ownership_keys_survive_a_save()
    {
        WriteOwnership(("PlayerGreen", true), ("PlayerRed", true), ("PlayerYellow", false));
        var roster = StartRoster();
        roster.playerHaveCharacter["PlayerYellow"] = true;
        // Changing the map does not write the file, so the save is requested explicitly. The start
        // that follows must neither drop PlayerRed nor move it.
        roster.SavePlayerData();
        StartRoster();
        Assert.Equal(new[] { ("PlayerGreen", true), ("PlayerRed", true), ("PlayerYellow", true) },
            ReadOwnership().Select(p => (p.Key, p.Value)));
    }

    /// <summary>
    /// Ownership starts with an entry per character, but the record map starts with none: a level
    /// gets its entry when it is first cleared.
    /// </summary>
    [Fact]
    public void A_first_start_writes_an_empty_record_file()
    {
        StartAll();
        Assert.Contains(Info("没有找到玩家关卡数据文件"), Lines);
        Assert.Empty(ReadLevels());
        Assert.Empty(LevelData.instance.levelData);
    }

    /// <summary>
    /// A slower 50 leaves 42.5 in place and 30 replaces it without moving the entry; new levels go
    /// to the end. Level 0, level -7 and a time of 0 are stored like others, so the store does no
    /// range check.
    /// </summary>
    [Fact]
    public void A_record_keeps_the_fastest_time_ties_included_and_every_clear_saves()
    {
        Start(go => go.AddComponent<LevelData>());
        var store = LevelData.instance;
        var steps = new (int Level, float Time, (int, float)[] Records)[]
        {
            (3, 42.5f, [(3, 42.5f)]),
            (3, 50f, [(3, 42.5f)]),
            (3, 42.5f, [(3, 42.5f)]),
            (3, 30f, [(3, 30f)]),
            (1, 99.25f, [(3, 30f), (1, 99.25f)]),
            (0, 1f, [(3, 30f), (1, 99.25f), (0, 1f)]),
            (-7, 0f, [(3, 30f), (1, 99.25f), (0, 1f), (-7, 0f)]),
        };
        foreach (var (level, time, records) in steps)
        {
            // With the old backup gone, the one found below must come from this very update. Even
            // the first step has a file to back up, because the start wrote an empty one.
            File.Delete(Backup(LevelData.filePath));
            store.UpdateLevelData(level, time);
            Assert.Equal(records, store.levelData.Select(p => (p.Key, p.Value.clearanceTime)));
            Assert.Equal(records, ReadLevels());
            Assert.True(File.Exists(Backup(LevelData.filePath)), $"clear of {level} in {time} s was not saved");
        }

        // Starting again proves that the records come back from the file, with exact times and in
        // the order of their first clear.
        Start(go => go.AddComponent<LevelData>());
        Assert.Equal(steps[^1].Records, LevelData.instance.levelData.Select(p => (p.Key, p.Value.clearanceTime)));
    }

    /// <summary>
    /// The file lists level 2 before level 1, and that order is kept. No entry is made for level 3,
    /// so a reader of levelData must expect missing levels.
    /// </summary>
    [Fact]
    public void A_record_file_is_used_as_read_without_a_repair_or_a_save()
    {
        File.WriteAllBytes(PathOf(LevelData.filePath), LevelBytes((2, 12.5f), (1, 8f)));
        var before = Bytes(LevelData.filePath);

        Start(go => go.AddComponent<LevelData>());

        Assert.Equal(new[] { (2, 12.5f), (1, 8f) }, LevelData.instance.levelData.Select(p => (p.Key, p.Value.clearanceTime)));
        Assert.False(LevelData.instance.levelData.ContainsKey(3));
        Assert.Equal(before, Bytes(LevelData.filePath));
        Assert.Empty(Lines);
    }
}
