using System.Collections;
using Engine;
using Engine.Storage;
using Engine.UI;

namespace StarHop.Services;

/// <summary>
/// Changes scenes: stops the audio, shows the loading screen (the loader's children) and loads in the background
/// with the progress bar following the load, falling back to an immediate load when it takes longer than
/// <see cref="maxTime"/> seconds of game time. Also hands the game mode and level number to the next scene.
/// </summary>
public class SceneLoader : Behaviour
{
    private static SceneLoader? s_instance;

    public static SceneLoader? Instance => s_instance;

    public Slider? progressBar;
    public string sceneName = "";
    public bool loadSceneOnStart;
    public float maxTime = 5;
    protected float startTime;

    internal float StartTime => startTime;

    protected override void Awake() => s_instance = this;

    protected override void Start()
    {
        if (loadSceneOnStart) LoadScene(sceneName);
    }

    public void LoadScene(string loadSceneName)
    {
        startTime = Time.time;
        if (IsLive(AudioManager.instance)) AudioManager.instance!.StopAllAudio();
        ShowUI();
        StartCoroutine(Loading(loadSceneName));
    }

    private IEnumerator Loading(string name)
    {
        var operation = SceneManager.LoadSceneAsync(name);
        while (true)
        {
            if (operation is null || operation.isDone) yield break;
            if (progressBar is not null) progressBar.value = Math.Clamp(operation.progress, 0f, 1f);
            if (Time.time - startTime > maxTime)
            {
                Log.Error("异步加载场景的方法卡死了，已使用备用方案");
                SceneManager.LoadScene(name);
                yield break;
            }
            yield return null;
        }
    }

    public void ReloadCurrentScene()
    {
        if (IsLive(AudioManager.instance)) AudioManager.instance!.StopAllAudio();
        ShowUI();
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    public void SetGameMode(string gameMode) => Preferences.SetString(Layout.PreferenceKeys.GameMode, gameMode);

    public void SetLevelNumber(int n) => Preferences.SetInt(Layout.PreferenceKeys.LevelNumber, n);

    private void ShowUI()
    {
        for (int i = 0; i < transform.ChildCount; i++) transform.GetChild(i).gameObject.SetActive(true);
    }
}
