/*
 * Builds a throwaway data folder, starts the game headless on it and gives tests short ways to
 * read and click the main menu. The constructor writes the profile and the level records first,
 * then creates the host, whose Configure callback installs the sound log and sets the preferences,
 * and finally runs one frame. Reads go to the live singletons and scene objects at each call, so
 * they follow scene changes and throw when the object is absent. Dispose ends the host and then
 * removes the folder.
 */
using Engine;
using Engine.Headless;
using Engine.UI;
using StarHop.Data;
using StarHop.Layout;
using StarHop.Services;
using StarHop.Tests.Play;
using StarHop.UI;
using Engine.Storage;

namespace StarHop.Tests.Menu;

/// <summary>
/// The real main menu running headless on a prepared profile (unlocked level, coins, stamina, best times), with
/// every sound it asks for recorded. The level number 7 stands in the preferences, as after an earlier level.
/// </summary>
internal sealed class MenuScene : IDisposable
{
    /// <summary>
    /// A new Guid for each instance keeps scenes from sharing files, even when tests run in
    /// parallel.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "starhop-menu-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Assigned inside the Configure callback, so it stays null until the host has configured its
    /// runtime.
    /// </summary>
    private SoundLog? _sounds;

    public MenuScene(int level = 1, int coins = 0, int stamina = 10, (int Level, float Time)[]? records = null,
        Action<Runtime>? configure = null)
    {
        // The folder and both files must exist before the host is created, since the game is
        // started on them.
        Directory.CreateDirectory(_data);
        PreparedProfile.Write(_data, level, coins, stamina);
        var map = new Dictionary<int, LevelData.LevelInfo>();
        // A null list means no records. The indexer assignment lets a later entry for the same
        // level replace an earlier one instead of throwing.
        foreach (var (n, t) in records ?? []) map[n] = new LevelData.LevelInfo(t);
        File.WriteAllBytes(Path.Combine(_data, LevelData.filePath), SaveFormat.LevelMap(map));
        Host = new HeadlessHost(new HeadlessOptions
        {
            Configure = rt =>
            {
                _sounds = SoundLog.Install(rt);
                GameSetup.Configure(rt, soundDevice: false);
                PlayScene.RegisterTestScenes(rt);
                rt.Preferences.SetString("GameMode", "Level");
                rt.Preferences.SetInt("LevelNumber", 7);
                // Runs last, so a test can override the preferences and the setup made just above.
                configure?.Invoke(rt);
            },
            DataFolder = _data,
            StartScene = MainMenuScene.Name,
            LogFileName = null,
        });
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public SoundLog Sounds => _sounds!;
    public LevelSelect List => LevelSelect.Instance ?? throw new InvalidOperationException("no level list");
    public LevelDetail Detail => LevelDetail.Instance ?? throw new InvalidOperationException("no level panel");
    public PlayerDataLoader Profile => PlayerDataLoader.Instance;
    public Toast Toast => Toast.instance ?? throw new InvalidOperationException("no message box");
    public string SceneName => SceneManager.GetActiveScene().name;

    /// <summary>The message box's text while it is open, else null.</summary>
    public string? Message => Toast.panel!.activeSelf ? Toast.content!.text : null;

    public string Range => Label("Range").text;
    public string CoinText => Label("CoinCounter").text;
    public string StaminaText => Label("StaminaCounter").text;

    /// <summary>
    /// Takes the label on the named object or on a child of it. Throwing with the name tells a
    /// missing object from one without a label.
    /// </summary>
    private static Label Label(string objectName)
    {
        var go = GameObject.Find(objectName) ?? throw new InvalidOperationException($"no {objectName}");
        return go.GetComponentInChildren<Label>() ?? throw new InvalidOperationException($"{objectName} has no label");
    }

    /// <summary>The page's buttons in order: level, locked, lock icon shown, the label's text.</summary>
    public (int Level, bool Locked, bool LockShown, string Text)[] Page()
    {
        var buttons = List.Buttons;
        var page = new (int, bool, bool, string)[buttons.Count];
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i].GetComponent<LevelSelect.LevelButton>()!;
            page[i] = (b.level, b.isLock, buttons[i].transform.Find("Lock")!.gameObject.activeSelf,
                buttons[i].transform.Find("Text")!.gameObject.GetComponent<Label>()!.text);
        }
        return page;
    }

    /// <summary>
    /// Searches the open page only: with 1 - 10 shown, asking for level 11 throws and names the
    /// range. Turn the page first to reach other levels.
    /// </summary>
    public GameObject ButtonOf(int level)
    {
        foreach (var b in List.Buttons)
            if (b.GetComponent<LevelSelect.LevelButton>()!.level == level) return b;
        throw new InvalidOperationException($"level {level} is not on the page {Range}");
    }

    public void Click(GameObject element) => Host.ClickOn(element);

    public void Click(Component element) => Host.ClickOn(element);

    public void Click(string objectName) => Host.ClickOn(GameObject.Find(objectName) ?? throw new InvalidOperationException($"no {objectName}"));

    public void Confirm() => Click(Toast.confirmButton!);

    /// <summary>Opens the panel of a level through its button on the page.</summary>
    public void Open(int level) => Click(ButtonOf(level));

    /// <summary>
    /// Steps frame by frame until the scene is active and gives up after maxFrames, returning false
    /// so that the caller can report where it stopped.
    /// </summary>
    public bool WaitForScene(string name, int maxFrames = 600) => Host.StepUntil(() => SceneName == name, maxFrames);

    /// <summary>
    /// The host goes first, so that it is done with the folder before the folder is deleted. An
    /// IOException at the deletion is swallowed: a leftover temporary folder should not fail a test
    /// that passed.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
