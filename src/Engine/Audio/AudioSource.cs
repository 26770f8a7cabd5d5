namespace Engine.Audio;

/// <summary>
/// Plays one clip at a time on its object. <see cref="IsPlaying"/> turns false by itself when a clip that does not
/// loop has ended. Sound keeps real time: pausing the game (time scale 0) does not pause it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private IAudioVoice? _voice;
    private bool _loop;
    private float _volume = 1f;

    public AudioClip? clip { get; set; }

    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _voice?.SetLoop(value);
        }
    }

    /// <summary>Loudness in [0, 1].</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _voice?.SetVolume(_volume);
        }
    }

    public bool IsPlaying => _voice is not null && !IsDestroyed && _voice.IsPlaying;

    /// <summary>
    /// Plays <see cref="clip"/> from its start; nothing happens without a clip or on an inactive object. A sound
    /// the device cannot play is logged once per clip and stays silent: it never stops the action that asked for it.
    /// </summary>
    public void Play()
    {
        if (clip is null || IsDestroyed || !isActiveAndEnabled) return;
        try
        {
            _voice ??= AudioModule.For(gameObject.Scene.Runtime).Backend.CreateVoice();
            _voice.Play(clip, _loop, _volume);
        }
        // The sound stack fails in many ways (a refused buffer, a lost device, a voice limit); all mean silence.
        catch (Exception e)
        {
            if (clip.PlayFailureReported) return;
            clip.PlayFailureReported = true;
            Log.Error($"Sound '{clip.name}' cannot be played: {e.Message}");
        }
    }

    public void Stop() => _voice?.Stop();

    /// <summary>Holds the clip where it is (not playing meanwhile); <see cref="UnPause"/> goes on from there.</summary>
    public void Pause() => _voice?.Pause();

    public void UnPause()
    {
        if (!IsDestroyed && isActiveAndEnabled) _voice?.Resume();
    }

    // The voice is made with the source, not at its first sound, so that a first coin or stomp in play makes none.
    protected internal override void Awake() => _voice ??= AudioModule.For(gameObject.Scene.Runtime).Backend.CreateVoice();

    protected internal override void OnDeactivated()
    {
        base.OnDeactivated();
        _voice?.Stop();
    }

    protected internal override void OnRemoved()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
