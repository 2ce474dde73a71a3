namespace Engine.Platform;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old content or the new, never a mix: the new
/// content goes to "&lt;path&gt;.tmp" in the same directory (so the rename stays on one volume), is flushed to the
/// disk, and only then renamed over the target. A leftover ".tmp" is therefore always an unfinished write and may be
/// deleted by whoever finds it.
/// </summary>
internal static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static string TempPathOf(string path) => path + TempSuffix;

    /// <summary>Writes through <paramref name="write"/>, then renames over <paramref name="path"/>.</summary>
    /// <param name="beforeRename">Test seam: return false to stop after the flush, as a process killed there would.</param>
    public static void Write(string path, Action<FileStream> write, Func<bool>? beforeRename = null)
    {
        string temp = TempPathOf(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            if (beforeRename is not null && !beforeRename()) return;
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Copies <paramref name="source"/> into place the same way; without overwrite an existing target fails.</summary>
    public static void Copy(string source, string path, bool overwrite)
    {
        string temp = TempPathOf(path);
        try
        {
            File.Copy(source, temp, overwrite: true);
            using (var stream = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
                stream.Flush(flushToDisk: true);
            File.Move(temp, path, overwrite);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
