using Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Engine.Desktop;

/// <summary>Sound through MonoGame's sound effects (OpenAL): one effect per clip, one instance per voice.</summary>
public sealed class DesktopAudioBackend : IAudioBackend
{
    private readonly List<SoundEffect> _effects = new();
    private bool _disposed;

    private DesktopAudioBackend() { }

    public string Name => "device";

    /// <summary>The device backend, or null with the reason when no sound device can be opened.</summary>
    public static DesktopAudioBackend? TryCreate(out string? reason)
    {
        try
        {
            // Opening a tiny effect is what fails without a device, so fail here rather than at the first sound.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            reason = null;
            return new DesktopAudioBackend();
        }
        catch (Exception e)
        {
            // Whatever way the sound stack fails (no device, no library), the game goes on silent.
            reason = e.Message;
            return null;
        }
    }

    public IAudioVoice CreateVoice() => new Voice(this);

    public void SetMasterVolume(float volume) => SoundEffect.MasterVolume = Math.Clamp(volume, 0f, 1f);

    private SoundEffect EffectOf(AudioClip clip)
    {
        if (clip.BackendData is SoundEffect { IsDisposed: false } cached) return cached;
        var effect = new SoundEffect(clip.Pcm16, clip.frequency, clip.channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        clip.BackendData = effect;
        _effects.Add(effect);
        return effect;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var e in _effects) e.Dispose();
        _effects.Clear();
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly DesktopAudioBackend _owner;
        private SoundEffectInstance? _instance;
        private SoundEffect? _effect;

        public Voice(DesktopAudioBackend owner) => _owner = owner;

        public void Play(AudioClip clip, bool loop, float volume)
        {
            // The device refuses an empty buffer; an empty clip ends as soon as it starts, as on the silent backend.
            if (_owner._disposed || clip.Pcm16.Length == 0)
            {
                Stop();
                return;
            }
            var effect = _owner.EffectOf(clip);
            if (_instance is null || _effect != effect || _instance.IsDisposed)
            {
                _instance?.Dispose();
                _instance = effect.CreateInstance();
                _effect = effect;
            }
            else _instance.Stop();
            _instance.IsLooped = loop;
            _instance.Volume = Math.Clamp(volume, 0f, 1f);
            _instance.Play();
        }

        public void Stop()
        {
            if (_instance is { IsDisposed: false }) _instance.Stop();
        }

        public void Pause()
        {
            if (_instance is { IsDisposed: false } i && i.State == SoundState.Playing) i.Pause();
        }

        public void Resume()
        {
            if (_instance is { IsDisposed: false } i && i.State == SoundState.Paused) i.Resume();
        }

        public bool IsPlaying => _instance is { IsDisposed: false } i && i.State == SoundState.Playing;

        public void SetLoop(bool loop)
        {
            if (_instance is { IsDisposed: false } i) i.IsLooped = loop;
        }

        public void SetVolume(float volume)
        {
            if (_instance is { IsDisposed: false } i) i.Volume = Math.Clamp(volume, 0f, 1f);
        }

        public void Dispose()
        {
            _instance?.Dispose();
            _instance = null;
        }
    }
}

/// <summary>The window host's sound: the device when one opens, else silence with one warning.</summary>
public static class DesktopAudio
{
    /// <summary>Installs the device's backend on the runtime (before the game's own audio set-up).</summary>
    public static Audio.AudioModule Install(Runtime runtime)
    {
        var existing = runtime.GetModule<Audio.AudioModule>();
        if (existing is not null) return existing;
        var device = DesktopAudioBackend.TryCreate(out var reason);
        if (device is not null) return Audio.AudioSetup.Install(runtime, device);
        Log.Warning($"No sound device ({reason}); sound is silent");
        return Audio.AudioSetup.Install(runtime, new Audio.SilentAudioBackend(() => runtime.UnscaledTime));
    }
}

/// <summary>The window host's UI: the module with the game's font, drawn over the world.</summary>
public static class DesktopUi
{
    public static UI.UiModule Install(DesktopHost host, string? fontPath)
    {
        var module = UI.UiSetup.Install(host.Runtime, fontPath);
        if (!module.DrawPassAdded)
        {
            host.AddDrawPass(new UI.UiDrawPass());
            module.DrawPassAdded = true;
        }
        return module;
    }
}
