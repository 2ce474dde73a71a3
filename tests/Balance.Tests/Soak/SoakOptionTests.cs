/*
 * Checks that LauncherOptions.Parse reads the soak report's path and the stop at a level's start,
 * and refuses a path option that has no value after it.
 */
using Desktop;

namespace Balance.Tests.Soak;

public class SoakOptionTests
{
    [Fact]
    public void The_launcher_takes_the_soak_report_and_the_first_level_stop()
    {
        var options = LauncherOptions.Parse(new[] { "--headless", "--play-levels", "100", "--soak-report", "soak.csv", "--until-level-start" }, out string? error);
        Assert.Null(error);
        Assert.Equal("soak.csv", options!.SoakReportPath);
        Assert.True(options.UntilLevelStart);
        Assert.Null(LauncherOptions.Parse(new[] { "--soak-report" }, out error));
        Assert.Equal("--soak-report needs a file path", error);
    }
}
