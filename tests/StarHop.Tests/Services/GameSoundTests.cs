using System.Text.RegularExpressions;
using Engine;
using Engine.Audio;
using Engine.Headless;
using StarHop.Tests.Text;

namespace StarHop.Tests.Services;

/// <summary>Every sound the game's code asks the audio manager for is packaged and plays.</summary>
public partial class GameSoundTests
{
    // The name is the first string literal among a call's arguments (the own-source variant passes the source first);
    // a brace before it means a method body, not a call.
    [GeneratedRegex(@"\b(PlaySFX|PlayBGM|PlaySFXWithMyOwnAudioSource)\s*\([^;""{}]*""([^""]+)""")]
    private static partial Regex SoundCall();

    private static readonly string[] Effects = ["点击按钮", "滑动", "吃金币", "跳跃", "踩中", "受伤", "结算音乐", "蝙蝠叫声", "机械声"];
    private static readonly string[] Music = ["Beat One", "Goodnightmare"];

    /// <summary>Resource paths the game's code names, with the files that name them.</summary>
    private static SortedDictionary<string, SortedSet<string>> NamedInCode()
    {
        var found = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(GameTexts.GameFolder, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(GameTexts.GameFolder, file).Replace('\\', '/');
            if (relative.StartsWith("bin/") || relative.StartsWith("obj/")) continue;
            foreach (Match m in SoundCall().Matches(File.ReadAllText(file)))
            {
                var path = (m.Groups[1].Value == "PlayBGM" ? "Audio/BGM/" : "Audio/SFX/") + m.Groups[2].Value;
                if (!found.TryGetValue(path, out var files)) found[path] = files = new SortedSet<string>(StringComparer.Ordinal);
                files.Add(relative);
            }
        }
        return found;
    }

    [Fact]
    public void Every_sound_the_code_plays_is_a_packaged_wav_that_decodes()
    {
        var named = NamedInCode();
        // The scan must see the whole table of the game's sounds, or a broken pattern would pass by finding nothing.
        var expected = Effects.Select(e => "Audio/SFX/" + e).Concat(Music.Select(m => "Audio/BGM/" + m)).Order(StringComparer.Ordinal);
        Assert.Equal(expected, named.Keys);

        var content = Path.Combine(GameTexts.GameFolder, "Content");
        var problems = new List<string>();
        foreach (var (path, files) in named)
        {
            var wav = Path.Combine(content, path + ".wav");
            var where = $"{path} (played in {string.Join(", ", files)})";
            if (!File.Exists(wav))
            {
                problems.Add($"{where}: no file {Path.GetRelativePath(GameTexts.RepositoryRoot, wav)}");
                continue;
            }
            var clip = AudioClip.Load(wav);
            if (clip is null) problems.Add($"{where}: does not decode");
            else if (clip.length <= 0) problems.Add($"{where}: is empty");
            else if (path.StartsWith("Audio/BGM/") && clip.length < 30) problems.Add($"{where}: a loop of {clip.length:0.0} s, under 30 s");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_packaged_sounds_load_through_the_resource_store_the_game_uses()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Configure = rt => AudioSetup.Install(rt, tryDevice: false) });
        foreach (var name in Effects)
            Assert.True(host.Runtime.Resources.Load<AudioClip>("Audio/SFX/" + name) is { length: > 0 }, name);
        foreach (var name in Music)
            Assert.True(host.Runtime.Resources.Load<AudioClip>("Audio/BGM/" + name) is { length: >= 30 }, name);
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
    }
}
