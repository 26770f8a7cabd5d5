namespace SoundGen;

/// <summary>
/// "Goodnightmare", the main menu's music: a slow music-box waltz in A minor at 96 beats a minute, 24 bars
/// (45 s). The major E chord and a flat-six turn (B flat) give it a haunted-house tint; the music box, a
/// soft gliding "theremin", a clock ticking the beats and a wide room keep it friendly rather than scary.
/// One eighth note is exactly 10000 samples at 32 kHz.
/// </summary>
public static class Goodnightmare
{
    public const int SampleRate = 32000;
    private const int Sr = SampleRate;
    private const int SamplesPerStep = 10000;
    private const double Step = 0.3125;
    private const int StepsPerBar = 6;
    private const int Bars = 24;

    private static readonly string[] Chords =
    [
        "Am", "E", "Am", "C", "F", "Dm", "E", "E7",
        "F", "G", "Em", "Am", "Dm", "Bb", "E", "E7",
        "Am", "E", "Am", "C", "F", "Dm", "E", "E7",
    ];

    private const string Lullaby = """
        A4:2 C5:2 E5:2
        G#5:4 F5:1 E5:1
        E5:2 A5:2 C6:2
        B5:4 G5:2
        A5:2 F5:2 C5:2
        D5:2 F5:2 A5:2
        G#5:2 B5:2 D6:2
        C6:3 B5:1 G#5:2
        """;

    private const string Song = """
        C5:2 A4:2 F4:2
        D5:2 B4:2 G4:2
        E5:4 B4:2
        C5:4 A4:2
        F4:2 A4:2 D5:2
        D5:4 F4:2
        E4:2 G#4:2 B4:2
        D5:3 C5:1 B4:2
        """;

    private const string Counter = """
        C5:6 B4:6 C5:6 E5:6 C5:6 D5:6 B4:6 G#4:6
        """;

    public static double[] Render()
    {
        foreach (string part in new[] { Lullaby, Song, Counter })
            if (Score.Span(part) != 8 * StepsPerBar)
                throw new InvalidOperationException($"a part spans {Score.Span(part)} steps, not {8 * StepsPerBar}");

        int total = Bars * StepsPerBar * SamplesPerStep;
        var dry = new double[total];
        var send = new double[total];

        void Add(double[] note, int step, double level, double reverbSend)
        {
            Dsp.MixInto(dry, note, step * SamplesPerStep, level, wrap: true);
            Dsp.MixInto(send, note, step * SamplesPerStep, level * reverbSend, wrap: true);
        }

        foreach (var n in Score.Parse(Lullaby, 0)) Add(MusicBox(n.Frequency), n.Step, 0.20, 1.0);
        foreach (var n in Score.Parse(Lullaby, 16 * StepsPerBar)) Add(MusicBox(n.Frequency), n.Step, 0.20, 1.0);
        AddTheremin(Score.Parse(Song, 8 * StepsPerBar), 0.33, Add);
        AddTheremin(Score.Parse(Counter, 16 * StepsPerBar), 0.16, Add);

        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chord.Of(Chords[bar], 4);
            int b = bar * StepsPerBar;
            bool song = bar is >= 8 and < 16;
            Add(SoftBass(Pitch.Frequency(Chord.Of(Chords[bar], 2).Root)), b, 0.6, 0.2);
            for (int k = 0; k < 3; k++)
            {
                double f = Pitch.Frequency(chord.Note(k));
                Add(Pluck(f), b + 2, 0.18, 0.6);
                Add(Pluck(f), b + 4, 0.14, 0.6);
                Add(Pad(Pitch.Frequency(Chord.Of(Chords[bar], 3).Note(k)), StepsPerBar * Step), b, song ? 0.085 : 0.06, 0.6);
            }
            // During the song the music box keeps a light twinkle on the bar's top note.
            if (song) Add(MusicBox(Pitch.Frequency(chord.Note(3) + 12)), b + 3, 0.08, 1.0);
            for (int beat = 0; beat < 3; beat++)
                Add(Drums.Tick(Sr, beat == 0 ? 2300 : 1700, 1.0), b + 2 * beat, 0.25, 0.9);
        }

        AddWind(dry, send);

