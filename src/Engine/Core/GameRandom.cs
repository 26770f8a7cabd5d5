namespace Engine;

/// <summary>
/// The shared seedable generator. Algorithm: xorshift128 (Marsaglia), state seeded from the integer seed with the
/// 32-bit Mersenne-Twister initialisation recurrence (s[i] = 1812433253 * (s[i-1] ^ (s[i-1] >> 30)) + i), so a seed
/// gives the same sequence on every machine and runtime.
/// Float ranges include both ends; integer ranges exclude the upper bound.
/// </summary>
public static class GameRandom
{
    private static uint s_x, s_y, s_z, s_w;

    static GameRandom() => InitState(Environment.TickCount);

    public static void InitState(int seed)
    {
        s_x = (uint)seed;
        s_y = 1812433253u * (s_x ^ (s_x >> 30)) + 1;
        s_z = 1812433253u * (s_y ^ (s_y >> 30)) + 2;
        s_w = 1812433253u * (s_z ^ (s_z >> 30)) + 3;
    }

    /// <summary>The next raw 32-bit value.</summary>
    public static uint NextUInt()
    {
        uint t = s_x ^ (s_x << 11);
        s_x = s_y;
        s_y = s_z;
        s_z = s_w;
        s_w = s_w ^ (s_w >> 19) ^ t ^ (t >> 8);
        return s_w;
    }

    /// <summary>A value in [0, 1], both ends included.</summary>
    public static float value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>An integer in [min, max); returns min when max ≤ min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() % span));
    }
}
