/*
 * Drives QuitGame through simulated input and reads the result from the shared Toast box and the
 * runtime's QuitRequested flag. The constructor sets up the game's own configuration plus one
 * extra scene, and each test opens the scene it needs before pressing or clicking anything. A
 * press of the back key or a click on the quit button leads to a question in the box, and the flag
 * is raised after its confirm button is clicked.
 */
using Engine.Headless;
using Engine;
using Engine.UI;
using StarHop.Layout;
using StarHop.Services;

namespace StarHop.Tests.Services;

/// <summary>The back key and the quit button of the real main menu, and a quit handler placed without a button.</summary>
public class QuitGameTests : IDisposable
{
    private readonly ServiceWorld _world;

    public QuitGameTests()
    {
        // Passing configure replaces ServiceWorld's default font and audio set-up.
        // GameSetup.Configure also supplies the Main scene, which is not among the scenes listed
        // here.
        _world = new ServiceWorld(configure: rt => GameSetup.Configure(rt, soundDevice: false), scenes: NoButton());
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Puts QuitGame on a bare object with no button component, which is the misplacement the
    /// handler has to report.
    /// </summary>
    private static SceneLayout NoButton() => new("NoButton", () =>
    {
        UiKit.Canvas(new GameObject("Canvas"), ServiceTemplates.SceneCanvasOrder);
        new GameObject("Quit").AddComponent<QuitGame>();
        var creator = ServiceTemplates.Creator();
        creator.pauseMenu = ServiceTemplates.InertPauseMenuTemplate;
        new GameObject("PlayerInterface");
    });

    /// <summary>
    /// Both branches run at least one frame after the key goes down, so callers can check the box
    /// straight away.
    /// </summary>
    private void PressBack(bool pad)
    {
        if (pad)
        {
            _world.Host.Input.SetPadButton(PadButton.Back, true);
            _world.Host.Step();
            _world.Host.Input.SetPadButton(PadButton.Back, false);
        }
        else
        {
            _world.Host.Tap(Key.Escape);
            _world.Host.Step();
        }
    }

    /// <summary>
    /// Looked up anew at each use, because the box belongs to whichever scene is open.
    /// </summary>
    private static Toast Box => Toast.instance!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_back_key_asks_when_nothing_is_open_closes_the_question_when_it_is_and_confirm_quits(bool pad)
    {
        _world.Open("Main");
        PressBack(pad);
        Assert.True(Box.panel!.activeSelf);
        Assert.Equal("退出游戏", Box.content!.text);
        Assert.True(Box.cancelButton!.gameObject.activeSelf);

        // On the desktop the back key closes the topmost window first, the question too, as its cancel does.
        PressBack(pad);
        Assert.False(Box.panel.activeSelf);
        Assert.False(_world.Runtime.QuitRequested);
        PressBack(pad);
        Assert.True(Box.panel.activeSelf);
        Assert.Equal("退出游戏", Box.content.text);
        // Three presses leave two playing sources of this clip, matching the two openings of the
        // question.
        Assert.Equal(2, ServiceWorld.Playing("滑动"));

        _world.Host.ClickOn(Box.cancelButton);
        Assert.False(Box.panel.activeSelf);
        Assert.False(_world.Runtime.QuitRequested);
        // The menu has nothing to pause: the back key must not stop game time behind the question.
        Assert.Equal(1f, Time.timeScale);

        // The cancelled question must be able to come back, and this time its confirm button is
        // what requests the quit.
        PressBack(pad);
        _world.Host.ClickOn(Box.confirmButton!);
        Assert.True(_world.Runtime.QuitRequested);
    }

    [Fact]
    public void The_menu_quit_button_asks_the_same_question()
    {
        _world.Open("Main");
        _world.Host.ClickOn(GameObject.Find("QuitButton")!);
        Assert.True(Box.panel!.activeSelf);
        Assert.Equal("退出游戏", Box.content!.text);
        Assert.False(_world.Runtime.QuitRequested);
    }

    [Fact]
    public void Without_a_button_the_handler_reports_it_once_and_the_back_key_still_asks()
    {
        _world.Open("NoButton");
        // The extra frames would raise the count above 1 if the handler complained on each update.
        _world.Host.Step(3);
        Assert.Equal(1, Log.Count(LogLevel.Error, "请将退出游戏脚本挂载到退出游戏按钮上"));

        PressBack(pad: false);
        Assert.True(Box.panel!.activeSelf);
        Assert.Equal("退出游戏", Box.content!.text);
        _world.Host.ClickOn(Box.confirmButton!);
        Assert.True(_world.Runtime.QuitRequested);
    }
}
