namespace SoundGen;

/// <summary>Small signal-processing helpers shared by the effects and the music.</summary>
public static class Dsp
{
    public const double TwoPi = Math.PI * 2.0;

    public static int Samples(double seconds, int sampleRate) => (int)Math.Round(seconds * sampleRate);

    public static double DbToGain(double db) => Math.Pow(10.0, db / 20.0);

    public static double GainToDb(double gain) => gain <= 1e-12 ? -240.0 : 20.0 * Math.Log10(gain);

    /// <summary>
    /// Band-limiting correction for a step in a naive waveform: removes most of the aliasing
    /// that makes raw square and saw waves sound gritty at high pitches.
    /// </summary>
    public static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> at <paramref name="offset"/>.
    /// With <paramref name="wrap"/> anything past the end continues at the start, so a note that rings over
    /// the loop point of a piece of music is heard at its beginning instead of being cut.</summary>
    public static void MixInto(double[] target, double[] source, int offset, double gain, bool wrap)
    {
        int n = target.Length;
        for (int i = 0; i < source.Length; i++)
        {
            int j = offset + i;
            if (wrap)
            {
                j %= n;
                if (j < 0) j += n;
            }
            else if (j < 0 || j >= n)
            {
                continue;
            }
            target[j] += source[i] * gain;
        }
    }

    /// <summary>
    /// Runs a stateful process over a looping buffer as if the loop had already been playing:
    /// one warm-up lap settles filter, echo and reverb state, the second lap is kept. Tails that
    /// pass the loop point then land at its start, so the last sample flows into the first.
    /// </summary>
    public static double[] Circular(double[] input, Func<double, double> process)
    {
        for (int i = 0; i < input.Length; i++) process(input[i]);
        var output = new double[input.Length];
        for (int i = 0; i < input.Length; i++) output[i] = process(input[i]);
        return output;
    }

    /// <summary>Short raised-cosine fades at both ends, so an effect never starts or stops with a click.</summary>
    public static void Fade(double[] x, double inSeconds, double outSeconds, int sampleRate)
    {
        int fi = Math.Min(x.Length, Samples(inSeconds, sampleRate));
        int fo = Math.Min(x.Length, Samples(outSeconds, sampleRate));
        for (int i = 0; i < fi; i++) x[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fi);
        for (int i = 0; i < fo; i++) x[x.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fo);
    }

    /// <summary>Linear attack, then exponential fall with time constant <paramref name="tau"/>.</summary>
    public static double Percussive(double t, double attack, double tau)
        => t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / tau);

    /// <summary>
    /// Attack, decay to a sustain level while the key is held for <paramref name="gate"/> seconds, then an
    /// exponential release; continuous at every joint so nothing clicks.
    /// </summary>
    public static double Adsr(double t, double gate, double attack, double decay, double sustain, double release)
    {
        static double Held(double t, double a, double d, double s)
        {
            if (t < a) return t / a;
            return s + (1.0 - s) * Math.Exp(-(t - a) / d);
        }
        if (t < 0) return 0;
        if (t < gate) return Held(t, attack, decay, sustain);
        double atRelease = Held(gate, attack, decay, sustain);
        return atRelease * Math.Exp(-(t - gate) / release);
    }

    public static double Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return p < 0.5 ? 4.0 * p - 1.0 : 3.0 - 4.0 * p;
    }
}

/// <summary>Pulse wave with band-limited edges; the duty cycle sets its colour (12.5 % thin, 50 % hollow).</summary>
public sealed class PulseOsc(int sampleRate)
{
    private double _phase;

    public double Next(double frequency, double duty)
    {
        double dt = frequency / sampleRate;
        double t = _phase;
        double v = t < duty ? 1.0 : -1.0;
        v += Dsp.PolyBlep(t, dt);
        double t2 = t - duty;
        if (t2 < 0) t2 += 1.0;
        v -= Dsp.PolyBlep(t2, dt);
        _phase += dt;
        if (_phase >= 1.0) _phase -= 1.0;
        // Centre the wave so that narrow duties carry no offset.
        return v - (2.0 * duty - 1.0);
    }
}

public sealed class SawOsc(int sampleRate, double startPhase = 0)
{
    private double _phase = startPhase;

    public double Next(double frequency)
    {
        double dt = frequency / sampleRate;
        double v = 2.0 * _phase - 1.0 - Dsp.PolyBlep(_phase, dt);
        _phase += dt;
        if (_phase >= 1.0) _phase -= 1.0;
        return v;
    }
}

/// <summary>Phase accumulator, so that gliding and vibrato stay smooth.</summary>
public sealed class Phasor(int sampleRate, double startPhase = 0)
{
    private double _phase = startPhase;

