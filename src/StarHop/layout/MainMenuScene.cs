using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using StarHop.Ads;
using StarHop.Data;
using StarHop.Services;
using StarHop.UI;
using static StarHop.Layout.UiKit;

namespace StarHop.Layout;

/// <summary>
/// The main menu: the title over the hills, the level list with its page arrows, the coin and stamina counters
/// with their ad buttons, the character button, quick play, practice and quit, and the level panel. The back key
/// asks before quitting.
/// </summary>
internal static class MainMenuScene
{
    public const string Name = "Main";

    public static SceneLayout Create() => new(Name, Build);

    // Each piece of the menu is one line here, so that other work adds its own piece without touching the rest.
    private static void Build()
    {
        Stores();
        new GameObject("ObjPool").AddComponent<ObjPool>();
        new GameObject("MainMenuInitial").AddComponent<MainMenuInitial>();
        new GameObject("SaveNoticeAnnouncer").AddComponent<SaveNoticeAnnouncer>();

        Scenery();
        var canvas = new GameObject("Canvas");
        Canvas(canvas, ServiceTemplates.SceneCanvasOrder);
        var root = canvas.transform;
        Logo(root);
        Counters(root);
        AdButtons(root);
        LevelList(root);
        var characterButton = BottomButtons(root, out var settingsButton);
        LevelPanel(root);
        CharacterWindowLayout.Add(root, characterButton);
        SettingsWindowLayout.Add(root, settingsButton);
        // The menu under every window: the keys move among its controls, and its back key is the quit question.
        FocusLayout.Window(canvas, null);
        canvas.AddComponent<StarHop.UI.MenuFocus>();

        ServiceTemplates.SceneLoader();
        var creator = ServiceTemplates.Creator();
        creator.pauseMenu = ServiceTemplates.InertPauseMenuTemplate;
        // The menu is driven by the pointer; it needs no touch overlay, and an object of that name keeps it away.
        new GameObject("PlayerInterface");
    }

    private static void Stores()
    {
        var stores = new GameObject("PlayerData");
        stores.AddComponent<PlayerDataLoader>();
        CharacterWindowLayout.SetPictures(stores.AddComponent<CharacterData>());
        stores.AddComponent<LevelData>();
    }

    /// <summary>Canvas order of the scenery, below the menu.</summary>
    private const int BackdropOrder = -10;

    /// <summary>Top edge of the counters and the logo, and the counters' height.</summary>
    private const float TopMargin = 36, CounterHeight = 108;

    /// <summary>
    /// The grass world's sky and two rows of hills, at whole multiples of the art's pixels, on a canvas of their own
    /// behind the menu that is as tall as the window and as wide as it then is, so that no window shape shows bars.
    /// </summary>
    private static void Scenery()
    {
        var backdrop = new GameObject("Backdrop");
        Canvas(backdrop, BackdropOrder).scaleMode = CanvasScaleMode.MatchHeight;
        var root = backdrop.transform;
        var sky = Fill("Sky", root).gameObject.AddComponent<Image>();
        sky.sprite = SpriteSheet.LoadSprite("Sprites/Backgrounds/Sky", "sky_grass");
        sky.color = sky.sprite is null ? Color.FromBytes(0x92, 0xcd, 0xf7) : White;
        sky.raycastTarget = false;
        Hills(root, "FarHills", "far_grass", 72, bottom: 150, shift: -300);
        Hills(root, "NearHills", "near_grass", 64, bottom: -30, shift: -700);
    }

    private static void Hills(Transform root, string name, string sprite, int artHeight, float bottom, float shift)
    {
        const float width = 256 * ArtScale;
        var picture = SpriteSheet.LoadSprite("Sprites/Backgrounds/Hills", sprite);
        if (picture is null) return;
        for (int i = 0; i < 3; i++)
        {
            var image = Rect(name + i, root, BottomLeft, new Vector2(shift + i * width, bottom), new Vector2(width, artHeight * ArtScale))
                .gameObject.AddComponent<Image>();
            image.sprite = picture;
            image.raycastTarget = false;
        }
    }

    private static void Logo(Transform root)
    {
        // 57 × 21 art pixels at 8 reference units each.
        Picture("Logo", root, TopLeft, new Vector2(40, -16), new Vector2(57 * 8, 21 * 8), "logo", Gold).raycastTarget = false;
    }

