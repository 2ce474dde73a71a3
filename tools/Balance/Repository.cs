using System.Diagnostics;

namespace Balance;

/// <summary>The working tree the tool plays: its launcher, built from the tree's sources and content.</summary>
public static class Repository
{
    /// <summary>The first folder holding Adventure.slnx above the current directory, else above the tool; null for none.</summary>
    public static string? FindRoot()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Adventure.slnx"))) return dir.FullName;
        return null;
    }

    /// <summary>The launcher's Release assembly below <paramref name="root"/>.</summary>
    public static string LauncherOf(string root) => Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "Desktop.dll");

    /// <summary>
    /// Builds the launcher in Release. Its build packs content/ into the packaged content beside it whenever a
    /// content file changed, so a table edited in the working tree is what the games play. False, with the build's
    /// last lines in <paramref name="error"/>, when the build fails.
    /// </summary>
    public static bool BuildLauncher(string root, out string? error) =>
        // Restoring finds nothing new on almost every rerun and costs seconds; a tree never restored gets it.
        Build(root, restore: false, out error) || Build(root, restore: true, out error);

    private static bool Build(string root, bool restore, out string? error)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = root,
        };
        foreach (var arg in new[] { "build", "-c", "Release", Path.Combine(root, "src", "Desktop", "Desktop.csproj"), "-nologo", "-v", "quiet" })
            start.ArgumentList.Add(arg);
        if (!restore) start.ArgumentList.Add("--no-restore");
        using var build = Process.Start(start)!;
        var output = build.StandardOutput.ReadToEndAsync();
        string errors = build.StandardError.ReadToEnd();
        build.WaitForExit();
        error = null;
        if (build.ExitCode == 0) return true;
        var lines = (output.Result + errors).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        error = "the launcher's build failed:\n  " + string.Join("\n  ", lines.TakeLast(12));
        return false;
    }
}
