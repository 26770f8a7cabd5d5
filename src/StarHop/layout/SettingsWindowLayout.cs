/*
 * Builds the settings window as a tree of objects under a canvas and hands each control to a
 * SettingsWindow component, which gets its sliders, buttons and labels through field assignments
 * here. Add lays out both columns from one top height, using VolumeRow and SwitchRow on the left
 * and a grid of key buttons on the right, then registers the panel with FocusLayout and switches
 * it off. GearButton stands apart: it makes a button that a caller can pass to Add as an opener.
 * Value, switch and key labels start with empty text, which this code never fills.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using StarHop.Services;
using StarHop.UI;
using static StarHop.Layout.UiKit;

namespace StarHop.Layout;

/// <summary>
/// The settings window, closed, under a scene's canvas: sound and display on the left, the keys of play on the
/// right. The message box of the scene is drawn over it.
/// </summary>
internal static class SettingsWindowLayout
{
    /// <summary>
    /// The same brown as Ink at alpha 60 of 255, about a quarter opaque, so the board shows through
    /// the slider's groove.
    /// </summary>
    private static readonly Color Track = Color.FromBytes(0x3b, 0x2a, 0x1e, 60);

    /// <summary>Adds the window; each of <paramref name="openers"/> opens it.</summary>
    public static SettingsWindow Add(Transform canvas, params Button?[] openers)
    {
        var root = Fill("SettingsWindow", canvas).gameObject;
        var window = root.AddComponent<SettingsWindow>();
        // Null openers are skipped, so a caller may pass a button that its scene does not have.
        foreach (var opener in openers)
            if (opener is not null) window.openButtons.Add(opener);
        var panel = Shade("SettingsPanel", root.transform).gameObject;
        var box = Frame("Box", panel.transform, Center, new Vector2(0, -30), new Vector2(1720, 900)).transform;
        Ribbon("Title", box, 440, "设置", 64);
        // The positive offset from the top right anchor pushes the button 40 units past the
        // frame's corner on both axes.
        var close = Picture("Close", box, TopRight, new Vector2(40, 40), new Vector2(112, 112), "icon_close", Red);
        window.closeButton = close.gameObject.AddComponent<Button>();
        window.closeButton.targetGraphic = close;

        // The five left rows fall at 230, 110, -10, -130 and -250.
        float y0 = 230, step = 120;
        (window.musicSlider, window.musicValueLbl) = VolumeRow("Music", box, y0, "音乐音量");
        (window.effectsSlider, window.effectsValueLbl) = VolumeRow("Effects", box, y0 - step, "音效音量");
        (window.fullScreenButton, window.fullScreenLbl) = SwitchRow("FullScreen", box, y0 - 2 * step, "全屏", Blue);
        (window.touchButtonsButton, window.touchButtonsLbl) = SwitchRow("TouchButtons", box, y0 - 3 * step, "触屏按钮", Blue);
        (window.quietButton, window.quietLbl) = SwitchRow("Quiet", box, y0 - 4 * step, "后台静音", Blue);

        Text("KeysTitle", box, Center, new Vector2(470, y0 + 30), new Vector2(600, 80), "按键", 56);
        for (int a = 0; a < KeyBindings.Actions.Length; a++)
        {
            var action = KeyBindings.Actions[a];
            // Action rows run 115 apart from 160: 160, 45, -70, -185. Index 4 would land on -300,
            // where the reset button sits, so the column holds four actions.
            float y = y0 - 70 - a * 115;
            Text("Action" + action, box, Center, new Vector2(230, y), new Vector2(180, 90), SettingsWindow.ActionName(action), 48, Ink, TextAnchor.MiddleRight);
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                var key = Button($"Key{action}{slot + 1}", box, Center, new Vector2(460 + slot * 240, y), new Vector2(220, 96), "", Orange, 44);
                // Flat index, action by action: with two slots, the second key of action 1 is 1 *
                // 2 + 1 = 3. Code reading keyButtons or keyLbls must use the same order, and both
                // need room for actions times slots.
                int i = a * KeyBindings.Slots + slot;
                window.keyButtons[i] = key;
                // Relies on UiKit.Button naming its caption child "Text"; renaming it there breaks
                // this lookup.
                window.keyLbls[i] = key.transform.Find("Text")!.gameObject.GetComponent<Label>();
            }
        }
        window.resetKeysButton = Button("ResetKeys", box, Center, new Vector2(580, y0 - 70 - 4 * 115), new Vector2(460, 100), "恢复默认", Green, 48);
        window.hintLbl = Text("Hint", box, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1600, 70), "", 40, Orange);

        window.panel = panel;
        // The close button also answers Back.
        FocusLayout.Window(panel, window.musicSlider, window.closeButton);
        // Only the panel goes inactive; the root carrying the SettingsWindow component stays
        // active.
        panel.SetActive(false);
        return window;
    }

    /// <summary>A square button with the settings gear, as tall as its neighbours in a row of menu buttons.</summary>
    public static Button GearButton(Transform row, float size)
    {
        var button = Button("SettingsButton", row, Center, Vector2.Zero, new Vector2(size, size), "", Orange);
        // Raised one art pixel (6 units), as UiKit.Button raises its caption, to centre on the
        // face above the lip.
        var gear = Rect("Icon", button.transform, Center, new Vector2(0, ArtScale), new Vector2(80, 80)).gameObject.AddComponent<Image>();
        gear.sprite = SpriteSheet.LoadSprite(Sheet, "icon_gear");
        gear.type = ImageType.WholePixels;
        gear.raycastTarget = false;
        // The gear and the button's face come from different sheets, so the gear can be missing
        // while the face is present; the empty caption then gets the word instead.
        if (gear.sprite is null) button.transform.Find("Text")!.gameObject.GetComponent<Label>()!.text = "设置";
        return button;
    }

    /// <summary>The sheet of the desktop interface art: the focus frame and the gear.</summary>
    public const string Sheet = "Sprites/UI/Desktop";

    /// <summary>A caption, a slider of the percentage and the number beside it.</summary>
    private static (Slider, Label) VolumeRow(string name, Transform box, float y, string caption)
    {
        Text(name + "Caption", box, Center, new Vector2(-640, y), new Vector2(300, 90), caption, 48, Ink, TextAnchor.MiddleLeft);
        var track = Panel(name + "Slider", box, Center, new Vector2(-190, y), new Vector2(440, 36), Track);
        var fill = Fill("Fill", track.transform);
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = Orange;
        // Fill and handle ignore the pointer, leaving the track, which carries the Slider, to
        // receive it.
        fillImage.raycastTarget = false;
        var handle = RectTransform.Create("Handle", track.transform);
        var handleImage = handle.gameObject.AddComponent<Image>();
        handleImage.color = Ink;
        handleImage.raycastTarget = false;
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        // The handle stands out above and below the track.
        handle.sizeDelta = new Vector2(28, 36);
        var value = Text(name + "Value", box, Center, new Vector2(110, y), new Vector2(120, 90), "", 48, Ink, TextAnchor.MiddleRight);
        return (slider, value);
    }

    /// <summary>A caption and a button that shows and changes the current choice.</summary>
    private static (Button, Label) SwitchRow(string name, Transform box, float y, string caption, Color color)
    {
        Text(name + "Caption", box, Center, new Vector2(-640, y), new Vector2(300, 90), caption, 48, Ink, TextAnchor.MiddleLeft);
        // Spans -410 to 130, so its left edge lines up with the slider tracks above.
        var button = Button(name + "Button", box, Center, new Vector2(-140, y), new Vector2(540, 96), "", color, 44);
        return (button, button.transform.Find("Text")!.gameObject.GetComponent<Label>()!);
    }
}
