namespace Engine.Audio;

/// <summary>
/// Plays nothing, but keeps time like a device: a voice is playing from its start for the clip's length in real
/// (unscaled) seconds, or until stopped, or for ever while looping. Used when there is no sound device and in tests.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Func<double> _clock;

    /// <param name="clock">Real seconds, as the runtime's unscaled clock counts them.</param>
    public SilentAudioBackend(Func<double> clock)
    {
        _clock = clock;
    }

    public string Name => "silent";

    public IAudioVoice CreateVoice() => new Voice(_clock);

    public void Dispose() { }

    private sealed class Voice : IAudioVoice
    {
        private readonly Func<double> _clock;
        private bool _playing;
        private bool _loop;
        private double _start;
        private double _length;
        private double _pausedAt = -1;

        public Voice(Func<double> clock) => _clock = clock;

        public void Play(AudioClip clip, bool loop, float volume)
        {
            _start = _clock();
            _length = clip.samples / (double)clip.frequency;
            _loop = loop;
            _pausedAt = -1;
            // An empty clip ends as soon as it starts, looping or not.
            _playing = _length > 0;
        }

        public void Stop()
        {
            _playing = false;
            _pausedAt = -1;
        }

        public void Pause()
        {
            if (!IsPlaying) return;
            _pausedAt = _clock();
            _playing = false;
        }

        public void Resume()
        {
            if (_pausedAt < 0) return;
            // The time spent paused does not count towards the clip.
            _start += _clock() - _pausedAt;
            _pausedAt = -1;
            _playing = true;
        }

        public bool IsPlaying
        {
            get
            {
                if (!_playing) return false;
                if (_loop) return true;
                if (_clock() - _start < _length) return true;
                _playing = false;
                return false;
            }
        }

        public void SetLoop(bool loop)
        {
            if (loop == _loop) return;
            if (_loop && IsPlaying)
            {
                // Finish the pass under way: move the start to the beginning of that pass.
                double elapsed = _clock() - _start;
                _start += Math.Floor(elapsed / _length) * _length;
            }
            _loop = loop;
        }

        public void SetVolume(float volume) { }

        public void Dispose() => _playing = false;
    }
}
