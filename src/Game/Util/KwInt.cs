using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json.Serialization;

namespace GameFramwork;

/// <summary>
/// A large number kept as a decimal mantissa and a decimal exponent: <see cref="Value"/> × 10^<see cref="Digits"/>,
/// with 1 ≤ |Value| &lt; 10 (or exactly 0) once normalised. Battle amounts outgrow every machine integer, and the
/// exponent form also gives the short on-screen text (K, M, B, AA, …) for free.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
[JsonConverter(typeof(KwIntJsonConverter))]
public struct KwInt : IComparable, IComparable<KwInt>, IEquatable<KwInt>
{
    private const string InfinityMessage = "严重错误， 值为Infinity";

    public static readonly KwInt Zero = new() { Value = 0, Digits = 0 };
    public static readonly KwInt One = new() { Value = 1, Digits = 0 };

    // Powers of ten are read from tables rather than computed per call: addition and normalisation sit on the
    // damage path. The tables are filled from Math.Pow itself so the results stay bit for bit those of the
    // straightforward formula, including 0 for powers below the smallest subnormal and infinity above the largest.
    private const int PowTableSize = 330;
    private static readonly double[] s_Pow10 = BuildPowTable(1);
    private static readonly double[] s_NegPow10 = BuildPowTable(-1);

    public double Value;
    public int Digits;

    /// <summary>The float is widened to a double, so it carries the float's rounding (0.1f is not 0.1).</summary>
    public KwInt(float value)
    {
        Value = value;
        Digits = 0;
        Normalize();
    }

