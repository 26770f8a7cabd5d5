/*
 * Checks how WAV data becomes an audio clip, from bytes in memory, from a file and through the
 * resource loader. WavBuilder makes the input, sound or deliberately damaged, so each test
 * controls the exact header and samples. Clips are expected to hold 16-bit samples whatever the
 * source width, and files above AudioClip.StreamAbove to be read piece by piece with the same
 * result. Refused input must give null and a log line naming the problem, so those tests read the
 * log as well as the return value.
 */
using Engine.Audio;
using Engine.Content;
using Engine.Headless;

namespace Engine.Tests.Audio;

public class AudioClipTests
{
    [Theory]
    [InlineData(8, 1, 8000)]
    [InlineData(8, 2, 22050)]
    [InlineData(16, 1, 44100)]
    [InlineData(16, 2, 48000)]
    public void Pcm_wavs_of_each_supported_shape_load_with_their_length(int bits, int channels, int rate)
    {
        // A quarter of a second of frames. At 22050 Hz the division drops half a frame, giving
        // 5512, and the length still rounds to 0.25 at four decimals.
        int frames = rate / 4;
        var bytes = WavBuilder.Build(channels: channels, rate: rate, bits: bits, samples: new byte[frames * channels * bits / 8],
            extraChunk: true);

        var clip = AudioClip.FromWav(bytes, "tone");

        Assert.NotNull(clip);
        Assert.Equal(channels, clip.channels);
        Assert.Equal(rate, clip.frequency);
        Assert.Equal(frames, clip.samples);
        Assert.Equal(0.25f, clip.length, 4);
        Assert.Equal(bits, clip.SourceBitsPerSample);
        // Two bytes per sample even for 8-bit input: 2000 mono frames at 8 bits become 4000 bytes.
        Assert.Equal(frames * channels * 2, clip.Pcm16!.Length);
    }

    [Fact]
    public void Eight_bit_samples_are_widened_around_their_unsigned_midpoint()
    {
        var clip = AudioClip.FromWav(WavBuilder.Build(bits: 8, samples: new byte[] { 0, 128, 255 }), "x")!;
        var values = new short[3];
        for (int i = 0; i < 3; i++) values[i] = BitConverter.ToInt16(clip.Pcm16!, i * 2);
        // Each value is (sample - 128) * 256, so 0 gives -32768, 128 gives silence and 255 gives
        // 127 * 256 = 32512.
        Assert.Equal(new short[] { -32768, 0, 32512 }, values);
    }

