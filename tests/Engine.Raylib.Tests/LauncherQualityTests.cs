/*
 * Checks that --quality accepts 0, 2 and nothing outside the range or non-numeric, by comparing
 * both the parsed value and the presence of an error.
 */
using Desktop;

namespace Engine.Raylib.Tests;

public sealed class LauncherQualityTests
{
    [Theory]
    [InlineData("0", 0)]
    [InlineData("2", 2)]
    [InlineData("3", null)]
    [InlineData("-1", null)]
    [InlineData("high", null)]
    public void TheQualityOptionTakesZeroToTwo(string value, int? expected)
    {
        var options = LauncherOptions.Parse(new[] { "--quality", value }, out var error);
        Assert.Equal(expected, options?.Quality);
        // A null Quality alone could also come from options that parsed without one, so the error
        // must be present exactly when the value is refused.
        Assert.Equal(expected is null, error is not null);
    }
}
