using Engine;
using Engine.UI;
using StarHop.Data;

namespace StarHop.UI;

/// <summary>
/// Where the keys start in the main menu: on the button of the newest unlocked level, the one a player most
/// likely wants next. Done once, as soon as the level list has built its page.
/// </summary>
public class MenuFocus : Behaviour
{
    protected override void Update()
    {
        var list = LevelSelect.Instance;
        if (list is null || list.IsDestroyed)
        {
            enabled = false;
            return;
        }
        if (list.Buttons.Count == 0) return;
        enabled = false;
        int unlocked = PlayerDataLoader.Instance?.Level ?? 1;
        foreach (var button in list.Buttons)
            if (button.GetComponent<LevelSelect.LevelButton>() is { } b && b.level == unlocked)
            {
                FocusNavigator.For(Runtime.Current).Select(button);
                return;
            }
    }
}
