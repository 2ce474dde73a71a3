using System.Text;

namespace Engine.Diagnostics;

/// <summary>
/// A log file that never grows past a size: when the next line would take it over <see cref="MaximumBytes"/> it is
/// renamed "NAME.1.EXT" (the older ones moving up to "NAME.2.EXT" and so on, the oldest beyond
/// <see cref="KeptFiles"/> deleted) and a fresh file is begun. Each line is flushed, so a crash keeps what was
/// written. Safe to call from any thread.
/// </summary>
public sealed class RotatingLogFile : IDisposable
{
    public const long DefaultMaximumBytes = 4L * 1024 * 1024;

    public const int DefaultKeptFiles = 3;

    private readonly object m_Lock = new();
    private readonly string m_Path;
    private StreamWriter? m_Writer;
    private long m_Length;

    /// <exception cref="IOException">The file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be opened.</exception>
    public RotatingLogFile(string path, long maximumBytes = DefaultMaximumBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maximumBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        m_Path = Path.GetFullPath(path);
        MaximumBytes = maximumBytes;
        KeptFiles = keptFiles;
        Directory.CreateDirectory(Path.GetDirectoryName(m_Path)!);
        Open();
        // A file left over full from the last session is put aside before this one writes to it.
        if (m_Length >= MaximumBytes) Rotate();
    }

    public long MaximumBytes { get; }

    /// <summary>Older files kept beside the current one.</summary>
    public int KeptFiles { get; }

    /// <summary>The name of the <paramref name="age"/>th older file (0: the current one).</summary>
    public static string OlderFile(string path, int age)
    {
        if (age == 0) return path;
        string extension = Path.GetExtension(path);
        return Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "." + age + extension);
    }

    public void WriteLine(string line)
    {
        lock (m_Lock)
        {
            if (m_Writer is null) return;
            long bytes = Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
            if (m_Length > 0 && m_Length + bytes > MaximumBytes) Rotate();
            m_Writer.WriteLine(line);
            m_Length += bytes;
        }
    }

    private void Open()
    {
        var stream = new FileStream(m_Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        m_Length = stream.Length;
        m_Writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    private void Rotate()
    {
        m_Writer?.Dispose();
        m_Writer = null;
        try
        {
            if (KeptFiles == 0) File.Delete(m_Path);
            else
            {
                File.Delete(OlderFile(m_Path, KeptFiles));
                for (int age = KeptFiles - 1; age >= 1; age--)
                {
                    string older = OlderFile(m_Path, age);
                    if (File.Exists(older)) File.Move(older, OlderFile(m_Path, age + 1));
                }
                File.Move(m_Path, OlderFile(m_Path, 1));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another process holds the files: go on in the same file rather than lose the lines.
        }
        try
        {
            Open();
            // Counted from here, so a rotation that failed is tried again only after another full file's worth.
            m_Length = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_Writer = null; // the other sinks still have the lines
        }
    }

    public void Dispose()
    {
        lock (m_Lock)
        {
            m_Writer?.Dispose();
            m_Writer = null;
        }
    }
}
