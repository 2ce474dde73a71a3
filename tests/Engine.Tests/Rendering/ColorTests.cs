/*
 * Pins the hex text form of a colour in both directions: six digits, or eight with alpha last.
 * Reading accepts either case, a missing hash and spaces around the text, and writing gives a hash
 * and upper case.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800040", 255, 128, 0, 64)]
    [InlineData("00ff00", 0, 255, 0, 255)]
    [InlineData("  #0000FF ", 0, 0, 255, 255)]
    [InlineData("#aBcDeF", 171, 205, 239, 255)]
    public void ParsesHexColours(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParse(text, out var color));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), color.ToBytes());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#FFF")]
    [InlineData("#FF80001")]
    [InlineData("#GG0000")]
    [InlineData("#FF0000FF00")]
    [InlineData("#-F0000")]
    public void RefusesWhatIsNotAColour(string? text)
    {
        Assert.False(Color.TryParse(text, out _));
        // The null row ends at TryParse; for the rest, Parse must throw and quote the refused
        // text.
        if (text is not null) Assert.Contains(text, Assert.Throws<FormatException>(() => Color.Parse(text)).Message);
    }

    [Fact]
    public void HexTextRoundTripsAndClampsOutOfRangeChannels()
    {
        Assert.Equal("#FF8000", Color.Parse("#ff8000").ToHex());
        Assert.Equal("#FF800040", Color.Parse("#FF800040").ToHex());
        // 3 clamps to FF and -1 to 00, and full alpha adds no digits.
        Assert.Equal("#FF0000", new Color(3f, -1f, 0f).ToHex());
    }
}
