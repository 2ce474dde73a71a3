using System.Globalization;

namespace Engine.Input;

/// <summary>
/// Writes a session's input as an <see cref="InputRecording"/>, one line per frame as the frame is run; every
/// line is flushed, so a session that ends abruptly leaves a recording of the frames it completed.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly TextWriter m_Writer;
    private readonly bool m_OwnsWriter;
    private bool m_Failed;

    public InputRecorder(TextWriter writer, int seed, bool ownsWriter = false)
    {
        m_Writer = writer;
        m_OwnsWriter = ownsWriter;
        m_Writer.WriteLine(InputRecording.HeaderLine);
        m_Writer.WriteLine("seed " + seed.ToString(CultureInfo.InvariantCulture));
        m_Writer.Flush();
    }

    /// <summary>Creates (or replaces) the file and writes its header.</summary>
    public static InputRecorder Create(string path, int seed)
    {
        string? directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null) Directory.CreateDirectory(directory);
        var writer = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false));
        return new InputRecorder(writer, seed, ownsWriter: true);
    }

    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Why writing stopped (a full disk), or null.</summary>
    public string? Failure { get; private set; }

    public void Write(InputFrame frame)
    {
        if (m_Failed) return;
        try
        {
            m_Writer.WriteLine(InputRecording.FormatFrame(Frames + 1, frame));
            m_Writer.Flush();
            Frames++;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The frames written so far stay a valid recording; the game goes on.
            m_Failed = true;
            Failure = e.Message;
        }
    }

    public void Dispose()
    {
        if (m_OwnsWriter) m_Writer.Dispose();
        else m_Writer.Flush();
    }
}
