namespace Engine.Maths;

/// <summary>
/// Two-dimensional gradient noise in [0, 1]: smooth, 0.5 on every integer lattice point, the same for the same
/// input on every run and machine (a fixed permutation, no random source), repeating every 256 units. Used for
/// camera shake and other wobbles that must not jump.
/// </summary>
public static class PerlinNoise
{
    private static readonly byte[] s_Permutation = BuildPermutation();

    /// <summary>The noise at (x, y), in [0, 1].</summary>
    public static float Sample(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)((long)fx & 255), yi = (int)((long)fy & 255);
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);
        var p = s_Permutation;
        int a = p[xi] + yi, b = p[xi + 1] + yi;
        float n00 = Gradient(p[a], dx, dy);
        float n10 = Gradient(p[b], dx - 1, dy);
        float n01 = Gradient(p[a + 1], dx, dy - 1);
        float n11 = Gradient(p[b + 1], dx - 1, dy - 1);
        float n = Lerp(Lerp(n00, n10, u), Lerp(n01, n11, u), v);
        // With the four diagonal gradients the raw value lies in [-1, 1].
        return Math.Clamp((n + 1f) * 0.5f, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Gradient(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };

    /// <summary>A fixed shuffle of 0..255 (a linear congruential walk with a fixed seed), doubled to skip wrapping.</summary>
    private static byte[] BuildPermutation()
    {
        var order = new byte[256];
        for (int i = 0; i < 256; i++) order[i] = (byte)i;
        uint state = 0x2545F491u;
        for (int i = 255; i > 0; i--)
        {
            state = state * 1664525u + 1013904223u;
            int j = (int)((state >> 8) % (uint)(i + 1));
            (order[i], order[j]) = (order[j], order[i]);
        }
        var doubled = new byte[513];
        for (int i = 0; i < 513; i++) doubled[i] = order[i & 255];
        return doubled;
    }
}
