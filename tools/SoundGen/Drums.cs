/*
 * Each method fills a new buffer sample by sample, shapes it with Dsp.Percussive and ends with
 * Dsp.Fade, which works in place. Oscillators and filters are made afresh in each call, so hits
 * share no state except the Rng that the caller passes to the noise drums, which take one value
 * from it per sample. Placing the hits in time is left to the caller.
 */
namespace SoundGen;

/// <summary>Synthesised drum hits, each rendered as a standalone one-shot.</summary>
public static class Drums
{
    /// <summary>A sine whose pitch drops fast: the punch, then the boom.</summary>
    public static double[] Kick(int sr, double velocity = 1.0)
    {
        var x = new double[Dsp.Samples(0.28, sr)];
        var phase = new Phasor(sr);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / sr;
            // Falls from 168 Hz towards 48 Hz. As the pitch changes with each sample, Phasor adds
            // up the phase; the steady 900 Hz click below can use t directly.
            double f = 48 + 120 * Math.Exp(-t / 0.028);
            double v = Math.Sin(Dsp.TwoPi * phase.Next(f)) * Dsp.Percussive(t, 0.001, 0.16);
            v += 0.25 * Math.Sin(Dsp.TwoPi * 900 * t) * Dsp.Percussive(t, 0.0003, 0.003);
            // Tanh keeps the wave within ±1 and velocity scales it afterwards, so a softer kick
            // keeps the same tone.
            x[i] = Math.Tanh(1.4 * v) * velocity;
        }
        // After 0.28 s the envelope is still at about 0.17, so without the fade-out the end would
        // click.
        Dsp.Fade(x, 0.0003, 0.03, sr);
        return x;
    }

    /// <summary>Band-limited noise for the rattle over a short tonal body.</summary>
    public static double[] Snare(int sr, Rng rng, double velocity = 1.0)
    {
        var x = new double[Dsp.Samples(0.22, sr)];
        var band = new Biquad(sr).BandPass(2200, 0.6);
        var air = new Biquad(sr).HighPass(5000, 0.7);
        var body = new Phasor(sr);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / sr;
            double n = rng.Noise();
            double v = (0.9 * band.Process(n) + 0.35 * air.Process(n)) * Dsp.Percussive(t, 0.0005, 0.065);
            double bodyHz = 185 + 60 * Math.Exp(-t / 0.01);
            v += 0.55 * Math.Sin(Dsp.TwoPi * body.Next(bodyHz)) * Dsp.Percussive(t, 0.0005, 0.04);
            x[i] = v * velocity;
        }
        Dsp.Fade(x, 0.0003, 0.03, sr);
        return x;
    }

    public static double[] HiHat(int sr, Rng rng, bool open, double velocity = 1.0)
    {
        double tau = open ? 0.11 : 0.014;
        var x = new double[Dsp.Samples(open ? 0.4 : 0.07, sr)];
        var high = new Biquad(sr).HighPass(7000, 0.8);
        var ring = new Biquad(sr).BandPass(9500, 2.0);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / sr;
            double n = rng.Noise();
            x[i] = (0.8 * high.Process(n) + 0.4 * ring.Process(n)) * Dsp.Percussive(t, 0.0003, tau) * velocity;
        }
        Dsp.Fade(x, 0.0003, 0.02, sr);
        return x;
    }

    public static double[] Crash(int sr, Rng rng, double seconds)
    {
        var x = new double[Dsp.Samples(seconds, sr)];
        var high = new Biquad(sr).HighPass(3500, 0.7);
        var shimmer = new Biquad(sr).BandPass(6500, 1.2);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / sr;
            double n = rng.Noise();
            // The decay follows the length, so a crash has fallen to about 3 % (e^-3.5) at its end
            // whatever its duration; for 1.8 s the time constant is about 0.51 s.
            x[i] = (0.7 * high.Process(n) + 0.5 * shimmer.Process(n)) * Dsp.Percussive(t, 0.001, seconds / 3.5);
        }
        Dsp.Fade(x, 0.0005, seconds * 0.3, sr);
        return x;
    }

    /// <summary>The soft tick of a clock: a pitched click with a hint of wood.</summary>
    public static double[] Tick(int sr, double pitch, double velocity)
    {
        // With a 9 ms decay about a thousandth of the level is left after 60 ms, so the buffer
        // holds practically the whole tick.
        var x = new double[Dsp.Samples(0.06, sr)];
        var phase = new Phasor(sr);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / sr;
            x[i] = Math.Sin(Dsp.TwoPi * phase.Next(pitch)) * Dsp.Percussive(t, 0.0005, 0.009) * velocity;
        }
        Dsp.Fade(x, 0.0005, 0.01, sr);
        return x;
    }
}
