using Engine.Headless;
using System.Numerics;
using Engine;
using Engine.UI;
using StarHop.Layout;
using StarHop.Services;

namespace StarHop.Tests.Services;

/// <summary>The message box as the creator places it, clicked through the UI like a player would.</summary>
public class ToastTests : IDisposable
{
    private readonly ServiceWorld _world;
    private readonly List<string> _ran = new();

    public ToastTests()
    {
        _world = new ServiceWorld(scenes: new[] { Box(), Bare() });
    }

    public void Dispose() => _world.Dispose();

    private static SceneLayout Box() => new("Box", () =>
    {
        UiKit.Canvas(new GameObject("Canvas"), ServiceTemplates.SceneCanvasOrder);
        var creator = ServiceTemplates.Creator();
        creator.pauseMenu = ServiceTemplates.InertPauseMenuTemplate;
        new GameObject("PlayerInterface");
    });

    /// <summary>A box whose layout forgot the panel, and whose confirm button has no caption child.</summary>
    private static SceneLayout Bare() => new("Bare", () =>
    {
        var canvas = new GameObject("Canvas");
        UiKit.Canvas(canvas, ServiceTemplates.SceneCanvasOrder);
        GameObject.Instantiate(ServiceTemplates.AudioManagerTemplate);
        var root = new GameObject("Toast", canvas.transform);
        root.AddComponent<RectTransform>().Stretch();
        var toast = root.AddComponent<Toast>();
        toast.content = UiKit.Text("Content", root.transform, UiKit.Center, Vector2.Zero, new Vector2(800, 200), "");
        toast.confirmButton = UiKit.Button("Confirm", root.transform, UiKit.Center, new Vector2(-200, -200), new Vector2(300, 100), "好", UiKit.Green);
        toast.confirmButton.transform.GetChild(0).gameObject.name = "Caption";
        toast.cancelButton = UiKit.Button("Cancel", root.transform, UiKit.Center, new Vector2(200, -200), new Vector2(300, 100), "取消", UiKit.Red);
    });

    private static Toast T => Toast.instance!;
    private static Label Caption => T.confirmButton!.transform.Find(Toast.CaptionName)!.gameObject.GetComponent<Label>()!;

    private void Show(char kind, string text)
    {
        if (kind == 'T') T.Text(text);
        else T.TextAndConfirm(text, () => _ran.Add(text));
    }

    /// <summary>Lets every click sound end, so the next count sees only new ones.</summary>
    private void Quiet() => _world.Host.StepSeconds(0.3f);

    [Theory]
    [InlineData("T")]
    [InlineData("C")]
    [InlineData("TT")]
    [InlineData("CT")]
    [InlineData("TC")]
    [InlineData("CC")]
    [InlineData("CTC")]
    public void Every_show_slides_in_replaces_the_text_and_buttons_and_captions_confirm(string shows)
    {
        _world.Open("Box");
        Assert.False(T.panel!.activeSelf);
        for (int i = 0; i < shows.Length; i++)
        {
            Caption.text = "随便";
            Show(shows[i], "第" + i + "条");
            Assert.Equal("确认", Caption.text);
        }

        Assert.True(T.panel.activeSelf);
        Assert.Equal("第" + (shows.Length - 1) + "条", T.content!.text);
        Assert.True(T.confirmButton!.gameObject.activeSelf);
        Assert.Equal(shows[^1] == 'C', T.cancelButton!.gameObject.activeSelf);
        Assert.Equal(shows.Length, ServiceWorld.Playing("滑动"));
        Assert.Equal(0, ServiceWorld.Playing("点击按钮"));
    }

    [Fact]
    public void After_two_texts_one_confirm_closes_the_box_with_one_click_sound()
    {
        _world.Open("Box");
        T.Text("一");
        T.Text("二");
        Assert.Equal(1, T.confirmButton!.onClick.ListenerCount);
        _world.Host.ClickOn(T.confirmButton);
        Assert.False(T.panel!.activeSelf);
        Assert.Equal(1, ServiceWorld.Playing("点击按钮"));
    }

    [Fact]
    public void A_text_after_a_question_hides_cancel_and_confirm_only_closes()
    {
        _world.Open("Box");
        Show('C', "问题");
        T.Text("消息");
        Assert.False(T.cancelButton!.gameObject.activeSelf);
        _world.Host.ClickOn(T.confirmButton!);
        Assert.Empty(_ran);
        Assert.False(T.panel!.activeSelf);
    }

    [Fact]
    public void Only_the_latest_question_runs_before_its_click_sound_and_leaves_the_box_open_then_cancel_closes_once()
    {
        _world.Open("Box");
        Show('C', "旧");
        T.TextAndConfirm("新", () =>
        {
            _ran.Add("新");
            // The caller's action runs first; the click sound follows it.
            _ran.Add("sound " + ServiceWorld.Playing("点击按钮"));
        });
        Quiet();

        _world.Host.ClickOn(T.confirmButton!);
        Assert.Equal(new[] { "新", "sound 0" }, _ran);
        Assert.Equal(1, ServiceWorld.Playing("点击按钮"));
        Assert.True(T.panel!.activeSelf);
        Assert.Equal("新", T.content!.text);

        Quiet();
        _world.Host.ClickOn(T.cancelButton!);
        Assert.False(T.panel.activeSelf);
        Assert.Equal(1, ServiceWorld.Playing("点击按钮"));
        Assert.Equal(2, _ran.Count);
        Assert.Equal(1, T.cancelButton!.onClick.ListenerCount);
    }

    [Fact]
    public void A_confirm_action_that_shows_another_message_replaces_the_question()
    {
        _world.Open("Box");
        T.TextAndConfirm("看广告吗？", () => T.Text("广告加载中，请稍候……"));
        Quiet();
        _world.Host.ClickOn(T.confirmButton!);
        // The click that asked for the new message still sounds, after it, though the new message took its place.
        Assert.Equal(1, ServiceWorld.Playing("点击按钮"));
        Assert.True(T.panel!.activeSelf);
        Assert.Equal("广告加载中，请稍候……", T.content!.text);
        Assert.False(T.cancelButton!.gameObject.activeSelf);
        _world.Host.ClickOn(T.confirmButton!);
        Assert.False(T.panel.activeSelf);
    }

    [Fact]
    public void Without_a_panel_each_show_is_reported_and_still_sets_text_and_buttons()
    {
        _world.Open("Bare");
        Assert.Equal(1, Log.Count(LogLevel.Error, "物体Panel没赋值"));

        T.Text("甲");
        T.TextAndConfirm("乙", () => _ran.Add("乙"));

        Assert.Equal(2, Log.Count(LogLevel.Error, "没找到警告框面板"));
        Assert.Equal("乙", T.content!.text);
        Assert.True(T.cancelButton!.gameObject.activeSelf);
        // The caption child is named otherwise here: it keeps its text, silently.
        Assert.Equal("好", T.confirmButton!.transform.GetChild(0).gameObject.GetComponent<Label>()!.text);
        _world.Host.ClickOn(T.confirmButton);
        Assert.Equal(new[] { "乙" }, _ran);
        Assert.Equal(3, Log.Lines.Count(l => l.Level == LogLevel.Error));
    }
}
