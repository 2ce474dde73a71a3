namespace Engine.Tests;

/// <summary>Files of the repository the tests run from, such as the shipped content.</summary>
public static class RepositoryFiles
{
    /// <summary>The repository root: the first folder above the test's own that holds the solution.</summary>
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Adventure.slnx"))) return dir.FullName;
            throw new InvalidOperationException("the repository root was not found above the test's folder");
        }
    }

    public static string TestScene => Path.Combine(Root, "content", "scenes", "TestScene.json");
}
