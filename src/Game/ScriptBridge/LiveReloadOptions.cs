namespace GameFramwork;

/// <summary>What a development start watches for <see cref="LiveReload"/>.</summary>
public sealed class LiveReloadOptions
{
    /// <summary>The script assembly's file name, as the script project builds it.</summary>
    public const string ScriptFileName = "HotScripts.dll";

    /// <summary>Where the script project's builds land (its bin folder; every configuration below it is
    /// watched), or null: scripts are not reloaded.</summary>
    public string? ScriptBuildDirectory { get; init; }

    /// <summary>The source tables (content/tables), or null: tables are not reloaded.</summary>
    public string? TablesDirectory { get; init; }

    /// <summary>Watch the folders for changes (a development start); without it only marks made through
    /// <see cref="LiveReload.Watcher"/> are reloaded, which is how a test drives it frame by frame.</summary>
    public bool WatchFiles { get; init; } = true;

    /// <summary>The repository's development folders, found by walking up from <paramref name="start"/> to the folder
    /// that holds content/tables and src/HotScripts; null when there is none.</summary>
    public static LiveReloadOptions? FromRepository(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            var tables = Path.Combine(dir.FullName, "content", "tables");
            var scripts = Path.Combine(dir.FullName, "src", "HotScripts");
            if (!Directory.Exists(tables) || !Directory.Exists(scripts)) continue;
            var bin = Path.Combine(scripts, "bin");
            Directory.CreateDirectory(bin);
            return new LiveReloadOptions { ScriptBuildDirectory = bin, TablesDirectory = tables };
        }
        return null;
    }
}
