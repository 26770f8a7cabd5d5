using Engine;
using Engine.Audio;

namespace StarHop.Tests.Play;

/// <summary>
/// A silent sound backend that remembers the name of every clip it was asked to play, in order, so that tests can
/// assert which effects a step asked for (and how often).
/// </summary>
internal sealed class SoundLog : IAudioBackend
{
    private readonly SilentAudioBackend _silent;
    private readonly List<string> _played = new();

    private SoundLog(Runtime runtime) => _silent = new SilentAudioBackend(() => runtime.UnscaledTime);

    public string Name => "recording";

    public IReadOnlyList<string> Played => _played;

    public int Count(string clipName)
    {
        int n = 0;
        foreach (var name in _played)
            if (name == clipName) n++;
        return n;
    }

    public void Clear() => _played.Clear();

    /// <summary>When set, every play is recorded and then refused with an exception, as a failing device does.</summary>
    public bool Refuse { get; set; }

    /// <summary>Installs the log as the runtime's sound backend; call before the game's own set-up.</summary>
    public static SoundLog Install(Runtime runtime)
    {
        var log = new SoundLog(runtime);
        AudioSetup.Install(runtime, log);
        return log;
    }

    public IAudioVoice CreateVoice() => new Voice(_silent.CreateVoice(), _played, this);

    public void Dispose() => _silent.Dispose();

    private sealed class Voice(IAudioVoice inner, List<string> played, SoundLog owner) : IAudioVoice
    {
        public void Play(AudioClip clip, bool loop, float volume)
        {
            played.Add(clip.name);
            if (owner.Refuse) throw new InvalidOperationException("Ensure that the buffer length is non-zero.");
            inner.Play(clip, loop, volume);
        }

        public void Stop() => inner.Stop();
        public void Pause() => inner.Pause();
        public void Resume() => inner.Resume();
        public bool IsPlaying => inner.IsPlaying;
        public void SetLoop(bool loop) => inner.SetLoop(loop);
        public void SetVolume(float volume) => inner.SetVolume(volume);
        public void Dispose() => inner.Dispose();
    }
}