        var room = new Reverb(Sr, 0.86, 0.35);
        var wet = Dsp.Circular(send, room.Process);
        var mix = new double[total];
        for (int i = 0; i < total; i++) mix[i] = dry[i] + 0.9 * wet[i];
        var dcBlock = new Biquad(Sr).HighPass(20, 0.7);
        return Dsp.Circular(mix, dcBlock.Process);
    }

    /// <summary>A struck steel tine: a nearly pure tone whose few upper partials die quickly, with a slight
    /// beating between two close copies of the fundamental for the shimmer of a real comb.</summary>
    private static double[] MusicBox(double f)
    {
        double[] ratios = [1.0, 1.0015, 2.0, 3.0, 5.43, 8.9];
        double[] amps = [1.0, 0.3, 0.3, 0.1, 0.08, 0.04];
        double[] taus = [1.4, 1.6, 0.55, 0.28, 0.12, 0.05];
        var x = new double[Dsp.Samples(4.0, Sr)];
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Sr;
            double v = 0;
            for (int k = 0; k < ratios.Length; k++)
            {
                double fk = f * ratios[k];
                if (fk > Sr * 0.45) continue;
                v += amps[k] * Math.Sin(Dsp.TwoPi * fk * t) * Dsp.Percussive(t, 0.0012, taus[k]);
            }
            x[i] = v;
        }
        Dsp.Fade(x, 0, 0.3, Sr);
        return x;
    }

    /// <summary>A singing sine that slides into each note from the last one, with a slow, wide vibrato.</summary>
    private static void AddTheremin(List<NoteEvent> notes, double level, Action<double[], int, double, double> add)
    {
        double previous = notes[^1].Frequency;
        foreach (var n in notes)
        {
            double gate = n.Length * Step - 0.03;
            var x = new double[Dsp.Samples(gate + 1.2, Sr)];
            var phase = new Phasor(Sr);
            for (int i = 0; i < x.Length; i++)
            {
                double t = (double)i / Sr;
                double glide = Math.Pow(previous / n.Frequency, Math.Exp(-t / 0.05));
                double depth = 0.008 * Math.Clamp((t - 0.12) / 0.35, 0, 1);
                double f = n.Frequency * glide * (1 + depth * Math.Sin(Dsp.TwoPi * 5.2 * t));
                double p = Dsp.TwoPi * phase.Next(f);
                double env = Dsp.Adsr(t, gate, 0.07, 0.4, 0.8, 0.22);
                x[i] = env * (Math.Sin(p) + 0.12 * Math.Sin(2 * p) + 0.04 * Math.Sin(3 * p));
            }
            add(x, n.Step, level, 0.8);
            previous = n.Frequency;
        }
    }

    private static double[] SoftBass(double f)
    {
        var x = new double[Dsp.Samples(2.2, Sr)];
        var phase = new Phasor(Sr);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Sr;
            double p = Dsp.TwoPi * phase.Next(f);
            x[i] = (Math.Sin(p) + 0.3 * Math.Sin(2 * p) + 0.1 * Math.Sin(3 * p)) * Dsp.Percussive(t, 0.008, 0.7);
        }
        Dsp.Fade(x, 0, 0.2, Sr);
        return x;
    }

    /// <summary>A soft, rounded pluck for the waltz's "pah, pah".</summary>
    private static double[] Pluck(double f)
    {
        var x = new double[Dsp.Samples(0.9, Sr)];
        var phase = new Phasor(Sr);
        var tone = new OnePoleLowPass(1800, Sr);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Sr;
            x[i] = tone.Process(Dsp.Triangle(phase.Next(f))) * Dsp.Percussive(t, 0.004, 0.22);
        }
        Dsp.Fade(x, 0, 0.1, Sr);
        return x;
    }

    /// <summary>Two slightly detuned, darkened saws: a slow-breathing bed under the chords.</summary>
    private static double[] Pad(double f, double gate)
    {
        var x = new double[Dsp.Samples(gate + 1.5, Sr)];
        var a = new SawOsc(Sr);
        var b = new SawOsc(Sr, 0.37);
        var dark = new Biquad(Sr).LowPass(900, 0.6);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Sr;
            double v = a.Next(f * 1.0025) + b.Next(f / 1.0025);
            x[i] = dark.Process(v) * Dsp.Adsr(t, gate, 0.6, 1.0, 0.8, 0.4);
        }
        Dsp.Fade(x, 0, 0.2, Sr);
        return x;
    }

    /// <summary>A faint, slowly moving wind. Its movement repeats five times per loop, so the loop point cannot be heard.</summary>
    private static void AddWind(double[] dry, double[] send)
    {
        var rng = new Rng(0x600D);
        var noise = new double[dry.Length];
        for (int i = 0; i < noise.Length; i++) noise[i] = rng.Noise();
        double loopSeconds = (double)dry.Length / Sr;
        var band = new Biquad(Sr);
        int index = 0;
        var wind = Dsp.Circular(noise, n =>
        {
            double t = (double)index / Sr;
            index = (index + 1) % noise.Length;
            double sway = Math.Sin(Dsp.TwoPi * 5 * t / loopSeconds);
            band.BandPass(520 + 260 * sway, 4.0);
            return band.Process(n) * (0.6 + 0.4 * sway);
        });
        for (int i = 0; i < dry.Length; i++)
        {
            dry[i] += 0.18 * wind[i];
            send[i] += 0.18 * wind[i];
        }
    }
}
