namespace Engine.Audio;

/// <summary>Where sound goes: a real device, or nowhere with the same timing.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short description for the log ("device", "silent").</summary>
    string Name { get; }

    /// <summary>One voice per audio source; a voice plays one clip at a time.</summary>
    IAudioVoice CreateVoice();

    /// <summary>Scales every voice of this backend at once (0 silences all of them); backends without it ignore it.</summary>
    void SetMasterVolume(float volume) { }
}

public interface IAudioVoice : IDisposable
{
    /// <summary>Starts <paramref name="clip"/> from its beginning, replacing whatever this voice was playing.</summary>
    void Play(AudioClip clip, bool loop, float volume);

    void Stop();

    /// <summary>Holds the clip where it is; <see cref="Resume"/> goes on from there. Not playing meanwhile.</summary>
    void Pause();

    /// <summary>Goes on with a paused clip; does nothing when not paused.</summary>
    void Resume();

    /// <summary>True from <see cref="Play"/> until the clip ends (never, when looping) or <see cref="Stop"/>.</summary>
    bool IsPlaying { get; }

    /// <summary>Changes looping of the clip under way; switching it off lets the current pass finish.</summary>
    void SetLoop(bool loop);

    void SetVolume(float volume);
}
