/*
 * Pins down ToolKit's text helpers: time formatting, splitting delimited lists into numbers and
 * vectors, the leading-letter check and large-number texts. Most cases are pure calls on table
 * data; the vector and pair tests also open a UtilHost, because a wrong part count is reported
 * through the log. Across the splitters an unreadable part becomes 0 and keeps its place, while
 * empty input gives null or a zero value.
 */
using System.Numerics;
using GameFramwork;

namespace Game.Tests.Util;

public class ToolKitTextTests
{
    /// <summary>
    /// The text starts at the largest non-zero unit. Below a minute it is two digits, minutes pad
    /// only their seconds (65 gives "1:05"), and from an hour up nothing is padded (3600 gives
    /// "1:0:0"). For example, 93784 = 86400 + 2 * 3600 + 3 * 60 + 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, "00")]
    [InlineData(7, 0, 0, 0, 7, "07")]
    [InlineData(9, 0, 0, 0, 9, "09")]
    [InlineData(10, 0, 0, 0, 10, "10")]
    [InlineData(42, 0, 0, 0, 42, "42")]
    [InlineData(60, 0, 0, 1, 0, "1:00")]
    [InlineData(65, 0, 0, 1, 5, "1:05")]
    [InlineData(125, 0, 0, 2, 5, "2:05")]
    [InlineData(130, 0, 0, 2, 10, "2:10")]
    [InlineData(3600, 0, 1, 0, 0, "1:0:0")]
    [InlineData(3723, 0, 1, 2, 3, "1:2:3")]
    [InlineData(86399, 0, 23, 59, 59, "23:59:59")]
    [InlineData(90061, 1, 1, 1, 1, "1:1:1:1")]
    [InlineData(93784, 1, 2, 3, 4, "1:2:3:4")]
    [InlineData(86400, 1, 0, 0, 0, "1:0:0:0")]
    public void TimeParts_AndAllTimeText(int seconds, int d, int h, int m, int s, string text)
    {
        Assert.Equal(new[] { d, h, m, s }, ToolKit.GetData(seconds));
        Assert.Equal(text, ToolKit.GetAllTime(seconds));
    }

    [Fact]
    public void APastDeadline_ShowsAsZero()
    {
        Assert.Equal("00", ToolKit.GetAllTime(-5));
    }

    /// <summary>
    /// Signs and surrounding spaces are accepted, but a fraction or a value beyond int's range
    /// counts as unreadable and gives 0. A lone separator yields two empty parts, hence two zeros.
    /// </summary>
    public static TheoryData<string?, char, int[]?> IntLists => new()
    {
        { "1,2,3", ',', new[] { 1, 2, 3 } },
        { "1,,x,4", ',', new[] { 1, 0, 0, 4 } },
        { "-7|+8| 9 ", '|', new[] { -7, 8, 9 } },
        { "5", ',', new[] { 5 } },
        { ",", ',', new[] { 0, 0 } },
        { "1.5,99999999999", ',', new[] { 0, 0 } },
        { "", ',', null },
        { null, ',', null },
    };

    [Theory]
    [MemberData(nameof(IntLists))]
    public void SplitsInts(string? text, char separator, int[]? expected)
    {
        Assert.Equal(expected, ToolKit.SplitStringToIntArray(text, separator));
    }

