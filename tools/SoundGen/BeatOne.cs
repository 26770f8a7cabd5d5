/*
 * Renders the whole tune into one buffer whose end runs on into its start. Render first checks the
 * lengths of the melody parts, then mixes the lead into a bus of its own so that only the lead
 * gets the echo, and after that goes bar by bar, adding bass, chords and drums straight to the
 * mix. Positions are counted in sixteenth steps: Bar turns a bar into steps, At turns steps into
 * samples. Notes are mixed with wrap on, so tails that pass the last bar sound at the beginning.
 */
namespace SoundGen;

/// <summary>
/// "Beat One", the levels' music: a bright chiptune loop in C major at 150 beats a minute, 32 bars
/// (51.2 s) in four sections — theme, a syncopated answer, the theme with arpeggios, and a half-time bridge
/// that builds back into the theme. At 32 kHz one sixteenth is exactly 3200 samples, so the grid and the
/// loop length are whole numbers of samples.
/// </summary>
public static class BeatOne
{
    public const int SampleRate = 32000;
    private const int Sr = SampleRate;
    /// <summary>
    /// Seconds per sixteenth: 60 / 150 / 4. SamplesPerStep holds the same length in samples (0.1 ×
    /// 32000), so a new tempo must alter both, or note lengths no longer fit note positions.
    /// </summary>
    private const double Step = 0.1;
    private const int StepsPerBar = 16;
    private const int Bars = 32;

    /// <summary>
    /// One chord per bar, looked up by bar number, so there must be Bars entries; CheckBars looks
    /// only at the melody parts.
    /// </summary>
    private static readonly string[] Chords =
    [
        "C", "G", "Am", "F", "C", "G", "F", "G",
        "Am", "F", "C", "G", "Am", "F", "D7", "G",
        "C", "G", "Am", "F", "C", "G", "F", "G",
        "F", "G", "Em", "Am", "F", "G", "C", "G",
    ];

    /// <summary>
    /// Seven bars, one a line, as pitch:length tokens with lengths in steps; a dash takes up time
    /// too. Theme and ThemeAgain each add an eighth bar, and the space that starts their text keeps
    /// its first token apart from the last one here.
    /// </summary>
    private const string ThemeOpening = """
        G4:2 C5:2 E5:2 G5:2 -:2 E5:2 G5:4
        F5:2 D5:2 B4:2 D5:2 G5:4 -:2 G4:2
        A4:2 C5:2 E5:2 A5:2 G5:2 E5:2 C5:2 E5:2
        F5:6 E5:2 D5:2 C5:2 A4:4
        G4:2 C5:2 E5:2 G5:2 -:2 C6:2 B5:2 C6:2
        D6:4 B5:2 G5:2 -:2 G5:2 A5:2 B5:2
        C6:2 A5:2 F5:2 A5:2 G5:2 F5:2 E5:2 D5:2
        """;

    private const string Theme = ThemeOpening + " D5:4 E5:2 D5:2 B4:4 -:4";

    private const string ThemeAgain = ThemeOpening + " G5:2 F5:2 E5:2 D5:2 B4:2 G4:2 -:4";

    private const string Answer = """
        E5:3 E5:3 E5:2 D5:2 C5:2 D5:2 E5:2
        F5:3 F5:3 F5:2 E5:2 D5:2 C5:4
        E5:3 E5:3 G5:2 -:2 E5:2 C5:2 E5:2
        D5:6 B4:2 G4:4 -:4
        A5:3 A5:3 G5:2 E5:2 G5:2 A5:2 C6:2
        A5:3 G5:3 F5:2 -:2 F5:2 G5:2 A5:2
        F#5:3 A5:3 D6:2 C6:2 A5:2 F#5:2 D5:2
        G5:4 F5:2 D5:2 B4:2 D5:2 F5:2 G5:2
        """;

    private const string BridgeCalm = """
        A5:8 C6:4 A5:4
        B5:8 D6:4 B5:4
        G5:8 B5:4 G5:4
        A5:12 E5:4
        """;

    private const string BridgeBuild = """
        F5:2 A5:2 C6:2 A5:2 F5:2 A5:2 C6:2 F6:2
        G5:2 B5:2 D6:2 B5:2 G5:2 B5:2 D6:2 G6:2
        E6:4 D6:2 C6:2 G5:4 E5:4
        D5:4 -:2 B4:2 D5:2 F5:2 -:4
        """;

