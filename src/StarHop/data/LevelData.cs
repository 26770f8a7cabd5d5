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

    private void LoadPlayerData()
    {
        switch (SaveFile.Load(filePath, SaveFormat.TryReadLevelMap, out Dictionary<int, LevelInfo>? loaded))
        {
            case SaveFile.Outcome.Loaded:
                levelData = loaded!;
                break;
            case SaveFile.Outcome.Restored:
                levelData = loaded!;
                SavePlayerData();
                break;
            case SaveFile.Outcome.Missing:
                Log.Info("没有找到玩家关卡数据文件");
                SavePlayerData();
                break;
            case SaveFile.Outcome.Unreadable:
                SavePlayerData();
                break;
        }
    }

    /// <summary>The record of one level; serializable so the platform's standard formatter loads our files.</summary>
    [Serializable]
    public sealed class LevelInfo
    {
        /// <summary>Best clear time in seconds of game time.</summary>
        public float clearanceTime;

        public LevelInfo(float clearanceTime) => this.clearanceTime = clearanceTime;
    }
}
