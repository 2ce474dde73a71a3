namespace ContentBuilder.Models;

/// <summary>Seeded numbers for scattering and fracturing (xorshift64*), the same on every build.</summary>
internal sealed class SeededRandom
{
    private ulong m_State;

    public SeededRandom(int seed, int stream = 0)
    {
        m_State = 0x9E3779B97F4A7C15UL * (ulong)(uint)seed + 0xD1B54A32D192ED03UL * (ulong)(stream + 1);
        if (m_State == 0) m_State = 1;
        for (int i = 0; i < 4; i++) Next();
    }

    /// <summary>0 (included) to 1 (excluded).</summary>
    public double Next()
    {
        m_State ^= m_State >> 12;
        m_State ^= m_State << 25;
        m_State ^= m_State >> 27;
        return ((m_State * 0x2545F4914F6CDD1DUL) >> 11) * (1.0 / (1UL << 53));
    }

    public double Range(double min, double max) => min + (max - min) * Next();
}
