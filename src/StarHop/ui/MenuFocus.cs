using Engine;
using Engine.UI;
using StarHop.Data;

namespace StarHop.UI;

/// <summary>
/// Where the keys start in the main menu: on the button of the newest unlocked level, the one a player most
/// likely wants next, or the first level of the page shown. Done once, as soon as the level list has built its page.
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
        var navigator = FocusNavigator.For(Runtime.Current);
        foreach (var button in list.Buttons)
            if (button.GetComponent<LevelSelect.LevelButton>() is { } b && b.level == unlocked)
            {
                navigator.Select(button);
                return;
            }
        // The list opened on the page after the newest level (it ended a page): the keys start on that page, not
        // on whatever control happens to lie first on the screen (an ad button).
        navigator.Select(list.Buttons[0]);
    }
}
