using ContentBuilder.Models;

namespace ContentBuilder.Tests.Models;

/// <summary>The repository's content/models made once for a test class: the library, its errors and its assets.</summary>
public sealed class ShippedModels
{
    public ShippedModels()
    {
        Content = ContentDirectory();
        Library = ModelLibrary.Load(Content, Errors);
        Assets = ModelBuild.Generate(Library, Content);
    }

    /// <summary>The repository's content folder.</summary>
    public static string ContentDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Adventure.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("the repository around the test's folder was not found");
    }

    public string Content { get; }

    public List<BuildError> Errors { get; } = new();

    public ModelLibrary Library { get; }

    public List<SourceAsset> Assets { get; }
}