    /// <summary>
    /// Right edges, from the window's right edge, of the row along the top: coin plate, its ad button, stamina
    /// plate, its ad button (plates 300 wide, buttons 108, 16 between a plate and its button, 36 between pairs).
    /// </summary>
    private const float CoinX = -624, CoinAdX = -500, StaminaX = -164, StaminaAdX = -40;

    private static void Counters(Transform root)
    {
        var coin = Counter(root, "CoinCounter", CoinX, "icon_coin", "X0");
        coin.gameObject.AddComponent<Coin>().coinLBL = coin;
        var stamina = Counter(root, "StaminaCounter", StaminaX, "icon_stamina", "0/10");
        stamina.gameObject.AddComponent<Stamina>().staminaLBL = stamina;
    }

    /// <summary>A cream plate with an icon and a number; returns the number's label (on the plate's object).</summary>
    private static Label Counter(Transform root, string name, float x, string icon, string text)
    {
        var plate = Rect(name, root, TopRight, new Vector2(x, -TopMargin), new Vector2(300, CounterHeight));
        Sliced(plate.gameObject, "counter", Paper).raycastTarget = false;
        Picture("Icon", plate.transform, new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(80, 80), icon, Gold).raycastTarget = false;
        var value = Text("Value", plate.transform, new Vector2(0, 0.5f), new Vector2(108, 2), new Vector2(176, 90), text, 52, Ink, TextAnchor.MiddleLeft);
        // Balances pile up with no upper end: a long one is drawn smaller rather than over the ad button.
        value.shrinkToFit = true;
        return value;
    }

    /// <summary>The two "watch an ad" buttons beside the counters, carrying the ad offers that the level panel calls.</summary>
    private static void AdButtons(Transform root) =>
        AdsLayout.Place(root, AdButton(root, "CoinAdButton", CoinAdX), AdButton(root, "StaminaAdButton", StaminaAdX));

    private static Button AdButton(Transform root, string name, float x)
    {
        var button = Button(name, root, TopRight, new Vector2(x, -TopMargin), new Vector2(108, CounterHeight), "", Purple);
        Picture("Icon", button.transform, Center, new Vector2(0, ArtScale), new Vector2(64, 64), "icon_video", White).raycastTarget = false;
        Picture("Plus", button.transform, BottomRight, new Vector2(4, -4), new Vector2(48, 48), "icon_plus", Green).raycastTarget = false;
        return button;
    }

    /// <summary>Cell size and spacing of the level grid.</summary>
    private static readonly Vector2 LevelCell = new(168, 168), LevelSpacing = new(44, 40);

    public static readonly Template LevelButtonTemplate = new("LevelButton", root =>
    {
        root.AddComponent<RectTransform>().sizeDelta = LevelCell;
        var image = Sliced(root, "level_tile", White);
        var button = root.AddComponent<Button>();
        button.targetGraphic = image;
        root.AddComponent<LevelSelect.LevelButton>();
        var number = Text("Text", root.transform, Center, new Vector2(0, ArtScale), LevelCell, "", 80, Ink);
        number.rectTransform().Stretch();
        number.rectTransform().anchoredPosition = new Vector2(0, ArtScale);
        // The list has no last level: a number of four digits or more is drawn smaller to stay inside the tile's rim.
        number.rectTransform().sizeDelta = new Vector2(-32, 0);
        number.shrinkToFit = true;
        var lockIcon = Picture("Lock", root.transform, Center, new Vector2(0, ArtScale), new Vector2(96, 96), "icon_lock", Ink);
        lockIcon.raycastTarget = false;
        lockIcon.gameObject.SetActive(false);
    });

    private static void LevelList(Transform root)
    {
        var frame = Frame("LevelFrame", root, Center, new Vector2(0, 0), new Vector2(1260, 620)).transform;
        Ribbon("Heading", frame, 520, "选择关卡", 60);
        var select = frame.gameObject.AddComponent<LevelSelect>();
        select.highQualityLevel = GameSetup.HandMadeLevels.Count;
        select.levelButtonStencil = LevelButtonTemplate;
        select.levelGroupLbl = Text("Range", frame, Top, new Vector2(0, -82), new Vector2(600, 80), "1 - 10", 52, Ink);
        var grid = Rect("Levels", frame, Center, new Vector2(0, -44), new Vector2(1100, 400));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = LevelCell;
        layout.spacing = LevelSpacing;
        layout.constraint = GridConstraint.FixedColumnCount;
        layout.constraintCount = select.levelButtonCountPerRow;
        layout.childAlignment = TextAnchor.MiddleCenter;
        select.levelPanel = grid.transform;
        select.previousPage = PageButton(frame, "PreviousPage", -1);
        select.nextPage = PageButton(frame, "NextPage", +1);
    }

