/*
 * Checks how the launcher's arguments become a LauncherOptions. Each test passes an argument array
 * straight to LauncherOptions.Parse and reads the result, so nothing is launched and no state is
 * shared. Accepted arguments give an options object; refused ones give null and a message through
 * the out parameter, which the last test matches by a fragment.
 */
using Desktop;
using GameFramwork;

namespace Engine.Raylib.Tests;

/// <summary>The launcher's command line; no window is opened.</summary>
public sealed class LauncherOptionsTests
{
    [Fact]
    public void WithoutOptionsThePlayerIsAskedAndNoDebuggingServiceStarts()
    {
        var options = LauncherOptions.Parse([], out string? error);

        Assert.Null(error);
        Assert.False(options!.Dev);
        // The switch is parsed separately to show that it alone turns Dev on, against the false
        // just seen for an empty command line.
        Assert.True(LauncherOptions.Parse(["--dev"], out _)!.Dev);
        Assert.Equal(UpdateAnswer.Ask, options!.UpdateAnswer);
        Assert.False(options.DebugScripts);
        Assert.Equal(ILLoader.DefaultDebuggerPort, options.DebugPort);
    }

    /// <summary>
    /// Repeating the same answer is accepted, as the doubled --decline-update shows; only mixing
    /// the two answers is refused, which the last test covers.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--accept-update" }, UpdateAnswer.Accept)]
    [InlineData(new[] { "--decline-update", "--decline-update" }, UpdateAnswer.Decline)]
    public void TheUpdatesQuestionsMayBeAnsweredOnTheCommandLine(string[] args, UpdateAnswer answer) =>
        Assert.Equal(answer, LauncherOptions.Parse(args, out _)!.UpdateAnswer);

    [Fact]
    public void ScriptDebuggingTakesAPortOfItsOwn()
    {
        var options = LauncherOptions.Parse(["--debug-scripts", "--debug-port", "0"], out _)!;

        Assert.True(options.DebugScripts);
        // Zero is the lowest port accepted: -1 and 65536 are both refused below.
        Assert.Equal(0, options.DebugPort);
    }

    [Fact]
    public void LevelsArePlayedUnderOneSeedWithTheirEventsTraced()
    {
        var options = LauncherOptions.Parse(["--headless", "--play-levels", "3", "--seed", "-7", "--trace", "t.jsonl"], out _)!;

        Assert.Equal(3, options.PlayLevels);
        Assert.Equal(-7, options.Seed);
        Assert.Equal("t.jsonl", options.TracePath);
        // No --level-limit is given here, so 600 is the default.
        Assert.Equal(600, options.LevelLimitSeconds);
        // An absent seed stays null, which keeps it distinct from a given seed of 0; negative
        // seeds such as -7 are valid.
        Assert.Null(LauncherOptions.Parse([], out _)!.Seed);
        Assert.Equal(10, LauncherOptions.Parse(["--start-level", "10"], out _)!.StartLevel);
    }

    /// <summary>
    /// Numbers are refused for their range (0 levels, a limit of -3), for their form ("one") or for
    /// being missing after the option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--accept-update", "--decline-update" }, "cannot both be given")]
    [InlineData(new[] { "--debug-port", "65536" }, "--debug-port needs a port number")]
    [InlineData(new[] { "--debug-port", "-1" }, "--debug-port needs a port number")]
    [InlineData(new[] { "--debug-port" }, "--debug-port needs a port number")]
    [InlineData(new[] { "--play-levels", "0" }, "--play-levels needs a positive whole number")]
    [InlineData(new[] { "--level-limit", "-3" }, "--level-limit needs a positive number")]
    [InlineData(new[] { "--seed", "one" }, "--seed needs a whole number")]
    [InlineData(new[] { "--trace" }, "--trace needs a file path")]
    [InlineData(new[] { "--start-level", "0" }, "--start-level needs a positive whole number")]
    public void ContradictoryOrBadValuesAreRefusedWithAMessage(string[] args, string message)
    {
        Assert.Null(LauncherOptions.Parse(args, out string? error));
        Assert.Contains(message, error);
    }
}
