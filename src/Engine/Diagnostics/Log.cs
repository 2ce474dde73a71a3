using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Diagnostics;

/// <summary>
/// The engine log of the host that runs on this thread, for code that has no world at hand. Without a host the
/// messages go to a process-wide fallback log that writes to standard error.
/// </summary>
public static class Log
{
    private static readonly EngineLog s_Fallback = CreateFallback();

    private static readonly MethodInfo s_Info = typeof(Log).GetMethod(nameof(Info))!;
    private static readonly MethodInfo s_Warning = typeof(Log).GetMethod(nameof(Warning))!;
    private static readonly MethodInfo s_Error = typeof(Log).GetMethod(nameof(Error))!;

    public static EngineLog Current => Core.World.Current?.Log ?? s_Fallback;

    /// <summary>
    /// Asked first by <see cref="Info"/>, <see cref="Warning"/> and <see cref="Error"/> while set (a script bridge
    /// sets it while scripts are loaded): given the method and its arguments, true when the call came from a script
    /// and its redirection has written it, and the method then does nothing more. It finds the caller itself: these
    /// methods are never inlined, so the frame above them is the caller's.
    /// </summary>
    public static Func<MethodInfo, object?[], bool>? CallRoute { get; set; }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(string message, object? context = null)
    {
        if (CallRoute is { } route && route(s_Info, new[] { message, context })) return;
        Current.Info(message, context);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(string message, object? context = null)
    {
        if (CallRoute is { } route && route(s_Warning, new[] { message, context })) return;
        Current.Warning(message, context);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(string message, object? context = null)
    {
        if (CallRoute is { } route && route(s_Error, new[] { message, context })) return;
        Current.Error(message, context);
    }

    public static void Exception(Exception exception, object? context = null) => Current.Exception(exception, context);

    private static EngineLog CreateFallback()
    {
        var log = new EngineLog();
        log.AddSink(entry => Console.Error.WriteLine(EngineLog.Format(entry)));
        return log;
    }
}
