using System.Globalization;
using System.Text;
using SoundGen;

// Everything is synthesised here from fixed seeds, so running the tool again writes the same bytes.
// With --check nothing is written: the files on disk are compared with what the tool would write, so a
// hand-edited or stale sound is caught.
bool check = args.Contains("--check");
string[] rest = args.Where(a => a != "--check").ToArray();
if (rest.Length > 1 || rest.Any(a => a is "-h" or "--help"))
{
    Console.WriteLine("usage: SoundGen [--check] [AUDIO_DIR]   (default src/StarHop/Content/Audio)");
    return rest.Any(a => a is "-h" or "--help") ? 0 : 2;
}
string outputDir = rest.Length > 0 ? rest[0] : Path.Combine("src", "StarHop", "Content", "Audio");

// One loudness for every file, so that no effect jumps out of the music or disappears under it.
const double TargetLoudnessDb = -16.0;
const double PeakCeilingDb = -1.2;

(string path, int rate, bool loops, Func<double[]> render)[] clips =
[
    ("BGM/Beat One.wav", BeatOne.SampleRate, true, BeatOne.Render),
    ("BGM/Goodnightmare.wav", Goodnightmare.SampleRate, true, Goodnightmare.Render),
    ("SFX/点击按钮.wav", Effects.SampleRate, false, Effects.Click),
    ("SFX/滑动.wav", Effects.SampleRate, false, Effects.Whoosh),
    ("SFX/吃金币.wav", Effects.SampleRate, false, Effects.Coin),
    ("SFX/跳跃.wav", Effects.SampleRate, false, Effects.Jump),
    ("SFX/踩中.wav", Effects.SampleRate, false, Effects.Stomp),
    ("SFX/受伤.wav", Effects.SampleRate, false, Effects.Hurt),
    ("SFX/结算音乐.wav", Effects.SampleRate, false, Effects.Jingle),
    ("SFX/蝙蝠叫声.wav", Effects.SampleRate, false, Effects.Bat),
    ("SFX/机械声.wav", Effects.SampleRate, false, Effects.Mechanical),
];

Console.OutputEncoding = Encoding.UTF8;
var inv = CultureInfo.InvariantCulture;
Console.WriteLine(string.Format(inv, "{0} {1,6} {2,7} {3,9} {4,9} {5,9} {6,9} {7,11}",
    Pad("file", 24), "Hz", "sec", "peak dBFS", "RMS dBFS", "loud dB", "limited", "loop seam"));
long totalBytes = 0;
int mismatches = 0;
foreach (var (path, rate, loops, render) in clips)
{
    double[] raw = render();
    double[] levelled = Loudness.Normalise(raw, rate, TargetLoudnessDb, PeakCeilingDb, out double limitedShare);
    short[] pcm = Wav.Quantise(levelled);
    string file = Path.Combine(outputDir, path);
    byte[] bytes = Wav.Encode(pcm, rate);
    if (check)
    {
        if (!File.Exists(file) || !File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes))
        {
            Console.WriteLine($"differs from a fresh render: {file}");
            mismatches++;
        }
    }
    else
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        File.WriteAllBytes(file, bytes);
    }
    totalBytes += bytes.Length;

    // Measured on what was written, not on what was intended.
    var written = new double[pcm.Length];
    for (int i = 0; i < pcm.Length; i++) written[i] = pcm[i] / 32768.0;
    var level = Loudness.Measure(written, rate);
    string seam = loops ? SeamReport(pcm, rate) : "-";
    Console.WriteLine(string.Format(inv, "{0} {1,6} {2,7:0.000} {3,9:0.00} {4,9:0.00} {5,9:0.00} {6,8:0.000}% {7,11}",
        Pad(path, 24), rate, (double)pcm.Length / rate, level.PeakDb, level.RmsDb, level.LoudnessDb,
        100 * limitedShare, seam));
}
Console.WriteLine(string.Format(inv, "total {0:0.00} MB", totalBytes / (1024.0 * 1024.0)));
if (check) Console.WriteLine(mismatches == 0 ? "all files match" : $"{mismatches} file(s) differ");
return mismatches == 0 ? 0 : 1;

// The jump from the last sample back to the first, against the largest jump within 10 ms either side of
// the loop point: a seam no bigger than the music's own steps around it cannot click.
static string SeamReport(short[] pcm, int sampleRate)
{
    int seam = Math.Abs(pcm[0] - pcm[^1]);
    int around = sampleRate / 100;
    int largest = 0;
    for (int i = 1; i < around; i++) largest = Math.Max(largest, Math.Abs(pcm[i] - pcm[i - 1]));
    for (int i = pcm.Length - around; i < pcm.Length; i++) largest = Math.Max(largest, Math.Abs(pcm[i] - pcm[i - 1]));
    return string.Create(CultureInfo.InvariantCulture, $"{seam}/{largest}");
}

// File names hold CJK characters, which take two columns in a terminal.
static string Pad(string text, int width)
{
    int columns = 0;
    foreach (char c in text) columns += c >= 0x2E80 ? 2 : 1;
    return text + new string(' ', Math.Max(0, width - columns));
}
