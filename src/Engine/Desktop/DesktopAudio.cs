using Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Engine.Desktop;

/// <summary>Sound through MonoGame's sound effects (OpenAL): one effect per clip held in memory, streamed clips fed from their files.</summary>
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
        var effect = new SoundEffect(clip.Pcm16!, clip.frequency, clip.channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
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

    /// <summary>
    /// One voice per audio source. A clip held in memory plays through an instance of its effect, kept per effect so
    /// that switching clips back and forth makes no new instances; a streamed clip plays through a dynamic instance
    /// fed from its file a few short buffers ahead, one reused buffer read at a time.
    /// </summary>
    private sealed class Voice : IAudioVoice
    {
        private const int StreamBuffers = 3;
        private const double StreamBufferSeconds = 0.25;

        private readonly DesktopAudioBackend _owner;
        private readonly Dictionary<SoundEffect, SoundEffectInstance> _instances = new();
        private SoundEffectInstance? _instance;

        private DynamicSoundEffectInstance? _stream;
        private AudioClip? _streamClip;
        private FileStream? _file;
        private byte[] _chunk = Array.Empty<byte>(), _scratch = Array.Empty<byte>();
        private int _frame;
        private bool _loop, _ended;

        public Voice(DesktopAudioBackend owner) => _owner = owner;

        public void Play(AudioClip clip, bool loop, float volume)
        {
            if (_owner._disposed) return;
            Stop();
            _loop = loop;
            volume = Math.Clamp(volume, 0f, 1f);
            // The device refuses an empty buffer; an empty clip ends as soon as it starts, as on the silent backend.
            if (clip.samples == 0) return;
            if (clip.IsStreamed)
            {
                PlayStreamed(clip, volume);
                return;
            }
            var effect = _owner.EffectOf(clip);
            if (!_instances.TryGetValue(effect, out var instance) || instance.IsDisposed)
            {
                instance = effect.CreateInstance();
                _instances[effect] = instance;
            }
            _instance = instance;
            _instance.IsLooped = loop;
            _instance.Volume = volume;
            _instance.Play();
        }

        private void PlayStreamed(AudioClip clip, float volume)
        {
            if (_streamClip != clip || _stream is null || _stream.IsDisposed)
            {
                CloseStream();
                try
                {
                    _file = clip.OpenStream();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Audio file '{clip.Streamed!.File}' cannot be read: {e.Message}");
                    return;
                }
                _stream = new DynamicSoundEffectInstance(clip.frequency, clip.channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
                _stream.BufferNeeded += (_, _) => Feed();
                _streamClip = clip;
                int frames = Math.Max(1, (int)(clip.frequency * StreamBufferSeconds));
                _chunk = new byte[frames * clip.channels * 2];
                _scratch = clip.Streamed!.Bits == 8 ? new byte[frames * clip.channels] : Array.Empty<byte>();
            }
            _frame = 0;
            _ended = false;
            _stream.Volume = volume;
            Feed();
            _stream.Play();
        }

        /// <summary>Keeps a few buffers queued; at the end a looping clip starts over, another one runs out.</summary>
        private void Feed()
        {
            var stream = _stream;
            var clip = _streamClip;
            if (stream is null || clip is null || _file is null || stream.IsDisposed) return;
            while (!_ended && stream.PendingBufferCount < StreamBuffers)
            {
                int frames;
                try
                {
                    frames = clip.ReadStreamed(_file, _frame, _chunk, _scratch);
                }
                catch (IOException e)
                {
                    Log.Error($"Audio file '{clip.Streamed!.File}' cannot be read: {e.Message}");
                    frames = 0;
                    _loop = false;
                }
                if (frames == 0)
                {
                    if (_loop && _frame > 0)
                    {
                        _frame = 0;
                        continue;
                    }
                    _ended = true;
                    break;
                }
                _frame += frames;
                stream.SubmitBuffer(_chunk, 0, frames * clip.channels * 2);
            }
        }

        public void Stop()
        {
            if (_instance is { IsDisposed: false }) _instance.Stop();
            _instance = null;
            if (_stream is { IsDisposed: false }) _stream.Stop();
        }

        public void Pause()
        {
            if (_instance is { IsDisposed: false } i && i.State == SoundState.Playing) i.Pause();
            if (_stream is { IsDisposed: false } s && s.State == SoundState.Playing) s.Pause();
        }

        public void Resume()
        {
            if (_instance is { IsDisposed: false } i && i.State == SoundState.Paused) i.Resume();
            if (_stream is { IsDisposed: false } s && s.State == SoundState.Paused) s.Resume();
        }

        public bool IsPlaying
        {
            get
            {
                if (_instance is { IsDisposed: false } i && i.State == SoundState.Playing) return true;
                if (_stream is not { IsDisposed: false } s || s.State != SoundState.Playing) return false;
                if (!_ended || s.PendingBufferCount > 0) return true;
                // A dynamic instance that has run dry still calls itself playing; the clip has ended.
                s.Stop();
                return false;
            }
        }

        public void SetLoop(bool loop)
        {
            _loop = loop;
            if (_instance is { IsDisposed: false } i) i.IsLooped = loop;
        }

        public void SetVolume(float volume)
        {
            volume = Math.Clamp(volume, 0f, 1f);
            if (_instance is { IsDisposed: false } i) i.Volume = volume;
            if (_stream is { IsDisposed: false } s) s.Volume = volume;
        }

        private void CloseStream()
        {
            _stream?.Dispose();
            _stream = null;
            _file?.Dispose();
            _file = null;
            _streamClip = null;
        }

        public void Dispose()
        {
            foreach (var instance in _instances.Values) instance.Dispose();
            _instances.Clear();
            _instance = null;
            CloseStream();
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
