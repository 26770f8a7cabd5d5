/*
 * Builds, in one call to Build, the canvas that the UI demo program shows, and hands back
 * references to the pieces the program scripts, reports and clicks. Layout groups arrange the
 * buttons and the level labels, and the slider drives its own fill. The order of the buttons is a
 * contract with the caller: index 0 is tapped, 1 is hovered, 2 is held down, and 3 is disabled
 * here. The panel's picture is generated in memory by FrameSprite, so it needs no image file.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.UiDemo;

/// <summary>
/// One screen of every kind of UI piece: a Chinese title and a wrapped paragraph, four buttons (to be shown
/// normal, hovered, pressed and not interactable), a nine-slice panel, a slider at a quarter, and twenty small
/// labels that never change.
/// </summary>
internal sealed class UiDemoScreen
{
    public static readonly Color Background = new(0.12f, 0.16f, 0.24f);
    public static readonly Color ButtonColor = new(0.94f, 0.48f, 0.25f);
    public static readonly Color FillColor = new(0.3f, 0.85f, 0.4f);
    public static readonly Color TrackColor = new(0.05f, 0.05f, 0.05f);

    /// <summary>
    /// Build assigns these; an instance made with the constructor alone still has them null,
    /// whatever their types say.
    /// </summary>
    public Canvas Canvas = null!;
    public Button[] Buttons = null!;
    public Slider Slider = null!;
    public Label Title = null!;
    public Label Message = null!;
    public RectTransform Panel = null!;

    public static UiDemoScreen Build()
    {
        var s = new UiDemoScreen();
        s.Canvas = RectTransform.Create("Canvas").gameObject.AddComponent<Canvas>();
        var root = s.Canvas.transform;

        var bg = RectTransform.Create("Background", root);
        bg.Stretch();
        bg.gameObject.AddComponent<Image>().color = Background;

        var panel = s.Panel = RectTransform.Create("Panel", root);
        panel.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1500, 260));
        var panelImage = panel.gameObject.AddComponent<Image>();
        panelImage.sprite = FrameSprite();
        // Slicing uses the border FrameSprite gives the sprite, so the corners keep their shape
        // while the rest stretches over the wide panel.
        panelImage.type = ImageType.Sliced;
        panelImage.pixelsPerUnitMultiplier = 6;

        var title = RectTransform.Create("Title", panel.transform);
        title.Stretch();
        s.Title = title.gameObject.AddComponent<Label>();
        s.Title.text = "闯关成功！金币+12";
        s.Title.fontSize = 110;
        s.Title.color = new Color(1f, 0.85f, 0.2f);

        var row = RectTransform.Create("Buttons", root);
        // Four buttons of 400 and three gaps of 40 take 1720 of the row's 1800 units, so a fifth
        // button would not fit.
        row.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(1800, 180));
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 40;
        group.childAlignment = TextAnchor.MiddleCenter;
        string[] captions = { "重新开始", "返回主菜单", "选择", "已选择" };
        s.Buttons = new Button[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            // The caption is also the object's name, which the program prints in its click and
            // rect lines, so a new caption changes that output too.
            var b = RectTransform.Create(captions[i], row.transform);
            b.sizeDelta = new Vector2(400, 160);
            b.gameObject.AddComponent<Image>().color = ButtonColor;
            var button = b.gameObject.AddComponent<Button>();
            var caption = RectTransform.Create("Text", b.transform);
            caption.Stretch();
            var label = caption.gameObject.AddComponent<Label>();
            label.text = captions[i];
            label.fontSize = 60;
            s.Buttons[i] = button;
        }
        s.Buttons[3].interactable = false;

        var paragraph = RectTransform.Create("Message", root);
        paragraph.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(1000, 160));
        var text = s.Message = paragraph.gameObject.AddComponent<Label>();
        text.text = "体力不足，请等待第二日补满，或点击确认观看广告立即补满";
        text.fontSize = 48;

        var bar = RectTransform.Create("Progress", root);
        bar.Place(new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(1400, 60));
        bar.gameObject.AddComponent<Image>().color = TrackColor;
        s.Slider = bar.gameObject.AddComponent<Slider>();
        // The slider only displays progress: its value is set from code and the pointer cannot
        // drag it.
        s.Slider.interactable = false;
        var fill = RectTransform.Create("Fill", bar.transform);
        fill.gameObject.AddComponent<Image>().color = FillColor;
        // The fill gets no Place or Stretch call because the slider sets its extent from the
        // value.
        s.Slider.fillRect = fill;
        s.Slider.value = 0.25f;

        var list = RectTransform.Create("Levels", root);
        list.Place(Vector2.Zero, new Vector2(0, 10), new Vector2(1920, 130));
        var grid = list.gameObject.AddComponent<GridLayoutGroup>();
        // Ten columns of 192 fill the width of 1920 exactly, and twenty cells make two rows, 120
        // of the 130 units of height.
        grid.cellSize = new Vector2(192, 60);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 10;
        for (int i = 0; i < 20; i++)
        {
            var cell = RectTransform.Create("Level" + (i + 1), list.transform);
            var l = cell.gameObject.AddComponent<Label>();
            l.text = $"第{i + 1}关";
            l.fontSize = 36;
        }
        return s;
    }

    /// <summary>A 12×12 frame with a 3 px light border and a dark centre, drawn in code.</summary>
    private static Sprite FrameSprite()
    {
        const int n = 12, edge = 3;
        var pixels = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // With n 12 and edge 3, columns and rows 0 to 2 and 9 to 11 are border, which leaves a
            // centre of 6 by 6 pixels.
            bool border = x < edge || y < edge || x >= n - edge || y >= n - edge;
            // Rows follow each other without padding, four bytes a pixel: x 1, y 2 starts at (2 *
            // 12 + 1) * 4 = 100.
            int i = (y * n + x) * 4;
            pixels[i] = border ? (byte)230 : (byte)40;
            pixels[i + 1] = border ? (byte)230 : (byte)50;
            pixels[i + 2] = border ? (byte)240 : (byte)80;
            pixels[i + 3] = 255;
        }
        var image = ImageAsset.FromPixels("frame", n, n, pixels);
        // The slice border has to match the drawn edge; if only one changed, part of the light
        // frame would stretch with the centre.
        return new Sprite("frame", image, new PixelRect(0, 0, n, n), new Vector2(0.5f, 0.5f), 16f,
            new Vector4(edge, edge, edge, edge));
    }
}
