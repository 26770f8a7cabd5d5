namespace SpriteGen.Art;

/// <summary>Small helpers shared by the art modules.</summary>
static class Draw
{
    /// <summary>Draws a layer on its own canvas and rims it with ink, so stacked layers keep a line between them.</summary>
    public static Canvas Layer(int w, int h, Action<Canvas> draw, Rgba? outline = null, bool diagonals = false)
    {
        var c = new Canvas(w, h);
        draw(c);
        c.Outline(outline ?? Pal.Ink, diagonals);
        return c;
    }

    public static Dictionary<char, Rgba> Keys(params (char Key, Rgba Colour)[] entries)
    {
        var d = new Dictionary<char, Rgba>();
        foreach (var (k, c) in entries) d[k] = c;
        return d;
    }

    /// <summary>A stable pseudo-random value in [0, 1) for a position and salt, so textures never change between runs.</summary>
    public static double Hash(int x, int y, int salt = 0)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)salt * 2246822519u + 0x9E3779B9u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (double)0x1000000;
        }
    }

    /// <summary>An ordered 4×4 dither threshold in [0, 1), used for soft gradients in a hard-edged style.</summary>
    public static double Bayer(int x, int y)
    {
        int[] m = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];
        return (m[(y & 3) * 4 + (x & 3)] + 0.5) / 16.0;
    }

    /// <summary>Picks a colour of <paramref name="ramp"/> for t in [0, 1], dithering between neighbouring steps.</summary>
    public static Rgba Ramp(Rgba[] ramp, double t, int x, int y, bool dither = true)
    {
        t = Math.Clamp(t, 0, 1) * (ramp.Length - 1);
        int i = (int)Math.Floor(t);
        if (i >= ramp.Length - 1) return ramp[^1];
        double f = t - i;
        if (!dither) return f < 0.5 ? ramp[i] : ramp[i + 1];
        return f > Bayer(x, y) ? ramp[i + 1] : ramp[i];
    }

    /// <summary>A five-pointed star polygon.</summary>
    public static List<(double, double)> Star(double cx, double cy, double outer, double inner, double rotation = -Math.PI / 2)
    {
        var pts = new List<(double, double)>();
        for (int k = 0; k < 10; k++)
        {
            double r = k % 2 == 0 ? outer : inner;
            double a = rotation + k * Math.PI / 5;
            pts.Add((cx + r * Math.Cos(a), cy + r * Math.Sin(a)));
        }
        return pts;
    }
}
