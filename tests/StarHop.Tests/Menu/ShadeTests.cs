using System.Numerics;
using Engine;
using Engine.UI;

namespace StarHop.Tests.Menu;

/// <summary>The dimming behind an open window and the loading screen, in windows of other shapes than the menu's own.</summary>
public class ShadeTests
{
    [Theory]
    [InlineData(1500, 800, "message")]
    [InlineData(1500, 800, "level")]
    [InlineData(1500, 800, "characters")]
    [InlineData(1000, 900, "message")]
    [InlineData(2560, 1080, "level")]
    public void An_open_window_dims_the_whole_window_and_takes_every_click(int width, int height, string open)
    {
        using var m = new MenuScene(level: 3);
        m.Host.Runtime.ScreenSize = new Vector2(width, height);
        switch (open)
        {
            case "message": m.Open(5); break;
            case "level": m.Open(1); break;
            default: m.Click("CharacterButton"); break;
        }
        m.Host.Step();

        // The message box and the level panel each dim with a "Panel" of their own; only the open one is found.
        var shade = ActiveShade(open == "characters" ? "CharacterWindow" : "Panel");
        var onScreen = shade.rectTransform.canvas!.ToScreen(shade.rectTransform.rect);
        Assert.True(onScreen.x <= 0 && onScreen.y <= 0 && onScreen.xMax >= width && onScreen.yMax >= height,
            $"the shade {onScreen} leaves part of the {width}×{height} window bright");
        // A click at the window's very edge, beside the menu's own picture, lands on the shade.
        Assert.Same(shade.gameObject, m.Host.Runtime.GetModule<UiModule>()!.Raycast(new Vector2(2, height / 2f)));
    }

    [Fact]
    public void The_loading_screen_covers_a_window_wider_than_the_menu()
    {
        using var m = new MenuScene(level: 3);
        m.Host.Runtime.ScreenSize = new Vector2(1500, 800);
        StarHop.Services.SceneLoader.Instance!.LoadScene("1");
        m.Host.Runtime.GetModule<UiModule>()!.UpdateLayout();

        var screen = ActiveShade("LoadingScreen");
        var onScreen = screen.rectTransform.canvas!.ToScreen(screen.rectTransform.rect);
        Assert.True(onScreen.x <= 0 && onScreen.y <= 0 && onScreen.xMax >= 1500 && onScreen.yMax >= 800,
            $"the loading screen {onScreen} leaves the menu showing beside it");
    }

    private static Image ActiveShade(string name)
    {
        var go = GameObject.Find(name) ?? throw new InvalidOperationException($"no open {name}");
        return go.GetComponent<Image>() ?? throw new InvalidOperationException($"{name} has no image");
    }
}
