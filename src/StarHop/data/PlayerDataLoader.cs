using System.Globalization;
using Engine;

namespace StarHop.Data;

/// <summary>
/// The player's profile — coins, stamina, highest unlocked level, chosen character and the day bookkeeping — as a
/// flat string map mirrored to "PlayerData.dat". Every other part of the game reads and changes the profile only
/// through <see cref="Coin"/>, <see cref="Stamina"/>, <see cref="Level"/> and <see cref="SelectCharacterName"/>.
/// Each scene that needs the profile carries its own store, which reads the file again at its creation step.
/// </summary>
public class PlayerDataLoader : Behaviour
{
    public const string filePath = "PlayerData.dat";

    /// <summary>The live store, replaced by each new store at its creation step and never cleared.</summary>
    public static PlayerDataLoader Instance { get; private set; } = null!;

    /// <summary>Coin balance of a new profile.</summary>
    public int initialCoinsOfPlayer;

    /// <summary>Daily stamina: the default, the daily refill and the denominator of the stamina label.</summary>
    public int initialStamina = 10;

    /// <summary>The live profile. Keys are never removed, so it enumerates in insertion order.</summary>
    public Dictionary<string, string> data = new();

    /// <summary>The default profile in key-table order; the repair and a new file follow this order.</summary>
    public readonly Dictionary<string, string> defaultPlayerData = new();

    /// <summary>Invoked after every accepted write of <see cref="Coin"/>, before the profile is saved.</summary>
    public Signal CoinModified = new();

    /// <summary>Invoked after every accepted write of <see cref="Stamina"/>, before the profile is saved.</summary>
    public Signal StaminaModified = new();

    protected override void Awake()
    {
        Instance = this;
        InitializeDefaultPlayerData();
        LoadPlayerData();
        UpdateDataState();
        // Created last and fresh: listeners subscribe at their own start step and read the values then.
        CoinModified = new Signal();
        StaminaModified = new Signal();
    }

    public int Coin
    {
        get => ReadNumber("Coin", "玩家没有金币数据");
        set
        {
            if (value < 0) return;
            data["Coin"] = Decimal(value);
            CoinModified.Invoke();
            SavePlayerData();
        }
    }

    /// <summary>The stored stamina count.</summary>
    public int Stamina
    {
        get => ReadNumber("Stamina", "玩家没有体力数据");
        set
        {
            if (value < 0) return;
            data["Stamina"] = Decimal(value);
            StaminaModified.Invoke();
            SavePlayerData();
        }
    }

    /// <summary>The highest unlocked level.</summary>
    public int Level
    {
        get => ReadNumber("Level", "玩家没有关卡数据");
        set
        {
            if (value <= 0) return;
            data["Level"] = Decimal(value);
            SavePlayerData();
        }
    }

    /// <summary>The chosen character's key; a write must name a character of the roster.</summary>
    public string SelectCharacterName
    {
        get
        {
            if (data.TryGetValue("SelectedCharacter", out var name)) return name;
            Log.Error("玩家没有选择角色数据");
            return "PlayerGreen";
        }
        set
        {
            var roster = CharacterData.instance?.characterData;
            if (roster is null || !roster.ContainsKey(value))
            {
                Log.Error("不存在角色：" + value);
                return;
            }
            data["SelectedCharacter"] = value;
            SavePlayerData();
        }
    }

    /// <summary>The daily refresh: on the first start of a later day, stamina refills to <see cref="initialStamina"/>.</summary>
    public void UpdateDataState()
    {
        data.TryGetValue("Today", out var stored);
        if (!DateHandle.TryStringToDateTime(stored, out var day))
        {
            var today = DateHandle.GetToday();
            Log.Error($"玩家数据 Today 不是日期：{stored}，改用默认值 {today}");
            data["Today"] = today;
            SavePlayerData();
            return;
        }
        if (Clock.Today <= day) return;
        data["TodayAdvertisementViews"] = "0";
        data["Stamina"] = Decimal(initialStamina);
        data["Today"] = DateHandle.GetToday();
        SavePlayerData();
    }

    /// <summary>Writes the whole profile; a failure is logged and leaves the old file as it was.</summary>
    public void SavePlayerData() => SaveFile.Save(filePath, SaveFormat.StringMap(data));

    protected void InitializeDefaultPlayerData()
    {
        defaultPlayerData["PlayedCount"] = "0";
        defaultPlayerData["Coin"] = Decimal(initialCoinsOfPlayer);
        defaultPlayerData["Stamina"] = Decimal(initialStamina);
        defaultPlayerData["Today"] = DateHandle.GetToday();
        defaultPlayerData["TodayAdvertisementsWatched"] = "0";
        defaultPlayerData["Level"] = "1";
        defaultPlayerData["SelectedCharacter"] = "PlayerGreen";
    }

    private void LoadPlayerData()
    {
        if (!SaveFile.LoadStore<Dictionary<string, string>>(filePath, "玩家数据", SaveFormat.TryReadStringMap, "没有找到玩家数据文件，创建新文件并初始化玩家数据",
                loaded => data = loaded, InitializeNewPlayerData, SavePlayerData))
            return;
        CheckAndAddMissingKeys(data);
        RepairSelectedCharacter();
    }

    /// <summary>A chosen character the roster lacks would leave every level without a player.</summary>
    private void RepairSelectedCharacter()
    {
        var name = data["SelectedCharacter"];
        if (CharacterData.RosterKeys.Contains(name)) return;
        var fallback = defaultPlayerData["SelectedCharacter"];
        data["SelectedCharacter"] = fallback;
        SavePlayerData();
        Log.Error($"玩家数据 SelectedCharacter 不是已有角色：{name}，改用默认值 {fallback}");
    }

    private void InitializeNewPlayerData()
    {
        foreach (var (key, value) in defaultPlayerData) data[key] = value;
    }

    private void CheckAndAddMissingKeys(Dictionary<string, string> dict)
    {
        foreach (var (key, value) in defaultPlayerData)
        {
            if (dict.ContainsKey(key)) continue;
            dict.Add(key, value);
            SavePlayerData();
            Log.Info("检测到缺少的键：" + key + " - " + value + "，已添加到玩家数据中");
        }
    }

    private int ReadNumber(string key, string missingLine)
    {
        if (!data.TryGetValue(key, out var text))
        {
            Log.Error(missingLine);
            return -1;
        }
        if (TryParse(text, out int number)) return number;
        // Text that is not a 32-bit decimal number counts as the key's default rather than stopping the caller.
        defaultPlayerData.TryGetValue(key, out var fallback);
        TryParse(fallback, out number);
        Log.Error($"玩家数据 {key} 不是整数：{text}，改用默认值 {Decimal(number)}");
        return number;
    }

    private static bool TryParse(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
