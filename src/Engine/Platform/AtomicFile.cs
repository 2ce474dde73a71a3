namespace Engine.Platform;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old content or the new, never a mix: the new
/// content goes to "&lt;path&gt;.tmp" in the same directory (so the rename stays on one volume), is flushed to the
/// disk, and only then renamed over the target. A leftover ".tmp" is therefore always an unfinished write and may be
/// deleted by whoever finds it: the name is fixed, so the next start (or the next write) finds it. The game, the
/// content builder and the patch tools all write through here.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static string TempPathOf(string path) => path + TempSuffix;

    /// <summary>Writes through <paramref name="write"/>, then renames over <paramref name="path"/>.</summary>
    /// <param name="beforeRename">Test seam: return false to stop after the flush, as a process killed there would.</param>
    /// <param name="mode">Unix permissions of the new file (a private key's owner-only mode); ignored on Windows.</param>
    public static void Write(string path, Action<FileStream> write, Func<bool>? beforeRename = null, UnixFileMode? mode = null)
    {
        string temp = TempPathOf(path);
        string? directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null && !Directory.Exists(directory))
            throw new DirectoryNotFoundException($"the folder {directory} does not exist");
        try
        {
            // A leftover of an interrupted write is dropped first, so the new file is created with the mode asked for.
            if (File.Exists(temp)) File.Delete(temp);
            var options = new FileStreamOptions
            {
                Mode = FileMode.CreateNew, Access = FileAccess.ReadWrite, Share = FileShare.None, BufferSize = 1 << 16,
            };
            if (mode is { } unixMode && !OperatingSystem.IsWindows()) options.UnixCreateMode = unixMode;
            using (var stream = new FileStream(temp, options))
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

    /// <summary>
    /// Writes through <paramref name="write"/> into a readable, seekable stream over the temporary file (a decoder
    /// reads back what it wrote); false from it leaves the target untouched and the temporary file removed.
    /// </summary>
    public static bool TryWrite(string path, Func<FileStream, bool> write, UnixFileMode? mode = null)
    {
        bool written = false;
        Write(path, stream => written = write(stream), beforeRename: () => written, mode: mode);
        if (!written) TryDelete(TempPathOf(path));
        return written;
    }

    /// <summary>Writes <paramref name="bytes"/> the same way.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null)
    {
        // The span cannot enter the callback; one copy is the price of a single way of writing.
        byte[] copy = bytes.ToArray();
        Write(path, stream => stream.Write(copy), mode: mode);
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
