using System.Numerics;
using Engine;
using Engine.UI;
using StarHop.Services;
using StarHop.Layout;
using static StarHop.Layout.UiKit;

namespace StarHop.ServicesDemo;

/// <summary>
/// A scene for trying the application services by hand: the message box in both forms, every sound effect, the
/// music, and scene loads through the loader, including slow ones that show the loading screen and one slow enough
/// for the loader's fallback. A developer's tool outside the game: dotnet run --project tests/StarHop.ServicesDemo.
/// </summary>
internal static class ServicesDemoScene
{
    public const string Name = "ServicesDemo";

    /// <summary>Opens something at the first start without a click, for screenshots: "message", "question" or "loading".</summary>
    public const string OpenVariable = "STARHOP_DEMO_OPEN";

    public static readonly string[] Effects = ["点击按钮", "滑动", "吃金币", "跳跃", "踩中", "受伤", "结算音乐", "蝙蝠叫声", "机械声"];
    public static readonly string[] Music = ["Beat One", "Goodnightmare"];

    /// <summary>Seconds the next background preparation of this scene takes; taken (and reset) by that preparation.</summary>
    private static float s_slowSeconds;

    public static SceneLayout Create() => new(Name, _ => Build(), Prepare);

    /// <summary>Makes the next background load of the demo take this long, reporting its progress as it goes.</summary>
    public static void SlowDownNextLoad(float seconds) => Interlocked.Exchange(ref s_slowSeconds, seconds);

    private static object? Prepare(Action<float> report)
    {
        float seconds = Interlocked.Exchange(ref s_slowSeconds, 0f);
        if (seconds <= 0) return null;
        const int steps = 40;
        for (int i = 1; i <= steps; i++)
        {
            Thread.Sleep((int)(seconds * 1000 / steps));
            report((float)i / steps);
        }
        return null;
    }

    private static readonly Vector2 Wide = new(440, 100), Cell = new(230, 100);
    private const float Left = -660, Right = 660, Step = 250;

    private static void Build()
    {
        var root = new GameObject("Canvas");
        Canvas(root, ServiceTemplates.SceneCanvasOrder);
        var canvas = root.transform;
        Fill("Background", canvas).gameObject.AddComponent<Image>().color = Color.FromBytes(0x2f, 0x4e, 0x7a);
        Text("Title", canvas, Center, new Vector2(0, 450), new Vector2(1600, 110), "StarHop 服务演示", 80, Gold);

        var demo = root.AddComponent<ServicesDemo>();
        Header(canvas, "消息框", Left, 330);
        demo.Bind(Button("ShowText", canvas, Center, new Vector2(Left, 220), Wide, "显示消息", Green), demo.ShowText);
        demo.Bind(Button("ShowQuestion", canvas, Center, new Vector2(Left, 100), Wide, "确认与取消", Green), demo.ShowQuestion);
        Header(canvas, "场景", Left, -20);
        demo.Bind(Button("LoadMain", canvas, Center, new Vector2(Left, -130), Wide, "加载 Main", Blue), demo.LoadMain);
        demo.Bind(Button("SlowLoad", canvas, Center, new Vector2(Left, -250), Wide, "慢速加载", Blue), () => demo.SlowLoad(4));
        demo.Bind(Button("StuckLoad", canvas, Center, new Vector2(Left, -370), Wide, "卡住加载", Red), () => demo.SlowLoad(8));

        Header(canvas, "音效", 0, 330);
        for (int i = 0; i < Effects.Length; i++)
        {
            string effect = Effects[i];
            var at = new Vector2((i % 3 - 1) * Step, 220 - i / 3 * 120);
            demo.Bind(Button("Effect" + i, canvas, Center, at, Cell, effect, Orange, 40), () => demo.PlayEffect(effect));
        }
        Header(canvas, "音乐", 0, -130);
        for (int i = 0; i < Music.Length; i++)
        {
            string music = Music[i];
            demo.Bind(Button("Music" + i, canvas, Center, new Vector2((i - 1) * Step, -250), Cell, music, Orange, 30), () => demo.PlayMusic(music));
        }
        demo.Bind(Button("StopMusic", canvas, Center, new Vector2(Step, -250), Cell, "停止", Red, 40), demo.StopMusic);

        Header(canvas, "状态", Right, 330);
        demo.status = Text("Status", canvas, Center, new Vector2(Right, 120), new Vector2(440, 300), "", 40, White, TextAnchor.UpperLeft);
        var quit = Button("QuitButton", canvas, Center, new Vector2(Right, -370), Wide, "退出游戏", Red);
        quit.gameObject.AddComponent<QuitGame>();

        ServiceTemplates.SceneLoader();
        var creator = ServiceTemplates.Creator();
        creator.pauseMenu = ServiceTemplates.InertPauseMenuTemplate;
        // Pointer-driven like the menu: no touch overlay.
        new GameObject("PlayerInterface");
    }

    private static void Header(Transform canvas, string text, float x, float y) =>
        Text("Header", canvas, Center, new Vector2(x, y), new Vector2(440, 80), text, 52, White);
}

/// <summary>The demo's button actions; each one says on the status label what it did, since a test window may be silent.</summary>
internal sealed class ServicesDemo : Behaviour
{
    private static bool s_openedOnce;

    internal Label? status;
    private readonly List<(Button Button, Action Action)> _bindings = new();

    public void Bind(Button button, Action action) => _bindings.Add((button, action));

    protected override void Start()
    {
        foreach (var (button, action) in _bindings)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(action);
        }
        if (s_openedOnce) return;
        s_openedOnce = true;
        switch (Environment.GetEnvironmentVariable(ServicesDemoScene.OpenVariable))
        {
            case "message": ShowText(); break;
            case "question": ShowQuestion(); break;
            case "loading": SlowLoad(4); break;
        }
    }

    private void Say(string text)
    {
        if (status is not null) status.text = text;
    }

    public void ShowText()
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        Toast.instance?.Text("体力不足，请等待第二日补满，或点击确认观看广告立即补满");
        Say("显示消息");
    }

    public void ShowQuestion()
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        Toast.instance?.TextAndConfirm("您的金币不足，是否观看广告获取金币？", () => Toast.instance?.Text("广告加载中，请稍候……"));
        Say("确认与取消");
    }

    public void PlayEffect(string effect)
    {
        AudioManager.instance?.PlaySFX(effect);
        Say("音效：" + effect);
    }

    public void PlayMusic(string music)
    {
        AudioManager.instance?.PlayBGM(music, true);
        Say("音乐：" + music);
    }

    public void StopMusic()
    {
        AudioManager.instance?.StopBGM();
        Say("音乐停止");
    }

    public void LoadMain()
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        SceneLoader.Instance?.LoadScene("Main");
    }

    /// <summary>Loads the demo again in the background taking this long; past the loader's limit it falls back.</summary>
    public void SlowLoad(float seconds)
    {
        ServicesDemoScene.SlowDownNextLoad(seconds);
        SceneLoader.Instance?.LoadScene(ServicesDemoScene.Name);
    }
}
