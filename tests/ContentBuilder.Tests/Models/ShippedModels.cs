using ContentBuilder.Models;

namespace ContentBuilder.Tests.Models;

/// <summary>The repository's content/models made once for a test class: the library, its errors and its assets.</summary>
public sealed class ShippedModels
{
    public ShippedModels()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Adventure.slnx")))
            {
                Content = Path.Combine(dir.FullName, "content");
                break;
            }
        if (Content.Length == 0) throw new DirectoryNotFoundException("the repository around the test's folder was not found");
        Library = ModelLibrary.Load(Content, Errors);
        Assets = ModelBuild.Generate(Library, Content);
    }

    public string Content { get; } = "";

    public List<BuildError> Errors { get; } = new();

    public ModelLibrary Library { get; }

    public List<SourceAsset> Assets { get; }
}
