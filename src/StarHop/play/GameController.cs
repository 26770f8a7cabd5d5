/*
 * Carries one attempt from set-up to the result screen. Awake publishes the instance and reads the
 * preferences, then Start clones the character and subscribes to the two signals that end an
 * attempt: Win, invoked by the goal flag, and the character's PlayerDie. Both lead to GameOver,
 * which credits a win in Level mode to the profile and the level records and opens the settlement
 * window. RestartGame reloads the scene for another try.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Storage;
using StarHop.Data;
using StarHop.Services;
using StarHop.UI;

namespace StarHop.Play;

/// <summary>
/// Runs one attempt at a level: reads the game mode and level number handed over by the menus, creates the chosen
/// character, starts the music, and processes the end of the attempt exactly once.
/// </summary>
public class GameController : Behaviour
{
    private static GameController? s_instance;

    public static GameController? Instance => s_instance;

    public string playerName = "PlayerGreen";
    public float underGroundBoundary = -6;
    public readonly Signal Win = new();

    public string GameMode { get; private set; } = "";
    public int LevelNumber { get; private set; }
    public Player? PlayerInstance { get; private set; }

    protected bool isGameOver;
    public bool isWin;
    /// <summary>
    /// Holds the start time while the attempt runs and the elapsed seconds once a win is credited
    /// to the profile: started at 12 and won at 47.5, it goes from 12 to 35.5.
    /// </summary>
    public float clearanceTime;

    internal bool IsGameOver => isGameOver;

    protected override void Awake()
    {
        s_instance = this;
        playerName = CharacterData.defaultPlayerName;
        InitialGame();
    }

    protected void InitialGame()
    {
        // Missing keys give an empty mode and level 0; with a mode other than "Level", GameOver
        // skips coins, progress and records.
        GameMode = Preferences.GetString(Layout.PreferenceKeys.GameMode, "");
        Log.Info("游戏模式" + GameMode);
        LevelNumber = Preferences.GetInt(Layout.PreferenceKeys.LevelNumber, 0);
        isGameOver = false;
    }

    protected override void Start()
    {
        CreatePlayer();
        AudioManager.instance?.PlayBGM("Beat One", true);
        Win.AddListener(PlayerWin);
        if (PlayerInstance is null) return;
        PlayerInstance.PlayerDie.AddListener(PlayerFailure);
        clearanceTime = Time.time;
    }

    protected void CreatePlayer()
    {
        var selected = PlayerDataLoader.Instance?.SelectCharacterName;
        if (!string.IsNullOrEmpty(selected))
        {
            Log.Info("加载玩家选择的角色:" + selected);
            playerName = selected;
        }
        if (string.IsNullOrEmpty(playerName))
        {
            playerName = "PlayerGreen";
            Log.Error("玩家姓名字符串为空");
        }
        var template = Resources.Load<Template>("Stencils/Player/" + playerName);
        if (template is null)
        {
            Log.Error("没找到玩家");
            Toast.instance?.Text("无法创建玩家角色，请联系程序员反馈BUG");
            return;
        }
        var clone = GameObject.Instantiate(template);
        clone.transform.position = Vector3.Zero;
        if (FellowCamera.Instance is not null) FellowCamera.Instance.fellowTarget = clone.transform;
        PlayerInstance = clone.GetComponent<Player>();
        if (PlayerInstance is null) Log.Error("生成的对象不是玩家");
    }

    protected void PlayerWin()
    {
        isWin = true;
        GameOver(true);
    }

    protected void PlayerFailure() => GameOver(false);

    protected void GameOver(bool isWin)
    {
        // The flag can be touched again and a death can follow a win, so later calls stop here
        // before anything is credited twice.
        if (isGameOver) return;
        isGameOver = true;
        AudioManager.instance?.PlaySFX("结算音乐");
        int coinsToShow = 0;
        // Attempts that keep no records still tell how long they took; clearanceTime holds the start time then.
        float duration = Time.time - clearanceTime;
        float? best = null;
        bool newBest = false;
        if (GameMode == "Level")
        {
            var profile = PlayerDataLoader.Instance;
            // Player.Die empties the coins before it signals, so a death gives 0 here, while a win
            // still has what was collected.
            int held = PlayerInstance?.coin ?? 0;
            if (isWin && profile is not null)
            {
                profile.Coin = profile.Coin + held;
                // Progress only goes up: winning level 3 with Level at 3 makes it 4, while
                // replaying level 1 with Level at 4 leaves it.
                if (profile.Level < LevelNumber + 1) profile.Level = LevelNumber + 1;
                clearanceTime = Time.time - clearanceTime;
                duration = clearanceTime;
                var records = LevelData.instance;
                if (records is not null)
                {
                    // Copied out before UpdateLevelData runs, so the new time is compared with the
                    // earlier record. With 40 before, 35.5 is a new best; with 30 before, best
                    // stays 30; an equal time is not new.
                    float? before = records.levelData.TryGetValue(LevelNumber, out var record) ? record.clearanceTime : null;
                    records.UpdateLevelData(LevelNumber, clearanceTime);
                    newBest = before is null || clearanceTime < before;
                    best = newBest ? clearanceTime : before;
                }
                Log.Info($"通关时长：{clearanceTime}");
            }
            coinsToShow = held;
        }
        var window = SettlementWindow.Instance;
        window?.ShowSettlementWindow(isWin, coinsToShow);
        if (isWin) window?.ShowClearTime(duration, best, newBest);
    }

    public void RestartGame()
    {
        if (PlayerInstance is not null) PlayerInstance.Coin = 0;
        if (isWin)
        {
            var profile = PlayerDataLoader.Instance;
            if (profile is not null)
            {
                // A replay costs one stamina after a win and nothing after a failure. At 0 the
                // scene is not reloaded and the toast is given BackToMenu.
                if (profile.Stamina <= 0)
                {
                    Toast.instance?.TextAndConfirm("体力不足", BackToMenu);
                    return;
                }
                profile.Stamina = profile.Stamina - 1;
            }
        }
        SceneLoader.Instance?.ReloadCurrentScene();
    }

    private static void BackToMenu()
    {
        SceneLoader.Instance?.LoadScene("Main");
        AudioManager.instance?.PlaySFX("点击按钮");
    }
}
