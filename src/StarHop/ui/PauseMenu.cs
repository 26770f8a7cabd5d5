using Engine;
using Engine.UI;
using StarHop.Play;
using StarHop.Services;

namespace StarHop.UI;

/// <summary>The pause button and menu of a level: freezes game time while the player decides.</summary>
public class PauseMenu : Behaviour
{
    internal Button? pauseGame;
    internal GameObject? pauseMenuPanel;
    internal Button? continueButton;
    internal Button? restartGameButton;
    internal Button? returnMainMenuButton;

    /// <summary>Opens the scene's settings window over the menu; the game stays paused meanwhile.</summary>
    internal Button? settingsButton;

    protected override void Start()
    {
        ButtonBinding.Bind(pauseGame, PauseGame);
        ButtonBinding.Bind(continueButton, Continue);
        ButtonBinding.Bind(restartGameButton, RestartGame);
        ButtonBinding.Bind(returnMainMenuButton, ReturnMainMenu);
        ButtonBinding.Bind(settingsButton, OpenSettings);
    }

    private static void OpenSettings()
    {
        if (SettingsWindow.Instance is { IsDestroyed: false } window) window.Open();
    }

    /// <summary>
    /// On the desktop the back key (Escape, the gamepad's B) and the pause key (P unless rebound, the gamepad's
    /// Start) open and close the menu, as the pause button does. Only a menu
    /// with a panel answers them: the menus' stand-in has none, and a key that stopped the game there unseen
    /// would leave the next level frozen.
    /// </summary>
    protected override void Update()
    {
        if (pauseMenuPanel is null) return;
        bool focused = Runtime.Current.IsFocused;
        bool lostFocus = _hadFocus && !focused;
        _hadFocus = focused;
        if (GameController.Instance?.IsGameOver == true) return;
        // A player who switches to another window finds the level waiting for them, as after the pause button.
        if (lostFocus)
        {
            if (!pauseMenuPanel.activeSelf && Time.timeScale != 0) PauseGame();
            return;
        }
        if (!Input.GetButtonDown(Layout.GameInput.Back) && !Input.GetButtonDown(Layout.GameInput.Pause)) return;
        // A window over the menu (the settings, a message) is closed by its own back key first.
        if (FocusNavigator.For(Runtime.Current).topScope is { } top && top.gameObject != pauseMenuPanel) return;
        if (pauseMenuPanel.activeSelf) Continue();
        else PauseGame();
    }

    private bool _hadFocus = true;

    public void PauseGame()
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        Time.timeScale = 0;
        pauseMenuPanel?.SetActive(true);
    }

    public void Continue()
    {
        Time.timeScale = 1;
        pauseMenuPanel?.SetActive(false);
        AudioManager.instance?.PlaySFX("点击按钮");
    }

    public void RestartGame()
    {
        Time.timeScale = 1;
        GameController.Instance?.RestartGame();
        AudioManager.instance?.PlaySFX("点击按钮");
    }

    public void ReturnMainMenu()
    {
        Time.timeScale = 1;
        SceneLoader.Instance?.LoadScene("Main");
        AudioManager.instance?.PlaySFX("点击按钮");
    }
}
