/*
 * Exercises two logging fronts by calling them and reading what the host's log sink recorded in
 * Logged: LogMgr, which filters by a level, and VelmarDebug, which filters by an on/off switch.
 * Both settings are static, so they outlive a test unless they are reset; the game host that
 * HostedTest makes by default resets them before and after each test. Logged starts empty with
 * each test instance, which is why the tests can compare exact counts and sequences.
 */
using Engine.Core;
using Engine.Diagnostics;
using GameFramwork;

namespace Game.Tests.Framework.Logging;

[Collection("GameStatics")]
public sealed class LoggingTests : HostedTest
{
    public static TheoryData<LogLevel, bool, bool, bool, bool> Levels => new()
    {
        // level, normal, warning, error, exception
        { LogLevel.None, false, false, false, false },
        { LogLevel.Exception, false, false, false, true },
        { LogLevel.Error, false, false, true, true },
        { LogLevel.Warning, false, true, true, true },
        { LogLevel.Normal, true, true, true, true },
        { LogLevel.Max, true, true, true, true },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void LevelLetsThroughOnlyCallsAtOrBelowIt(LogLevel level, bool normal, bool warning, bool error, bool exception)
    {
        LogMgr.Level = level;

        LogMgr.Log("n");
        LogMgr.LogWarning("w");
        LogMgr.LogError("e");
        LogMgr.LogException(new InvalidOperationException("x"));

        Assert.Equal(normal, Messages(LogSeverity.Normal).Contains("n"));
        Assert.Equal(warning, Messages(LogSeverity.Warning).Contains("w"));
        Assert.Equal(error, Messages(LogSeverity.Error).Contains("e"));
        Assert.Equal(exception, Messages(LogSeverity.Exception).Any(m => m.Contains("x")));
        // The total catches a call that writes twice or under an unexpected severity. For
        // LogLevel.Error the flags are false, false, true, true, so exactly 2 entries must exist.
        Assert.Equal(new[] { normal, warning, error, exception }.Count(b => b), Logged.Count);
    }

    [Fact]
    public void FixedFormatsAreWrittenAsTheyStandEvenWithTheSwitchOff()
    {
        VelmarDebug.EnableLog = false;

        VelmarDebug.Log("plain");
        VelmarDebug.LogWarning("plain");
        VelmarDebug.LogError("plain");
        VelmarDebug.LogException(new Exception("plain"));
        VelmarDebug.LogFormat("{0}", "plain");
        VelmarDebug.LogNormal("a");
        VelmarDebug.LogRed("b");
        VelmarDebug.LogGreen("c");
        VelmarDebug.LogYellow("d");

        // Comparing the whole sequence shows two things at once: the five ordinary calls wrote
        // nothing, and the four fixed formats each wrote one entry.
        Assert.Equal(
            new[] { "可以忽略的日志: a", "<color=red>客户端: b</color>", "<color=green>配置: c</color>", "<color=blue>服务器: d</color>" },
            Logged.Select(e => e.Message));
        Assert.All(Logged, e => Assert.Equal(LogSeverity.Normal, e.Severity));
    }

    [Fact]
    public void SwitchedOnCallsKeepSeverityAndContext()
    {
        var context = new SceneObject("ctx");

        VelmarDebug.Log("n", context);
        VelmarDebug.LogWarning("w", context);
        VelmarDebug.LogError("e");
        VelmarDebug.LogException(new Exception("x"));
        VelmarDebug.LogFormat("value {0}!", "7");

        Assert.Equal(
            new[] { LogSeverity.Normal, LogSeverity.Warning, LogSeverity.Error, LogSeverity.Exception, LogSeverity.Normal },
            Logged.Select(e => e.Severity));
        Assert.Same(context, Logged[0].Context);
        Assert.Same(context, Logged[1].Context);
        // LogFormat is the fifth call, hence index 4, and is recorded with Normal severity.
        Assert.Equal("value 7!", Logged[4].Message);
    }

    [Fact]
    public void BadFormatIsReportedNotThrown()
    {
        // The brace is not closed, so formatting cannot succeed. The call must turn that into one
        // error entry quoting the format.
        VelmarDebug.LogFormat("broken {1", "x");

        var error = Assert.Single(Messages(LogSeverity.Error));
        Assert.Contains("broken {1", error);
    }

    [Fact]
    public void NullMessagesAreWritten()
    {
        LogMgr.Log(null);
        LogMgr.LogException(null);
        VelmarDebug.LogRed(null);

        // Only the number of entries is pinned down, not the text written for null.
        Assert.Equal(3, Logged.Count);
    }

    [Fact]
    public void SwitchAndLevelGoBackAtReset()
    {
        LogMgr.Level = LogLevel.None;
        VelmarDebug.EnableLog = false;

        GameStatics.Reset();

        Assert.Equal(LogLevel.Normal, LogMgr.Level);
        Assert.True(VelmarDebug.EnableLog);
    }
}
