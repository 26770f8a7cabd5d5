using System.Numerics;
using Engine;
using Engine.Storage;
using Engine.UI;
using StarHop.Data;
using StarHop.Services;
using static StarHop.Layout.UiKit;

namespace StarHop.Layout;

/// <summary>
/// The main menu: the title, the start button, practice, quit and the character window. The back key asks before quitting.
/// </summary>
internal static class MainMenuScene
{
    public static SceneLayout Create() => new("Main", Build);

    private static void Build()
    {
        var stores = new GameObject("PlayerData");
        stores.AddComponent<PlayerDataLoader>();
        CharacterWindowLayout.SetPictures(stores.AddComponent<CharacterData>());
        stores.AddComponent<LevelData>();
        new GameObject("ObjPool").AddComponent<ObjPool>();
        new GameObject("MainMenuInitial").AddComponent<MainMenuInitial>();
        new GameObject("SaveNoticeAnnouncer").AddComponent<SaveNoticeAnnouncer>();

        var root = new GameObject("Canvas");
        Canvas(root, ServiceTemplates.SceneCanvasOrder);
        var back = Fill("Background", root.transform).gameObject.AddComponent<Image>();
        back.color = Color.FromBytes(0x5d, 0xa9, 0xe9);
        Text("Title", root.transform, Top, new Vector2(0, -140), new Vector2(1400, 240), "StarHop", 180, Gold);
        Text("Subtitle", root.transform, Top, new Vector2(0, -340), new Vector2(1400, 90), "跑、跳、踩，冲向旗帜！", 56, White);

        var start = Button("StartButton", root.transform, Center, new Vector2(0, -40), new Vector2(520, 140), "开始游戏", Green, 60);
        start.onClick.AddListener(() =>
        {
            AudioManager.instance?.PlaySFX("点击按钮");
            SceneLoader.Instance?.SetGameMode("Level");
            SceneLoader.Instance?.SetLevelNumber(1);
            SceneLoader.Instance?.LoadScene("1");
        });
        var practice = Button("PracticeButton", root.transform, Center, new Vector2(0, -210), new Vector2(520, 140), "练习场", Orange, 60);
        practice.gameObject.AddComponent<StarHop.UI.PracticeButton>();
        var quit = Button("QuitButton", root.transform, Center, new Vector2(0, -380), new Vector2(520, 140), "退出游戏", Red, 60);
        quit.gameObject.AddComponent<QuitGame>();
        AdsLayout.Place(root.transform);

        var characters = Button("CharacterButton", root.transform, TopRight, new Vector2(-60, -60), new Vector2(300, 120), "角色", Blue, 56);
        CharacterWindowLayout.Add(root.transform, characters);
        var settings = Button("SettingsButton", root.transform, TopRight, new Vector2(-400, -60), new Vector2(300, 120), "设置", Blue, 56);
        SettingsWindowLayout.Add(root.transform, settings);

        ServiceTemplates.SceneLoader();
        var creator = ServiceTemplates.Creator();
        creator.pauseMenu = ServiceTemplates.InertPauseMenuTemplate;
        // The menu is driven by the pointer; it needs no touch overlay, and an object of that name keeps it away.
        new GameObject("PlayerInterface");
    }
}