    public static double[] Render()
    {
        CheckBars();
        int total = Bars * StepsPerBar * SamplesPerStep;
        var leadBus = new double[total];
        var mix = new double[total];

        AddLead(leadBus, Score.Parse(Theme, Bar(0)), 0.25);
        AddLead(leadBus, Score.Parse(Answer, Bar(8)), 0.25);
        AddLead(leadBus, Score.Parse(ThemeAgain, Bar(16)), 0.25);
        // The bridge's long notes sing better on the hollow square than on the nasal narrow pulse.
        AddLead(leadBus, Score.Parse(BridgeCalm, Bar(24)), 0.5);
        AddLead(leadBus, Score.Parse(BridgeBuild, Bar(28)), 0.25);

        // The echo repeats after three steps, 0.3 s. Process returns only the delayed sound, so
        // the dry bus is added beside it with its own gain.
        var echo = new Echo(3 * SamplesPerStep, 0.3, 3500, Sr);
        var echoed = Dsp.Circular(leadBus, echo.Process);
        for (int i = 0; i < total; i++) mix[i] = 0.34 * leadBus[i] + 0.1 * echoed[i];

        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chord.Of(Chords[bar], 4);
            bool bridgeCalm = bar is >= 24 and < 28;
            AddBass(mix, bar, bridgeCalm);
            // A bar has either stabs or an arpeggio: stabs in bars 0-7 and 24-27, the arpeggio in
            // 8-23 and 28-31.
            if (bar < 8)
                AddStabs(mix, bar, chord, [2, 6, 10, 14], 0.07);
            else if (bridgeCalm)
                AddStabs(mix, bar, chord, [4, 12], 0.25);
            if (bar is >= 8 and < 24 || bar >= 28)
                AddArpeggio(mix, bar, chord, bar < 16 ? 0.11 : 0.14);
            AddDrums(mix, bar, bridgeCalm);
        }

