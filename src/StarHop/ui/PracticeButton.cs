using Engine;
using Engine.UI;
using StarHop.Services;

namespace StarHop.UI;

/// <summary>Opens the practice scene in mode "Practice", free and without reward.</summary>
public class PracticeButton : Behaviour
{
    protected override void Start() => this.BindOwnButton(GoToPracticeScene);

    private void GoToPracticeScene()
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        SceneLoader.Instance?.SetGameMode("Practice");
        SceneLoader.Instance?.LoadScene("Practice");
    }
}
