using System.Collections.Concurrent;

namespace Engine.Scripting;

/// <summary>
/// Watches files for a development reload. The watcher's own thread only marks a file as changed; the owner takes
/// the marks on its main thread (<see cref="TakeChanged"/>) and does the work there, at a frame boundary, so nothing
/// of the game ever runs on the watcher's thread. A burst of writes to one file (a build writing its output) is one
/// mark until it is taken.
/// </summary>
public sealed class FileChangeWatcher : IDisposable
{
    private readonly List<FileSystemWatcher> m_Watchers = new();
    private readonly ConcurrentDictionary<string, byte> m_Changed = new(StringComparer.Ordinal);
    private readonly ManualResetEventSlim m_Marked = new(false);

    /// <summary>Set whenever a mark is added, reset by <see cref="TakeChanged"/>; tests wait on it.</summary>
    public WaitHandle Marked => m_Marked.WaitHandle;

    /// <summary>Watches the files named <paramref name="filter"/> in <paramref name="directory"/> (and below it with
    /// <paramref name="subdirectories"/>). False when the directory does not exist; nothing is watched then.</summary>
    public bool Watch(string directory, string filter, bool subdirectories = false)
    {
        if (!Directory.Exists(directory)) return false;
        var watcher = new FileSystemWatcher(directory, filter)
        {
            IncludeSubdirectories = subdirectories,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
        };
        watcher.Changed += OnEvent;
        watcher.Created += OnEvent;
        watcher.Renamed += (_, e) => Mark(e.FullPath);
        watcher.EnableRaisingEvents = true;
        lock (m_Watchers) m_Watchers.Add(watcher);
        return true;
    }

    private void OnEvent(object sender, FileSystemEventArgs e) => Mark(e.FullPath);

    /// <summary>Marks a file as changed; any thread.</summary>
    public void Mark(string path)
    {
        m_Changed[Path.GetFullPath(path)] = 0;
        m_Marked.Set();
    }

    /// <summary>Whether anything is marked.</summary>
    public bool HasChanges => !m_Changed.IsEmpty;

    /// <summary>The marked files (full paths, sorted), and the marks cleared.</summary>
    public List<string> TakeChanged()
    {
        m_Marked.Reset();
        var taken = new List<string>();
        foreach (var path in m_Changed.Keys)
            if (m_Changed.TryRemove(path, out _)) taken.Add(path);
        taken.Sort(StringComparer.Ordinal);
        return taken;
    }

    public void Dispose()
    {
        lock (m_Watchers)
        {
            foreach (var watcher in m_Watchers) watcher.Dispose();
            m_Watchers.Clear();
        }
        m_Marked.Dispose();
    }
}
