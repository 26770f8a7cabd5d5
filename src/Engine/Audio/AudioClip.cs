using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// A sound held in memory as 16-bit little-endian PCM, mono or stereo. Made from WAV files (PCM, 8 or 16 bit) or
/// from samples in code.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, int frequency, int channels, int sourceBits, byte[]? pcm16, int frames, StreamedData? streamed)
    {
        this.name = name;
        this.frequency = frequency;
        this.channels = channels;
        SourceBitsPerSample = sourceBits;
        Pcm16 = pcm16;
        Streamed = streamed;
        samples = frames;
        length = (float)((double)samples / frequency);
    }

    private AudioClip(string name, int frequency, int channels, int sourceBits, byte[] pcm16)
        : this(name, frequency, channels, sourceBits, pcm16, pcm16.Length / (2 * channels), null) { }

    public string name { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int samples { get; }

    /// <summary>Duration in seconds.</summary>
    public float length { get; }

    /// <summary>Bits per sample of the file the clip was read from (8 or 16).</summary>
    public int SourceBitsPerSample { get; }

    /// <summary>Interleaved 16-bit little-endian samples, what sound devices take; null for a streamed clip.</summary>
    internal byte[]? Pcm16 { get; }

    /// <summary>
    /// Whether the clip stays in its file and is read piece by piece as it plays (long music), instead of being held
    /// in memory whole: a level's music then costs neither a pause to read it nor a few megabytes of garbage.
    /// </summary>
    public bool IsStreamed => Streamed is not null;

    /// <summary>Where a streamed clip's samples are in its file.</summary>
    internal sealed record StreamedData(string File, long DataOffset, int BlockAlign, int Bits);

    internal StreamedData? Streamed { get; }

    /// <summary>WAV files with more sample data than this are streamed from their file rather than read whole.</summary>
    public const int StreamAbove = 1 << 20;

    /// <summary>What a backend keeps per clip (a device buffer), made on first play.</summary>
    internal object? BackendData;

    /// <summary>Set once a failure to play this clip was logged, so a sound played often does not flood the log.</summary>
    internal bool PlayFailureReported;

    /// <summary>Sample rates every backend plays (the device refuses others).</summary>
    public const int MinFrequency = 8000, MaxFrequency = 48000;

    /// <summary>A clip from interleaved 16-bit samples.</summary>
    public static AudioClip FromSamples(string name, int frequency, int channels, ReadOnlySpan<short> interleaved)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        if (frequency is < MinFrequency or > MaxFrequency) throw new ArgumentOutOfRangeException(nameof(frequency));
        int frames = interleaved.Length / channels;
        var pcm = new byte[frames * channels * 2];
        for (int i = 0; i < frames * channels; i++)
            BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2), interleaved[i]);
        return new AudioClip(name, frequency, channels, 16, pcm);
    }

    /// <summary>
    /// Reads a WAV file; anything but PCM 8/16-bit mono/stereo gives null and an error line naming the file. A file
    /// with more than <see cref="StreamAbove"/> bytes of samples gives a streamed clip: only its header is read now.
    /// </summary>
    public static AudioClip? Load(string file)
    {
        byte[] bytes;
        long fileLength;
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            fileLength = stream.Length;
            // The header of a long file is all that is needed: its chunks before the samples are small.
            bytes = new byte[fileLength > StreamAbove ? HeaderBytes : fileLength];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Audio file '{file}' cannot be read: {e.Message}");
            return null;
        }
        string name = Path.GetFileNameWithoutExtension(file);
        var clip = Parse(bytes, fileLength, name, file, out string? problem);
        if (clip is null && bytes.Length < fileLength)
        {
            // Samples beyond the first bytes after all, or small ones behind a large header: read it whole.
            try { bytes = File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Audio file '{file}' cannot be read: {e.Message}");
                return null;
            }
            clip = Parse(bytes, bytes.Length, name, null, out problem);
        }
        if (clip is null) Log.Error($"Audio file '{file}' is not a PCM WAV file (8 or 16 bit, mono or stereo): {problem}");
        return clip;
    }

    /// <summary>How much of a long file is read to find its format and where its samples begin.</summary>
    private const int HeaderBytes = 64 * 1024;

    /// <summary>Parses WAV bytes; anything but PCM 8/16-bit mono/stereo gives null and an error line.</summary>
    public static AudioClip? FromWav(ReadOnlySpan<byte> data, string name, string? source = null)
    {
        var clip = Parse(data, data.Length, name, null, out string? problem);
        if (clip is null) Log.Error($"Audio file '{source ?? name}' is not a PCM WAV file (8 or 16 bit, mono or stereo): {problem}");
        return clip;
    }

    /// <summary>
    /// Reads the samples of <paramref name="data"/>, which are the first bytes of a file of
    /// <paramref name="fileLength"/> bytes; sample data beyond them is streamed from <paramref name="file"/>.
    /// </summary>
    private static AudioClip? Parse(ReadOnlySpan<byte> data, long fileLength, string name, string? file, out string? problem)
    {
        problem = null;
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
        {
            problem = "no RIFF/WAVE header";
            return null;
        }
        int format = -1, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            int body = pos + 8;
            long available = data.Length - body;
            long inFile = fileLength - body;
            if (Tag(data, pos, "fmt "))
            {
                if (size < 16 || size > available)
                {
                    problem = "format chunk is too short";
                    return null;
                }
                var fmt = data.Slice(body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The extensible header carries the real format in the first two bytes of its sub-format id.
                if (format == 0xFFFE && size >= 40) format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
            }
            else if (Tag(data, pos, "data"))
            {
                if (format < 0)
                {
                    problem = "data chunk before the format chunk";
                    return null;
                }
                if (format != 1)
                {
                    problem = $"format {format} is not PCM";
                    return null;
                }
                if (channels is not (1 or 2))
                {
                    problem = $"{channels} channels";
                    return null;
                }
                if (bits is not (8 or 16))
                {
                    problem = $"{bits} bits per sample";
                    return null;
                }
                if (blockAlign != channels * bits / 8)
                {
                    problem = "block size does not match the sample format";
                    return null;
                }
                if (rate < MinFrequency || rate > MaxFrequency)
                {
                    problem = $"sample rate {rate} Hz is outside {MinFrequency}–{MaxFrequency} Hz";
                    return null;
                }
                if (size > inFile)
                {
                    problem = "the file ends inside its sample data";
                    return null;
                }
                if (size > available)
                {
                    if (file is null || size <= StreamAbove)
                    {
                        problem = "the file ends inside its sample data";
                        return null;
                    }
                    return new AudioClip(name, rate, channels, bits, null, (int)(size / blockAlign), new StreamedData(file, body, blockAlign, bits));
                }
                var samples = data.Slice(body, (int)size);
                int frames = samples.Length / blockAlign;
                if (frames == 0)
                {
                    // Nothing to hear, and a sound device refuses an empty buffer when the clip is played.
                    problem = "no samples";
                    return null;
                }
                return new AudioClip(name, rate, channels, bits, ToPcm16(samples[..(frames * blockAlign)], bits));
            }
            // Chunks are padded to an even length.
            long next = (long)body + size + (size & 1);
            if (next > data.Length) break;
            pos = (int)next;
        }
        problem = format < 0 ? "no format chunk" : "no data chunk";
        return null;
    }

    private static byte[] ToPcm16(ReadOnlySpan<byte> samples, int bits)
    {
        if (bits == 16) return samples.ToArray();
        var pcm = new byte[samples.Length * 2];
        Widen(samples, pcm);
        return pcm;
    }

    private static void Widen(ReadOnlySpan<byte> samples, Span<byte> pcm)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            // 8-bit WAV samples are unsigned around 128.
            short s = (short)((samples[i] - 128) << 8);
            BinaryPrimitives.WriteInt16LittleEndian(pcm[(i * 2)..], s);
        }
    }

    /// <summary>Opens a streamed clip's file for <see cref="ReadStreamed"/>; the caller disposes it.</summary>
    internal FileStream OpenStream() =>
        new(Streamed!.File, FileMode.Open, FileAccess.Read, FileShare.Read, 1);

    /// <summary>
    /// Reads whole sample frames of a streamed clip from frame <paramref name="frame"/> on as 16-bit samples into
    /// <paramref name="pcm"/> (8-bit sources through the first half of <paramref name="scratch"/>); returns the
    /// frames read, 0 at the end. Allocates nothing.
    /// </summary>
    internal int ReadStreamed(FileStream file, int frame, Span<byte> pcm, Span<byte> scratch)
    {
        var info = Streamed!;
        int outBlock = channels * 2;
        int frames = Math.Min(pcm.Length / outBlock, samples - frame);
        if (info.Bits == 8) frames = Math.Min(frames, scratch.Length / info.BlockAlign);
        if (frames <= 0) return 0;
        file.Position = info.DataOffset + (long)frame * info.BlockAlign;
        var target = info.Bits == 16 ? pcm[..(frames * outBlock)] : scratch[..(frames * info.BlockAlign)];
        int read = 0;
        while (read < target.Length)
        {
            int n = file.Read(target[read..]);
            if (n == 0) break;
            read += n;
        }
        frames = read / info.BlockAlign;
        if (info.Bits == 8) Widen(scratch[..(frames * info.BlockAlign)], pcm);
        return frames;
    }

    private static bool Tag(ReadOnlySpan<byte> data, int at, string tag) =>
        data[at] == tag[0] && data[at + 1] == tag[1] && data[at + 2] == tag[2] && data[at + 3] == tag[3];

    public override string ToString() => name;
}
