namespace ContentBuilder.Patching;

/// <summary>
/// Writes a file so that it appears whole or not at all: the bytes go to a hidden temporary file in the same
/// folder, which is renamed over the target only once it is complete.
/// </summary>
internal static class AtomicFile
{
    public static void Write(string path, byte[] bytes, UnixFileMode? mode = null) =>
        Write(path, file =>
        {
            file.Write(bytes);
            return true;
        }, mode, flushToDisk: true);

    /// <summary>
    /// Writes through <paramref name="write"/> into a readable, seekable stream over the temporary file; false from
    /// it (or an exception) leaves the target untouched. <paramref name="flushToDisk"/> asks storage to keep the
    /// bytes before the rename, for files that must survive a power cut as well as a crash of the process.
    /// </summary>
    public static bool Write(string path, Func<FileStream, bool> write, UnixFileMode? mode = null, bool flushToDisk = false)
    {
        string full = Path.GetFullPath(path);
        string directory = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(directory)) throw new DirectoryNotFoundException($"the folder {directory} does not exist");
        string temporary = Path.Combine(directory, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.ReadWrite, BufferSize = 1 << 16 };
            if (mode is { } unixMode && !OperatingSystem.IsWindows()) options.UnixCreateMode = unixMode;
            using (var file = new FileStream(temporary, options))
            {
                if (!write(file))
                {
                    file.Dispose();
                    TryDelete(temporary);
                    return false;
                }
                file.Flush(flushToDisk);
            }
            File.Move(temporary, full, overwrite: true);
            return true;
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind under a hidden temporary name; the target was never touched.
        }
    }
}
