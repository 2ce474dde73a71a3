namespace Engine.Diagnostics;

/// <summary>
/// The engine log of the host that runs on this thread, for code that has no world at hand. Without a host the
/// messages go to a process-wide fallback log that writes to standard error.
/// </summary>
public static class Log
{
    private static readonly EngineLog s_Fallback = CreateFallback();

    public static EngineLog Current => Core.World.Current?.Log ?? s_Fallback;

    public static void Info(string message, object? context = null) => Current.Info(message, context);

    public static void Warning(string message, object? context = null) => Current.Warning(message, context);

    public static void Error(string message, object? context = null) => Current.Error(message, context);

    public static void Exception(Exception exception, object? context = null) => Current.Exception(exception, context);

    private static EngineLog CreateFallback()
    {
        var log = new EngineLog();
        log.AddSink(entry => Console.Error.WriteLine(EngineLog.Format(entry)));
        return log;
    }
}
