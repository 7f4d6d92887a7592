namespace Chipfall.Engine;

/// <summary>
/// xoshiro128** seeded through splitmix64: small, fast and the same on every machine,
/// so a seed replays a game exactly.
/// </summary>
public sealed class RandomSource
{
    uint s0, s1, s2, s3;

    public RandomSource(int seed) { Reseed(seed); }

    public void Reseed(int seed)
    {
        ulong x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = (uint)Next64(ref x); s1 = (uint)Next64(ref x); s2 = (uint)Next64(ref x); s3 = (uint)Next64(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    static ulong Next64(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = RotL(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = RotL(s3, 11);
        return result;
    }

    static uint RotL(uint v, int k) => (v << k) | (v >> (32 - k));

    /// <summary>Integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        uint span = (uint)(maxExclusive - min);
        // Lemire's multiply-shift with rejection: no modulo bias.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (uint)(-span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return min + (int)(m >> 32);
    }

    /// <summary>Float in [0, 1], both ends included.</summary>
    public float Value => (float)(NextUInt() / (double)uint.MaxValue);

    /// <summary>Float in [min, max], both ends included (either order).</summary>
    public float Range(float min, float max) => Between(min, max, NextUInt());

    /// <summary>
    /// Maps a draw onto [min, max]. Worked in double and clamped: in float, min + (max - min) * 1
    /// can round past max.
    /// </summary>
    internal static float Between(float min, float max, uint draw)
    {
        if (draw == 0) return min;
        if (draw == uint.MaxValue) return max;
        float v = (float)(min + ((double)max - min) * (draw / (double)uint.MaxValue));
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        return v < lo ? lo : v > hi ? hi : v;
    }
}
