namespace ContentBuilder.Sounds;

/// <summary>
/// Sine, powers of two and logarithms made of additions and multiplications only. The runtime's own functions
/// may differ in their last bit between machines, and generated sounds must be byte-identical wherever the content
/// is built: bundles are compared and patched by checksum.
/// </summary>
internal static class DeterministicMath
{
    private const double Ln2 = 0.69314718055994530942;

    /// <summary>sin(2π·<paramref name="cycles"/>).</summary>
    public static double Sin2Pi(double cycles)
    {
        double x = cycles - Math.Floor(cycles); // 0..1
        // Fold onto a quarter wave: 0..0.25 rises, the rest mirrors it.
        double sign = 1;
        if (x >= 0.5)
        {
            x -= 0.5;
            sign = -1;
        }
        if (x > 0.25) x = 0.5 - x;
        double a = x * 2 * Math.PI; // 0..π/2
        double a2 = a * a;
        double term = a, sum = a;
        for (int n = 1; n <= 9; n++)
        {
            term *= -a2 / ((2 * n) * (2 * n + 1));
            sum += term;
        }
        return sign * sum;
    }

    /// <summary>2 to the power <paramref name="x"/>.</summary>
    public static double Exp2(double x)
    {
        double whole = Math.Floor(x);
        double f = (x - whole) * Ln2; // e^f with f in 0..ln 2
        double term = 1, sum = 1;
        for (int n = 1; n <= 20; n++)
        {
            term *= f / n;
            sum += term;
        }
        return Math.ScaleB(sum, (int)whole);
    }

    /// <summary>Logarithm to base 2 of <paramref name="x"/> &gt; 0.</summary>
    public static double Log2(double x)
    {
        int exponent = Math.ILogB(x);
        double m = Math.ScaleB(x, -exponent); // 1..2
        // ln m = 2 atanh(z) with z = (m − 1)/(m + 1) ≤ 1/3.
        double z = (m - 1) / (m + 1), z2 = z * z;
        double term = z, sum = z;
        for (int n = 1; n <= 20; n++)
        {
            term *= z2;
            sum += term / (2 * n + 1);
        }
        return exponent + 2 * sum / Ln2;
    }
}
