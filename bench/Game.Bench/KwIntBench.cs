using BenchmarkDotNet.Attributes;
using GameFramwork;

namespace Game.Bench;

/// <summary>
/// The damage path: a sum, a product and a comparison per hit, and one short text per floating number.
/// Operands rotate through a small set so neither the exponent-gap branches nor the results are constant-folded.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class KwIntBench
{
    private const int Count = 64;
    private readonly KwInt[] m_Left = new KwInt[Count];
    private readonly KwInt[] m_Right = new KwInt[Count];
    private int m_Index;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(42);
        for (int i = 0; i < Count; i++)
        {
            m_Left[i] = KwInt.FromDouble((1 + rng.NextDouble() * 9) * Math.Pow(10, rng.Next(0, 20)));
            m_Right[i] = KwInt.FromDouble((1 + rng.NextDouble() * 9) * Math.Pow(10, rng.Next(0, 20)));
        }
    }

    private int Next() => m_Index = (m_Index + 1) & (Count - 1);

    [Benchmark]
    public KwInt Add()
    {
        int i = Next();
        return m_Left[i] + m_Right[i];
    }

    [Benchmark]
    public KwInt Multiply()
    {
        int i = Next();
        return m_Left[i] * m_Right[i];
    }

    [Benchmark]
    public bool Compare()
    {
        int i = Next();
        return m_Left[i] < m_Right[i];
    }

    [Benchmark]
    public string ConvertToK()
    {
        int i = Next();
        return KwIntText.ConvertToK(m_Left[i], 0);
    }
}
