namespace GameFramwork;

/// <summary>
/// Where <see cref="KwInt"/> reports its errors: the engine's error log of the running host. Tests may point
/// <see cref="ErrorSink"/> elsewhere to watch the messages.
/// </summary>
public static class KwIntLog
{
    public static Action<string> ErrorSink { get; set; } = message => Engine.Diagnostics.Log.Error(message);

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
