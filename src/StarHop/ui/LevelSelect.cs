using System.Globalization;
using Engine;
using Engine.UI;
using StarHop.Data;
using StarHop.Services;

namespace StarHop.UI;

/// <summary>
/// The main menu's level list: one page of pooled level buttons at a time, locked above the unlocked level,
/// hand-made levels tinted orange and generated ones white, with paging bounded by the unlocked level.
/// </summary>
public class LevelSelect : Behaviour
{
    public static LevelSelect? Instance;

    /// <summary>The highest level with a hand-made scene; the layout takes it from the game's list of level scenes.</summary>
    public int highQualityLevel;
    public int levelButtonCountPerRow = 5;
    public int levelRowCount = 2;

    internal Template? levelButtonStencil;
    internal Label? levelGroupLbl;
    internal Transform? levelPanel;
    internal Button? previousPage;
    internal Button? nextPage;

    private readonly List<GameObject> levelButton = new();
    private int playerNowLevel;
    protected int anchorLevelPoint;
    protected int pageLevelCount;

    /// <summary>The tint of a level that has a hand-made scene, (240, 123, 63).</summary>
    public static readonly Color HandMadeTint = new(0.9411765f, 0.48235294f, 0.24705882f, 1f);

    internal int AnchorLevelPoint => anchorLevelPoint;
    internal IReadOnlyList<GameObject> Buttons => levelButton;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        playerNowLevel = PlayerDataLoader.Instance.Level;
        // An unlocked level on the last place of a page (10, 20, …) opens the page after it, all locked; the
        // previous page shows it.
        anchorLevelPoint = playerNowLevel;
        pageLevelCount = levelButtonCountPerRow * levelRowCount;
        if (levelButtonStencil is null) { Log.Error("关卡预制体按钮未在Inspector窗口赋值"); return; }
        if (levelPanel is null) { Log.Error("关卡存放的panel没有赋值"); return; }
        if (levelGroupLbl is null) { Log.Error("关卡组的文本未赋值"); return; }
        if (previousPage is null || nextPage is null) { Log.Error("上下页的按钮未赋值"); return; }
        previousPage.onClick.AddListener(PreviousPage);
        nextPage.onClick.AddListener(NextPage);
        ShowLevel(anchorLevelPoint);
    }

    public void Refresh() => ShowLevel(anchorLevelPoint);

    protected internal void ShowLevel(int level)
    {
        int p = pageLevelCount;
        if (p <= 0 || levelButtonStencil is null || levelPanel is null || ObjPool.Instance is not { } pool) return;
        int start = level / p * p;
        int first = start + 1, last = start + p;
        if (levelGroupLbl is not null)
            levelGroupLbl.text = first.ToString(CultureInfo.InvariantCulture) + " - " + last.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < levelButton.Count; i++) pool.Destroy(levelButton[i]);
        levelButton.Clear();
        for (int n = first; n <= last; n++)
        {
            var obj = pool.Create(levelButtonStencil, levelPanel);
            var button = obj.GetComponent<LevelButton>() ?? obj.AddComponent<LevelButton>();
            var image = obj.GetComponent<Image>();
            if (image is not null) image.color = n <= highQualityLevel ? HandMadeTint : Color.white;
            button.InitialButton(n, n > highQualityLevel);
            levelButton.Add(obj);
        }
        ShowPaging();
    }

    /// <summary>An arrow that would not move the page is shown disabled rather than answering a press with nothing.</summary>
    private void ShowPaging()
    {
        if (previousPage is not null) previousPage.interactable = anchorLevelPoint >= pageLevelCount;
        if (nextPage is not null) nextPage.interactable = anchorLevelPoint + pageLevelCount <= playerNowLevel + pageLevelCount;
    }

    protected internal void NextPage()
    {
        int candidate = anchorLevelPoint + pageLevelCount;
        if (candidate > playerNowLevel + pageLevelCount) return;
        anchorLevelPoint = candidate;
        ShowLevel(anchorLevelPoint);
    }

    protected internal void PreviousPage()
    {
        if (anchorLevelPoint < pageLevelCount) return;
        anchorLevelPoint -= pageLevelCount;
        ShowLevel(anchorLevelPoint);
    }

    /// <summary>One level of the list: its number, or a lock above the unlocked level.</summary>
    public class LevelButton : Behaviour
    {
        private GameObject? lockImage;
        private Action? _showDetail;
        public int level;
        public bool isLock;
        public bool isRandomLevel;

        public void InitialButton(int getLevel, bool isRandom)
        {
            lockImage = transform.Find("Lock")?.gameObject;
            if (lockImage is null) Log.Error("没找到锁定图标，请查看预制体下是否有名为Lock的图标");
            var button = GetComponent<Button>();
            if (button is not null)
            {
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(_showDetail ??= ShowDetail);
            }
            else Log.Error("未找到按钮");
            level = getLevel;
            isLock = level > PlayerDataLoader.Instance.Level;
            lockImage?.SetActive(isLock);
            var label = gameObject.GetComponentInChildren<Label>();
            if (label is not null) label.text = isLock ? "" : level.ToString(CultureInfo.InvariantCulture);
            else Log.Error("没找到关卡按钮的文本");
            isRandomLevel = isRandom;
        }

        public void ShowDetail()
        {
            AudioManager.instance?.PlaySFX("点击按钮");
            if (isLock)
            {
                Toast.instance?.Text("当前关卡未解锁");
                return;
            }
            LevelDetail.Instance?.ShowLevelDetail(level, isRandomLevel);
        }
    }
}
