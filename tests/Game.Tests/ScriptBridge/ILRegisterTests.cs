/*
 * Checks what ILRegister sets up in a script domain: log redirections, JSON export of KwInt, and
 * callback shapes with their converters. Redirection depends on who is calling, so the log tests
 * enter through fixture script methods, either letting the script make the log call itself or
 * passing it a delegate that does. LogMgr.Level then decides what is written, and a redirected
 * line is the message, a newline and the script's stack trace.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Scripting;
using GameFramwork;

namespace Game.Tests.ScriptBridge;

[Collection("GameStatics")]
public sealed class ILRegisterTests : ScriptBridgeTest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so preparation runs before every one of them.
    /// </summary>
    public ILRegisterTests() => InitScripts();

    /// <summary>Runs the redirection of <paramref name="method"/> as called from inside a script method.</summary>
    private void CallFromScript(MethodInfo method, string message)
    {
        Action system = () => Assert.True(Domain.Redirections.TryInvoke(Domain, method, null, new object?[] { message, null }, out _));
        // Say runs the delegate it is given, which puts a script frame on the stack for the trace.
        // A failed assertion inside it surfaces wrapped in a TargetInvocationException.
        ScriptType("Talker").GetMethod("Say")!.Invoke(null, new object[] { system });
    }

    [Fact]
    public void ScriptLogGoesThroughTheGameLevelWithTheScriptsStackTrace()
    {
        // At Warning, "plain" and "engine plain" are dropped, so three of the five messages
        // remain.
        LogMgr.Level = LogLevel.Warning;

        foreach (var (method, text) in new[]
                 {
                     (ILRegister.LogMgrLog, "plain"), (ILRegister.LogMgrLogWarning, "careful"), (ILRegister.LogMgrLogError, "broken"),
                     (ILRegister.EngineLogInfo, "engine plain"), (ILRegister.EngineLogWarning, "engine careful"),
                 })
            CallFromScript(method, text);

        Assert.Empty(Messages(LogSeverity.Normal));
        var written = Messages(LogSeverity.Warning).Concat(Messages(LogSeverity.Error)).ToList();
        Assert.Equal(3, written.Count);
        foreach (var line in written)
        {
            // The limit of 2 cuts at the first newline only: parts[0] is the message and parts[1]
            // the whole trace, however many lines it has.
            var parts = line.Split('\n', 2);
            Assert.Contains(parts[0], new[] { "careful", "engine careful", "broken" });
            Assert.Contains("GameScriptFixture.Talker.Say", parts[1]);
            Assert.DoesNotContain("Game.Tests", parts[1]);
        }

        LogMgr.Level = LogLevel.Error;
        // The level is consulted at each call, so raising it now silences a warning whose handler
        // was registered earlier.
        CallFromScript(ILRegister.LogMgrLogWarning, "quiet");
        Assert.DoesNotContain(Messages(LogSeverity.Warning), m => m.StartsWith("quiet"));
    }

    [Fact]
    public void AScriptsOwnLogCallGoesThroughItsHandlerAndSystemCallsDoNot()
    {
        LogMgr.Level = LogLevel.Warning;
        // Warn makes the log call in its own body, so this covers redirection of a script's
        // compiled call, which CallFromScript bypasses by invoking the handler directly.
        ScriptType("Talker").GetMethod("Warn")!.Invoke(null, new object[] { "from the script" });
        LogMgr.LogWarning("from the system");

        var warnings = Messages(LogSeverity.Warning).ToList();
        var script = Assert.Single(warnings, m => m.StartsWith("from the script"));
        Assert.Contains("GameScriptFixture.Talker.Warn", script.Split('\n', 2)[1]);
        Assert.Contains("from the system", warnings); // as written, no stack trace added

        LogMgr.Level = LogLevel.Error;
        ScriptType("Talker").GetMethod("Warn")!.Invoke(null, new object[] { "quiet" });
        Assert.DoesNotContain(Messages(LogSeverity.Warning), m => m.StartsWith("quiet"));
    }

    [Fact]
    public void AScriptsOwnEngineLogAndPrintCallsGoThroughTheGameLevelWithTheScriptsStackTrace()
    {
        LogMgr.Level = LogLevel.Warning;
        ScriptType("Talker").GetMethod("TellEngine")!.Invoke(null, new object[] { "engine" });
        ScriptType("Printer").GetMethod("Say")!.Invoke(null, new object[] { "printed" });
        Engine.Diagnostics.Log.Info("from the system");

        // Below the level: neither the script's info nor its print; the system's own call is written as it stands.
        Assert.Equal(["from the system"], Messages(LogSeverity.Normal));
        foreach (var (severity, text) in new[] { (LogSeverity.Warning, "engine (warning)"), (LogSeverity.Error, "engine (error)") })
        {
            // Single also rules out the same message being written twice, once redirected and once
            // as it stands.
            var parts = Assert.Single(Messages(severity)).Split('\n', 2);
            Assert.Equal(text, parts[0]);
            Assert.Contains("GameScriptFixture.Talker.TellEngine", parts[1]);
        }

        // The same print now passes, which shows that the level caused the earlier silence and not
        // a missing redirection.
        LogMgr.Level = LogLevel.Normal;
        ScriptType("Printer").GetMethod("Say")!.Invoke(null, new object[] { "printed" });
        var printed = Assert.Single(Messages(LogSeverity.Normal), m => m.StartsWith("printed"));
        Assert.Contains("GameScriptFixture.Printer.Say", printed.Split('\n', 2)[1]);
    }

    /// <summary>
    /// Carries the answer out of LogFront, which returns nothing so that it fits an Action. Each
    /// call overwrites it, so read it before the next one.
    /// </summary>
    private static bool s_Redirected;

    /// <summary>A log front as the system's own would ask for its redirection.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LogFront() =>
        s_Redirected = ILRegister.TryRedirectScriptCall(ILRegister.LogMgrLogError, null, new object?[] { "from front" }, out _);

    [Fact]
    public void OnlyScriptCallersAreRedirected()
    {
        // Called straight from the test there is no script caller, so the redirection is refused
        // and nothing is logged. NoInlining keeps LogFront as a stack frame of its own, since the
        // answer depends on which method called it.
        LogFront();
        Assert.False(s_Redirected);
        Assert.Empty(Logged);

        // The same method now runs beneath Say, and the changed caller alone turns the answer to
        // true.
        ScriptType("Talker").GetMethod("Say")!.Invoke(null, new object[] { (Action)LogFront });

        Assert.True(s_Redirected);
        var line = Assert.Single(Messages(LogSeverity.Error));
        Assert.StartsWith("from front\n", line);
        Assert.Contains("GameScriptFixture.Talker.Say", line);
    }

    [Fact]
    public void KwIntIsExportedWithDigitsFirst()
    {
        // Value is set first here yet Digits must come first in the text; comparing the exact
        // string is what catches a changed order.
        var json = JsonSerializer.Serialize(new KwInt { Value = 1.5, Digits = 12 }, ILRegister.JsonOptions);

        Assert.Equal("""{"Digits":12,"Value":1.5}""", json);
    }

    [Fact]
    public void CallbackShapesAndConvertersAreRegistered()
    {
        var delegates = Domain.Delegates;
        Assert.True(delegates.IsRegistered(typeof(Action<KwInt>)));
        Assert.True(delegates.IsRegistered(typeof(Func<int, float, bool>)));
        Assert.True(delegates.IsRegistered(typeof(Func<ILIJsonAdaptor.Adaptor, ILIJsonAdaptor.Adaptor, int>)));

        Func<int, float, bool> generic = (count, rate) => count * rate > 1;
        // The generic delegate becomes the named type and must keep its behaviour: 3 * 0.5 = 1.5
        // is above 1, while 1 * 0.5 = 0.5 is not.
        Assert.True(delegates.TryConvert<ILRegister.SomeFunction>(generic, out var named));
        Assert.True(named(3, 0.5f));
        Assert.False(named(1, 0.5f));
        Func<object, object, int> compare = (a, b) => string.CompareOrdinal((string)a, (string)b);
        Assert.True(delegates.TryConvert<Comparison<object>>(compare, out var comparison));
        Assert.True(comparison("a", "b") < 0);
        // Pins the registration order: the converter for Action has to be the first one.
        Assert.Equal(typeof(Action), delegates.ConverterTypes[0]);
    }
}
