using Engine;
using Engine.UI;

namespace StarHop.Services;

/// <summary>Turns the back key, and the button it sits on, into a quit question with confirm and cancel.</summary>
public class QuitGame : Behaviour
{
    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button is null)
        {
            Log.Error("请将退出游戏脚本挂载到退出游戏按钮上");
            return;
        }
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(HandleBackButton);
    }

    protected override void Update()
    {
        if (Input.GetButtonDown(Layout.GameInput.Back)) HandleBackButton();
    }

    private void HandleBackButton()
    {
        var toast = Toast.instance;
        if (toast is null) return;
        toast.TextAndConfirm("退出游戏", OnYesClicked);
        // Escape and then Enter should not end the game: the keys start on staying.
        FocusNavigator.For(Runtime.Current).Select(toast.cancelButton);
    }

    private void OnYesClicked() => Runtime.Current.RequestQuit();
}
