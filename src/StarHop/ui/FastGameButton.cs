using Engine;
using Engine.UI;
using StarHop.Services;

namespace StarHop.UI;

/// <summary>Quick play: a freshly generated level in mode "Fast", free and without reward.</summary>
public class FastGameButton : Behaviour
{
    protected override void Start() => this.BindOwnButton(GoToPracticeScene);

    private void GoToPracticeScene()
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        SceneLoader.Instance?.SetGameMode("Fast");
        SceneLoader.Instance?.LoadScene(LevelScenes.RandomLevel);
    }
}