    /// <summary>The full-precision conversion behind the float, double and int forms of <c>ToKwInt</c>.</summary>
    public static KwInt FromDouble(double value)
    {
        var result = new KwInt { Value = value, Digits = 0 };
        result.Normalize();
        return result;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Normalize()
    {
        double abs = Math.Abs(Value);
        if (abs >= 1)
        {
            if (abs < 10)
            {
                return;
            }
            // Sums and products of two normal mantissas land here; one exact-enough division settles them.
            if (abs < 100)
            {
                Value /= 10;
                Digits++;
                return;
            }
        }
        NormalizeSlow();
    }

    private void NormalizeSlow()
    {
        double v = Value;
        if (v > -1 && v < 1)
        {
            if (v == 0)
            {
                Digits = 0;
                return;
            }
            int b = (int)Math.Floor(Math.Log10(Math.Abs(v)));
            double scaled = ScaleUp(v, -b);
            // Just below a power of ten the logarithm rounds onto the power itself, which leaves the mantissa a
            // hair under 1; the ordering rules need the normal form, so take one more power (the product may then
            // round up to 10, which the division below settles).
            if (scaled > -1 && scaled < 1)
            {
                b--;
                scaled = ScaleUp(v, -b);
            }
            v = scaled;
            Digits += b;
        }
        else if (double.IsInfinity(v))
        {
            KwIntLog.Error(InfinityMessage);
            Value = 0.1;
            Digits++;
            return;
        }
        else if (Math.Abs(v) >= 100)
        {
            // One division by the whole power rounds once; dividing by ten step by step would round at every
            // step (12345 would come out as 1.2345000000000002).
            int n = (int)Math.Floor(Math.Log10(Math.Abs(v)));
            double scaled = v / s_Pow10[n];
            if (scaled > -1 && scaled < 1)
            {
                n--;
                scaled = v / s_Pow10[n];
            }
            v = scaled;
            Digits += n;
        }
        // At most one step is left: a scaled mantissa of 10 or a little above, or a value from 10 up to 100.
        while (v >= 10 || v <= -10)
        {
            v /= 10;
            Digits++;
        }
        Value = v;
    }

    private static double ScaleUp(double v, int power)
    {
        if (power <= 308)
        {
            return v * s_Pow10[power];
        }
        // Subnormal inputs need more than 10^308, which is infinity as a double; two steps keep them finite.
        return v * s_Pow10[power - 308] * s_Pow10[308];
    }

    /// <summary>Drops the fractional part of the represented number (toward zero), in place.</summary>
    public void FloorToInt()
    {
        if (Digits == 0)
        {
            Value = Math.Truncate(Value);
            return;
        }
        if (Digits < 0)
        {
            Value = 0;
            Digits = 0;
            return;
        }
        // Cutting the decimal text rather than multiplying keeps short mantissas exact: 1.23456 × 10^2 becomes 1.23,
        // not 1.2299999999999999.
        Span<char> text = stackalloc char[32];
        if (!Value.TryFormat(text, out int length, "G15", CultureInfo.InvariantCulture))
        {
            return;
        }
        int dot = text[..length].IndexOf('.');
        if (dot <= 0 || length - dot - 1 <= Digits)
        {
            return;
        }
        if (double.TryParse(text[..(dot + 1 + Digits)], NumberStyles.Float, CultureInfo.InvariantCulture, out double cut))
        {
            Value = cut;
        }
    }

    public static KwInt operator +(KwInt l, KwInt r) => Sum(l.Value, l.Digits, r.Value, r.Digits);

    public static KwInt operator -(KwInt l, KwInt r) => Sum(l.Value, l.Digits, -r.Value, r.Digits);

    public static KwInt operator -(KwInt l, float x) => Sum(l.Value, l.Digits, -(double)x, 0);

    public static KwInt operator -(float x, KwInt r) => Sum(x, 0, -r.Value, r.Digits);

    public static KwInt operator *(KwInt l, KwInt r) => Make(l.Value * r.Value, l.Digits + r.Digits);

    public static KwInt operator *(KwInt l, double x) => Make(l.Value * x, l.Digits);

    public static KwInt operator *(double x, KwInt r) => Make(r.Value * x, r.Digits);

    public static KwInt operator /(KwInt l, KwInt r) => Make(l.Value / r.Value, l.Digits - r.Digits);

    public static KwInt operator /(KwInt l, double x) => Make(l.Value / x, l.Digits);

    public static KwInt operator /(double x, KwInt r) => Make(x / r.Value, -r.Digits);

    public static KwInt operator -(KwInt a) => new() { Value = -a.Value, Digits = a.Digits };

    private static KwInt Make(double value, int digits)
    {
        var result = new KwInt { Value = value, Digits = digits };
        result.Normalize();
        return result;
    }

    // The operand with the smaller exponent is scaled down to the other's; when it is too small it simply vanishes
    // in the sum, so large exponent gaps need no path of their own.
    private static KwInt Sum(double lv, int ld, double rv, int rd)
    {
        long d = (long)ld - rd;
        KwInt result;
        if (d >= 1)
        {
            result.Value = lv + rv * NegPow10(d);
            result.Digits = ld;
        }
        else if (d == 0)
        {
            result.Value = lv + rv;
            result.Digits = ld;
        }
        else
        {
            result.Value = lv * NegPow10(-d) + rv;
            result.Digits = rd;
        }
        result.Normalize();
        return result;
    }

    private static double NegPow10(long power) => power < PowTableSize ? s_NegPow10[power] : 0;

    // Both operands are expected in normal form: then, with equal signs, the larger exponent is the larger number.
    public static bool operator <(KwInt l, KwInt r)
    {
        if (l.Value == 0) return r.Value > 0;
        if (r.Value == 0) return l.Value < 0;
        if ((l.Value < 0) != (r.Value < 0) || l.Digits == r.Digits) return l.Value < r.Value;
        return (l.Value < 0) ^ (l.Digits < r.Digits);
    }

    public static bool operator >(KwInt l, KwInt r)
    {
        if (l.Value == 0) return r.Value < 0;
        if (r.Value == 0) return l.Value > 0;
        if ((l.Value < 0) != (r.Value < 0) || l.Digits == r.Digits) return l.Value > r.Value;
        return (l.Value < 0) ^ (l.Digits > r.Digits);
    }

    public static bool operator <=(KwInt l, KwInt r)
    {
        if (l.Value == 0) return r.Value >= 0;
        if (r.Value == 0) return l.Value <= 0;
        if ((l.Value < 0) != (r.Value < 0) || l.Digits == r.Digits) return l.Value <= r.Value;
        return (l.Value < 0) ^ (l.Digits < r.Digits);
    }

    public static bool operator >=(KwInt l, KwInt r)
    {
        if (l.Value == 0) return r.Value <= 0;
        if (r.Value == 0) return l.Value >= 0;
        if ((l.Value < 0) != (r.Value < 0) || l.Digits == r.Digits) return l.Value >= r.Value;
        return (l.Value < 0) ^ (l.Digits > r.Digits);
    }

    public static bool operator ==(KwInt l, KwInt r) => l.Value == r.Value && l.Digits == r.Digits;

    public static bool operator !=(KwInt l, KwInt r) => !(l == r);

    // Unlike ==, a NaN mantissa equals itself here, so a value can always be found again in a set or dictionary.
    public readonly bool Equals(KwInt other) => Value.Equals(other.Value) && Digits == other.Digits;

    public override readonly bool Equals(object? obj) => obj is KwInt other && Equals(other);

    public override readonly int GetHashCode() =>
        Value == 0 ? 0 : Digits ^ unchecked((int)BitConverter.DoubleToInt64Bits(Value));

    /// <summary>
    /// Orders by exponent first and ignores signs, which is right for the non-negative amounts that lists sort;
    /// use the comparison operators for signed values.
    /// </summary>
    public readonly int CompareTo(KwInt other)
    {
        // Zero's exponent is 0, so by exponent it would sort above every fraction.
        if (Value == 0 || other.Value == 0) return Value.CompareTo(other.Value);
        if (Digits < other.Digits) return -1;
        if (Digits > other.Digits) return 1;
        if (Value < other.Value) return -1;
        if (Value > other.Value) return 1;
        return 0;
    }

    public readonly int CompareTo(object? obj)
    {
        if (obj is null) return 1;
        if (obj is KwInt other) return CompareTo(other);
        throw new ArgumentException("Error Compare KwInt with " + obj.GetType().Name, nameof(obj));
    }

    public override readonly string ToString() => KwIntText.ConvertToK(this, 0);

    public readonly string GetScientificNotationString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}*10^{1}", Value, Digits);

