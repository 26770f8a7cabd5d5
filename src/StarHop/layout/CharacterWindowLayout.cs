using System.Numerics;
using Engine;
using Engine.UI;
using StarHop.Data;
using StarHop.UI;
using static StarHop.Layout.UiKit;

namespace StarHop.Layout;

/// <summary>
/// The main menu's character window (the cards) and the character detail panel over it, with the card template.
/// The window opens from a button the menu hands in; the message box of the scene is drawn over both.
/// </summary>
internal static class CharacterWindowLayout
{
    /// <summary>The sheet whose idle frame is the roster picture of a character.</summary>
    public static string SheetOf(string characterKey) => "Sprites/Player/" + characterKey;

    /// <summary>The roster's pictures: each character's own sprite sheet.</summary>
    public static void SetPictures(CharacterData roster)
    {
        roster.playerGreen = SheetOf("PlayerGreen");
        roster.playerYellow = SheetOf("PlayerYellow");
    }

    /// <summary>
    /// Adds the window and the detail panel under the scene's canvas, both closed; <paramref name="open"/> opens the
    /// window (<see cref="SelectCharacter.ShowPanel"/> does the same from code).
    /// </summary>
    public static SelectCharacter Add(Transform canvas, Button? open)
    {
        var root = Fill("SelectCharacter", canvas).gameObject;
        var window = root.AddComponent<SelectCharacter>();
        var panel = Shade("CharacterWindow", root.transform).gameObject;
        var box = Frame("Box", panel.transform, Center, Vector2.Zero, new Vector2(1400, 860)).transform;
        Text("Title", box, Top, new Vector2(0, -40), new Vector2(800, 120), "选择角色", 80);
        var content = Rect("Content", box, Center, new Vector2(0, -60), new Vector2(1300, 660)).transform;
        var row = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.childAlignment = TextAnchor.MiddleCenter;
        row.spacing = 80;
        window.openSelectCharacterWindowButton = open;
        window.closeSelectCharacterWindowButton = Button("Close", box, TopRight, new Vector2(-30, -30), new Vector2(200, 100), "关闭", Red);
        window.panel = panel;
        window.content = content;
        window.characterCardStencil = CardTemplate;
        FocusLayout.Window(panel, null, window.closeSelectCharacterWindowButton);
        panel.SetActive(false);

        AddDetail(root.transform);
        return window;
    }

    public static readonly Template CardTemplate = new("CharacterCard", root =>
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Place(Center, Vector2.Zero, new Vector2(440, 640));
        // The card's own graphic takes the click that opens the detail panel.
        root.AddComponent<Image>().color = White;
        var card = root.AddComponent<CharacterCard>();
        Panel("Frame", root.transform, Top, new Vector2(0, -30), new Vector2(380, 340), Color.FromBytes(0xd8, 0xee, 0xfb)).raycastTarget = false;
        card.face = Picture(root.transform, Top, new Vector2(0, -50), new Vector2(320, 300));
        card.nameLBL = Text("Name", root.transform, Top, new Vector2(0, -385), new Vector2(400, 80), "", 60);
        card.selectButton = Button("Select", root.transform, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(320, 110), "选择", Green, 52);
        card.selectButtonLBL = card.selectButton.transform.Find("Text")!.gameObject.GetComponent<Label>();
    });

    private static void AddDetail(Transform parent)
    {
        var root = Fill("CharacterDetail", parent).gameObject;
        var detail = root.AddComponent<CharacterDetail>();
        var panel = Shade("DetailPanel", root.transform).gameObject;
        var box = Frame("Box", panel.transform, Center, Vector2.Zero, new Vector2(1400, 860)).transform;
        Panel("Frame", box, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(540, 680), Color.FromBytes(0xd8, 0xee, 0xfb)).raycastTarget = false;
        var face = Picture(box, new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(480, 600));
        face.gameObject.AddComponent<CharacterPortrait>();
        detail.faceImage = face;
        detail.nameLBL = Text("Name", box, TopLeft, new Vector2(680, -70), new Vector2(640, 110), "", 84, Ink, TextAnchor.MiddleLeft);
        detail.introduceLBL = Text("Introduce", box, TopLeft, new Vector2(680, -200), new Vector2(660, 240), "", 50, Ink, TextAnchor.UpperLeft);
        detail.introduceLBL.balanceLines = true;
        var price = Rect("Price", box, TopLeft, new Vector2(680, -480), new Vector2(660, 90)).transform;
        Icon("CoinIcon", price, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(80, 80), "icon_coin", Gold);
        detail.priceLBL = Text("PriceLabel", price, new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(500, 90), "", 64, Orange, TextAnchor.MiddleLeft);
        detail.buyButton = Button("BuyButton", box, BottomLeft, new Vector2(680, 80), new Vector2(360, 120), "购买", Orange, 56);
        detail.closeButton = Button("Close", box, TopRight, new Vector2(-30, -30), new Vector2(200, 100), "关闭", Red);
        detail.panel = panel;
        FocusLayout.Window(panel, detail.buyButton, detail.closeButton);
        panel.SetActive(false);
    }

    /// <summary>An empty picture of a character: it takes no clicks, so a click on it reaches the card below.</summary>
    private static Image Picture(Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Rect("Face", parent, anchor, position, size).gameObject.AddComponent<Image>();
        image.type = ImageType.WholePixels;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>An interface icon kept at whole-pixel scale.</summary>
    private static void Icon(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string sprite, Color fallback)
    {
        var image = UiKit.Picture(name, parent, anchor, position, size, sprite, fallback);
        image.type = ImageType.WholePixels;
        image.raycastTarget = false;
    }
}
