namespace Engine.Maths;

/// <summary>
/// The seeded random source of one host, so that a headless run with the same seed repeats exactly.
/// </summary>
public sealed class RandomSource
{
    private ulong m_State0;
    private ulong m_State1;

    public RandomSource(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        // Spread the seed over both words so nearby seeds give unrelated sequences.
        ulong s = (ulong)(uint)seed;
        m_State0 = SplitMix(ref s);
        m_State1 = SplitMix(ref s);
        if ((m_State0 | m_State1) == 0) m_State1 = 1;
    }

    /// <summary>An integer in [<paramref name="lo"/>, <paramref name="hi"/>); <paramref name="lo"/> when the two are equal.
    /// With <paramref name="hi"/> below <paramref name="lo"/> the range runs downwards: (<paramref name="hi"/>, <paramref name="lo"/>].</summary>
    public int Range(int lo, int hi)
    {
        if (lo == hi) return lo;
        if (hi < lo) return lo - (int)NextBelow((ulong)((long)lo - hi));
        return (int)(lo + (long)NextBelow((ulong)((long)hi - lo)));
    }

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>], both ends drawable.</summary>
    public float Range(float min, float max)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max)) return min;
        float t = Value;
        float result = min + (max - min) * t;
        // Rounding may step just outside the interval; keep both ends exact.
        return Math.Clamp(result, Math.Min(min, max), Math.Max(min, max));
    }

    /// <summary>A float in [0, 1] with both 0 and 1 drawable: 2^24 + 1 equally likely values.</summary>
    public float Value => NextBelow((1UL << 24) + 1) / (float)(1 << 24);

    public uint NextUInt() => (uint)(Next() >> 32);

    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    /// <summary>A uniform integer in [0, bound) without modulo bias.</summary>
    private ulong NextBelow(ulong bound)
    {
        ulong threshold = (0UL - bound) % bound;
        while (true)
        {
            ulong r = Next();
            if (r >= threshold) return r % bound;
        }
    }

    // xoroshiro128+: small, fast and good enough for game randomness.
    private ulong Next()
    {
        ulong s0 = m_State0;
        ulong s1 = m_State1;
        ulong result = s0 + s1;
        s1 ^= s0;
        m_State0 = ulong.RotateLeft(s0, 24) ^ s1 ^ (s1 << 16);
        m_State1 = ulong.RotateLeft(s1, 37);
        return result;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
