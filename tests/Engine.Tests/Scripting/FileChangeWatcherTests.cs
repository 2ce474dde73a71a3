/*
 * Drives a FileChangeWatcher over a temporary folder, once with real file writes and once with
 * marks set by hand, and checks what TakeChanged hands over.
 */
using Engine.Scripting;

namespace Engine.Tests.Scripting;

public sealed class FileChangeWatcherTests : IDisposable
{
    private readonly string m_Directory = Directory.CreateTempSubdirectory("watcher-").FullName;

    public void Dispose() => Directory.Delete(m_Directory, recursive: true);

    [Fact]
    public void AWriteOnTheWatchersThreadOnlyMarksTheFileUntilTheMainThreadTakesIt()
    {
        using var watcher = new FileChangeWatcher();
        Assert.True(watcher.Watch(m_Directory, "*.json"));
        // A folder that does not exist is reported by false, not by an exception.
        Assert.False(watcher.Watch(Path.Combine(m_Directory, "missing"), "*.json"));

        string table = Path.Combine(m_Directory, "Weapon.json");
        File.WriteAllText(table, "[]");
        File.WriteAllText(table, "[ ]");
        File.WriteAllText(Path.Combine(m_Directory, "notes.txt"), "not watched");
        // The notification arrives on another thread, so the test must wait for the signal before
        // it takes anything.
        Assert.True(watcher.Marked.WaitOne(TimeSpan.FromSeconds(30)), "the watcher saw no change");
        // A burst of writes is one mark; what is taken is gone.
        var taken = watcher.TakeChanged();
        Assert.Contains(table, taken);
        Assert.DoesNotContain(taken, p => p.EndsWith("notes.txt", StringComparison.Ordinal));
        Assert.Equal(taken.Distinct().Count(), taken.Count);

        watcher.Mark(Path.Combine(m_Directory, "b.json"));
        watcher.Mark(Path.Combine(m_Directory, "a.json"));
        watcher.Mark(Path.Combine(m_Directory, "b.json"));
        // A late notification for the earlier writes may still arrive after the first take, so
        // Weapon.json is filtered out.
        var marked = watcher.TakeChanged().Where(p => !p.EndsWith("Weapon.json", StringComparison.Ordinal));
        // Marks made as b, a, b come back as a, b: sorted, each path once.
        Assert.Equal(new[] { Path.Combine(m_Directory, "a.json"), Path.Combine(m_Directory, "b.json") }, marked);
    }
}
