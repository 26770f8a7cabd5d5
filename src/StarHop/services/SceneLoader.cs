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
            if (operation is null || operation.error is not null)
            {
                LoadFailed(name);
                yield break;
            }
            if (operation.isDone) yield break;
            if (progressBar is not null) progressBar.value = Math.Clamp(operation.progress, 0f, 1f);
            if (Time.time - startTime > maxTime)
            {
                Log.Error("异步加载场景的方法卡死了，已使用备用方案");
                SceneManager.LoadScene(name);
                // A load that worked has replaced this scene, loader and routine with it, by the next frame.
                yield return null;
                LoadFailed(name);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// The scene is missing or broken (the engine has logged why): the player stays in this scene, which still
    /// works, with the loading screen down, the music back on and a word in the message box.
    /// </summary>
    private void LoadFailed(string name)
    {
        Log.Error($"无法加载场景 {name}，留在当前场景");
        for (int i = 0; i < transform.ChildCount; i++) transform.GetChild(i).gameObject.SetActive(false);
        if (IsLive(AudioManager.instance) && AudioManager.instance!.bgmSource is { clip: not null } music) music.Play();
        if (IsLive(Toast.instance)) Toast.instance!.Text("加载失败，请稍后再试。");
    }

    public void ReloadCurrentScene()
    {
        if (IsLive(AudioManager.instance)) AudioManager.instance!.StopAllAudio();
        ShowUI();
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
        StartCoroutine(ReloadWatch(SceneManager.GetActiveScene().name));
    }

    /// <summary>
    /// A reload that worked has replaced this loader by the end of the frame it was asked in; one still here two
    /// resumptions later saw it fail. (Asked between frames, the first resumption comes before the switch.)
    /// </summary>
    private IEnumerator ReloadWatch(string name)
    {
        yield return null;
        yield return null;
        LoadFailed(name);
    }

    public void SetGameMode(string gameMode) => Preferences.SetString(Layout.PreferenceKeys.GameMode, gameMode);

    public void SetLevelNumber(int n) => Preferences.SetInt(Layout.PreferenceKeys.LevelNumber, n);

    private void ShowUI()
    {
        for (int i = 0; i < transform.ChildCount; i++) transform.GetChild(i).gameObject.SetActive(true);
    }
}
