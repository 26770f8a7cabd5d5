using Engine;
using Engine.Ads;
using Engine.Audio;
using Engine.Content;

namespace StarHop.Services;

/// <summary>
/// Plays the music and the short effects by name. One manager lives for the whole run: it survives scene loads,
/// plays music on its first own source and effects on the first idle of its effect sources.
/// </summary>
public class AudioManager : Behaviour
{
    public static AudioManager? instance;

    public int audioCount = 8;
    public AudioSource? bgmSource;
    private List<AudioSource> sfxSources = new();
    private Dictionary<string, AudioClip> sfxClips = new();
    private Action<bool>? _onAdShowing;
    private bool _musicPausedForAd;

    protected override void Awake()
    {
        if (IsLive(instance))
        {
            instance!.StopAllAudio();
            GameObject.Destroy(gameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
        bgmSource = GetComponent<AudioSource>();
        sfxSources = new List<AudioSource>(Math.Max(audioCount, 0));
        for (int i = 0; i < audioCount; i++) sfxSources.Add(gameObject.AddComponent<AudioSource>());
        // Room for every effect, so that the first of each in play does not grow the map.
        sfxClips = new Dictionary<string, AudioClip>(32);
        _settings = GameSettings.Current;
        _settings.Changed += ApplyVolumes;
        ApplyVolumes();
        Advertising.ShowingChanged += _onAdShowing = OnAdShowing;
    }

    private GameSettings? _settings;

    protected override void OnDestroy()
    {
        // A destroyed manager (its runtime ended, or it was a duplicate) is no manager for the callers that ask.
        if (instance == this) instance = null;
        if (_onAdShowing is not null) Advertising.ShowingChanged -= _onAdShowing;
        if (_settings is not null) _settings.Changed -= ApplyVolumes;
    }

    /// <summary>The player's music and effect volumes on every source, including sounds already playing.</summary>
    public void ApplyVolumes()
    {
        var settings = _settings ?? GameSettings.Current;
        if (bgmSource is not null) bgmSource.volume = settings.MusicGain;
        for (int i = 0; i < sfxSources.Count; i++) sfxSources[i].volume = settings.EffectsGain;
    }

    /// <summary>The music holds while an ad plays its own sound track, and goes on where it was afterwards.</summary>
    private void OnAdShowing(bool showing)
    {
        if (bgmSource is null) return;
        if (showing)
        {
            _musicPausedForAd = bgmSource.IsPlaying;
            if (_musicPausedForAd) bgmSource.Pause();
        }
        else if (_musicPausedForAd)
        {
            _musicPausedForAd = false;
            bgmSource.UnPause();
        }
    }

    public void PlayBGM(string clipName, bool loop)
    {
        var clip = Resources.Load<AudioClip>("Audio/BGM/" + clipName);
        if (clip is null)
        {
            Log.Error("无法找到名为 " + clipName + " 的背景音乐资源");
            return;
        }
        if (bgmSource is null) return;
        bgmSource.clip = clip;
        bgmSource.loop = loop;
        bgmSource.Play();
    }

    public void StopBGM() => bgmSource?.Stop();

    public void StopAllAudio()
    {
        bgmSource?.Stop();
        for (int i = 0; i < sfxSources.Count; i++) sfxSources[i].Stop();
    }

    public void PlaySFX(string clipName)
    {
        var clip = GetEffect(clipName);
        if (clip is null) return;
        for (int i = 0; i < sfxSources.Count; i++)
        {
            var source = sfxSources[i];
            if (source.IsPlaying) continue;
            source.clip = clip;
            source.Play();
            return;
        }
        Log.Warning("所有音效源都在播放，无法播放新的音效");
    }

    public void PlaySFXWithMyOwnAudioSource(AudioSource? audio, string clipName)
    {
        if (!IsLive(audio))
        {
            PlaySFX(clipName);
            Log.Error("该物体没有自己的音源，已使用默认音源");
            return;
        }
        var clip = GetEffect(clipName);
        if (clip is null) return;
        audio!.clip = clip;
        audio.volume = (_settings ?? GameSettings.Current).EffectsGain;
        audio.Play();
    }

    /// <summary>The cached effect, loading it on first use; a missing one is reported on every call.</summary>
    private AudioClip? GetEffect(string clipName)
    {
        if (sfxClips.TryGetValue(clipName, out var cached)) return cached;
        var clip = Resources.Load<AudioClip>("Audio/SFX/" + clipName);
        if (clip is null)
        {
            Log.Error("无法找到名为 " + clipName + " 的音效资源");
            return null;
        }
        sfxClips[clipName] = clip;
        return clip;
    }

    internal IReadOnlyList<AudioSource> EffectSources => sfxSources;
}