    /// <summary>
    /// Exponents are read, so 3e2 is 300, but NaN, Infinity and 1e99, which is too large for a
    /// float, all become 0.
    /// </summary>
    public static TheoryData<string?, float[]?> FloatLists => new()
    {
        { "1.5,-2,3e2", new[] { 1.5f, -2f, 300f } },
        { "0.25,,abc", new[] { 0.25f, 0f, 0f } },
        // A comma is never a decimal separator here, whatever the machine's culture.
        { "1;5", new[] { 0f } },
        { "NaN,Infinity,1e99", new[] { 0f, 0f, 0f } },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(FloatLists))]
    public void SplitsFloats(string? text, float[]? expected)
    {
        Assert.Equal(expected, ToolKit.SplitStringToFloatArray(text, ','));
    }

    /// <summary>
    /// A wrong number of parts gives the zero vector and an error, whereas a bad part zeroes only
    /// itself and logs nothing. Null and empty text are quietly zero.
    /// </summary>
    [Theory]
    [InlineData("1,2,3", 1f, 2f, 3f, false)]
    [InlineData("-0.5,0,x", -0.5f, 0f, 0f, false)]
    [InlineData("1,2", 0f, 0f, 0f, true)]
    [InlineData("1,2,3,4", 0f, 0f, 0f, true)]
    [InlineData("", 0f, 0f, 0f, false)]
    [InlineData(null, 0f, 0f, 0f, false)]
    public void SplitsVector3_LoggingWrongCounts(string? text, float x, float y, float z, bool logged)
    {
        using var host = new UtilHost();
        Assert.Equal(new Vector3(x, y, z), ToolKit.SplitStringToVecor3(text, ','));
        // The log must hold exactly this one message, with the whole input appended, or nothing at
        // all.
        Assert.Equal(logged ? new[] { "解析Vector3出错:" + text } : [], host.Errors);
    }

    [Theory]
    [InlineData("3,4", 3, 4, false)]
    [InlineData("3,x", 3, 0, false)]
    [InlineData("3", 0, 0, true)]
    [InlineData("3,4,5", 0, 0, true)]
    [InlineData("", 0, 0, false)]
    public void SplitsIntPairs_LoggingWrongCounts(string text, int x, int y, bool logged)
    {
        using var host = new UtilHost();
        Assert.Equal((x, y), ToolKit.SplitStringToVecor2Int(text, ','));
        Assert.Equal(logged ? new[] { "解析Vecor2Int出错:" + text } : [], host.Errors);
    }

    [Fact]
    public void SplitsJaggedLists_WithNullForEmptyParts()
    {
        // The outer separator cuts rows and the inner one cuts numbers; the empty middle row is
        // null, not an empty array.
        int[]?[]? rows = ToolKit.SplitStringToIntJaggedArray2D("1,2;;3,x,4", ';', ',');
        Assert.NotNull(rows);
        Assert.Equal(3, rows.Length);
        Assert.Equal(new[] { 1, 2 }, rows[0]);
        Assert.Null(rows[1]);
        Assert.Equal(new[] { 3, 0, 4 }, rows[2]);
        Assert.Null(ToolKit.SplitStringToIntJaggedArray2D("", ';', ','));
    }

    /// <summary>
    /// Only the first character decides, and it must be a Latin letter: a digit, a space or a
    /// Chinese character fails.
    /// </summary>
    [Theory]
    [InlineData("Fx_Fire", true)]
    [InlineData("z1", true)]
    [InlineData("1Fx", false)]
    [InlineData(" Fx", false)]
    [InlineData("火焰", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void AddressesBeginWithALetter(string? text, bool expected)
    {
        Assert.Equal(expected, ToolKit.StringContainAlphabet(text));
    }

    [Fact]
    public void NumberTexts_AreThoseOfTheLargeNumber()
    {
        Assert.Equal("1.23K", ToolKit.ConvertToK(1234f));
        // 1.5e15 is 1.5 with 15 digits; "AA" belongs to 12 digits and each further suffix covers
        // three more, so 15 gives "AB".
        Assert.Equal("1.5AB", ToolKit.ConvertToK(1.5e15));
        // Digits is a power of ten: 1.25 * 10^1 = 12.5.
        Assert.Equal("12.5", ToolKit.ConvertToK(new KwInt { Value = 1.25, Digits = 1 }, 1));
        Assert.Equal("AA", ToolKit.GetDigitsSuffix(12));
        Assert.Equal("AB", ToolKit.ASCIIToString([65, 66]));
        // The value keeps its sign and one digit before the point, so -1234 is -1.234 * 10^3, and
        // 0.05 below is 5 * 10^-2.
        KwInt fromInt = (-1234).ToKwInt();
        Assert.Equal((-1.234, 3), (fromInt.Value, fromInt.Digits));
        KwInt fromDouble = 0.05.ToKwInt();
        Assert.Equal(-2, fromDouble.Digits);
    }
}
