namespace SoundGen;

/// <summary>The short sound effects. Each method returns the raw signal; levels are set afterwards.</summary>
public static class Effects
{
    public const int SampleRate = 44100;
    private const int Sr = SampleRate;

    private static double[] Buffer(double seconds) => new double[Dsp.Samples(seconds, Sr)];

    private static double Time(int i) => (double)i / Sr;

    /// <summary>Button click: a bright tick on top of a short, slightly falling wooden "tok".</summary>
    public static double[] Click()
    {
        var x = Buffer(0.075);
        var rng = new Rng(0xC11C);
        var air = new Biquad(Sr).HighPass(2500, 0.7);
        var body = new Phasor(Sr);
        var tick = new Phasor(Sr);
        for (int i = 0; i < x.Length; i++)
        {
            double t = Time(i);
            double bodyHz = 950 + 450 * Math.Exp(-t / 0.006);
            double v = 0.9 * Math.Sin(Dsp.TwoPi * body.Next(bodyHz)) * Dsp.Percussive(t, 0.0005, 0.016);
            v += 0.45 * Math.Sin(Dsp.TwoPi * tick.Next(3100)) * Dsp.Percussive(t, 0.0003, 0.004);
            v += 0.35 * air.Process(rng.Noise()) * Dsp.Percussive(t, 0.0002, 0.0015);
            x[i] = v;
        }
        Dsp.Fade(x, 0.0005, 0.01, Sr);
        return x;
    }

    /// <summary>Panel sliding in: air through a resonant band that sweeps up and settles, swelling then fading.</summary>
    public static double[] Whoosh()
    {
        var x = Buffer(0.5);
        var rng = new Rng(0x5717E);
        var band = new Biquad(Sr);
        var low = new Biquad(Sr);
        const double peakAt = 0.15;
        for (int i = 0; i < x.Length; i++)
        {
            double t = Time(i);
            double u = t / peakAt;
            double envelope = Math.Pow(u, 2.2) * Math.Exp(2.2 * (1 - u));
            // Up fast, then drift back down a little, as something passing close by would.
            double sweep = t < 0.22 ? t / 0.22 : 1.0 - 0.35 * (t - 0.22) / 0.28;
            double centre = 350 * Math.Pow(12.0, sweep);
            band.BandPass(centre, 1.6);
            low.LowPass(centre * 0.6, 0.7);
            double n = rng.Noise();
            x[i] = envelope * (0.9 * band.Process(n) + 0.35 * low.Process(n));
        }
        Dsp.Fade(x, 0.002, 0.06, Sr);
        return x;
    }

    /// <summary>Coin: the classic two-note ding, a short B5 then a ringing E6, on a square-ish tone.</summary>
    public static double[] Coin()
    {
        var x = Buffer(0.5);
        var osc = new PulseOsc(Sr);
        var sine = new Phasor(Sr);
        var tone = new OnePoleLowPass(7000, Sr);
        const double switchAt = 0.075;
        for (int i = 0; i < x.Length; i++)
        {
            double t = Time(i);
            bool first = t < switchAt;
            double f = first ? Pitch.Frequency(Pitch.Midi("B5")) : Pitch.Frequency(Pitch.Midi("E6"));
            double env = first
                ? Dsp.Percussive(t, 0.001, 0.5)
                : Dsp.Percussive(t - switchAt, 0.001, 0.16) * 0.85 + 0.15 * Math.Exp(-(t - switchAt) / 0.05);
            double v = 0.6 * osc.Next(f, 0.5) + 0.5 * Math.Sin(Dsp.TwoPi * sine.Next(f));
            x[i] = tone.Process(v) * env;
        }
        // The change of note keeps the phase running, so only a gentle dip is needed to mark the second strike.
        int s = Dsp.Samples(switchAt, Sr);
        int dip = Dsp.Samples(0.004, Sr);
        for (int k = -dip; k < dip; k++)
            x[s + k] *= 0.55 + 0.45 * Math.Abs((double)k / dip);
        Dsp.Fade(x, 0.001, 0.04, Sr);
        return x;
    }

    /// <summary>Jump: a springy rising sweep with a wobble that dies away.</summary>
    public static double[] Jump()
    {
        var x = Buffer(0.27);
        var pulse = new PulseOsc(Sr);
        var tri = new Phasor(Sr);
        var tone = new OnePoleLowPass(6000, Sr);
        for (int i = 0; i < x.Length; i++)
        {
            double t = Time(i);
            double rise = 1 - Math.Exp(-t / 0.07);
            double f = 190 * Math.Pow(3.4, rise);
            f *= 1 + 0.05 * Math.Sin(Dsp.TwoPi * 17 * t) * Math.Exp(-t / 0.12);
            double duty = 0.2 + 0.25 * rise;
            double v = 0.55 * pulse.Next(f, duty) + 0.6 * Dsp.Triangle(tri.Next(f));
            double env = Dsp.Adsr(t, 0.14, 0.003, 0.08, 0.75, 0.045);
            x[i] = tone.Process(v) * env;
        }
        Dsp.Fade(x, 0.001, 0.02, Sr);
        return x;
    }

