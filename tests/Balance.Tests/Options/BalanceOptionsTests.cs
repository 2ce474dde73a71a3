/*
 * Pins how BalanceOptions.Parse turns an argument array into options: a refused line gives null
 * and one exact message, an accepted line gives the options and a null error. Both tests split a
 * plain string at spaces, so no value in them can itself hold a space.
 */
namespace Balance.Tests.Options;

public class BalanceOptionsTests
{
    /// <summary>
    /// Each row carries a single fault, so the expected message does not depend on the order in
    /// which Parse checks things. In the last row the first seed is int.MaxValue, so the second of
    /// the two seeds would overflow.
    /// </summary>
    [Theory]
    [InlineData("--levels 3 --out d", "--seeds is required")]
    [InlineData("--seeds 2 --out d", "--levels is required")]
    [InlineData("--seeds 2 --levels 3", "--out is required")]
    [InlineData("--seeds 0 --levels 3 --out d", "--seeds needs a positive whole number of seeds")]
    [InlineData("--seeds two --levels 3 --out d", "--seeds needs a positive whole number of seeds")]
    [InlineData("--seeds 2 --levels -1 --out d", "--levels needs a positive whole number of levels")]
    [InlineData("--seeds 2 --levels 3 --out d --jobs 0", "--jobs needs a positive whole number")]
    [InlineData("--seeds 2 --levels 3 --out d --first-seed x", "--first-seed needs a whole number")]
    [InlineData("--seeds 2 --levels 3 --out d --level-limit 0", "--level-limit needs a positive number of seconds")]
    [InlineData("--seeds 2 --levels 3 --out", "--out needs a directory")]
    [InlineData("--seeds 2 --levels 3 --out d --fast", "unknown option \"--fast\"")]
    [InlineData("--seeds 2 --levels 3 --out d --first-seed 2147483647", "--first-seed and --seeds run past the largest seed")]
    public void Bad_arguments_are_refused_with_a_message(string line, string message)
    {
        Assert.Null(BalanceOptions.Parse(line.Split(' '), out string? error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void Good_arguments_give_the_seed_range_and_the_defaults()
    {
        var options = BalanceOptions.Parse("--seeds 3 --levels 30 --out out/run --first-seed -1 --no-build".Split(' '), out string? error);
        Assert.Null(error);
        // A negative first seed is allowed: three seeds counted up from -1 are -1, 0 and 1.
        Assert.Equal(new[] { -1, 0, 1 }, options!.SeedRange);
        Assert.Equal(30, options.Levels);
        Assert.Equal("out/run", options.OutDirectory);
        Assert.False(options.Build);
        // Neither the jobs nor the level limit is on the line, so these two are the defaults.
        Assert.Equal(Environment.ProcessorCount, options.Jobs);
        Assert.Equal(600, options.LevelLimitSeconds);
    }
}
