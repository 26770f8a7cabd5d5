/*
 * Exercises the audio manager's pool of effect sources, its separate music source and the effects
 * played through an object's own source. A test first calls Open, which builds a world, opens a
 * small scene and registers clips of known length, and then drives the manager that scene set up.
 * Results are read from the sources themselves and from the log, where warnings and errors are
 * counted by their text. Time moves only when a test steps the host, so a clip started earlier in
 * a test is still playing until then. xUnit creates a new instance for each case, and Dispose ends
 * that case's world.
 */
using Engine;
using Engine.Audio;
using Engine.Content;
using StarHop.Layout;
using StarHop.Services;

namespace StarHop.Tests.Services;

/// <summary>
/// The audio manager on the silent backend, whose sources play for their clip's length in real time; headless
/// frames advance that clock by their length. Clips registered by the tests have exact lengths.
/// </summary>
public class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Logged as a warning when no effect source is idle; NoOwnSource below is logged as an error,
    /// although the effect still plays through the shared sources.
    /// </summary>
    private const string AllBusy = "所有音效源都在播放，无法播放新的音效";
    private const string NoOwnSource = "该物体没有自己的音源，已使用默认音源";

    private ServiceWorld? _world;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// The manager's object also carries an AudioSource, and "Bat" stands for a game object with a
    /// source of its own, outside the manager's pool.
    /// </summary>
    private static SceneLayout Sound(int audioCount) => new("Sound", () =>
    {
        var root = new GameObject("AudioManager");
        root.AddComponent<AudioSource>();
        root.AddComponent<AudioManager>().audioCount = audioCount;
        new GameObject("Bat").AddComponent<AudioSource>();
    });

    /// <summary>
    /// Has to run before anything else in a test, since Register and Bat work on the current
    /// runtime. The scenes in more are only made available; a test opens them itself.
    /// </summary>
    private AudioManager Open(int audioCount = 8, params SceneLayout[] more)
    {
        _world = new ServiceWorld(scenes: new[] { Sound(audioCount) }.Concat(more).ToArray());
        _world.Open("Sound");
        // Ten seconds outlasts the time stepped in these tests, so this clip keeps a source busy;
        // the 0.1 second clip below is over after a short step.
        Register("SFX/长", 10f);
        Register("SFX/短", 0.1f);
        return AudioManager.instance!;
    }

    /// <summary>
    /// At 8000 mono samples a second the length is exact: 0.1 s gives 800 samples. The clip is
    /// named after its path, so the tests look for "SFX/短" where the manager was asked for "短".
    /// Registering a path again replaces the clip that later loads find.
    /// </summary>
    private static AudioClip Register(string path, float seconds, string? name = null)
    {
        var clip = AudioClip.FromSamples(name ?? path, 8000, 1, new short[(int)(seconds * 8000)]);
        Runtime.Current.Resources.Register("Audio/" + path, clip);
        return clip;
    }

    private static AudioSource Bat => GameObject.Find("Bat")!.GetComponent<AudioSource>()!;

    /// <summary>
    /// Busy sources 0, 1 and 3 leave 2 as the first idle one; with only 1 busy, the effect still
    /// goes to 0.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 1 }, 0)]
    [InlineData(new[] { 0, 2 }, 1)]
    [InlineData(new[] { 0, 1, 3 }, 2)]
    public void An_effect_plays_on_the_first_idle_source_in_list_order(int[] busy, int chosen)
    {
        var audio = Open(audioCount: 4);
        var sources = audio.EffectSources;
        Assert.Equal(4, sources.Count);
        Assert.DoesNotContain(audio.bgmSource, sources);
        var noise = Resources.Load<AudioClip>("Audio/SFX/长")!;
        foreach (int i in busy)
        {
            // Started directly, not through PlaySFX, which would fill the sources from the front
            // and could not leave gaps such as 0 and 2.
            sources[i].clip = noise;
            sources[i].Play();
        }

        audio.PlaySFX("短");

        // The chosen source alone holds the new clip, and those busy before must still be playing,
        // so nothing was cut off.
        for (int i = 0; i < sources.Count; i++)
        {
            Assert.Equal(i == chosen, sources[i].clip?.name == "SFX/短");
            Assert.Equal(i == chosen || busy.Contains(i), sources[i].IsPlaying);
        }
    }

    [Fact]
    public void With_every_source_busy_an_effect_is_dropped_with_a_warning_until_one_finishes()
    {
        var audio = Open();
        // The short clip goes first and so lands on source 0; seven long ones fill the remaining
        // sources of the default eight.
        audio.PlaySFX("短");
        for (int i = 0; i < 7; i++) audio.PlaySFX("长");
        Assert.All(audio.EffectSources, s => Assert.True(s.IsPlaying));

        audio.PlaySFX("点击按钮");
        Assert.Equal(1, Log.Count(LogLevel.Warning, AllBusy));
        Assert.Equal(0, ServiceWorld.Playing("点击按钮"));
        Assert.Equal(1, ServiceWorld.Playing("SFX/短"));

        // 0.15 s is past the short clip's 0.1 s but far from the long ones' 10 s, so only source 0
        // falls idle and the next effect must land there without a second warning.
        _world!.Host.StepSeconds(0.15f);
        audio.PlaySFX("点击按钮");
        Assert.Equal("点击按钮", audio.EffectSources[0].clip!.name);
        Assert.True(audio.EffectSources[0].IsPlaying);
        Assert.Equal(1, Log.Count(LogLevel.Warning, AllBusy));
    }

    [Fact]
    public void Without_effect_sources_every_effect_warns()
    {
        // With no pool, two calls give two warnings, so repeats are not suppressed. Music has its
        // own source and plays regardless.
        var audio = Open(audioCount: 0);
        Assert.Empty(audio.EffectSources);
        audio.PlaySFX("跳跃");
        audio.PlaySFX("跳跃");
        Assert.Equal(2, Log.Count(LogLevel.Warning, AllBusy));
        audio.PlayBGM("Goodnightmare", true);
        Assert.True(audio.bgmSource!.IsPlaying);
    }

    [Theory]
    [InlineData("shared", false)]
    [InlineData("own", false)]
    [InlineData("no source", true)]
    public void A_missing_effect_is_reported_on_every_call_and_plays_once_it_exists(string through, bool reportsNoSource)
    {
        // The "no source" case passes null, so each call logs two errors: one for the absent
        // source and one for the missing clip, looked up on the shared path.
        var audio = Open();
        void Play()
        {
            if (through == "shared") audio.PlaySFX("没有的声音");
            else audio.PlaySFXWithMyOwnAudioSource(through == "own" ? Bat : null, "没有的声音");
        }

        for (int i = 0; i < 3; i++) Play();
        Assert.Equal(3, Log.Count(LogLevel.Error, "无法找到名为 没有的声音 的音效资源"));
        Assert.Equal(reportsNoSource ? 3 : 0, Log.Count(LogLevel.Error, NoOwnSource));
        Assert.DoesNotContain(audio.EffectSources, s => s.IsPlaying);
        Assert.False(Bat.IsPlaying);

        // A failed lookup must not be remembered: once the clip exists, the fourth call plays it
        // and the error count stays at three.
        Register("SFX/没有的声音", 1f);
        Play();
        Assert.Equal(3, Log.Count(LogLevel.Error, "无法找到名为 没有的声音 的音效资源"));
        Assert.True(through == "own" ? Bat.IsPlaying : audio.EffectSources[0].IsPlaying);
    }

    [Fact]
    public void Effect_clips_are_loaded_once_for_both_operations_and_music_every_time()
    {
        var audio = Open();
        // No time is stepped, so the first play keeps source 0 busy and the second lands on source
        // 1. Finding the first clip there, although the path now holds another, shows that it came
        // from the cache, which the own-source call shares.
        var first = Register("SFX/鼓", 1f);
        audio.PlaySFX("鼓");
        var replaced = Register("SFX/鼓", 1f);
        audio.PlaySFX("鼓");
        audio.PlaySFXWithMyOwnAudioSource(Bat, "鼓");
        Assert.Same(first, audio.EffectSources[1].clip);
        Assert.Same(first, Bat.clip);
        Assert.NotSame(first, replaced);

        // Music is looked up again on each call, so the clip registered last is the one that
        // plays.
        Register("BGM/曲", 5f);
        audio.PlayBGM("曲", true);
        var newer = Register("BGM/曲", 5f);
        audio.PlayBGM("曲", true);
        Assert.Same(newer, audio.bgmSource!.clip);
    }

    [Fact]
    public void Missing_music_is_reported_and_the_music_playing_goes_on()
    {
        var audio = Open();
        audio.PlayBGM("Goodnightmare", true);
        // Asks for no loop on purpose: the failed call must leave the clip, the playback and the
        // loop setting of the current music untouched.
        audio.PlayBGM("没有的曲子", false);
        Assert.Equal(1, Log.Count(LogLevel.Error, "无法找到名为 没有的曲子 的背景音乐资源"));
        Assert.True(audio.bgmSource!.IsPlaying);
        Assert.Equal("Goodnightmare", audio.bgmSource.clip!.name);
        Assert.True(audio.bgmSource.loop);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Music_plays_once_or_repeats_as_asked(bool loop)
    {
        var audio = Open();
        Register("BGM/短曲", 0.2f);
        audio.PlayBGM("短曲", loop);
        // At 0.1 s the 0.2 s clip plays in both cases; at 0.6 s the single play has ended while
        // the loop goes on. StopBGM is thus also tried on a source that has already stopped.
        _world!.Host.StepSeconds(0.1f);
        Assert.True(audio.bgmSource!.IsPlaying);
        _world.Host.StepSeconds(0.5f);
        Assert.Equal(loop, audio.bgmSource.IsPlaying);

        audio.StopBGM();
        Assert.False(audio.bgmSource.IsPlaying);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("destroyed")]
    public void An_effect_for_an_object_without_a_live_source_goes_through_the_shared_sources_and_is_reported(string source)
    {
        var audio = Open();
        var own = source == "null" ? null : Bat;
        // The C# reference stays non-null after Destroy, so the manager has to ask whether the
        // source is live; a plain null check would miss this case.
        if (own is not null) GameObject.Destroy(own.gameObject);
        audio.PlaySFXWithMyOwnAudioSource(own, "蝙蝠叫声");
        Assert.Equal(1, ServiceWorld.Playing("蝙蝠叫声"));
        Assert.Equal(1, Log.Count(LogLevel.Error, NoOwnSource));
    }

    [Fact]
    public void An_objects_own_source_is_used_even_while_it_plays()
    {
        var audio = Open();
        // The ten-second clip is still playing when the second effect arrives. It is replaced on
        // the same source, with no fallback to the shared ones and nothing logged above Info.
        audio.PlaySFXWithMyOwnAudioSource(Bat, "长");
        audio.PlaySFXWithMyOwnAudioSource(Bat, "蝙蝠叫声");
        Assert.True(Bat.IsPlaying);
        Assert.Equal("蝙蝠叫声", Bat.clip!.name);
        Assert.DoesNotContain(audio.EffectSources, s => s.IsPlaying);
        Assert.DoesNotContain(Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_second_manager_silences_the_first_and_removes_itself_and_the_first_survives_loads()
    {
        // Opening this scene brings in a second manager while the first, kept across loads, still
        // has music and an effect playing.
        var withAnother = new SceneLayout("Another", () => GameObject.Instantiate(ServiceTemplates.AudioManagerTemplate));
        var audio = Open(8, withAnother);
        audio.PlayBGM("Goodnightmare", true);
        audio.PlaySFX("结算音乐");
        audio.PlaySFXWithMyOwnAudioSource(Bat, "蝙蝠叫声");

        _world!.Open("Another");

        Assert.Same(audio, AudioManager.instance);
        Assert.False(audio.IsDestroyed);
        Assert.False(audio.bgmSource!.IsPlaying);
        Assert.DoesNotContain(audio.EffectSources, s => s.IsPlaying);
        int managers = 0;
        // Counts over all the scenes' objects, so it finds the surviving manager as well as a
        // newcomer that failed to remove itself.
        _world.Runtime.Scenes.ForEachObject(go => { if (go.GetComponent<AudioManager>() is not null) managers++; });
        Assert.Equal(1, managers);
        Assert.DoesNotContain(Log.Lines, l => l.Level != LogLevel.Info);

        // The survivor stays silent until asked again, then plays as before.
        audio.PlaySFX("跳跃");
        Assert.Equal(1, ServiceWorld.Playing("跳跃"));
    }
}
