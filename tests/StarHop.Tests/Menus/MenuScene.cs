using Engine;
using Engine.Headless;
using Engine.UI;
using StarHop.Ads;
using StarHop.Data;
using StarHop.Layout;
using StarHop.Services;
using StarHop.Tests.Play;
using StarHop.UI;

namespace StarHop.Tests.Menus;

/// <summary>
/// The real main menu running headless on a data folder of its own, which the test may fill first, with every
/// sound it asks for recorded.
/// </summary>
internal sealed class MenuScene : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "starhop-menu-" + Guid.NewGuid().ToString("N"));
    private SoundLog? _sounds;
    private HeadlessHost? _host;

    public MenuScene() => Directory.CreateDirectory(Dir);

    /// <summary>A profile of the defaults with <paramref name="coins"/> and the ownership given, written before the menu starts.</summary>
    public void Prepare(int coins, bool yellowOwned = false, string selected = "PlayerGreen", int level = 1)
    {
        StarHop.Tests.Data.SavedProfile.Write(Dir, coins, selected, level);
        var owned = new Dictionary<string, bool> { ["PlayerGreen"] = true, ["PlayerYellow"] = yellowOwned };
        File.WriteAllBytes(PathOf(CharacterData.filePath), SaveFormat.BoolMap(owned));
    }

    /// <summary>Starts the menu and runs its first frame.</summary>
    public MenuScene Start()
    {
        _host = new HeadlessHost(new HeadlessOptions
        {
            Configure = rt =>
            {
                _sounds = SoundLog.Install(rt);
                GameSetup.Configure(rt, soundDevice: false);
            },
            StartScene = "Main",
            DataFolder = Dir,
            LogFileName = null,
        });
        _host.Step();
        return this;
    }

    public HeadlessHost Host => _host ?? throw new InvalidOperationException("not started");
    public SoundLog Sounds => _sounds!;
    public PlayerDataLoader Profile => PlayerDataLoader.Instance;
    public CharacterData Roster => CharacterData.instance;
    public SelectCharacter Window => Find("SelectCharacter").GetComponent<SelectCharacter>()!;
    public CharacterDetail Detail => CharacterDetail.Instance ?? throw new InvalidOperationException("no detail panel");
    public Toast Toast => Toast.instance ?? throw new InvalidOperationException("no message box");
    public Button CharacterButton => Find("CharacterButton").GetComponent<Button>()!;

    public string PathOf(string file) => Path.Combine(Dir, file);

    public void Click(Component element) => Host.ClickOn(element);

    /// <summary>Opens the window through the menu's button.</summary>
    public void OpenWindow() => Click(CharacterButton);

    /// <summary>The cards under the window's content, in order.</summary>
    public List<CharacterCard> Cards
    {
        get
        {
            var list = new List<CharacterCard>();
            var content = Window.content!;
            for (int i = 0; i < content.ChildCount; i++)
                list.Add(content.GetChild(i).gameObject.GetComponent<CharacterCard>()!);
            return list;
        }
    }

    public CharacterCard Card(string key) => Cards.Single(c => c.characterName == key);

    public Label BuyLabel => Detail.buyButton!.transform.Find(CharacterDetail.ButtonLabelName)!.gameObject.GetComponent<Label>()!;

    public Dictionary<string, string> ProfileFile() =>
        SaveFormat.TryReadStringMap(File.ReadAllBytes(PathOf(PlayerDataLoader.filePath)), out var map, out var why) ? map : throw new InvalidDataException(why);

    public Dictionary<string, bool> OwnershipFile() =>
        SaveFormat.TryReadBoolMap(File.ReadAllBytes(PathOf(CharacterData.filePath)), out var map, out var why) ? map : throw new InvalidDataException(why);

    /// <summary>Removes the backups a save leaves beside each file, so that a new one proves a write.</summary>
    public void ForgetBackups()
    {
        File.Delete(SaveFile.BackupOf(PathOf(PlayerDataLoader.filePath)));
        File.Delete(SaveFile.BackupOf(PathOf(CharacterData.filePath)));
    }

    public bool Written(string file) => File.Exists(SaveFile.BackupOf(PathOf(file)));

    private static GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no object '{name}'");

    public void Dispose()
    {
        _host?.Dispose();
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }
}
