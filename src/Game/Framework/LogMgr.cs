using EngineLog = Engine.Diagnostics.Log;

namespace GameFramwork;

/// <summary>
/// The system's own log front: filters by <see cref="Level"/> and passes what remains to the engine log of the
/// host that runs on the calling thread, with the same severity. The script layer's log calls are routed through
/// the same level. Level is a plain static read on every call; no locking.
/// </summary>
public static class LogMgr
{
    public static LogLevel Level { get; set; } = LogLevel.Normal;

    public static void Log(object? msg)
    {
        if (Level >= LogLevel.Normal) EngineLog.Info(Text(msg));
    }

    public static void LogWarning(object? msg)
    {
        if (Level >= LogLevel.Warning) EngineLog.Warning(Text(msg));
    }

    public static void LogError(object? msg)
    {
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
