using System.Globalization;

namespace GameFramwork;

/// <summary>
/// The short on-screen text of a <see cref="KwInt"/>: three significant characters and a unit suffix per power of
/// a thousand (K, M, B, then AA, AB, … ZZ, then AAA, …).
/// </summary>
public static class KwIntText
{
    // 10^p for p = -2 … 2 as floats: the unit scaling has always been a float power, and keeping its rounding keeps
    // the texts the players already see (115 held as 1.15 × 10^2 shows as 115, not 114).
    private static readonly float[] s_UnitScale = { 0.01f, 0.1f, 1f, 10f, 100f };
    private static readonly string[] s_TwoLetterSuffixes = BuildTwoLetterSuffixes();

    /// <param name="dotOffset">Decimals kept for numbers below a thousand: 0 or 1 (other values are clamped).</param>
    public static string ConvertToK(KwInt t, int dotOffset)
    {
        dotOffset = Math.Clamp(dotOffset, 0, 1);
        int digits = t.Digits;
        int p = digits % 3;
        int unit = digits - p;
        if (unit < 0)
        {
            // Below a thousandth there is no unit to show it in; its whole part and its first decimal are both 0.
            string zero = dotOffset == 0 ? "0" : "0.0";
            return t.Value < 0 ? "-" + zero : zero;
        }

        double v = t.Value;
        if (p != 0)
        {
            v *= s_UnitScale[p + 2];
        }

        Span<char> text = stackalloc char[32];
        int length;
        if (v == 0)
        {
            // Also catches -0, which would print as "-0".
            text[0] = '0';
            length = 1;
        }
        else if (!v.TryFormat(text, out length, "G15", CultureInfo.InvariantCulture))
        {
            return t.GetScientificNotationString();
        }

        // A mantissa a hair under 10 rounds up to 1000 at 15 digits; that is one of the next unit, not "100".
        if (text[..length] is "1000" or "-1000")
        {
            length -= 3;
            unit += 3;
        }

        int cut = length;
        int counted = 0;
        bool leading = true;
        for (int i = 0; i < length; i++)
        {
            char c = text[i];
            if (leading && (c == '0' || c == '.'))
            {
                continue;
            }
            leading = false;
            if (c != '.' && ++counted == 3)
            {
                cut = i + 1;
                break;
            }
        }

        string suffix = GetDigitsSuffix(unit);
        if (suffix.Length == 0)
        {
            int dot = text[..cut].IndexOf('.');
            if (dot >= 0)
            {
                cut = dotOffset == 0 ? dot : Math.Min(dot + 2, cut);
            }
        }
        return string.Concat(text[..cut], suffix);
    }

    public static string ConvertToK(float value) => ConvertToK(KwInt.FromDouble(value), 0);

    public static string ConvertToK(double value) => ConvertToK(KwInt.FromDouble(value), 0);

    /// <summary>The unit suffix for an exponent that is a multiple of 3.</summary>
    public static string GetDigitsSuffix(int digits)
    {
        if (digits <= 2) return "";
        if (digits <= 5) return "K";
        if (digits <= 8) return "M";
        if (digits <= 11) return "B";
        int k = (digits - 12) / 3;
        if (k < s_TwoLetterSuffixes.Length)
        {
            return s_TwoLetterSuffixes[k];
        }
        // Past ZZ a third letter leads; past its Z it simply runs on in character-code order.
        return new string(new[] { (char)(64 + k / 676), (char)('A' + k / 26 % 26), (char)('A' + k % 26) });
    }

    private static string[] BuildTwoLetterSuffixes()
    {
        var suffixes = new string[26 * 26];
        for (int k = 0; k < suffixes.Length; k++)
        {
            suffixes[k] = new string(new[] { (char)('A' + k / 26), (char)('A' + k % 26) });
        }
        return suffixes;
    }
}
