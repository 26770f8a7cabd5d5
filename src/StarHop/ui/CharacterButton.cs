using Engine;
using Engine.UI;
using StarHop.Services;

namespace StarHop.UI;

/// <summary>The main menu's character button: opens the character window when the scene holds one.</summary>
public class CharacterButton : Behaviour
{
    /// <summary>Object name of the character window in the menu.</summary>
    public const string WindowName = "SelectCharacter";

    /// <summary>The window to open; when unset, the scene's object named "SelectCharacter".</summary>
    public GameObject? window;

    protected override void Start() => this.BindOwnButton(Open);

    private void Open()
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        window ??= FindWindow();
        if (window is null)
        {
            Toast.instance?.Text("角色商店即将开放，敬请期待");
            return;
        }
        window.SetActive(true);
    }

    private static GameObject? FindWindow()
    {
        GameObject? found = null;
        Runtime.Current.Scenes.ForEachObject(go =>
        {
            if (found is null && go.name == WindowName) found = go;
        });
        return found;
    }
}
