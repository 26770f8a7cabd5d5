using Engine;

namespace StarHop.Data;

/// <summary>
/// The best clear time of every level the player has won in mode "Level", mirrored to "LevelData.dat". A level
/// without an entry has no recorded time (levels unlocked by skipping get none).
/// </summary>
public class LevelData : Behaviour
{
    public const string filePath = "LevelData.dat";

    /// <summary>The live store, replaced by each new store at its creation step and never cleared.</summary>
    public static LevelData instance { get; private set; } = null!;

    /// <summary>Best clear time by level number.</summary>
    public Dictionary<int, LevelInfo> levelData = new();

    protected override void Awake()
    {
        instance = this;
        LoadPlayerData();
    }

    /// <summary>Records a won attempt: a first clear, or a strictly faster one, becomes the record. Always saves.</summary>
    public void UpdateLevelData(int levelNumber, float clearanceTime)
    {
        if (!levelData.TryGetValue(levelNumber, out var record)) levelData.Add(levelNumber, new LevelInfo(clearanceTime));
        else if (clearanceTime < record.clearanceTime) record.clearanceTime = clearanceTime;
        SavePlayerData();
    }

    /// <summary>Writes the whole map; a failure is logged and leaves the old file as it was.</summary>
    public void SavePlayerData() => SaveFile.Save(filePath, SaveFormat.LevelMap(levelData));

    private void LoadPlayerData() =>
        SaveFile.LoadStore<Dictionary<int, LevelInfo>>(filePath, "关卡记录", SaveFormat.TryReadLevelMap, "没有找到玩家关卡数据文件",
            loaded => levelData = loaded, static () => { }, SavePlayerData);

    /// <summary>The record of one level; serializable so the platform's standard formatter loads our files.</summary>
    [Serializable]
    public sealed class LevelInfo
    {
        /// <summary>Best clear time in seconds of game time.</summary>
        public float clearanceTime;

        public LevelInfo(float clearanceTime) => this.clearanceTime = clearanceTime;
    }
}
