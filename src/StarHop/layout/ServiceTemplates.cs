using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using StarHop.Play;
using StarHop.Services;
using StarHop.UI;
using static StarHop.Layout.UiKit;

namespace StarHop.Layout;

/// <summary>The templates every scene's start-up object creator clones, and the loading screen.</summary>
internal static class ServiceTemplates
{
    /// <summary>Canvas orders: the world HUD, the touch overlay, the pause menu, then the scene canvas with the message box, the loading screen on top.</summary>
    public const int OverlayOrder = 10, PauseOrder = 20, SceneCanvasOrder = 30, LoadingOrder = 100;

    public static readonly Template AudioManagerTemplate = new("AudioManager", root =>
    {
        root.AddComponent<AudioSource>();
        root.AddComponent<AudioManager>();
    });

    public static readonly Template ToastTemplate = new("Toast", root =>
    {
        root.AddComponent<RectTransform>().Stretch();
        var toast = root.AddComponent<Toast>();
        var panel = Shade("Panel", root.transform).gameObject;
        panel.SetActive(false);
        var box = Frame("Box", panel.transform, Center, Vector2.Zero, new Vector2(900, 520)).transform;
        toast.content = Text("Content", box, Center, new Vector2(0, 60), new Vector2(780, 300), "", 52);
        // Centred messages read best in lines of one length, not a full line and a word or two left over; several
        // notices at once (every save file damaged) draw smaller rather than across the frame and the buttons.
        toast.content.balanceLines = true;
        toast.content.shrinkToFit = true;
        // A row that centres whichever buttons are shown, so a lone confirm sits in the middle.
        var row = Rect("Buttons", box, Center, new Vector2(0, -170), new Vector2(800, 110)).transform;
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.spacing = 60;
        toast.confirmButton = Button("Confirm", row, Center, Vector2.Zero, new Vector2(320, 110), "确认", Green);
        toast.cancelButton = Button("Cancel", row, Center, Vector2.Zero, new Vector2(320, 110), "取消", Red);
        toast.panel = panel;
        // Back is the cancel button when the box offers one, else the confirm that closes it.
        FocusLayout.Window(panel, toast.confirmButton, toast.cancelButton, toast.confirmButton);
    });

    public static readonly Template PlayerInterfaceTemplate = new("PlayerInterface", root =>
    {
        Canvas(root, OverlayOrder);
        var input = root.AddComponent<PlayerInput>();
        input.left = TouchButton("Left", root.transform, BottomLeft, new Vector2(60, 60), "touch_left", "◀");
        input.right = TouchButton("Right", root.transform, BottomLeft, new Vector2(300, 60), "touch_right", "▶");
        input.jump = TouchButton("Jump", root.transform, BottomRight, new Vector2(-60, 60), "touch_jump", "跳");
        root.AddComponent<TouchButtonsVisibility>();
    });

    /// <summary>A translucent disc from the interface sheet; without the sheet, a square with a caption.</summary>
    private static GameObject TouchButton(string name, Transform parent, Vector2 anchor, Vector2 position, string sprite, string caption)
    {
        var image = Picture(name, parent, anchor, position, new Vector2(200, 200), sprite, Color.FromBytes(255, 255, 255, 90));
        if (image.sprite is null)
            Text("Text", image.transform, Center, Vector2.Zero, new Vector2(200, 200), caption, 80, Color.FromBytes(255, 255, 255, 220));
        return image.gameObject;
    }

    public static readonly Template PauseMenuTemplate = new("PauseMenu", root =>
    {
        Canvas(root, PauseOrder);
        var menu = root.AddComponent<PauseMenu>();
        var pauseLook = Picture("PauseButton", root.transform, TopRight, new Vector2(-40, -40), new Vector2(130, 130), "touch_pause", Orange);
        if (pauseLook.sprite is null) Text("Text", pauseLook.transform, Center, Vector2.Zero, new Vector2(130, 130), "II", 56, White);
        menu.pauseGame = pauseLook.gameObject.AddComponent<Button>();
        menu.pauseGame.targetGraphic = pauseLook;
        var panel = Shade("PausePanel", root.transform).gameObject;
        panel.SetActive(false);
        var box = Frame("Box", panel.transform, Center, new Vector2(0, -20), new Vector2(700, 760)).transform;
        Ribbon("Title", box, 440, "暂停", 64);
        // Centred below the ribbon, far enough apart that the focus frame round one clears the next.
        var size = new Vector2(460, 115);
        menu.continueButton = Button("Continue", box, Center, new Vector2(0, 188), size, "继续游戏", Green);
        menu.restartGameButton = Button("Restart", box, Center, new Vector2(0, 43), size, "重新开始", Orange);
        menu.returnMainMenuButton = Button("ReturnMain", box, Center, new Vector2(0, -102), size, "返回主菜单", Blue);
        menu.settingsButton = Button("Settings", box, Center, new Vector2(0, -247), size, "设置", Purple);
        menu.pauseMenuPanel = panel;
        FocusLayout.Window(panel, menu.continueButton, menu.continueButton);
    });

    /// <summary>
    /// A pause menu with nothing to show, for scenes where there is nothing to pause. It stays switched off: a live
    /// one would answer Escape by stopping game time with no way back, and the next scene would start frozen.
    /// </summary>
    public static readonly Template InertPauseMenuTemplate = new("PauseMenu", root => root.AddComponent<PauseMenu>().enabled = false);

    /// <summary>The scene loader with its loading screen (inactive children that a load shows).</summary>
    public static SceneLoader SceneLoader(Transform? parent = null)
    {
        var root = new GameObject("SceneLoader", parent);
        Canvas(root, LoadingOrder);
        var loader = root.AddComponent<SceneLoader>();
        var screen = FillWindow("LoadingScreen", root.transform).gameObject;
        screen.AddComponent<Image>().color = Color.FromBytes(0x2b, 0x1d, 0x3a);
        Text("Title", screen.transform, Center, new Vector2(0, 120), new Vector2(1200, 160), "StarHop", 120, Gold);
        Text("Hint", screen.transform, Center, new Vector2(0, -40), new Vector2(1200, 80), "加载中……", 48, White);
        var barBack = Panel("ProgressBar", screen.transform, Center, new Vector2(0, -160), new Vector2(1000, 40), Color.FromBytes(255, 255, 255, 60));
        var fill = Fill("Fill", barBack.transform);
        fill.gameObject.AddComponent<Image>().color = Gold;
        var slider = barBack.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.interactable = false;
        slider.value = 0;
        // While it shows, the keys move nothing on the scene below it.
        FocusLayout.Window(screen, null);
        screen.SetActive(false);
        loader.progressBar = slider;
        return loader;
    }

    /// <summary>The start-up object creator with its four templates.</summary>
    public static EssentialGameObjectCreator Creator()
    {
        var creator = new GameObject("EssentialGameObjectCreator").AddComponent<EssentialGameObjectCreator>();
        creator.audioManager = AudioManagerTemplate;
        creator.toast = ToastTemplate;
        creator.playerInterface = PlayerInterfaceTemplate;
        creator.pauseMenu = PauseMenuTemplate;
        return creator;
    }
}
