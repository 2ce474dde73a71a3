namespace TestTools;

/// <summary>
/// The repository the tests and benchmarks run from: the first folder above the running assembly's that holds the
/// solution. Shared by the projects that need it (linked into each).
/// </summary>
internal static class RepositoryFiles
{
    private static readonly Lazy<string> s_Root = new(FindRoot);

    public static string Root => s_Root.Value;

    /// <summary>The source content folder, "content" at the root.</summary>
    public static string Content => Path.Combine(Root, "content");

    /// <summary>A path below the root, given part by part.</summary>
    public static string PathOf(params string[] parts) => Path.Combine([Root, .. parts]);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Adventure.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (Adventure.slnx) is not above " + AppContext.BaseDirectory);
    }
}