    /// <summary>Stomp: a low thump with a squelch of falling filtered noise and a short cartoon squish.</summary>
    public static double[] Stomp()
    {
        var x = Buffer(0.26);
        var rng = new Rng(0x5700);
        var thump = new Phasor(Sr);
        var squish = new PulseOsc(Sr);
        var mud = new Biquad(Sr);
        var squishTone = new OnePoleLowPass(2500, Sr);
        for (int i = 0; i < x.Length; i++)
        {
            double t = Time(i);
            double f = 58 + 140 * Math.Exp(-t / 0.03);
            double v = 1.0 * Math.Sin(Dsp.TwoPi * thump.Next(f)) * Dsp.Percussive(t, 0.001, 0.075);
            mud.LowPass(300 + 3200 * Math.Exp(-t / 0.03), 1.2);
            v += 0.9 * mud.Process(rng.Noise()) * Dsp.Percussive(t, 0.001, 0.06);
            double sf = 150 + 380 * Math.Exp(-t / 0.035);
            v += 0.45 * squishTone.Process(squish.Next(sf, 0.3)) * Dsp.Percussive(t, 0.002, 0.04);
            x[i] = v;
        }
        Dsp.Fade(x, 0.001, 0.03, Sr);
        return x;
    }

    /// <summary>Hurt: a buzzy, rattling tone falling in pitch, with a sour second voice.</summary>
    public static double[] Hurt()
    {
        var x = Buffer(0.5);
        var saw = new SawOsc(Sr);
        var square = new PulseOsc(Sr);
        var sour = new SawOsc(Sr, 0.3);
        var tone = new Biquad(Sr).LowPass(3800, 0.8);
        for (int i = 0; i < x.Length; i++)
        {
            double t = Time(i);
            double f = 540 * Math.Pow(0.25, Math.Min(t / 0.45, 1.0));
            double rattle = 0.55 + 0.45 * Math.Tanh(4 * Math.Sin(Dsp.TwoPi * 30 * t));
            double v = 0.5 * saw.Next(f) + 0.35 * square.Next(f, 0.4) + 0.3 * sour.Next(f * 1.41);
            double env = Dsp.Percussive(t, 0.003, 0.3);
            x[i] = tone.Process(v) * rattle * env;
        }
        Dsp.Fade(x, 0.001, 0.06, Sr);
        return x;
    }

    /// <summary>Result jingle: a short brass-like fanfare over I - IV - V - I, ending on a held, shimmering chord.</summary>
    public static double[] Jingle()
    {
        const double step = 0.12;
        var x = Buffer(3.0);
        var lead = Score.Parse("C5:1 E5:1 G5:1 C6:2 G5:1   A5:1 B5:1 C6:1 D6:2 B5:1   C6:11");
        var harmony = Score.Parse("G4:1 C5:1 E5:1 E5:2 E5:1   F5:1 G5:1 A5:1 B5:2 G5:1   E5:11");
        var third = Score.Parse("E4:3 G4:3   F4:3 G4:3   G4:11");
        var bass = Score.Parse("C3:3 C3:3   F2:3 G2:3   C3:11");
        foreach (var n in lead) Dsp.MixInto(x, Instruments.ChipNote(Sr, n.Frequency, NoteGate(n, step), 0.25, vibrato: n.Length > 4), Start(n, step), 0.5, wrap: false);
        foreach (var n in harmony) Dsp.MixInto(x, Instruments.ChipNote(Sr, n.Frequency, NoteGate(n, step), 0.5, vibrato: n.Length > 4), Start(n, step), 0.22, wrap: false);
        foreach (var n in third) Dsp.MixInto(x, Instruments.ChipNote(Sr, n.Frequency, NoteGate(n, step), 0.125, vibrato: false), Start(n, step), 0.15, wrap: false);
        foreach (var n in bass) Dsp.MixInto(x, Instruments.TriangleBass(Sr, n.Frequency, NoteGate(n, step), 0.3, 0.6), Start(n, step), 0.45, wrap: false);
        // A snare pick-up into the last chord and a kick with a crash on it give the "ta-da".
        var rng = new Rng(0x1A1A);
        for (int k = 0; k < 3; k++)
            Dsp.MixInto(x, Drums.Snare(Sr, rng, 0.5 + 0.2 * k), Dsp.Samples((9 + k) * step, Sr), 0.4, wrap: false);
        Dsp.MixInto(x, Drums.Kick(Sr), Dsp.Samples(12 * step, Sr), 0.5, wrap: false);
        Dsp.MixInto(x, Drums.Crash(Sr, rng, 1.6), Dsp.Samples(12 * step, Sr), 0.18, wrap: false);
        Dsp.Fade(x, 0.001, 0.25, Sr);
        return x;
    }

