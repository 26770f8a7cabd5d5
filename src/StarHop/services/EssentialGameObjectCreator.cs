using Engine;

namespace StarHop.Services;

/// <summary>
/// Makes sure every scene has the audio manager, a message box under its canvas, the touch overlay and the pause
/// menu, cloning each from its template at the creation step so they exist before any start step.
/// </summary>
public class EssentialGameObjectCreator : Behaviour
{
    public Template? audioManager;
    public Template? toast;
    public Template? playerInterface;
    public Template? pauseMenu;

    protected override void Awake()
    {
        if (!IsLive(AudioManager.instance) && audioManager is not null) GameObject.Instantiate(audioManager);

        if (toast is not null && !IsLive(Toast.instance))
        {
            var canvas = GameObject.Find("Canvas") ?? GameObject.Find("WindowCanvas");
            if (canvas is not null) GameObject.Instantiate(toast, canvas.transform);
        }
        else
        {
            Log.Error("无法添加Toast");
        }

        if (GameObject.Find("PlayerInterface") is null)
        {
            if (playerInterface is null) Log.Error("没为玩家交互界面赋值");
            else GameObject.Instantiate(playerInterface);
        }

        if (pauseMenu is not null) GameObject.Instantiate(pauseMenu);
        else Log.Error("暂停菜单预制体没赋值");
    }
}
