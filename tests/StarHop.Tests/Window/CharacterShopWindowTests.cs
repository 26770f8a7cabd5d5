using WindowTesting;

namespace StarHop.Tests.Window;

/// <summary>
/// Buying and choosing the yellow character in a real window with real clicks, then playing level 1 with it.
/// Window points are for a 1280x720 window, where the 1920x1080 layout is drawn at two thirds. Screenshots are
/// taken with the game's own F12 key; set STARHOP_TEST_SHOTS to a folder to keep them.
/// </summary>
[Collection(nameof(CharacterShopWindowTests))]
public class CharacterShopWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture _display;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starhop-shop-" + Guid.NewGuid().ToString("N"));

    public CharacterShopWindowTests(DisplayFixture display)
    {
        _display = display;
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string Data => Path.Combine(_dir, "data");

    private static bool Yellow((int R, int G, int B) c) => c.R > 200 && c.G > 160 && c.B < 120;

    [WindowFact(NeedsXdotool = true)]
    public void Yellow_is_bought_and_chosen_with_the_pointer_and_jumps_again_in_the_air_in_level_1()
    {
        StarHop.Tests.Data.SavedProfile.Write(Data, coins: 1000);
        using var game = GameWindow.Start(_display.Name, Data, null, "--size", "1280x720");
        var window = Xdotool("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString()).Split('\n')[0].Trim();
        Assert.True(window.Length > 0, $"the game's window did not appear:\n{game.Output}");
        // Without a window manager the keys go to the focused window, which need not be the game's.
        Xdotool("windowfocus", window);
        GameWindow.WaitUntilDrawn(_display.Name, window);

        Click(window, 252, 652);                  // the menu's character button, first of the bottom row
        var cards = Screenshot(game, "window");
        Assert.True(cards.Count(760, 240, 870, 420, Yellow) > 2000, "no yellow character on the second card");
        Click(window, 813, 267);                  // the yellow card, above its button
        Click(window, 747, 553);                  // 购买
        Assert.True(game.WaitForLine("[info] 玩家拥有角色的数据已成功保存！", TimeSpan.FromSeconds(5)), game.Output);
        Screenshot(game, "bought");
        Click(window, 640, 473);                  // the message box's confirm
        Click(window, 747, 553);                  // 选择, on the same button
        Assert.True(game.WaitForLine("[info] 切换角色为：PlayerYellow]", TimeSpan.FromSeconds(5)), game.Output);
        Screenshot(game, "chosen");
        Click(window, 1020, 127);                 // close the detail panel
        Click(window, 1020, 127);                 // close the window
        Click(window, 357, 320);                  // level 1 in the level list
        Click(window, 500, 413);                  // the level panel's 开始游戏
        Assert.True(game.WaitForLine("[info] 加载玩家选择的角色:PlayerYellow", TimeSpan.FromSeconds(20)), game.Output);
        Thread.Sleep(1500);

        var standing = Screenshot(game, "standing");
        Key("space");
        Thread.Sleep(280);
        Key("space");
        Thread.Sleep(230);
        var air = Screenshot(game, "air");

        // The camera keeps the character in the same place on screen, so it is there in both pictures.
        Assert.True(standing.Count(600, 370, 680, 460, Yellow) > 1000, "no yellow character standing: " + standing.Describe(640, 420));
        Assert.True(air.Count(600, 370, 680, 460, Yellow) > 1000, "no yellow character in the air: " + air.Describe(640, 420));
        // Standing, the ground fills the bottom of the picture below the character. One jump rises some 160 px at
        // this size, which leaves the ground in the bottom band; only the jump in the air lifts it out of sight.
        var ground = Colours(standing, 560, 500, 720, 560);
        int before = standing.Count(560, 640, 720, 715, c => ground.Contains(c));
        int after = air.Count(560, 640, 720, 715, c => ground.Contains(c));
        Assert.True(before > 6000, $"the ground is not below the standing character ({before} pixels)");
        Assert.True(after < 600, $"the ground is still in sight in the air ({after} pixels): no air jump");
        Assert.DoesNotContain("[error]", game.Output);
    }

    private static HashSet<(int, int, int)> Colours(Shot shot, int x0, int y0, int x1, int y1)
    {
        var set = new HashSet<(int, int, int)>();
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
            set.Add(shot.At(x, y));
        return set;
    }

    private Shot Screenshot(ChildProgram game, string name)
    {
        var shot = GameWindow.Screenshot(_display.Name, game, "shop-" + name);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        return shot;
    }

    private void Click(string window, int x, int y) => GameWindow.Click(_display.Name, window, x, y);

    private void Key(string key) => GameWindow.Key(_display.Name, key);

    private string Xdotool(params string[] args) => ChildProgram.RunTool("xdotool", _display.Name, args);
}