    [Theory]
    [InlineData(16, 2, 44100)]
    [InlineData(8, 1, 22050)]
    public void A_long_file_streams_the_same_samples_it_would_have_held_in_memory(int bits, int channels, int rate)
    {
        // Just over the size that streams, with a pattern that shows a misplaced or dropped byte.
        int frames = AudioClip.StreamAbove / (channels * bits / 8) + 1001;
        // The frame count divides the threshold by the bytes in one frame and adds 1001, so the
        // data is over the limit for every row, whatever the division drops.
        var samples = new byte[frames * channels * bits / 8];
        // The slow i / 251 term breaks up the 256-byte cycle of i * 7, so a block shifted by a
        // whole cycle does not match by chance.
        for (int i = 0; i < samples.Length; i++) samples[i] = (byte)(i * 7 + i / 251);
        var bytes = WavBuilder.Build(channels: channels, rate: rate, bits: bits, samples: samples, extraChunk: true);
        var file = Path.Combine(Path.GetTempPath(), "stream-" + Guid.NewGuid().ToString("N") + ".wav");
        File.WriteAllBytes(file, bytes);
        try
        {
            // The same bytes take both routes: FromWav holds them in memory and serves as the
            // reference, while Load streams the file.
            var whole = AudioClip.FromWav(bytes, "whole")!;
            var streamed = AudioClip.Load(file)!;

            Assert.False(whole.IsStreamed);
            Assert.True(streamed.IsStreamed);
            Assert.Null(streamed.Pcm16);
            Assert.Equal((whole.samples, whole.channels, whole.frequency, whole.length), (streamed.samples, streamed.channels, streamed.frequency, streamed.length));

            // Read in odd-sized pieces, as a device asks for them, and once more after starting over.
            var read = new List<byte>();
            // Room for 997 frames of 16-bit output. The scratch buffer has one byte per sample,
            // half that size.
            var pcm = new byte[channels * 2 * 997];
            var scratch = new byte[channels * 997];
            using var stream = streamed.OpenStream();
            int at = 0, n;
            // The return value counts frames, not bytes, and zero marks the end. The last piece
            // may be short, so only the part of the buffer just filled is kept.
            while ((n = streamed.ReadStreamed(stream, at, pcm, scratch)) > 0)
            {
                read.AddRange(pcm.AsSpan(0, n * channels * 2).ToArray());
                at += n;
            }
            Assert.Equal(whole.samples, at);
            Assert.True(whole.Pcm16.AsSpan().SequenceEqual(read.ToArray()), "the streamed samples differ from the whole clip's");
            // Asking for frame 0 on the used stream must start over and fill the whole buffer
            // again.
            Assert.Equal(997, streamed.ReadStreamed(stream, 0, pcm, scratch));
            Assert.True(pcm.AsSpan().SequenceEqual(whole.Pcm16.AsSpan(0, pcm.Length)));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_long_file_cut_short_inside_its_samples_is_refused()
    {
        var bytes = WavBuilder.Build(samples: new byte[AudioClip.StreamAbove + 4000]);
        var file = Path.Combine(Path.GetTempPath(), "stream-" + Guid.NewGuid().ToString("N") + ".wav");
        // The header still declares the full length, and with 3900 sample bytes above the
        // threshold the file remains long enough to stream. The loader must therefore notice the
        // shortage without reading everything into memory.
        File.WriteAllBytes(file, bytes[..^100]);
        try
        {
            Log.BeginScope();
            Log.EchoToConsole = false;
            Assert.Null(AudioClip.Load(file));
            Assert.True(Log.Contains(LogLevel.Error, $"Audio file '{file}' is not a PCM WAV file (8 or 16 bit, mono or stereo): the file ends inside its sample data"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_trailing_partial_frame_is_dropped()
    {
        // A 16-bit stereo frame is 4 bytes, so 43 bytes hold 10 frames and 3 bytes left over.
        var clip = AudioClip.FromWav(WavBuilder.Build(channels: 2, bits: 16, samples: new byte[4 * 10 + 3]), "x")!;
        Assert.Equal(10, clip.samples);
    }

    /// <summary>
    /// Each row gives a clip name, the file's bytes and the problem expected at the end of the
    /// error line. The rows damage one property at a time, so the message shows which check refused
    /// the file.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "empty", Array.Empty<byte>(), "no RIFF/WAVE header" },
        { "text", "hello world, not a sound"u8.ToArray(), "no RIFF/WAVE header" },
        { "float", WavBuilder.Build(format: 3, bits: 32), "format 3 is not PCM" },
        { "24-bit", WavBuilder.Build(bits: 24), "24 bits per sample" },
        { "surround", WavBuilder.Build(channels: 6), "6 channels" },
        { "block", WavBuilder.Build(channels: 2, blockAlign: 3), "block size does not match the sample format" },
        { "rate", WavBuilder.Build(rate: 96000), "sample rate 96000 Hz is outside 8000–48000 Hz" },
        { "truncated", WavBuilder.Build(declaredDataSize: 1_000_000), "the file ends inside its sample data" },
        { "headless", WavBuilder.Build()[..36], "no data chunk" },
        // A device refuses an empty buffer, so a clip without one whole frame must not get past the loader.
        { "no samples", WavBuilder.Build(samples: []), "no samples" },
        { "less than a frame", WavBuilder.Build(channels: 2, samples: new byte[3]), "no samples" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Anything_but_a_pcm_wav_gives_no_clip_and_an_error_line(string name, byte[] bytes, string problem)
    {
        // Lines of its own: tests side by side clear and fill the process-wide lines.
        Log.BeginScope();
        Log.EchoToConsole = false;

        Assert.Null(AudioClip.FromWav(bytes, name));

        // The captured lines are passed as the failure message, so a wording mismatch can be read
        // from the test output.
        Assert.True(Log.Contains(LogLevel.Error,
            $"Audio file '{name}' is not a PCM WAV file (8 or 16 bit, mono or stereo): {problem}"),
            string.Join("\n", Log.Lines));
    }

    [Fact]
    public void Resources_load_wav_files_by_path_and_refuse_bad_ones()
    {
        // A folder name unique to this run keeps tests running side by side out of each other's
        // content.
        var content = Path.Combine(Path.GetTempPath(), "audio-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "Audio", "SFX"));
        try
        {
            File.WriteAllBytes(Path.Combine(content, "Audio", "SFX", "跳跃.wav"), WavBuilder.Build());
            File.WriteAllBytes(Path.Combine(content, "Audio", "SFX", "坏.wav"), WavBuilder.Build(bits: 24));
            // Installs audio without trying a device, so the test does not depend on sound
            // hardware. The host is disposed on leaving the try block, before the folder is
            // deleted.
            using var host = new HeadlessHost(new HeadlessOptions
            {
                ContentRoot = content,
                Configure = r => AudioSetup.Install(r, tryDevice: false),
            });

            var clip = Resources.Load<AudioClip>("Audio/SFX/跳跃");
            Assert.NotNull(clip);
            Assert.Equal("跳跃", clip.name);
            // A second load of the same path must return the very same clip, not a new copy.
            Assert.Same(clip, Resources.Load<AudioClip>("Audio/SFX/跳跃"));

            Assert.Null(Resources.Load<AudioClip>("Audio/SFX/坏"));
            // Built from the host's own content root, since the error line carries the path in
            // that form.
            string bad = Path.Combine(host.Runtime.Resources.ContentRoot, "Audio", "SFX", "坏.wav");
            Assert.True(Log.Contains(LogLevel.Error,
                $"Audio file '{bad}' is not a PCM WAV file (8 or 16 bit, mono or stereo): 24 bits per sample"));
            // A file that does not exist gives null, like a bad one, instead of an exception.
            Assert.Null(Resources.Load<AudioClip>("Audio/SFX/无"));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