    public double Next(double frequency)
    {
        double p = _phase;
        _phase += frequency / sampleRate;
        _phase -= Math.Floor(_phase);
        return p;
    }
}

/// <summary>Second-order filter with the usual audio cookbook designs; may be retuned every sample.</summary>
public sealed class Biquad(int sampleRate)
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public Biquad LowPass(double frequency, double q)
    {
        Design(frequency, q, out double cos, out double alpha);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
        return this;
    }

    public Biquad HighPass(double frequency, double q)
    {
        Design(frequency, q, out double cos, out double alpha);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
        return this;
    }

    /// <summary>Band pass with 0 dB at the centre, so sweeping it does not change the level.</summary>
    public Biquad BandPass(double frequency, double q)
    {
        Design(frequency, q, out double cos, out double alpha);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
        return this;
    }

    public Biquad HighShelf(double frequency, double q, double gainDb)
    {
        double a = Math.Pow(10, gainDb / 40);
        Design(frequency, q, out double cos, out double alpha);
        double sq = 2 * Math.Sqrt(a) * alpha;
        Set(a * ((a + 1) + (a - 1) * cos + sq),
            -2 * a * ((a - 1) + (a + 1) * cos),
            a * ((a + 1) + (a - 1) * cos - sq),
            (a + 1) - (a - 1) * cos + sq,
            2 * ((a - 1) - (a + 1) * cos),
            (a + 1) - (a - 1) * cos - sq);
        return this;
    }

    public double Process(double x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    private void Design(double frequency, double q, out double cos, out double alpha)
    {
        double f = Math.Clamp(frequency, 10.0, sampleRate * 0.49);
        double w = Dsp.TwoPi * f / sampleRate;
        cos = Math.Cos(w);
        alpha = Math.Sin(w) / (2 * q);
    }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }
}

public sealed class OnePoleLowPass
{
    private readonly double _a;
    private double _y;

    public OnePoleLowPass(double frequency, int sampleRate) => _a = 1.0 - Math.Exp(-Dsp.TwoPi * frequency / sampleRate);

    public double Process(double x) => _y += _a * (x - _y);
}

/// <summary>Feedback echo; its repeats darken a little each time, as a room would.</summary>
public sealed class Echo
{
    private readonly double[] _line;
    private readonly double _feedback;
    private readonly OnePoleLowPass _tone;
    private int _pos;

    public Echo(int delaySamples, double feedback, double toneHz, int sampleRate)
    {
        _line = new double[delaySamples];
        _feedback = feedback;
        _tone = new OnePoleLowPass(toneHz, sampleRate);
    }

    /// <summary>Returns the wet signal only.</summary>
    public double Process(double x)
    {
        double delayed = _line[_pos];
        _line[_pos] = x + _tone.Process(delayed) * _feedback;
        _pos = (_pos + 1) % _line.Length;
        return delayed;
    }
}

/// <summary>
/// A small mono room reverb: parallel damped comb filters into series all-passes
/// (the classic arrangement), tuned by scaling delay lengths to the sample rate.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassLengths = [556, 441, 341, 225];

    private readonly double[][] _combs;
    private readonly double[] _combStore;
    private readonly int[] _combPos;
    private readonly double[][] _allPasses;
    private readonly int[] _allPassPos;
    private readonly double _feedback;
    private readonly double _damp;

    public Reverb(int sampleRate, double roomSize, double damping)
    {
        double scale = sampleRate / 44100.0;
        _combs = CombLengths.Select(l => new double[Math.Max(1, (int)(l * scale))]).ToArray();
        _combStore = new double[_combs.Length];
        _combPos = new int[_combs.Length];
        _allPasses = AllPassLengths.Select(l => new double[Math.Max(1, (int)(l * scale))]).ToArray();
        _allPassPos = new int[_allPasses.Length];
        _feedback = roomSize;
        _damp = damping;
    }

    public double Process(double x)
    {
        double input = x * 0.1;
        double sum = 0;
        for (int c = 0; c < _combs.Length; c++)
        {
            double[] line = _combs[c];
            int p = _combPos[c];
            double y = line[p];
            _combStore[c] = y * (1 - _damp) + _combStore[c] * _damp;
            line[p] = input + _combStore[c] * _feedback;
            _combPos[c] = (p + 1) % line.Length;
            sum += y;
        }
        for (int a = 0; a < _allPasses.Length; a++)
        {
            double[] line = _allPasses[a];
            int p = _allPassPos[a];
            double buffered = line[p];
            line[p] = sum + buffered * 0.5;
            sum = buffered - sum;
            _allPassPos[a] = (p + 1) % line.Length;
        }
        return sum;
    }
}