    private static Button PageButton(Transform frame, string name, int side)
    {
        var look = Picture(name, frame, Center, new Vector2(side * (630 + 110), -44), new Vector2(144, 144),
            side < 0 ? "page_left" : "page_right", Gold);
        if (look.sprite is null) Text("Text", look.transform, Center, Vector2.Zero, new Vector2(144, 144), side < 0 ? "◀" : "▶", 64, White);
        var button = look.gameObject.AddComponent<Button>();
        button.targetGraphic = look;
        return button;
    }

    private static readonly Vector2 BigButton = new(340, 132);

    /// <summary>The row along the bottom; returns the character and settings buttons, which their windows bind.</summary>
    private static Button BottomButtons(Transform root, out Button settings)
    {
        var row = Rect("MenuButtons", root, new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(1800, BigButton.Y)).transform;
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.spacing = 48;
        var characters = IconButton(row, "CharacterButton", "角色", Purple, "icon_star");
        IconButton(row, "FastGameButton", "快速游戏", Blue, "icon_dice").gameObject.AddComponent<FastGameButton>();
        IconButton(row, "PracticeButton", "练习场", Green, "icon_flag").gameObject.AddComponent<PracticeButton>();
        settings = SettingsWindowLayout.GearButton(row, BigButton.Y);
        IconButton(row, "QuitButton", "退出游戏", Red, "icon_close").gameObject.AddComponent<QuitGame>();
        return characters;
    }

    /// <summary>A big menu button with an icon left of its caption.</summary>
    private static Button IconButton(Transform parent, string name, string caption, Color color, string icon)
    {
        var button = Button(name, parent, Center, Vector2.Zero, BigButton, caption, color, 52);
        var text = button.transform.Find("Text")!.gameObject.GetComponent<Label>()!;
        text.rectTransform().anchoredPosition = new Vector2(36, ArtScale);
        Picture("Icon", button.transform, new Vector2(0, 0.5f), new Vector2(30, ArtScale), new Vector2(64, 64), icon, White).raycastTarget = false;
        return button;
    }

    /// <summary>The level panel: a window over a shade that keeps the list from being pressed while it is open.</summary>
    private static void LevelPanel(Transform root)
    {
        var holder = Fill("LevelDetail", root).gameObject;
        var detail = holder.AddComponent<LevelDetail>();
        var panel = Shade("Panel", holder.transform).gameObject;
        var box = Frame("Box", panel.transform, Center, new Vector2(0, -20), new Vector2(960, 620)).transform;
        detail.title = Ribbon("Title", box, 480, "", 64);
        Picture("ClockIcon", box, Center, new Vector2(-300, 120), new Vector2(80, 80), "icon_clock", Blue).raycastTarget = false;
        detail.clearanceTimeLBL = Text("ClearanceTime", box, Center, new Vector2(50, 120), new Vector2(600, 90), "", 52, Ink, TextAnchor.MiddleLeft);
        detail.startGame = PriceButton(box, "StartGame", -210, "开始游戏", Green, "icon_stamina", "-1");
        detail.skipLevel = PriceButton(box, "SkipLevel", 210, "跳过本关", Orange, "icon_coin", "-" + detail.needCoin);
        var close = Picture("Close", box, TopRight, new Vector2(40, 40), new Vector2(112, 112), "icon_close", Red);
        detail.closePanel = close.gameObject.AddComponent<Button>();
        detail.closePanel.targetGraphic = close;
        FocusLayout.Window(panel, detail.startGame, detail.closePanel);
        panel.SetActive(false);
        detail.panel = panel;
    }

    /// <summary>A panel button with what it costs written under it, an icon and the amount.</summary>
    private static Button PriceButton(Transform box, string name, float x, string caption, Color color, string icon, string price)
    {
        var button = Button(name, box, Center, new Vector2(x, -60), new Vector2(360, 140), caption, color, 56);
        var cost = Rect(name + "Cost", box, Center, new Vector2(x, -190), new Vector2(360, 80)).transform;
        Picture("Icon", cost, Center, new Vector2(-56, 0), new Vector2(64, 64), icon, Gold).raycastTarget = false;
        Text("Amount", cost, Center, new Vector2(44, 0), new Vector2(120, 80), price, 48, Ink, TextAnchor.MiddleLeft);
        return button;
    }
}