    /// <summary><paramref name="a"/> to the power <paramref name="n"/>.</summary>
    public static KwInt GetValue(int n, float a)
    {
        if (n == 0)
        {
            return One;
        }
        if (a < 0)
        {
            KwInt magnitude = GetValue(n, -a);
            return (n & 1) == 0 ? magnitude : -magnitude;
        }
        return PowerOfTen((float)Math.Log10(a) * n);
    }

    /// <summary><paramref name="a"/> to the fractional power <paramref name="n"/>.</summary>
    public static KwInt GetValue(float n, float a)
    {
        if (n == 0)
        {
            return One;
        }
        if (a < 0)
        {
            if (MathF.Truncate(n) != n)
            {
                return new KwInt { Value = double.NaN };
            }
            KwInt magnitude = GetValue(n, -a);
            return n % 2 == 0 ? magnitude : -magnitude;
        }
        return PowerOfTen((float)Math.Log10(a) * n);
    }

    // The exponent of the power is computed in float, as the tables that feed it are floats; only the final
    // 10^fraction is taken in double. For negative powers 10^fraction lies below 1, so the result is normalised:
    // otherwise 2^-1 held as 0.5 × 10^0 would compare above 0.6, whose exponent is -1.
    private static KwInt PowerOfTen(float x)
    {
        if (float.IsNaN(x))
        {
            return new KwInt { Value = double.NaN };
        }
        if (x >= 2e9f)
        {
            // Beyond the exponent range: reported and clamped like any other infinite mantissa.
            return Make(double.PositiveInfinity, 0);
        }
        if (x <= -2e9f)
        {
            return Zero;
        }
        int b = (int)x;
        float fraction = x - b;
        return Make(Math.Pow(10, fraction), b);
    }

    private static double[] BuildPowTable(int sign)
    {
        var table = new double[PowTableSize];
        for (int i = 0; i < table.Length; i++)
        {
            table[i] = Math.Pow(10, sign * i);
        }
        return table;
    }
}
