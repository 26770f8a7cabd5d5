using WindowTesting;

namespace StarHop.Tests.Window;

/// <summary>
/// From the main menu into level 1 and back with nothing but key presses sent to a real window, looking for the
/// focus frame round the control each window focuses. Rectangles are in the 1920x1080 layout's units; the window
/// is 1280x720, where they are drawn at two thirds. Set STARHOP_TEST_SHOTS to a folder to keep the pictures.
/// </summary>
[Collection(nameof(KeyboardWindowTests))]
public class KeyboardWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture _display;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starhop-keys-" + Guid.NewGuid().ToString("N"));

    public KeyboardWindowTests(DisplayFixture display)
    {
        _display = display;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private static readonly (int X0, int Y0, int X1, int Y1) LevelOne = (452, 396, 620, 564);
    private static readonly (int X0, int Y0, int X1, int Y1) StartGame = (570, 550, 930, 690);
    private static readonly (int X0, int Y0, int X1, int Y1) Continue = (730, 330, 1190, 450);
    private static readonly (int X0, int Y0, int X1, int Y1) ReturnMain = (730, 590, 1190, 710);
    private static readonly (int X0, int Y0, int X1, int Y1) Settings = (730, 720, 1190, 840);

    /// <summary>The frame's gold band, as drawn over any background.</summary>
    private static bool Gold((int R, int G, int B) c) => c.R > 230 && c.G is > 180 and < 250 && c.B < 140;

    /// <summary>Gold pixels in the band just outside a control's rectangle, where only the focus frame is gold.</summary>
    private static int FrameAround(Shot shot, (int X0, int Y0, int X1, int Y1) r)
    {
        int X(int v) => v * 2 / 3;
        const int near = 3, far = 13;
        return shot.Count(X(r.X0 - far), X(r.Y0 + 20), X(r.X0 - near), X(r.Y1 - 20), Gold)
               + shot.Count(X(r.X1 + near), X(r.Y0 + 20), X(r.X1 + far), X(r.Y1 - 20), Gold)
               + shot.Count(X(r.X0 + 20), X(r.Y1 + near), X(r.X1 - 20), X(r.Y1 + far), Gold);
    }

    [WindowFact(NeedsXdotool = true)]
    public void From_the_menu_into_level_1_and_back_with_keys_only_and_the_focus_frame_on_every_window()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        using var game = GameWindow.Start(_display.Name, data, null, "--size", "1280x720");
        _game = game;
        var window = Xdotool("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString()).Split('\n')[0].Trim();
        Assert.True(window.Length > 0, $"the game's window did not appear:\n{game.Output}");
        Xdotool("windowfocus", window);
        // The pointer stays off the window: moving it would hide the frame.
        Xdotool("mousemove", "10000", "10000");
        GameWindow.WaitUntilDrawn(_display.Name, window);

        Key("Right"); // the first key shows the frame where the focus is: on the newest unlocked level
        var menu = Shot("keys-menu");
        Assert.True(FrameAround(menu, LevelOne) > 150, $"no focus frame round level 1 ({FrameAround(menu, LevelOne)})");

        Key("Return");
        Thread.Sleep(400);
        var panel = Shot("keys-panel");
        Assert.True(FrameAround(panel, StartGame) > 150, $"no focus frame round 开始游戏 ({FrameAround(panel, StartGame)})");

        Key("Return");
        Assert.True(game.WaitForLine("[info] 加载玩家选择的角色:PlayerGreen", TimeSpan.FromSeconds(20)), game.Output);
        Thread.Sleep(1500);
        var play = Shot("keys-play");
        Assert.True(FrameAround(play, Continue) < 20, "a focus frame shows in play");
        Hold("Right", 500);
        Key("space");
        Thread.Sleep(800);

        Key("Escape");
        Thread.Sleep(400);
        var pause = Shot("keys-pause");
        Assert.True(FrameAround(pause, Continue) > 150, $"no focus frame round 继续游戏 ({FrameAround(pause, Continue)})");

        Key("Down");
        Key("Down");
        Key("Down");
        Key("Return");
        Thread.Sleep(400);
        Shot("keys-settings");
        Key("Escape");
        Thread.Sleep(300);
        var back = Shot("keys-pause-settings");
        Assert.True(FrameAround(back, Settings) > 150, $"closing the settings did not hand the focus back to 设置 ({FrameAround(back, Settings)})");

        Key("Up");
        var leave = Shot("keys-pause-return");
        Assert.True(FrameAround(leave, ReturnMain) > 150, $"no focus frame round 返回主菜单 ({FrameAround(leave, ReturnMain)})");
        Key("Return");
        var again = GameWindow.ScreenshotWhen(_display.Name, game, "keys-menu-again", s => FrameAround(s, LevelOne) > 150, TimeSpan.FromSeconds(15));
        Assert.True(FrameAround(again, LevelOne) > 150, $"back in the menu the focus is not on level 1 ({FrameAround(again, LevelOne)})");

        Key("Escape");
        Thread.Sleep(400);
        Shot("keys-quit-question");
        Key("Escape");
        Thread.Sleep(300);
        // The back key closed the question (its cancel); the game runs on.
        Assert.Null(game.WaitForExit(TimeSpan.FromMilliseconds(500)));
        Assert.DoesNotContain("[error]", game.Output);
    }

    private ChildProgram? _game;

    private Shot Shot(string name) => GameWindow.Screenshot(_display.Name, _game!, name);

    private void Key(string key)
    {
        GameWindow.Key(_display.Name, key);
        Thread.Sleep(250);
    }

    private void Hold(string key, int ms)
    {
        Xdotool("keydown", key);
        Thread.Sleep(ms);
        Xdotool("keyup", key);
    }

    private string Xdotool(params string[] args) => ChildProgram.RunTool("xdotool", _display.Name, args);
}
