namespace DevServer;

/// <summary>
/// Maps the part of a URL after "/patches/" to a file inside the patches directory. Every segment must be a plain
/// file name: no empty segment, no "." or "..", no separator, drive colon or control character, no trailing dot
/// or space (which some file systems drop). Symbolic links below the directory are not followed at all, so a
/// link cannot lead out of it. Directories are not listed. Anything else is "not found".
/// </summary>
internal sealed class PatchFiles
{
    private readonly string m_Root;

    public PatchFiles(string root)
    {
        m_Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    public string Root => m_Root;

    /// <summary>The full path of an existing regular file, or null.</summary>
    public string? Resolve(string relative)
    {
        if (relative.Length == 0) return null;
        string current = m_Root;
        foreach (string segment in relative.Split('/'))
        {
            if (!IsFileName(segment)) return null;
            current = Path.Join(current, segment);
            var info = new FileInfo(current);
            if (info.LinkTarget is not null) return null;
        }
        // Belt and braces: whatever the checks above let through must still lie below the root.
        string full = Path.GetFullPath(current);
        if (!full.StartsWith(m_Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    private static bool IsFileName(string segment)
    {
        if (segment.Length == 0 || segment == "." || segment == "..") return false;
        if (segment[^1] is '.' or ' ') return false;
        foreach (char c in segment)
        {
            if (c < ' ' || c is '/' or '\\' or ':' or '\u007f') return false;
        }
        return !Path.IsPathRooted(segment);
    }
}
