namespace GameFramwork;

/// <summary>
/// Where <see cref="KwInt"/> reports its errors: the engine's error log of the running host. Tests may point
/// <see cref="ErrorSink"/> elsewhere to watch the messages.
/// </summary>
public static class KwIntLog
{
    private static readonly Action<string> s_EngineLog = message => Engine.Diagnostics.Log.Error(message);

    public static Action<string> ErrorSink { get; set; } = s_EngineLog;

    /// <summary>Back to the engine's log; part of <see cref="GameStatics.Reset"/>.</summary>
    internal static void Reset() => ErrorSink = s_EngineLog;

    internal static void Error(string message)
    {
        try
        {
            ErrorSink(message);
        }
        catch
        {
            // Arithmetic runs inside frames; a broken sink must not turn a bad number into a crash.
        }
    }
}
