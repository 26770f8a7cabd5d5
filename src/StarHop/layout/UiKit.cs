using System.Numerics;
using Engine;
using Engine.UI;

namespace StarHop.Layout;

/// <summary>Small builders for the game's UI layouts, in 1920×1080 reference units.</summary>
internal static class UiKit
{
    public static readonly Color Ink = Color.FromBytes(0x3b, 0x2a, 0x1e);
    public static readonly Color Paper = Color.FromBytes(0xff, 0xf4, 0xdc);
    public static readonly Color Dim = Color.FromBytes(0, 0, 0, 150);
    public static readonly Color Orange = Color.FromBytes(0xf0, 0x8c, 0x2c);
    public static readonly Color Green = Color.FromBytes(0x4c, 0xb0, 0x5a);
    public static readonly Color Blue = Color.FromBytes(0x3d, 0x8b, 0xd9);
    public static readonly Color Red = Color.FromBytes(0xd9, 0x4f, 0x4f);
    public static readonly Color Gold = Color.FromBytes(0xff, 0xd2, 0x3f);
    public static readonly Color Purple = Color.FromBytes(0x7a, 0x4c, 0xb0);
    public static readonly Color White = Color.white;

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 BottomRight = new(1, 0);
    public static readonly Vector2 Top = new(0.5f, 1);

    /// <summary>A root object that draws its children as a screen-space UI, above canvases of lower order.</summary>
    public static Canvas Canvas(GameObject root, int sortingOrder)
    {
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Place(anchor, position, size);
        return rt;
    }

    public static RectTransform Fill(string name, Transform parent)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        return rt;
    }

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Rect(name, parent, anchor, position, size).gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>
    /// Fills the parent and reaches well past its canvas on every side: the canvas keeps the 16:9 reference shape,
    /// and a window of another shape shows the scenery beside it, which a backdrop must cover too. Children placed
    /// at its centre sit where they would in a plain fill.
    /// </summary>
    public static RectTransform FillWindow(string name, Transform parent)
    {
        var rt = Fill(name, parent);
        rt.sizeDelta = new Vector2(WindowReach, WindowReach);
        return rt;
    }

    /// <summary>A full-screen shade that also catches clicks, so nothing under an open window reacts.</summary>
    public static Image Shade(string name, Transform parent)
    {
        var image = FillWindow(name, parent).gameObject.AddComponent<Image>();
        image.color = Dim;
        return image;
    }

    /// <summary>How far, in reference units, a window-wide backdrop reaches past its canvas, both sides together.</summary>
    private const float WindowReach = 20000;

    public static Label Text(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize = 48, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Rect(name, parent, anchor, position, size).gameObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color ?? Ink;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// Screen size of one art pixel of the interface sheet, in reference units: 6 keeps the frames' pixels whole
    /// at 1080 (6 px) and 720 (4 px) lines.
    /// </summary>
    public const float ArtScale = 6;

    /// <summary>
    /// A button of the interface sheet in the colour's style, stretched round its caption (a child named "Text");
    /// a plain coloured rectangle when the sheet lacks it.
    /// </summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption,
        Color color, float fontSize = 44)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var image = Sliced(rt.gameObject, ButtonSprite(color), color);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        // The face sits above a darker lip two art pixels tall; the caption centres on the face.
        var text = Text("Text", rt.transform, Center, Vector2.Zero, size, caption, fontSize, color == Gold ? Ink : White);
        text.rectTransform().Stretch();
        if (image.sprite is not null) text.rectTransform().anchoredPosition = new Vector2(0, ArtScale);
        return button;
    }

    private static string ButtonSprite(Color color) =>
        color == Green ? "button_green" : color == Orange ? "button_orange" : color == Blue ? "button_blue"
        : color == Red ? "button_red" : color == Gold ? "button_yellow" : color == Purple ? "button_purple" : "button_gray";

    /// <summary>A window: the wooden frame of the interface sheet round a cream board.</summary>
    public static Image Frame(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Rect(name, parent, anchor, position, size);
        return Sliced(rt.gameObject, "panel", Paper);
    }

    /// <summary>A window's heading on the red ribbon, across the top edge of its frame.</summary>
    public static Label Ribbon(string name, Transform frame, float width, string text, float fontSize = 60)
    {
        var rt = Rect(name, frame, Top, new Vector2(0, 55), new Vector2(width, 120));
        Sliced(rt.gameObject, "ribbon", Red).raycastTarget = false;
        var label = Text("Text", rt.transform, Center, new Vector2(0, 8), new Vector2(width - 60, 100), text, fontSize, White);
        return label;
    }

    /// <summary>A nine-slice image of the interface sheet at the art scale, or the fallback colour without it.</summary>
    public static Image Sliced(GameObject go, string sprite, Color fallback)
    {
        var image = go.AddComponent<Image>();
        image.sprite = Engine.Rendering.SpriteSheet.LoadSprite(InterfaceSheet, sprite);
        image.type = ImageType.Sliced;
        image.pixelsPerUnitMultiplier = ArtScale;
        image.color = image.sprite is null ? fallback : White;
        return image;
    }

    /// <summary>A picture from the game's interface sheet, or a plain colour when the sheet lacks it.</summary>
    public static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string sprite, Color fallback)
    {
        var image = Rect(name, parent, anchor, position, size).gameObject.AddComponent<Image>();
        image.sprite = Engine.Rendering.SpriteSheet.LoadSprite(InterfaceSheet, sprite);
        image.color = image.sprite is null ? fallback : White;
        return image;
    }

    public const string InterfaceSheet = "Sprites/UI/UI";

    public static RectTransform rectTransform(this Component c) => c.GetComponent<RectTransform>()!;
}
