using Engine.Core;
using Engine.Scripting;
using EngineLog = Engine.Diagnostics.Log;

namespace GameFramwork;

/// <summary>
/// Development reload of a running game: a rebuilt script assembly (<see cref="ScriptReload"/>) or a changed table
/// (<see cref="SampleFactory.ReloadTables"/>) is taken in without a restart. The file watcher's thread only marks
/// what changed; the reload itself runs on the main thread in the input slot, at the start of a frame, once the
/// game has loaded its scripts and tables (marks made earlier wait for that). Never on in a normal start:
/// <see cref="Enable"/> is called only by a development start, before the scripts load.
/// </summary>
public sealed class LiveReload : IDisposable
{
    private readonly World m_World;
    private readonly LiveReloadOptions m_Options;
    private readonly FileChangeWatcher m_Watcher = new();
    private bool m_Disposed;

    private LiveReload(World world, LiveReloadOptions options)
    {
        m_World = world;
        m_Options = options;
        world.JoinFrame(FrameSlot.Input, Step);
    }

    /// <summary>The marks of changed files; tests mark files here instead of writing them.</summary>
    public FileChangeWatcher Watcher => m_Watcher;

    /// <summary>Reload passes run so far (each takes every mark made before it), whatever their outcome.</summary>
    public int Completed { get; private set; }

    /// <summary>Passes that replaced the scripts or the tables.</summary>
    public int Succeeded { get; private set; }

    /// <summary>Raised on the main thread after each pass, with whether it replaced anything.</summary>
    public event Action<bool>? ReloadDone;

    /// <summary>The world's reload, made (and its folders watched) on the first call; the scripts will be loaded
    /// collectible and the table texts kept, so both can be replaced later.</summary>
    public static LiveReload Enable(World world, LiveReloadOptions options)
    {
        HotMgr.Collectible = true;
        SampleFactory.KeepTablesForReload = true;
        return world.Services.GetOrAdd(w =>
        {
            var reload = new LiveReload(w, options);
            reload.StartWatching();
            return reload;
        });
    }

    /// <summary>The world's reload, or null when it was not enabled.</summary>
    public static LiveReload? Of(World world) => world.Services.TryGet<LiveReload>(out var reload) ? reload : null;

    private void StartWatching()
    {
        if (!m_Options.WatchFiles) return;
        if (m_Options.ScriptBuildDirectory is { } scripts)
        {
            if (m_Watcher.Watch(scripts, LiveReloadOptions.ScriptFileName, subdirectories: true))
                EngineLog.Info($"Live reload: watching {Path.Combine(scripts, "**", LiveReloadOptions.ScriptFileName)}");
            else LogMgr.LogWarning($"Live reload: the script build folder {scripts} does not exist; scripts are not reloaded");
        }
        if (m_Options.TablesDirectory is { } tables)
        {
            if (m_Watcher.Watch(tables, "*.json"))
                EngineLog.Info($"Live reload: watching {Path.Combine(tables, "*.json")}");
            else LogMgr.LogWarning($"Live reload: the tables folder {tables} does not exist; tables are not reloaded");
        }
    }

    private void Step()
    {
        if (m_Disposed || !m_Watcher.HasChanges) return;
        // Before the game has its scripts and tables there is nothing to replace: the marks wait.
        if (HotMgr.appDomain is null || !SampleFactory.IsInitOver) return;
        var changed = m_Watcher.TakeChanged();
        string? script = null;
        var tables = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var path in changed)
        {
            if (IsScript(path)) script = Newest(script, path);
            else if (IsTable(path) && Read(path) is { } text) tables[Path.GetFileNameWithoutExtension(path)] = text;
        }
        bool replaced = false;
        try
        {
            if (script is not null && Read(script) is { } dll)
            {
                var pdbPath = Path.ChangeExtension(script, ".pdb");
                byte[]? pdb = File.Exists(pdbPath) ? Read(pdbPath) : null;
                EngineLog.Info($"Live reload: {script} changed; replacing the scripts");
                replaced = ScriptReload.Reload(m_World, dll, pdb, tables);
            }
            else if (tables.Count > 0)
            {
                EngineLog.Info("Live reload: tables changed: " + string.Join(", ", tables.Keys));
                replaced = SampleFactory.ReloadTables(tables);
            }
        }
        catch (Exception e)
        {
            // A reload that breaks half-way leaves the game on what it got to; the next change tries again.
            LogMgr.LogError("Live reload failed: " + e);
        }
        Completed++;
        if (replaced) Succeeded++;
        ReloadDone?.Invoke(replaced);
    }

    private bool IsScript(string path) =>
        m_Options.ScriptBuildDirectory is { } dir && Path.GetFileName(path) == LiveReloadOptions.ScriptFileName &&
        path.StartsWith(Path.GetFullPath(dir), StringComparison.Ordinal) &&
        !path.Contains(Path.DirectorySeparatorChar + "ref" + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private bool IsTable(string path) =>
        m_Options.TablesDirectory is { } dir && path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) &&
        string.Equals(Path.GetDirectoryName(path), Path.GetFullPath(dir).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal) &&
        Path.GetFileName(path) != "folder.json";

    /// <summary>Of two builds marked together (two configurations), the one written last.</summary>
    private static string Newest(string? a, string b) =>
        a is null || File.GetLastWriteTimeUtc(b) >= File.GetLastWriteTimeUtc(a) ? b : a;

    private static byte[]? Read(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still being written, or gone: the writer's next event marks it again.
            LogMgr.LogWarning($"Live reload: {path} could not be read ({e.Message}); waiting for its next change");
            return null;
        }
    }

    /// <summary>Stops watching; nothing is reloaded afterwards.</summary>
    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        m_Watcher.Dispose();
    }
}
