/*
 * Drives AudioSource through play, pause, loop and stop on a headless host, steps the host by
 * known amounts of time and reads IsPlaying on either side of the moment a clip should end. xUnit
 * builds a new instance of the class for each test, so _host is running before a test body makes
 * its first source and is disposed after it. Clips hold nothing but zero samples, so their length
 * is what counts. Three tests build a second host with another audio setup and run against that
 * one instead.
 */
using Engine.Audio;
using Engine.Headless;

namespace Engine.Tests.Audio;

/// <summary>The silent backend keeps a device's timing: frames here are 1/60 s of real time.</summary>
public class AudioSourceTests : IDisposable
{
    /// <summary>
    /// With tryDevice false the timing tests give the same result whether or not the machine has a
    /// sound device.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessOptions { Configure = r => AudioSetup.Install(r, tryDevice: false) });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One channel at 10000 Hz makes the length easy to set: 0.5 s becomes 5000 samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.FromSamples("beep", 10000, 1, new short[(int)(seconds * 10000)]);

    private static AudioSource Source(AudioClip clip, bool loop = false)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    [Fact]
    public void A_clip_plays_for_its_length_then_stops_by_itself()
    {
        var source = Source(Clip(0.5f));
        Assert.False(source.IsPlaying);

        source.Play();
        Assert.True(source.IsPlaying);
        // 0.45 s falls short of the 0.5 s clip and the next step passes it at 0.55 s. The margin
        // of 0.05 s is three frames, so rounding to whole frames can't change the result.
        _host.StepSeconds(0.45f);
        Assert.True(source.IsPlaying);
        _host.StepSeconds(0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_paused_clip_holds_its_place_and_plays_out_the_rest_after_unpausing()
    {
        var source = Source(Clip(0.5f));
        source.Play();
        _host.StepSeconds(0.2f);
        source.Pause();
        Assert.False(source.IsPlaying);
        // The wait is four times the clip's length, so the clip would be over before UnPause if
        // paused time counted.
        _host.StepSeconds(2f);
        source.UnPause();
        Assert.True(source.IsPlaying);
        // Played time is now 0.2 + 0.25 = 0.45 s, still inside the clip; the next step brings it
        // to 0.55 s.
        _host.StepSeconds(0.25f);
        Assert.True(source.IsPlaying);
        _host.StepSeconds(0.1f);
        Assert.False(source.IsPlaying);

        // Unpausing what was never paused, or has ended, starts nothing.
        source.UnPause();
        Assert.False(source.IsPlaying);
        // Stop must also drop the held place, so a later UnPause has nothing to resume.
        source.Stop();
        source.Play();
        source.Stop();
        source.UnPause();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Looping_keeps_playing_until_stopped_and_play_restarts_from_the_start()
    {
        var source = Source(Clip(0.2f), loop: true);
        source.Play();
        // One second is five passes of the 0.2 s clip, so only looping can keep it playing.
        _host.StepSeconds(1f);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);

        source.loop = false;
        source.Play();
        _host.StepSeconds(0.15f);
        // Without a restart the clip would end 0.2 s after the first Play. The check at 0.3 s
        // passes only because this call starts over; the end then comes between 0.15 s and 0.25 s
        // after it.
        source.Play();
        _host.StepSeconds(0.15f);
        Assert.True(source.IsPlaying);
        _host.StepSeconds(0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Turning_loop_off_lets_the_current_pass_finish()
    {
        var source = Source(Clip(0.5f), loop: true);
        source.Play();
        _host.StepSeconds(1.2f);   // 0.2 s into the third pass
        // The third pass has 0.3 s left, so the source must still play after 0.25 s and be silent
        // after 0.35 s.
        source.loop = false;
        _host.StepSeconds(0.25f);
        Assert.True(source.IsPlaying);
        _host.StepSeconds(0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Sound_runs_on_real_time_when_the_game_is_paused()
    {
        var source = Source(Clip(0.3f));
        // Scaled time stands still from here, so the 0.3 s clip can end only if the sound follows
        // unscaled time.
        Time.timeScale = 0;
        source.Play();
        _host.StepSeconds(0.35f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Deactivating_or_destroying_the_object_silences_its_source()
    {
        var a = Source(Clip(1f));
        var b = Source(Clip(1f));
        a.Play();
        b.Play();

        a.gameObject.SetActive(false);
        GameObject.Destroy(b.gameObject);

        // No frame is stepped after SetActive and Destroy, so both sources must already be silent
        // when the calls return.
        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);
        // Play on an inactive object must not start the clip either.
        a.Play();
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void Play_without_a_clip_does_nothing()
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void An_unavailable_device_falls_back_to_silent_with_one_warning_or_uses_the_device()
    {
        // Whether a device opens depends on the machine, so the test accepts both outcomes and
        // ties the number of warnings to the backend that was chosen.
        using var host = new HeadlessHost(new HeadlessOptions { Configure = r => Engine.Desktop.DesktopAudio.Install(r) });
        var module = host.Runtime.GetModule<AudioModule>()!;
        int warnings = Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("No sound device"));
        if (module.Backend is SilentAudioBackend) Assert.Equal(1, warnings);
        else Assert.Equal(0, warnings);
        // A second Install on the same runtime must return the module already there, not add
        // another.
        Assert.Same(module, AudioSetup.Install(host.Runtime, tryDevice: true));
    }

    [Fact]
    public void A_sound_the_backend_cannot_play_never_stops_the_caller_and_is_reported_once()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Configure = r => AudioSetup.Install(r, new RefusingBackend()) });
        var source = Source(Clip(0.5f));
        // Clearing here leaves only lines logged by the calls below. Two Play calls and a frame
        // must then give one error, not one per attempt.
        Log.Clear();

        source.Play();
        source.Play();
        host.Step();

        Assert.False(source.IsPlaying);
        Assert.Equal(1, Log.Count(LogLevel.Error, "Sound 'beep' cannot be played: the device refused it"));
    }

    [Fact]
    public void An_empty_clip_plays_nothing_on_the_device_too()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Configure = r => AudioSetup.Install(r, tryDevice: true) });
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.clip = AudioClip.FromSamples("empty", 10000, 1, []);
        Log.Clear();

        source.Play();

        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Creating a voice succeeds and only Play throws, so the failure reaches the source in the
    /// middle of its own Play call.
    /// </summary>
    private sealed class RefusingBackend : IAudioBackend
    {
        public string Name => "refusing";
        public IAudioVoice CreateVoice() => new Voice();
        public void Dispose() { }

        private sealed class Voice : IAudioVoice
        {
            public void Play(AudioClip clip, bool loop, float volume) => throw new InvalidOperationException("the device refused it");
            public void Stop() { }
            public void Pause() { }
            public void Resume() { }
            public bool IsPlaying => false;
            public void SetLoop(bool loop) { }
            public void SetVolume(float volume) { }
            public void Dispose() { }
        }
    }
}
