/*
 * Samples the noise function at many points and checks its range, repeatability, smoothness and a
 * few special inputs.
 */
using Engine.Maths;

namespace Engine.Tests.Maths;

public sealed class PerlinNoiseTests
{
    [Fact]
    public void NoiseStaysInsideZeroToOneIsRepeatableAndSmooth()
    {
        float min = 1, max = 0;
        for (int i = 0; i < 20000; i++)
        {
            // x runs from -300 to about 442, so negative coordinates are covered, and y wraps
            // within 0 to 97.
            float x = i * 0.0371f - 300f, y = i * 0.0713f % 97f;
            float n = PerlinNoise.Sample(x, y);
            Assert.InRange(n, 0f, 1f);
            Assert.Equal(n, PerlinNoise.Sample(x, y));
            min = MathF.Min(min, n);
            max = MathF.Max(max, n);
            // Smooth: a tiny step moves it only a little.
            Assert.True(MathF.Abs(PerlinNoise.Sample(x + 1e-3f, y) - n) < 0.01f);
        }
        // Staying inside 0 to 1 would also hold for a constant; this demands real spread.
        Assert.True(min < 0.2f && max > 0.8f, $"the noise uses its range ({min}..{max})");
        Assert.Equal(0.5f, PerlinNoise.Sample(3, 7));   // lattice points
        Assert.NotEqual(PerlinNoise.Sample(0.5f, 0.5f), PerlinNoise.Sample(1.5f, 0.5f));
        // The pattern repeats after 256 along x. The comparison allows for rounding, as 256.3f
        // keeps fewer decimals than 0.3f.
        Assert.Equal(PerlinNoise.Sample(0.3f, 0.6f), PerlinNoise.Sample(256.3f, 0.6f), 4);
        // NaN has no lattice cell, so it gives the middle value and does not throw or spread.
        Assert.Equal(0.5f, PerlinNoise.Sample(float.NaN, 1f));
    }
}
