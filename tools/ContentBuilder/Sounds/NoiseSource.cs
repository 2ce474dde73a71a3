namespace ContentBuilder.Sounds;

/// <summary>Seeded white noise (xorshift64*), so a description's noise is the same on every build.</summary>
internal sealed class NoiseSource
{
    private ulong m_State;

    public NoiseSource(int seed, int stream)
    {
        // Spread seed and layer apart so neighbouring seeds and layers do not start alike.
        m_State = 0x9E3779B97F4A7C15UL * (ulong)(uint)seed + 0xD1B54A32D192ED03UL * (ulong)(stream + 1);
        if (m_State == 0) m_State = 1;
    }

    /// <summary>−1..1.</summary>
    public double Next()
    {
        m_State ^= m_State >> 12;
        m_State ^= m_State << 25;
        m_State ^= m_State >> 27;
        ulong bits = (m_State * 0x2545F4914F6CDD1DUL) >> 11; // 53 bits
        return bits * (2.0 / (1UL << 53)) - 1.0;
    }
}
