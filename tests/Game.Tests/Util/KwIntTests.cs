/*
 * Checks KwInt, a number kept as a mantissa (Value) and a power of ten (Digits), along with its
 * short texts, JSON form and powers. Tables of hand-worked cases cover the edges: zero, negative
 * values, subnormals, NaN and infinity. Two randomised tests then compare conversion, arithmetic
 * and ordering with Exact, a rational number on BigInteger that does not round. There RandomValue
 * supplies normalised operands, and AssertClose checks both the normal form and the size of the
 * error.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using GameFramwork;
using Xunit;

namespace Game.Tests.Util;

public class KwIntTests
{
    /// <summary>
    /// Must match the logged text exactly, because the tests compare the complete list of errors
    /// with it.
    /// </summary>
    private const string InfinityMessage = "严重错误， 值为Infinity";

    /// <summary>
    /// Sets the fields as given, without normalising. Tests can therefore build pairs that
    /// arithmetic would not return, such as 0.5 with exponent 2.
    /// </summary>
    private static KwInt K(double value, int digits) => new() { Value = value, Digits = digits };

    /// <summary>
    /// The exponent must match exactly even with a tolerance. A result of 9.9999 with exponent 2
    /// therefore fails against 1 with exponent 3, although the amounts are close.
    /// </summary>
    private static void AssertFields(double value, int digits, KwInt actual, double tolerance = 0)
    {
        Assert.Equal(digits, actual.Digits);
        if (tolerance == 0)
        {
            Assert.Equal(value, actual.Value);
        }
        else
        {
            Assert.InRange(actual.Value, value - tolerance, value + tolerance);
        }
    }

    // What KwInt reports goes to the log of the host on this thread: one of its own per capture, so tests of other
    // classes running in parallel neither see these messages nor change where they go.
    private static List<string> CaptureErrors(Action action)
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var messages = new List<string>();
        host.World.Log.AddSink(entry =>
        {
            if (entry.Severity == Engine.Diagnostics.LogSeverity.Error) messages.Add(entry.Message);
        });
        action();
        return messages;
    }

    /// <summary>
    /// The eight-byte double and the smaller Digits are padded to a multiple of eight, which gives
    /// 16.
    /// </summary>
    [Fact]
    public void IsASixteenByteValue()
    {
        Assert.Equal(16, Unsafe.SizeOf<KwInt>());
        Assert.True(typeof(KwInt).IsValueType);
    }

    /// <summary>
    /// Normal form puts the mantissa's size in [1, 10), with zero stored as 0 and exponent 0. So
    /// 0.05 becomes 5 with exponent -2, and -1234 becomes -1.234 with exponent 3. The comparison is
    /// exact, so one wrong last bit fails.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, 0)]
    [InlineData(0.05, 5.0, -2)]
    [InlineData(12345.0, 1.2345, 4)]
    [InlineData(-1234.0, -1.234, 3)]
    [InlineData(1e300, 1.0, 300)]
    // log10 of a number just under 0.1 rounds to exactly -1; the mantissa must still end in [1, 10).
    [InlineData(0.09999999999999998, 9.999999999999998, -2)]
    [InlineData(0.09999999999999999, 1.0, -1)]
    [InlineData(-999.9999999999999, -9.999999999999998, 2)]
    // Subnormal: scaling it up by 10^324 in one step would overflow to infinity.
    [InlineData(5e-324, 4.940656458412466, -324)]
    public void FromDoubleNormalises(double input, double value, int digits)
    {
        List<string> errors = CaptureErrors(() => AssertFields(value, digits, KwInt.FromDouble(input)));
        Assert.Empty(errors);
    }

    /// <summary>
    /// A float is widened to double before it is split. 12345f is exact, but 0.1f widens to
    /// 0.10000000149011612, and that error stays visible in the mantissa.
    /// </summary>
    [Fact]
    public void FloatConstructorCarriesTheFloatRounding()
    {
        AssertFields(1.2345, 4, new KwInt(12345f));
        AssertFields(1.0000000149011612, -1, new KwInt(0.1f));
    }

    /// <summary>
    /// The first item of a row is computed by the operator while the table is built, the second is
    /// the result in normal form. For example 9e2 + 2e2 has mantissa 11, which must carry to 1.1e3,
    /// and 1e3 - 9.5e2 must shift down to 5e1.
    /// </summary>
    public static TheoryData<KwInt, KwInt> Arithmetic() => new()
    {
        { K(5, 3) + K(5, 0), K(5.005, 3) },
        { K(1, 0) - K(1, 0), K(0, 0) },
        { K(5, 0) + K(5, 3), K(5.005, 3) },
        { K(9, 2) + K(2, 2), K(1.1, 3) },
        { K(1, 3) - K(9.5, 2), K(5, 1) },
        // The smaller operand vanishes; the gap is far beyond any power-of-ten table.
        { K(1, 400) + K(1, 0), K(1, 400) },
        { K(1, 0) - K(1, 400), K(-1, 400) },
        { K(5, 3) - 1500f, K(3.5, 3) },
        { 2000f - K(5, 3), K(-3, 3) },
        { K(5, 3) * K(4, 2), K(2, 6) },
        { K(5, 3) * 0.5, K(2.5, 3) },
        { 1e6 * K(2, 0), K(2, 6) },
        { K(6, 3) / K(3, 1), K(2, 2) },
        { K(5, 3) / 2.0, K(2.5, 3) },
        { 1.0 / K(4, 2), K(2.5, -3) },
        { K(0, 0) * K(5, 7), K(0, 0) },
        { -K(5, 3), K(-5, 3) },
    };

    [Theory]
    [MemberData(nameof(Arithmetic))]
    public void ArithmeticGivesNormalisedResults(KwInt actual, KwInt expected)
    {
        // The tolerance covers rounding in the mantissa, while the exponent still has to be exact.
        AssertFields(expected.Value, expected.Digits, actual, 1e-12);
    }

    /// <summary>
    /// An infinite mantissa is replaced by 0.1 and the exponent goes up by one. Dividing 5e3 by
    /// zero gives 0.1 with exponent 4, which is 1e3. This pair is not in normal form, and negative
    /// infinity gives the same positive 0.1.
    /// </summary>
    [Fact]
    public void InfiniteMantissaIsReportedOnceAndClamped()
    {
        KwInt result = default;
        List<string> errors = CaptureErrors(() => result = K(5, 3) / K(0, 0));
        Assert.Equal(new[] { InfinityMessage }, errors);
        AssertFields(0.1, 4, result);

        errors = CaptureErrors(() => result = K(5, 0) * double.NegativeInfinity);
        Assert.Equal(new[] { InfinityMessage }, errors);
        AssertFields(0.1, 1, result);
    }

    /// <summary>
    /// NaN is not infinity, so it passes the check above without a message and stays visible in the
    /// result.
    /// </summary>
    [Fact]
    public void ZeroOverZeroStaysNotANumberWithoutReport()
    {
        KwInt result = default;
        List<string> errors = CaptureErrors(() => result = K(0, 0) / K(0, 0));
        Assert.Empty(errors);
        Assert.True(double.IsNaN(result.Value));
    }

    /// <summary>
    /// Negation flips the sign of the mantissa and nothing else. A normalising version would turn
    /// this pair into -5 with exponent 1.
    /// </summary>
    [Fact]
    public void NegationKeepsTheRawFields()
    {
        AssertFields(-0.5, 2, -K(0.5, 2));
    }

    // expected: the sign of (l - r)
    [Theory]
    [InlineData(-5.0, 3, -5.0, 2, -1)]
    [InlineData(0.0, 0, 5.0, -1, -1)]
    [InlineData(0.0, 0, -5.0, 4, 1)]
    [InlineData(5.0, 2, -5.0, 3, 1)]
    [InlineData(-5.0, 2, -4.0, 2, -1)]
    [InlineData(3.0, 2, 3.0, 2, 0)]
    [InlineData(9.9, 1, 1.0, 2, -1)]
    [InlineData(0.0, 0, 0.0, 0, 0)]
    public void OrderingOperatorsFollowTheSign(double lv, int ld, double rv, int rd, int expected)
    {
        // Exponents alone do not decide the order. Among negatives the larger exponent is the
        // smaller number (-5e3 < -5e2), and zero with exponent 0 is still below 5e-1. With equal
        // signs and exponents the mantissas decide.
        KwInt l = K(lv, ld), r = K(rv, rd);
        Assert.Equal(expected < 0, l < r);
        Assert.Equal(expected > 0, l > r);
        Assert.Equal(expected <= 0, l <= r);
        Assert.Equal(expected >= 0, l >= r);
        Assert.Equal(expected == 0, l == r);
        Assert.Equal(expected != 0, l != r);
        // Both the typed and the boxed Equals must agree with ==, since collections call Equals
        // and not the operator.
        Assert.Equal(expected == 0, l.Equals(r));
        Assert.Equal(expected == 0, l.Equals((object)r));
    }

    /// <summary>
    /// CompareTo and the operators differ for negatives: -5e3 compares as greater than -5e2 here,
    /// while &lt; puts it below. Code that sorts negative amounts must not expect the operators'
    /// order.
    /// </summary>
    [Fact]
    public void CompareToOrdersByExponentIgnoringSign()
    {
        Assert.Equal(1, K(-5, 3).CompareTo(K(-5, 2)));
        Assert.Equal(-1, K(9, 1).CompareTo(K(1, 2)));
        Assert.Equal(0, K(3, 2).CompareTo((object)K(3, 2)));
        // By .NET convention an instance compares as greater than null.
        Assert.Equal(1, K(3, 2).CompareTo(null));
        // Zero has exponent 0 but is below every positive amount, fractions included.
        Assert.Equal(-1, K(0, 0).CompareTo(K(5, -2)));
        Assert.Equal(1, K(5, -2).CompareTo(K(0, 0)));

        // List.Sort goes through CompareTo, so this also checks that zero comes first and that 9e2
        // stays below 2e3 despite its larger mantissa.
        var list = new List<KwInt> { K(5, 3), K(1, 0), K(9, 2), K(0, 0), K(2, 3) };
        list.Sort();
        Assert.Equal(new[] { K(0, 0), K(1, 0), K(9, 2), K(2, 3), K(5, 3) }, list);
    }

    [Fact]
    public void CompareToAnotherTypeIsAnArgumentError()
    {
        var error = Assert.Throws<ArgumentException>(() => K(1, 0).CompareTo("1"));
        Assert.StartsWith("Error Compare KwInt with String", error.Message);
    }

    [Fact]
    public void EqualityAndHashingAgree()
    {
        Assert.False(K(1, 0).Equals("1"));
        // Negating zero gives a mantissa of -0.0, whose bits differ from 0.0. Since the two are
        // equal they must also share a hash, or a dictionary could miss the key.
        Assert.Equal(K(0, 0), -K(0, 0));
        Assert.Equal(0, (-K(0, 0)).GetHashCode());
        Assert.Equal(K(7.5, 12).GetHashCode(), K(7.5, 12).GetHashCode());
        // A NaN value must still be found again in a set, even though == says otherwise.
        var nan = K(double.NaN, 0);
        // A set finds an item through GetHashCode and Equals, so Equals has to treat NaN as equal
        // to itself. The operator keeps the IEEE rule, under which NaN equals nothing.
        Assert.Contains(nan, new HashSet<KwInt> { nan });
        KwInt same = nan;
        Assert.False(nan == same);
    }

    /// <summary>
    /// Digits are cut, not rounded: 12.5 without decimals reads 12. Below 1000 dotOffset chooses
    /// the decimals. From 1000 on the number keeps at most four characters, sign and point
    /// included, so 1.234 shows as 1.23 but -1.234 as -1.2. A point or zero left at the end is
    /// dropped, as in 123K and 1K.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0, 0, "0")]
    [InlineData(5.0, 0, 0, "5")]
    [InlineData(1.25, 1, 0, "12")]
    [InlineData(1.25, 1, 1, "12.5")]
    [InlineData(9.99, 2, 0, "999")]
    [InlineData(1.0, 3, 0, "1K")]
    [InlineData(1.234, 3, 0, "1.23K")]
    [InlineData(1.2345, 4, 0, "12.3K")]
    [InlineData(1.23456, 5, 0, "123K")]
    [InlineData(1.234567, 6, 0, "1.23M")]
    [InlineData(1.0, 12, 0, "1AA")]
    [InlineData(1.5, 15, 0, "1.5AB")]
    [InlineData(-1.234, 3, 0, "-1.2K")]
    [InlineData(5.0, -1, 0, "0")]
    [InlineData(5.0, -1, 1, "0.5")]
    [InlineData(5.0, -2, 1, "0.0")]
    [InlineData(-5.0, -1, 1, "-0.5")]
    // 1.15 × 100 is 114.99999999999999 as a double; at 15 digits it reads 115.
    [InlineData(1.15, 2, 0, "115")]
    [InlineData(1.0, 2040, 0, "1AAA")]
    // 999.9999999999999 reads 1000 at 15 digits: that is one K, not "100".
    [InlineData(9.999999999999999, 2, 0, "1K")]
    // A ten-thousandth has no unit; it must not show as its mantissa.
    [InlineData(5.0, -4, 1, "0.0")]
    [InlineData(-5.0, -4, 0, "-0")]
    // Only 0 and 1 decimals exist; anything else is clamped instead of cutting past the text.
    [InlineData(1.25, 1, 3, "12.5")]
    [InlineData(1.25, 1, -1, "12")]
    public void ConvertToKGivesTheShortText(double value, int digits, int dotOffset, string expected)
    {
        Assert.Equal(expected, KwIntText.ConvertToK(K(value, digits), dotOffset));
    }

    [Fact]
    public void PlainNumberTextsUseWholeNumbersAndInvariantDigits()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        // German formatting writes a decimal comma, so a text made with the current culture would
        // read 1,23K and fail.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("1.23K", KwIntText.ConvertToK(1234f));
            Assert.Equal("12.3M", KwIntText.ConvertToK(12345678.0));
            // A plain number is reduced to its whole part first, so 0.5 reads 0.
            Assert.Equal("0", KwIntText.ConvertToK(0.5f));
            Assert.Equal("1.23K", K(1.234, 3).ToString());
            // The -0.0 mantissa of a negated zero must not show as "-0".
            Assert.Equal("0", (-KwInt.Zero).ToString());
            Assert.Equal("1.5*10^20", K(1.5, 20).GetScientificNotationString());
        }
        finally
        {
            // The culture belongs to the thread, and later tests may run on the same one.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The suffix changes every three powers of ten. After K, M and B, letter pairs count from AA
    /// at 12, so pair i starts at 12 + 3i: AZ is i = 25 at 87, BA is 26 at 90, and ZZ is 675 at
    /// 2037. Three letters follow from 2040, and 676 steps later the first letter moves on to B.
    /// </summary>
    [Theory]
    [InlineData(-3, "")]
    [InlineData(2, "")]
    [InlineData(3, "K")]
    [InlineData(5, "K")]
    [InlineData(6, "M")]
    [InlineData(9, "B")]
    [InlineData(12, "AA")]
    [InlineData(15, "AB")]
    [InlineData(87, "AZ")]
    [InlineData(90, "BA")]
    [InlineData(2037, "ZZ")]
    [InlineData(2040, "AAA")]
    [InlineData(2040 + 3 * 676, "BAA")]
    public void DigitsSuffix(int digits, string expected)
    {
        Assert.Equal(expected, KwIntText.GetDigitsSuffix(digits));
    }

    /// <summary>
    /// The cut goes towards zero: -7.5 becomes -7, not -8. 1.23456 with exponent 2 is 123.456,
    /// which becomes 123 and is stored as 1.23. Anything below one collapses to plain zero with
    /// exponent 0.
    /// </summary>
    [Theory]
    [InlineData(1.23456, 2, 1.23, 2)]
    [InlineData(7.5, 0, 7.0, 0)]
    [InlineData(-7.5, 0, -7.0, 0)]
    [InlineData(5.0, -1, 0.0, 0)]
    [InlineData(-1.23456, 3, -1.234, 3)]
    [InlineData(1.5, 3, 1.5, 3)]
    // Not normal form: the text is in exponent notation and must be left alone, not mis-parsed.
    [InlineData(1.5e-5, 3, 1.5e-5, 3)]
    public void FloorToIntCutsTheFractionInPlace(double value, int digits, double expectedValue, int expectedDigits)
    {
        // FloorToInt changes the struct it is called on, so it needs a variable; called on a copy,
        // the result would be lost.
        KwInt k = K(value, digits);
        k.FloorToInt();
        AssertFields(expectedValue, expectedDigits, k);
    }

    /// <summary>
    /// The exponent is the first argument and the base the second: GetValue(2, 10f) is 10 squared.
    /// An exponent of 0 gives one, even for base 0.
    /// </summary>
    [Fact]
    public void GetValueRaisesToAPower()
    {
        Assert.Equal(KwInt.One, KwInt.GetValue(0, 7f));
        Assert.Equal(KwInt.One, KwInt.GetValue(0, 0f));
        AssertFields(1, 2, KwInt.GetValue(2, 10f));
        AssertFields(1, -1, KwInt.GetValue(-1, 10f));
        AssertFields(1, 1, KwInt.GetValue(0.5f, 100f));
        AssertFields(1.1, 0, KwInt.GetValue(1, 1.1f), 1e-6);
        // Level scaling raises to the power -1; the result must compare as the number it is.
        KwInt half = KwInt.GetValue(-1, 2f);
        // One half has to be stored as 5 with exponent -1. Left as 0.5 with exponent 0, it would
        // look larger than 6e-1 to a comparison that reads exponents first.
        AssertFields(5, -1, half, 1e-6);
        Assert.True(half < K(6, -1));
        Assert.True(half > K(4, -1));
        // A negative base works with whole exponents, also when passed as a float. A fractional
        // exponent has no real result and gives NaN.
        AssertFields(-8, 0, KwInt.GetValue(3, -2f), 1e-5);
        AssertFields(4, 0, KwInt.GetValue(2f, -2f), 1e-5);
        Assert.True(double.IsNaN(KwInt.GetValue(0.5f, -4f).Value));
        Assert.Equal(KwInt.Zero, KwInt.GetValue(3, 0f));
    }

    [Fact]
    public void JsonWritesDigitsThenValueAndReadsBack()
    {
        Assert.Equal("""{"Digits":3,"Value":5.005}""", JsonSerializer.Serialize(K(5.005, 3)));

        // The pair 0.1 with exponent 4 must come back as it is, not normalised. NaN needs support
        // of its own, because System.Text.Json refuses it as a number by default. Comparing the
        // dictionaries relies on Equals accepting NaN.
        var save = new Dictionary<string, KwInt> { ["life"] = K(1.25, 40), ["raw"] = K(0.1, 4), ["nan"] = K(double.NaN, 2) };
        var back = JsonSerializer.Deserialize<Dictionary<string, KwInt>>(JsonSerializer.Serialize(save))!;
        Assert.Equal(save, back);

        // Reading accepts the properties in another order and skips an unknown one, even when it
        // holds an array.
        Assert.Equal(K(2.5, 7), JsonSerializer.Deserialize<KwInt>("""{"Value":2.5,"Extra":[1],"Digits":7}"""));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<KwInt>("""{"Digits":"x","Value":1}"""));
    }

    [Fact]
    public void ArithmeticAndOrderingMatchExactReference()
    {
        // The fixed seed repeats the same 4000 pairs on each run with the same generator, so a
        // failure can be reproduced.
        var rng = new Random(20240611);
        for (int i = 0; i < 4000; i++)
        {
            KwInt a = RandomValue(rng);
            KwInt b = RandomValue(rng);
            // Independent random pairs would rarely be equal or close. Of eight draws, one makes b
            // equal to a, one its opposite and one gives it the same exponent; the rest leave it
            // alone. Zero is kept out of the last case because its exponent must stay 0 in normal
            // form.
            switch (rng.Next(8))
            {
                case 0: b = a; break;
                case 1: b = -a; break;
                case 2 when b.Value != 0: b = K(b.Value, a.Digits); break;
            }
            Exact ea = Exact.Of(a), eb = Exact.Of(b);
            string context = $"a = {a.GetScientificNotationString()}, b = {b.GetScientificNotationString()}";

            int order = ea.CompareTo(eb);
            Assert.True((a < b) == (order < 0), "< " + context);
            Assert.True((a > b) == (order > 0), "> " + context);
            Assert.True((a <= b) == (order <= 0), "<= " + context);
            Assert.True((a >= b) == (order >= 0), ">= " + context);
            Assert.True((a == b) == (order == 0), "== " + context);
            // CompareTo ignores the sign, so it can match the true order just for values that are
            // not negative.
            if (a.Value >= 0 && b.Value >= 0)
            {
                Assert.True(a.CompareTo(b) == order, "CompareTo " + context);
            }

            // Subtracting nearly equal values cancels the leading digits, so the error of a sum is
            // measured against the larger operand and not the result. Products and quotients
            // cannot cancel and are measured against their own size.
            Exact larger = Exact.Max(ea.Abs(), eb.Abs());
            AssertClose(a + b, ea + eb, larger, "+ " + context);
            AssertClose(a - b, ea - eb, larger, "- " + context);
            Exact product = ea * eb;
            AssertClose(a * b, product, product.Abs(), "* " + context);
            if (b.Value != 0)
            {
                Exact quotient = ea / eb;
                AssertClose(a / b, quotient, quotient.Abs(), "/ " + context);
            }
            // x lies between minus and plus half a power of ten from 1e-6 to 1e6. With exponent 0
            // it enters Exact at its full double value, without rounding.
            double x = (rng.NextDouble() - 0.5) * Math.Pow(10, rng.Next(-6, 7));
            Exact ex = Exact.Of(K(x, 0));
            Exact scaled = ea * ex;
            AssertClose(a * x, scaled, scaled.Abs(), "* x " + context);
            Exact shrunk = ea / ex;
            AssertClose(a / x, shrunk, shrunk.Abs(), "/ x " + context);
            if (a.Value != 0)
            {
                Exact inverse = ex / ea;
                AssertClose(x / a, inverse, inverse.Abs(), "x / " + context);
            }
        }
    }

    [Fact]
    public void FromDoubleMatchesExactReference()
    {
        var rng = new Random(7);
        for (int i = 0; i < 4000; i++)
        {
            // The factor runs from 1e-300 to 1e299, so the input stays a normal, finite double
            // except for draws extremely close to zero.
            double x = (rng.NextDouble() - 0.5) * Math.Pow(10, rng.Next(-300, 300));
            Exact expected = Exact.Of(K(x, 0));
            AssertClose(KwInt.FromDouble(x), expected, expected.Abs(), "FromDouble " + x.ToString("R", CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// One draw in ten is zero, two give a whole mantissa from 1 to 9, and the rest fall in [1,
    /// 10). Half of the nonzero ones are negated. Exponents run from -12 to 29, so some sums have
    /// an operand too small to matter and others overlap.
    /// </summary>
    private static KwInt RandomValue(Random rng)
    {
        int kind = rng.Next(10);
        if (kind == 0) return KwInt.Zero;
        // Whole mantissas make equal mantissas (and so equal values) common enough to test.
        double mantissa = kind <= 2 ? rng.Next(1, 10) : 1 + rng.NextDouble() * 9;
        if (rng.Next(2) == 0) mantissa = -mantissa;
        return K(mantissa, rng.Next(-12, 30));
    }

    private static void AssertClose(KwInt actual, Exact expected, Exact scale, string context)
    {
        double abs = Math.Abs(actual.Value);
        // Checked before the error because Exact.Of expects a finite mantissa; NaN and infinity
        // fail here.
        Assert.True(actual == KwInt.Zero || (abs >= 1 && abs < 10), "not normal " + actual.GetScientificNotationString() + " for " + context);
        // Each operation rounds a handful of times on a mantissa below 20: far inside 2^-46 of the larger operand.
        Exact error = (Exact.Of(actual) - expected).Abs();
        // The bound is inclusive, so a scale of zero, as with a product by zero, demands an exact
        // result.
        Assert.True(error.CompareTo(scale.Shifted(-46)) <= 0, "inexact " + actual.GetScientificNotationString() + " for " + context);
    }

    /// <summary>An exact rational, enough to hold any KwInt and the exact results of + - * / on two of them.</summary>
    private readonly record struct Exact(BigInteger Num, BigInteger Den)
    {
        /// <summary>
        /// Takes the double apart by its IEEE 754 layout: sign bit, 11 exponent bits, 52 fraction
        /// bits. A normal number has a hidden leading bit and scale 2^(exponent - 1075), a
        /// subnormal has neither bit nor varying scale and uses 2^-1074. For 1.0 the exponent is
        /// 1023 and the mantissa 2^52, so the scale 2^-52 gives one. The power of ten then goes to
        /// the numerator or the denominator, keeping the denominator positive.
        /// </summary>
        public static Exact Of(KwInt k)
        {
            long bits = BitConverter.DoubleToInt64Bits(k.Value);
            int exponent = (int)((bits >> 52) & 0x7FF);
            long fraction = bits & 0xFFFFFFFFFFFFFL;
            BigInteger mantissa = exponent == 0 ? fraction : fraction | (1L << 52);
            int power2 = exponent == 0 ? -1074 : exponent - 1075;
            if (bits < 0) mantissa = -mantissa;
            var result = power2 >= 0 ? new Exact(mantissa << power2, 1) : new Exact(mantissa, BigInteger.One << -power2);
            BigInteger power10 = BigInteger.Pow(10, Math.Abs(k.Digits));
            return k.Digits >= 0 ? new Exact(result.Num * power10, result.Den) : new Exact(result.Num, result.Den * power10);
        }

        /// <summary>
        /// Fractions are not reduced; cross-multiplying in CompareTo makes equal values with
        /// different denominators compare as equal.
        /// </summary>
        public static Exact operator +(Exact l, Exact r) => new(l.Num * r.Den + r.Num * l.Den, l.Den * r.Den);

        public static Exact operator -(Exact l, Exact r) => new(l.Num * r.Den - r.Num * l.Den, l.Den * r.Den);

        public static Exact operator *(Exact l, Exact r) => new(l.Num * r.Num, l.Den * r.Den);

        /// <summary>
        /// A negative divisor moves its sign to the numerator, because CompareTo needs positive
        /// denominators to keep the direction. The caller must keep a zero divisor out, as it would
        /// leave a denominator of zero.
        /// </summary>
        public static Exact operator /(Exact l, Exact r) =>
            r.Num.Sign < 0 ? new(-l.Num * r.Den, l.Den * -r.Num) : new(l.Num * r.Den, l.Den * r.Num);

        public Exact Abs() => new(BigInteger.Abs(Num), Den);

        /// <summary>
        /// Multiplies by a power of two without rounding, so Shifted(-46) is the exact tolerance
        /// used above.
        /// </summary>
        public Exact Shifted(int power2) => power2 >= 0 ? new(Num << power2, Den) : new(Num, Den << -power2);

        public int CompareTo(Exact other) => (Num * other.Den).CompareTo(other.Num * Den);

        public static Exact Max(Exact l, Exact r) => l.CompareTo(r) >= 0 ? l : r;
    }
}
