namespace SoundGen;

/// <summary>Pitched voices shared by the music and the jingle; each renders one note as a one-shot.</summary>
public static class Instruments
{
    /// <summary>
    /// A pulse-wave note with a quick attack and gentle release, the sound of old game consoles; long notes
    /// get a vibrato that fades in, as a player would add it.
    /// </summary>
    public static double[] ChipNote(int sr, double f, double gate, double duty, bool vibrato)
    {
        double release = vibrato ? 0.3 : 0.05;
        var c = new double[Dsp.Samples(gate + release * 5, sr)];
        var osc = new PulseOsc(sr);
        var tone = new OnePoleLowPass(6500, sr);
        for (int i = 0; i < c.Length; i++)
        {
            double t = (double)i / sr;
            double depth = vibrato ? 0.012 * Math.Clamp((t - 0.15) / 0.3, 0, 1) : 0;
            double freq = f * (1 + depth * Math.Sin(Dsp.TwoPi * 5.5 * t));
            double env = Dsp.Adsr(t, gate, 0.004, vibrato ? 0.6 : 0.1, vibrato ? 0.45 : 0.7, release);
            c[i] = tone.Process(osc.Next(freq, duty)) * env;
        }
        return c;
    }

    /// <summary>A triangle bass; its amplitude is stepped into 16 levels, which gives the low notes the slight
    /// buzz that lets them carry on small speakers.</summary>
    public static double[] TriangleBass(int sr, double f, double gate, double decay, double sustain)
    {
        var c = new double[Dsp.Samples(gate + 0.15, sr)];
        var phase = new Phasor(sr);
        var smooth = new OnePoleLowPass(5000, sr);
        for (int i = 0; i < c.Length; i++)
        {
            double t = (double)i / sr;
            double tri = Math.Round(Dsp.Triangle(phase.Next(f)) * 7.5) / 7.5;
            c[i] = smooth.Process(tri) * Dsp.Adsr(t, gate, 0.003, decay, sustain, 0.02);
        }
        return c;
    }
}