        // Remove any offset the one-shots left, without disturbing the loop.
        var dcBlock = new Biquad(Sr).HighPass(20, 0.7);
        return Dsp.Circular(mix, dcBlock.Process);
    }

    private const int SamplesPerStep = 3200;
    private const double SnareLevel = 0.6;

    private static int Bar(int bar) => bar * StepsPerBar;

    private static int At(int step) => step * SamplesPerStep;

    /// <summary>
    /// Each part starts at a fixed bar, so a miscounted one would slip against the chords; the
    /// exception stops the render first. Theme, for example, must span 8 × 16 = 128 steps.
    /// </summary>
    private static void CheckBars()
    {
        (string name, string part, int bars)[] parts =
        [
            (nameof(Theme), Theme, 8), (nameof(ThemeAgain), ThemeAgain, 8), (nameof(Answer), Answer, 8),
            (nameof(BridgeCalm), BridgeCalm, 4), (nameof(BridgeBuild), BridgeBuild, 4),
        ];
        foreach (var (name, part, bars) in parts)
            if (Score.Span(part) != bars * StepsPerBar)
                throw new InvalidOperationException($"{name} spans {Score.Span(part)} steps, not {bars * StepsPerBar}");
    }

    private static void AddLead(double[] bus, List<NoteEvent> notes, double duty)
    {
        foreach (var n in notes)
        {
            // Closes the gate 20 ms early so that repeated pitches are heard apart: a note of two
            // steps is held for 0.18 s.
            double gate = n.Length * Step - 0.02;
            var note = Instruments.ChipNote(Sr, n.Frequency, gate, duty, vibrato: n.Length >= 4);
            Dsp.MixInto(bus, note, At(n.Step), 1.0, wrap: true);
        }
    }

    private static void AddBass(double[] mix, int bar, bool halfTime)
    {
        int root = BassRoot(Chords[bar]);
        // Each token is semitones above the root, then steps, and a pattern's lengths add up to 16
        // to fill the bar. "0:6 0:2 7:8" plays the root at steps 0 and 6 and the fifth at step 8.
        string pattern;
        if (bar == Bars - 1)
            pattern = "0:4 2:4 4:4 7:4"; // semitones above G: a walk G - A - B - D back up to the C at the top
        else if (halfTime)
            pattern = "0:6 0:2 7:8";
        else if (bar is >= 8 and < 16)
            pattern = "0:3 0:3 0:2 12:2 0:2 7:2 12:2";
        else
            pattern = "0:2 12:2 0:2 12:2 0:2 12:2 7:2 12:2";
        int step = Bar(bar);
        foreach (string token in pattern.Split(' '))
        {
            var parts = token.Split(':');
            int offset = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            int length = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            int midi = root + offset;
            var note = Instruments.TriangleBass(Sr, Pitch.Frequency(midi), length * Step - 0.025, 0.25, 0.7);
            Dsp.MixInto(mix, note, At(step), 0.42, wrap: true);
            step += length;
        }
    }

    /// <summary>Roots between E2 and D#3, where a triangle bass is full but not muddy.</summary>
    private static int BassRoot(string chord)
    {
        // The limits are eleven semitones apart, so exactly one octave of each root fits and the
        // two loops cannot undo each other: C2 moves up to C3, G2 stays.
        int root = Chord.Of(chord, 2).Root;
        while (root < Pitch.Midi("E2")) root += 12;
        while (root > Pitch.Midi("D#3")) root -= 12;
        return root;
    }

    private static void AddStabs(double[] mix, int bar, Chord chord, int[] steps, double length)
    {
        foreach (int s in steps)
            for (int k = 0; k < 3; k++)
            {
                var note = Instruments.ChipNote(Sr, Pitch.Frequency(chord.Note(k)), length, 0.5, vibrato: false);
                Dsp.MixInto(mix, note, At(Bar(bar) + s), 0.08, wrap: true);
            }
    }

    private static void AddArpeggio(double[] mix, int bar, Chord chord, double level)
    {
        // Climbs to note 4 and comes down to 1, not 0, so the next round does not strike the
        // lowest note twice. The eight entries run twice in a bar.
        int[] order = [0, 1, 2, 3, 4, 3, 2, 1];
        for (int s = 0; s < StepsPerBar; s++)
        {
            var note = Instruments.ChipNote(Sr, Pitch.Frequency(chord.Note(order[s % order.Length])), 0.07, 0.125, vibrato: false);
            Dsp.MixInto(mix, note, At(Bar(bar) + s), level, wrap: true);
        }
    }

    private static void AddDrums(double[] mix, int bar, bool halfTime)
    {
        // Seeding by bar repeats the same noise at each render. The bar's noise drums draw from
        // this generator in turn, so an added hit alters those after it in this bar, but no other
        // bar.
        var rng = new Rng(0xBEA7_0000UL + (ulong)bar);
        int b = Bar(bar);
        bool fill = bar is 7 or 15 or 23;
        bool roll = bar == Bars - 1;

        if (bar is 0 or 8 or 16 or 24)
            Dsp.MixInto(mix, Drums.Crash(Sr, rng, 1.8), At(b), 0.15, wrap: true);

        int[] kicks = halfTime ? [0, 6] : bar is >= 8 and < 16 ? [0, 8, 10] : [0, 8];
        foreach (int s in kicks) Dsp.MixInto(mix, Drums.Kick(Sr), At(b + s), 0.56, wrap: true);

        if (roll)
        {
            Dsp.MixInto(mix, Drums.Snare(Sr, rng), At(b + 4), SnareLevel, wrap: true);
            // Velocity climbs from 0.45 at step 8 to 1.01 at step 15, leading back to the crash in
            // bar 0.
            for (int s = 8; s < 16; s++)
                Dsp.MixInto(mix, Drums.Snare(Sr, rng, 0.45 + 0.08 * (s - 8)), At(b + s), SnareLevel, wrap: true);
        }
        else if (halfTime)
        {
            Dsp.MixInto(mix, Drums.Snare(Sr, rng), At(b + 8), SnareLevel, wrap: true);
        }
        else
        {
            Dsp.MixInto(mix, Drums.Snare(Sr, rng), At(b + 4), SnareLevel, wrap: true);
            Dsp.MixInto(mix, Drums.Snare(Sr, rng), At(b + 12), SnareLevel, wrap: true);
            if (fill)
                for (int s = 13; s < 16; s++)
                    Dsp.MixInto(mix, Drums.Snare(Sr, rng, 0.5 + 0.15 * (s - 13)), At(b + s), SnareLevel, wrap: true);
        }

        // In fill and roll bars the last hat falls on step 10, leaving the final beat to the
        // snares.
        int hatsUntil = fill || roll ? 12 : 16;
        for (int s = 0; s < hatsUntil; s += 2)
        {
            // Bar 23 is a fill and its hats stop before step 14, so the open hat sounds only in
            // bars 17, 19 and 21.
            bool open = s == 14 && bar % 2 == 1 && bar is >= 16 and < 24;
            double velocity = (s % 4 == 2 ? 1.0 : 0.6) * (halfTime ? 0.7 : 1.0);
            Dsp.MixInto(mix, Drums.HiHat(Sr, rng, open, velocity), At(b + s), open ? 0.18 : 0.22, wrap: true);
        }
    }
}
