using System.Buffers;
using System.Text;

namespace Engine.Platform;

/// <summary>
/// The file and directory operations the content update and the toolkit use, on plain paths.
/// <para>
/// Failure rule, once for all members: a member either completes or throws an <see cref="IOException"/> whose
/// message names the operation and the paths involved (the system's own exception is kept as the inner one). Callers
/// catch <see cref="IOException"/> at their step boundary and log its message. Nothing else is thrown for a file
/// system problem; an argument that is null or empty is a programming error and throws <see cref="ArgumentException"/>.
/// </para>
/// <para>
/// Parent directories are never created implicitly: writing or copying into a missing directory fails. Every write
/// (<see cref="WriteAllBytes"/>, <see cref="WriteAllText"/>, <see cref="CopyFile"/>) goes through a temporary
/// "&lt;target&gt;.tmp" and a rename, so a crash leaves the previous file or the new one, never a partial one.
/// Safe to call from worker threads; nothing here touches the world.
/// </para>
/// </summary>
public static class FileStore
{
    /// <summary>Size of the buffer <see cref="ReadThroughBuffer"/> reads with: 1 MiB.</summary>
    public const int BufferSize = 1 << 20;

    /// <summary>True when a file or a directory exists at <paramref name="path"/>.</summary>
    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    public static bool FileExists(string path) => File.Exists(path);

    public static bool DirectoryExists(string path) => Directory.Exists(path);

    /// <summary>Creates the directory and any missing parents; an existing directory is fine.</summary>
    public static void CreateDirectory(string path)
    {
        CheckPath(path);
        Run($"create directory '{path}'", () => Directory.CreateDirectory(path));
    }

    /// <summary>Deletes a file, or a directory with everything in it. Nothing there is not an error.</summary>
    public static void DeleteRecursive(string path)
    {
        CheckPath(path);
        Run($"delete '{path}'", () =>
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
            else if (File.Exists(path)) File.Delete(path);
        });
    }

    /// <summary>
    /// Copies one file. Without <paramref name="overwrite"/> an existing target fails and is left untouched; with it
    /// the target is replaced in one rename.
    /// </summary>
    public static void CopyFile(string source, string target, bool overwrite)
    {
        CheckPath(source);
        CheckPath(target);
        Run($"copy '{source}' to '{target}'", () =>
        {
            if (!File.Exists(source)) throw new FileNotFoundException("the source file does not exist", source);
            if (!overwrite && Exists(target)) throw new IOException("the target already exists");
            AtomicFile.Copy(source, target, overwrite);
        });
    }

    /// <summary>
    /// Copies a directory tree into <paramref name="target"/> (created when missing; files already there that the
    /// source does not have are kept). Without <paramref name="overwrite"/> the first file that already exists fails
    /// the copy; the files copied before it stay.
    /// </summary>
    public static void CopyDirectory(string source, string target, bool overwrite)
    {
        CheckPath(source);
        CheckPath(target);
        Run($"copy directory '{source}' to '{target}'", () =>
        {
            if (!Directory.Exists(source)) throw new DirectoryNotFoundException("the source directory does not exist");
            string fullSource = Path.GetFullPath(source);
            string fullTarget = Path.GetFullPath(target);
            if (IsInside(fullTarget, fullSource)) throw new IOException("the target lies inside the source");
            CopyTree(fullSource, fullTarget, overwrite);
        });
    }

    /// <summary>Moves (renames) a file or a directory. The target must not exist.</summary>
    public static void Move(string source, string target)
    {
        CheckPath(source);
        CheckPath(target);
        Run($"move '{source}' to '{target}'", () =>
        {
            if (Exists(target)) throw new IOException("the target already exists");
            if (Directory.Exists(source)) Directory.Move(source, target);
            else if (File.Exists(source)) File.Move(source, target, overwrite: false);
            else throw new FileNotFoundException("the source does not exist", source);
        });
    }

    public static byte[] ReadAllBytes(string path)
    {
        CheckPath(path);
        return Run($"read '{path}'", () => File.ReadAllBytes(path));
    }

    /// <summary>Reads UTF-8 text (a byte order mark is skipped).</summary>
    public static string ReadAllText(string path)
    {
        CheckPath(path);
        return Run($"read '{path}'", () => File.ReadAllText(path, Encoding.UTF8));
    }

    /// <summary>Creates or replaces the file with <paramref name="bytes"/>, crash-safe.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        CheckPath(path);
        // The span cannot enter a lambda; copying is cheaper than duplicating the error handling.
        byte[] copy = bytes.ToArray();
        Run($"write '{path}'", () => AtomicFile.Write(path, s => s.Write(copy)));
    }

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        CheckPath(path);
        ArgumentNullException.ThrowIfNull(bytes);
        Run($"write '{path}'", () => AtomicFile.Write(path, s => s.Write(bytes)));
    }

    /// <summary>Creates or replaces the file with <paramref name="text"/> as UTF-8 without a byte order mark.</summary>
    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));
    }

    /// <summary>
    /// Reads the whole file in chunks of <see cref="BufferSize"/> bytes (only the last one shorter) and hands each
    /// to <paramref name="chunk"/>, for checksums of files too large to hold. The span is valid only during the call.
    /// </summary>
    public static void ReadThroughBuffer(string path, Action<ReadOnlySpan<byte>> chunk)
    {
        CheckPath(path);
        ArgumentNullException.ThrowIfNull(chunk);
        byte[] buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            // Opened here rather than inside Run so that an exception thrown by the caller's callback stays its own.
            using var stream = Run($"open '{path}'",
                () => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0));
            while (true)
            {
                int filled = Run($"read '{path}'", () => Fill(stream, buffer));
                if (filled > 0) chunk(buffer.AsSpan(0, filled));
                if (filled < BufferSize) break;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static int Fill(FileStream stream, byte[] buffer)
    {
        int filled = 0;
        while (filled < BufferSize)
        {
            int read = stream.Read(buffer, filled, BufferSize - filled);
            if (read == 0) break;
            filled += read;
        }
        return filled;
    }

    private static void CopyTree(string source, string target, bool overwrite)
    {
        Directory.CreateDirectory(target);
        // Ordinal order so that a copy that fails part-way has always done the same part.
        foreach (string file in Directory.GetFiles(source).Order(StringComparer.Ordinal))
        {
            string to = Path.Combine(target, Path.GetFileName(file));
            if (!overwrite && Exists(to)) throw new IOException($"'{to}' already exists");
            AtomicFile.Copy(file, to, overwrite);
        }
        foreach (string directory in Directory.GetDirectories(source).Order(StringComparer.Ordinal))
            CopyTree(directory, Path.Combine(target, Path.GetFileName(directory)), overwrite);
    }

    private static bool IsInside(string path, string directory)
    {
        string root = Path.TrimEndingDirectorySeparator(directory) + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return string.Equals(Path.TrimEndingDirectorySeparator(path), Path.TrimEndingDirectorySeparator(directory), comparison)
            || path.StartsWith(root, comparison);
    }

    private static void CheckPath(string path) => ArgumentException.ThrowIfNullOrEmpty(path);

    private static void Run(string what, Action action) => Run(what, () =>
    {
        action();
        return true;
    });

    private static T Run<T>(string what, Func<T> action)
    {
        try
        {
            return action();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException
                                       or System.Security.SecurityException)
        {
            throw new IOException($"Could not {what}: {e.Message}", e);
        }
    }
}
