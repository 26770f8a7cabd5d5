using Engine;
using StarHop.Ads;
using StarHop.Services;
using StarHop.UI;

namespace StarHop.Data;

/// <summary>
/// The playable characters (built in code at the creation step) and which of them the player owns, mirrored to
/// "CharacterData.dat". A character key ("PlayerGreen", "PlayerYellow") names the character everywhere: roster,
/// ownership, the profile's chosen character and the character's template.
/// </summary>
public class CharacterData : Behaviour
{
    public const string filePath = "CharacterData.dat";

    /// <summary>The character a new ownership file grants, and the one a level starts from.</summary>
    public static readonly string defaultPlayerName = "PlayerGreen";

    /// <summary>
    /// The roster's keys in roster order, known before any store exists: the profile, loaded first, checks its
    /// chosen character against them.
    /// </summary>
    public static readonly IReadOnlyList<string> RosterKeys = ["PlayerGreen", "PlayerYellow"];

    /// <summary>The live store, replaced by each new store at its creation step and never cleared.</summary>
    public static CharacterData instance { get; private set; } = null!;

    /// <summary>The roster in display order, keyed by character key.</summary>
    public Dictionary<string, CharacterInfo> characterData = new();

    /// <summary>Ownership by character key. Keys are never removed, so it enumerates in insertion order.</summary>
    public Dictionary<string, bool> playerHaveCharacter = new();

    /// <summary>Sprite resource path of the picture of "PlayerGreen", set in the scene layout.</summary>
    public string? playerGreen;

    /// <summary>Sprite resource path of the picture of "PlayerYellow", set in the scene layout.</summary>
    public string? playerYellow;

    protected override void Awake()
    {
        instance = this;
        InitialCharacterData();
        LoadPlayerData();
    }

    public void InitialCharacterData()
    {
        characterData[RosterKeys[0]] = new CharacterInfo("小绿", playerGreen, 0, "一名外星宇航员，能力并不出众，但喜爱冒险");
        characterData[RosterKeys[1]] = new CharacterInfo("小黄", playerYellow, 1000, "拥有在空中进行二次跳跃的惊人能力");
    }

    /// <summary>Writes the whole ownership map; a failure is logged and leaves the old file as it was.</summary>
    public void SavePlayerData()
    {
        if (SaveFile.Save(filePath, SaveFormat.BoolMap(playerHaveCharacter)))
            Log.Info("玩家拥有角色的数据已成功保存！");
    }

    /// <summary>
    /// Sells a character: ownership is saved before the price is taken, so a crash in between never leaves the
    /// player charged for a character they do not have. A key the roster lacks is refused and changes nothing.
    /// </summary>
    public void BuyCharacter(string characterName)
    {
        if (!characterData.TryGetValue(characterName, out var info))
        {
            Log.Error("不存在角色：" + characterName);
            return;
        }
        if (playerHaveCharacter.TryGetValue(characterName, out var owned) && owned)
        {
            Toast.instance?.Text("已拥有该角色");
            return;
        }
        var profile = PlayerDataLoader.Instance;
        if (profile is null)
        {
            Log.Error("玩家没有金币数据");
            return;
        }
        if (profile.Coin < info.price)
        {
            var ads = CoinRewardedAds.instance;
            Toast.instance?.TextAndConfirm("拥有的金币不足，点击确认可以观看广告获取", ads is not null ? ads.LoadAd : NoCoinAd);
            return;
        }
        playerHaveCharacter[characterName] = true;
        SavePlayerData();
        profile.Coin = profile.Coin - info.price;
        CharacterDetail.Instance?.Refrash();
        Toast.instance?.Text("购买成功！");
    }

    private static void NoCoinAd() => Log.Warning("没有可用的金币广告");

    private void LoadPlayerData()
    {
        if (SaveFile.LoadStore<Dictionary<string, bool>>(filePath, "角色数据", SaveFormat.TryReadBoolMap, "没有找到玩家数据文件，创建新文件并初始化玩家数据",
                loaded => playerHaveCharacter = loaded, InitializeNewPlayerData, SavePlayerData))
            CheckAndAddMissingKeys(playerHaveCharacter);
    }

    private void InitializeNewPlayerData()
    {
        foreach (var key in characterData.Keys) playerHaveCharacter[key] = false;
        playerHaveCharacter[defaultPlayerName] = true;
    }

    /// <summary>A missing key is added as not owned, the default character included.</summary>
    private void CheckAndAddMissingKeys(Dictionary<string, bool> dict)
    {
        foreach (var key in characterData.Keys)
        {
            if (dict.ContainsKey(key)) continue;
            dict.Add(key, false);
            SavePlayerData();
            Log.Info("检测到缺少的键：" + key + "，已添加到玩家数据中");
        }
    }

    /// <summary>One character of the roster.</summary>
    public sealed class CharacterInfo
    {
        /// <summary>Display name.</summary>
        public string name;

        /// <summary>Sprite resource path of the picture on the character card and detail panel.</summary>
        public string? characterImage;

        /// <summary>Price in coins.</summary>
        public int price;

        /// <summary>Description shown in the detail panel.</summary>
        public string introduce;

        public CharacterInfo(string name, string? characterImage, int price, string introduce)
        {
            this.name = name;
            this.characterImage = characterImage;
            this.price = price;
            this.introduce = introduce;
        }
    }
}
