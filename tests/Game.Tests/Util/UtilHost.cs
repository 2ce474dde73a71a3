/*
 * Gives each test its own headless host and collects that host's log entries, which Errors and
 * Infos filter by severity through Messages. Disposing it disposes the host, so tests hold it in a
 * using.
 */
using Engine.Diagnostics;
using Engine.Hosting;

namespace Game.Tests.Util;

/// <summary>A fresh headless host made current on the test thread, with every message of its log kept.</summary>
internal sealed class UtilHost : IDisposable
{
    private readonly List<LogEntry> m_Entries = new();

    public UtilHost()
    {
        Host = new HeadlessHost();
        // Subscribed once the host exists, so messages logged while it is being constructed are
        // not kept.
        Host.World.Log.MessageLogged += entry =>
        {
            lock (m_Entries) m_Entries.Add(entry);
        };
    }

    public HeadlessHost Host { get; }

    public string Directory => Host.World.App!.PersistentDirectory;

    public List<string> Messages(LogSeverity severity)
    {
        // ToList copies the result inside the lock, so callers can enumerate it while further
        // entries arrive.
        lock (m_Entries) return m_Entries.Where(e => e.Severity == severity).Select(e => e.Message).ToList();
    }

    public List<string> Errors => Messages(LogSeverity.Error);

    public List<string> Infos => Messages(LogSeverity.Normal);

    public void Dispose() => Host.Dispose();
}
