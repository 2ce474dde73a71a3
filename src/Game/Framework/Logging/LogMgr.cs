using System.Reflection;
using System.Runtime.CompilerServices;
using EngineLog = Engine.Diagnostics.Log;

namespace GameFramwork;

/// <summary>
/// The system's own log front: filters by <see cref="Level"/> and passes what remains to the engine log of the
/// host that runs on the calling thread, with the same severity. The script layer's log calls are routed through
/// the same level. Level is a plain static read on every call; no locking.
/// </summary>
public static class LogMgr
{
    private static readonly MethodInfo s_Log = typeof(LogMgr).GetMethod(nameof(Log))!;
    private static readonly MethodInfo s_LogWarning = typeof(LogMgr).GetMethod(nameof(LogWarning))!;
    private static readonly MethodInfo s_LogError = typeof(LogMgr).GetMethod(nameof(LogError))!;

    public static LogLevel Level { get; set; } = LogLevel.Normal;

    /// <summary>
    /// Set by the script bridge while scripts are loaded: true when the call came from a script and its registered
    /// handler has written it (through <see cref="Level"/>, with the script's own stack trace).
    /// </summary>
    internal static Func<MethodInfo, object?, bool>? ScriptCallRoute { get; set; }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Log(object? msg)
    {
        if (ScriptCallRoute is { } route && route(s_Log, msg)) return;
        if (Level >= LogLevel.Normal) EngineLog.Info(Text(msg));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogWarning(object? msg)
    {
        if (ScriptCallRoute is { } route && route(s_LogWarning, msg)) return;
        if (Level >= LogLevel.Warning) EngineLog.Warning(Text(msg));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogError(object? msg)
    {
        if (ScriptCallRoute is { } route && route(s_LogError, msg)) return;
        if (Level >= LogLevel.Error) EngineLog.Error(Text(msg));
    }

    public static void LogException(Exception? e)
    {
        if (Level < LogLevel.Exception) return;
        if (e is null) EngineLog.Current.Write(Engine.Diagnostics.LogSeverity.Exception, Text(null));
        else EngineLog.Exception(e);
    }

    /// <summary>Back to the start-up level; part of <see cref="GameStatics.Reset"/>.</summary>
    internal static void Reset() => Level = LogLevel.Normal;

    internal static string Text(object? msg) => msg?.ToString() ?? "Null";
}
