/*
 * Writes through EngineLog into a temporary directory and then reads the files back, checking size
 * limits, rotation and appending across sessions. Each log is disposed before its files are
 * examined, so that its output is complete and the files are closed. The current file is
 * engine.log; engine.1.log is the one most recently put aside, and higher numbers are older.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

/// <summary>The engine log's file keeps a long session's messages within a bounded number of bounded files.</summary>
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// A fresh GUID for each test instance keeps tests from meeting each other's files. No test
    /// creates the directory; it appears when a log file is added.
    /// </summary>
    private readonly string m_Directory = Path.Combine(Path.GetTempPath(), "log-files-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_Directory)) Directory.Delete(m_Directory, recursive: true);
    }

    private string LogPath => Path.Combine(m_Directory, "engine.log");

    [Fact]
    public void AFullFileIsPutAsideAndTheOldestBeyondTheKeptOnesGoes()
    {
        using (var log = new EngineLog())
        {
            log.AddFile(LogPath, maximumBytes: 1000, keptFiles: 2);
            // The message text alone is 42 characters, so 200 messages exceed 8,400 bytes and
            // cannot fit in three files of 1,000; the oldest must go.
            for (int i = 0; i < 200; i++) log.Info($"message {i:000} " + new string('x', 30));
        }

        var files = Directory.GetFiles(m_Directory).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "engine.1.log", "engine.2.log", "engine.log" }, files);
        foreach (var file in files) Assert.InRange(new FileInfo(Path.Combine(m_Directory, file!)).Length, 1, 1000);
        // Newest last, nothing lost between the files kept, and each line whole.
        var kept = new[] { "engine.2.log", "engine.1.log", "engine.log" }
            .SelectMany(f => File.ReadAllLines(Path.Combine(m_Directory, f))).Where(l => l.Contains("message")).ToList();
        Assert.EndsWith("message 199 " + new string('x', 30), kept[^1]);
        // The number is padded to three digits, so the first three characters after "message " are
        // the whole number. If the oldest kept were 150, the next check would expect 150 to 199
        // without a gap.
        int first = int.Parse(kept[0].Split("message ")[1][..3]);
        Assert.Equal(Enumerable.Range(first, 200 - first).Select(i => $"{i:000}"), kept.Select(l => l.Split("message ")[1][..3]));
    }

    [Fact]
    public void ANewSessionAppendsUntilTheFileIsFullAndPutsAFullOneAsideFirst()
    {
        using (var log = new EngineLog())
        {
            log.AddFile(LogPath, maximumBytes: 4000);
            log.Info("first session");
        }
        using (var log = new EngineLog())
        {
            log.AddFile(LogPath, maximumBytes: 4000);
            log.Info("second session");
        }
        var text = File.ReadAllText(LogPath);
        Assert.Contains("first session", text);
        Assert.Contains("second session", text);
        // Splitting gives one piece more than there are separators, so this counts one header per
        // session.
        Assert.Equal(2, text.Split("-------- session ").Length - 1);

        // Pushes the file past its 4,000-byte limit between sessions, so the next AddFile must put
        // it aside before writing.
        File.AppendAllText(LogPath, new string('y', 4000) + "\n");
        using (var log = new EngineLog())
        {
            log.AddFile(LogPath, maximumBytes: 4000);
            log.Info("third session");
        }
        Assert.DoesNotContain("first session", File.ReadAllText(LogPath));
        Assert.Contains("third session", File.ReadAllText(LogPath));
        Assert.Contains("first session", File.ReadAllText(RotatingLogFile.OlderFile(LogPath, 1)));
    }
}