    /// <summary>Bat: three quick, high, falling squeaks, the last one a little longer.</summary>
    public static double[] Bat()
    {
        var x = Buffer(0.34);
        (double at, double length, double from, double to)[] chirps =
        [
            (0.000, 0.045, 5600, 3300),
            (0.085, 0.045, 5900, 3500),
            (0.170, 0.075, 6200, 2900),
        ];
        foreach (var (at, length, from, to) in chirps)
        {
            var c = new double[Dsp.Samples(length, Sr)];
            var phase = new Phasor(Sr);
            for (int i = 0; i < c.Length; i++)
            {
                double u = (double)i / c.Length;
                // Up briefly, then a long fall: the "ee-k" of a squeak.
                double shape = u < 0.15 ? 0.85 + u : 1.0 - 0.9 * (u - 0.15) / 0.85;
                double f = to + (from - to) * shape;
                f *= 1 + 0.03 * Math.Sin(Dsp.TwoPi * 140 * u * length);
                double p = Dsp.TwoPi * phase.Next(f);
                double env = Math.Pow(Math.Sin(Math.PI * u), 1.5);
                c[i] = env * (Math.Sin(p) + 0.25 * Math.Sin(2 * p) + 0.08 * Math.Sin(3 * p));
            }
            Dsp.MixInto(x, c, Dsp.Samples(at, Sr), 1.0, wrap: false);
        }
        Dsp.Fade(x, 0.001, 0.01, Sr);
        return x;
    }

    /// <summary>Mechanical: a metal clank, a short geared servo whir, and a lighter clank as it locks.</summary>
    public static double[] Mechanical()
    {
        var x = Buffer(0.78);
        var rng = new Rng(0x3EC4);
        Dsp.MixInto(x, Clank(310, rng), 0, 1.0, wrap: false);
        Dsp.MixInto(x, Servo(0.34, rng), Dsp.Samples(0.07, Sr), 0.55, wrap: false);
        Dsp.MixInto(x, Clank(470, rng), Dsp.Samples(0.42, Sr), 0.6, wrap: false);
        Dsp.Fade(x, 0.0005, 0.03, Sr);
        return x;
    }

    private static double[] Clank(double f0, Rng rng)
    {
        // Inharmonic partials are what make a struck plate sound like metal rather than like a note.
        double[] ratios = [1.0, 2.32, 3.87, 5.41, 7.13, 9.2];
        double[] amps = [1.0, 0.75, 0.55, 0.4, 0.3, 0.2];
        double[] taus = [0.13, 0.08, 0.06, 0.045, 0.03, 0.02];
        var c = new double[Dsp.Samples(0.35, Sr)];
        var hit = new Biquad(Sr).BandPass(2600, 1.0);
        for (int i = 0; i < c.Length; i++)
        {
            double t = Time(i);
            double v = 0;
            for (int k = 0; k < ratios.Length; k++)
                v += amps[k] * Math.Sin(Dsp.TwoPi * f0 * ratios[k] * t + k) * Dsp.Percussive(t, 0.0005, taus[k]);
            v += 1.2 * hit.Process(rng.Noise()) * Dsp.Percussive(t, 0.0003, 0.008);
            c[i] = v * 0.35;
        }
        Dsp.Fade(c, 0.0003, 0.02, Sr);
        return c;
    }

    private static double[] Servo(double seconds, Rng rng)
    {
        var c = new double[Dsp.Samples(seconds, Sr)];
        var motor = new SawOsc(Sr);
        var body = new Biquad(Sr).BandPass(900, 2.0);
        var gears = new Biquad(Sr).BandPass(3500, 3.0);
        var teeth = new Phasor(Sr);
        for (int i = 0; i < c.Length; i++)
        {
            double t = Time(i);
            double u = t / seconds;
            double f = 110 + 70 * Math.Sin(Math.PI * Math.Min(u * 1.3, 1.0));
            double whir = body.Process(motor.Next(f));
            double tooth = teeth.Next(f * 0.35) < 0.12 ? 1.0 : 0.0;
            double clicks = gears.Process(rng.Noise() * tooth);
            double env = Math.Pow(Math.Sin(Math.PI * u), 0.7);
            c[i] = env * (1.4 * whir + 0.5 * clicks);
        }
        return c;
    }

    private static int Start(NoteEvent n, double step) => Dsp.Samples(n.Step * step, Sr);

    private static double NoteGate(NoteEvent n, double step) => n.Length * step - 0.015;
}
