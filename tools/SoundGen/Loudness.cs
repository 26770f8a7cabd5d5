namespace SoundGen;

public readonly record struct Level(double PeakDb, double RmsDb, double LoudnessDb, double ActiveSeconds);

/// <summary>
/// Loudness of a clip over its active part: the signal is cut into 20 ms blocks and only the blocks within
/// 20 dB of the loudest one count, so that a short click and a long tune are compared on what one hears of
/// them, not diluted by their silences and tails. "Loudness" uses the usual hearing weighting (a high-pass
/// near 38 Hz and a +4 dB shelf above about 1.7 kHz) so that a low thump and a high chirp at the same value
/// sound about equally loud; "RMS" is the same measure without the weighting.
/// </summary>
public static class Loudness
{
    private const double BlockSeconds = 0.020;
    private const double GateDb = 20.0;

    public static Level Measure(double[] x, int sampleRate)
    {
        var shelf = new Biquad(sampleRate).HighShelf(1681.97, 0.7071752, 4.0);
        var highPass = new Biquad(sampleRate).HighPass(38.13, 0.5003270);
        int block = Dsp.Samples(BlockSeconds, sampleRate);
        int blocks = Math.Max(1, (x.Length + block - 1) / block);
        var weighted = new double[blocks];
        var plain = new double[blocks];
        var counts = new int[blocks];
        double peak = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double w = highPass.Process(shelf.Process(x[i]));
            int b = i / block;
            weighted[b] += w * w;
            plain[b] += x[i] * x[i];
            counts[b]++;
            peak = Math.Max(peak, Math.Abs(x[i]));
        }
        double loudest = 0;
        for (int b = 0; b < blocks; b++)
        {
            if (counts[b] == 0) continue;
            weighted[b] /= counts[b];
            plain[b] /= counts[b];
            loudest = Math.Max(loudest, weighted[b]);
        }
        double gate = loudest * Math.Pow(10, -GateDb / 10);
        double sumW = 0, sumP = 0;
        int active = 0;
        for (int b = 0; b < blocks; b++)
        {
            if (counts[b] == 0 || weighted[b] < gate || weighted[b] <= 0) continue;
            sumW += weighted[b] * counts[b];
            sumP += plain[b] * counts[b];
            active += counts[b];
        }
        if (active == 0) return new Level(-240, -240, -240, 0);
        return new Level(
            Dsp.GainToDb(peak),
            10 * Math.Log10(sumP / active),
            10 * Math.Log10(sumW / active),
            (double)active / sampleRate);
    }

    /// <summary>
    /// Brings a clip to <paramref name="targetDb"/> loudness with its peaks held below
    /// <paramref name="ceilingDb"/>. Peaks that the gain would push too high are rounded off by a soft knee
    /// that depends on each sample alone, so that it keeps a loop seamless; the gain is then refined until
    /// the measured loudness is on target.
    /// </summary>
    public static double[] Normalise(double[] x, int sampleRate, double targetDb, double ceilingDb, out double limitedShare)
    {
        double ceiling = Dsp.DbToGain(ceilingDb);
        double knee = Dsp.DbToGain(ceilingDb - 3.0);
        double gain = Dsp.DbToGain(targetDb - Measure(x, sampleRate).LoudnessDb);
        var y = new double[x.Length];
        for (int round = 0; round < 12; round++)
        {
            for (int i = 0; i < x.Length; i++) y[i] = SoftLimit(x[i] * gain, knee, ceiling);
            double error = targetDb - Measure(y, sampleRate).LoudnessDb;
            if (Math.Abs(error) < 0.01) break;
            gain *= Dsp.DbToGain(error);
        }
        int limited = 0;
        for (int i = 0; i < x.Length; i++)
            if (Math.Abs(x[i] * gain) > knee) limited++;
        limitedShare = (double)limited / Math.Max(1, x.Length);
        return y;
    }

    private static double SoftLimit(double v, double knee, double ceiling)
    {
        double a = Math.Abs(v);
        if (a <= knee) return v;
        double range = ceiling - knee;
        double limited = knee + range * Math.Tanh((a - knee) / range);
        return Math.Sign(v) * limited;
    }
}
