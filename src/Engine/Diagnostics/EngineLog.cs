namespace Engine.Diagnostics;

/// <summary>
/// The engine log of one host. Messages go to every attached sink (a file, standard output, a test's list).
/// Sinks are called on the thread that logs; the log itself is safe to call from any thread.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly object m_Lock = new();
    private readonly List<Action<LogEntry>> m_Sinks = new();
    private readonly List<(RotatingLogFile File, Action<LogEntry> Sink)> m_Files = new();
    private Func<int> m_FrameSource = () => 0;

    /// <summary>Raised for every message after the sinks have seen it.</summary>
    public event Action<LogEntry>? MessageLogged;

    public void AddSink(Action<LogEntry> sink)
    {
        lock (m_Lock) m_Sinks.Add(sink);
    }

    public void RemoveSink(Action<LogEntry> sink)
    {
        lock (m_Lock) m_Sinks.Remove(sink);
    }

    internal void SetFrameSource(Func<int> frameSource) => m_FrameSource = frameSource;

    public void Info(string message, object? context = null) => Write(LogSeverity.Normal, message, context);

    public void Warning(string message, object? context = null) => Write(LogSeverity.Warning, message, context);

    public void Error(string message, object? context = null) => Write(LogSeverity.Error, message, context);

    public void Exception(Exception exception, object? context = null) =>
        Write(LogSeverity.Exception, exception.ToString(), context);

    public void Write(LogSeverity severity, string message, object? context = null)
    {
        var entry = new LogEntry(severity, message, context, m_FrameSource());
        Action<LogEntry>[] sinks;
        lock (m_Lock) sinks = m_Sinks.ToArray();
        foreach (var sink in sinks)
        {
            try
            {
                sink(entry);
            }
            catch
            {
                // A failing sink (a full disk, a closed console) must never take the frame down with it.
            }
        }
        MessageLogged?.Invoke(entry);
    }

    /// <summary>The text form used by the file and console sinks: "[frame] SEVERITY message (context)".</summary>
    public static string Format(LogEntry entry)
    {
        string level = entry.Severity switch
        {
            LogSeverity.Warning => "WARN ",
            LogSeverity.Error => "ERROR",
            LogSeverity.Exception => "EXCPT",
            _ => "INFO ",
        };
        string context = entry.Context is null ? "" : $" ({entry.Context})";
        return $"[{entry.Frame,6}] {level} {entry.Message}{context}";
    }

    /// <summary>
    /// Appends every message to a text file, flushing each line so a crash keeps what was logged, and begins a new
    /// file when it reaches <paramref name="maximumBytes"/> (see <see cref="RotatingLogFile"/>). Each session
    /// begins with a line giving the date and time. The log owns the file from here on and closes it in
    /// <see cref="Dispose"/>.
    /// </summary>
    public void AddFile(string path, long maximumBytes = RotatingLogFile.DefaultMaximumBytes, int keptFiles = RotatingLogFile.DefaultKeptFiles)
    {
        var file = new RotatingLogFile(path, maximumBytes, keptFiles);
        file.WriteLine($"-------- session {DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture)} UTC --------");
        Action<LogEntry> sink = entry => file.WriteLine(Format(entry));
        lock (m_Lock) m_Files.Add((file, sink));
        AddSink(sink);
    }

    /// <summary>Closes the files the log writes to; messages after this go to the other sinks only.</summary>
    public void Dispose()
    {
        (RotatingLogFile File, Action<LogEntry> Sink)[] files;
        lock (m_Lock)
        {
            files = m_Files.ToArray();
            m_Files.Clear();
        }
        foreach (var (file, sink) in files)
        {
            RemoveSink(sink);
            file.Dispose();
        }
    }

    public static Action<LogEntry> ConsoleSink() => entry =>
    {
        if (entry.Severity == LogSeverity.Normal) Console.Out.WriteLine(Format(entry));
        else Console.Error.WriteLine(Format(entry));
    };
}
