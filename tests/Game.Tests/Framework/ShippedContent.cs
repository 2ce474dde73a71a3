/*
 * Builds the repository's own content into a uniquely named temporary folder on construction,
 * failing with the build's errors if it does not succeed, and deletes that folder on disposal.
 */
using TestTools;
using ContentBuilder;
using Engine.Templates;
using GameFramwork;

namespace Game.Tests.Framework;

/// <summary>The game's own content, built once into a temporary packaged area.</summary>
public sealed class ShippedContent : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "game-shipped-" + Guid.NewGuid().ToString("N"));

    public ShippedContent()
    {
        ComponentTypes.Register(typeof(AudioAdapter).Assembly);
        var report = ContentBuild.Run(new BuildOptions(RepositoryFiles.Content, PackagedDirectory) { Force = true });
        Assert.True(report.Succeeded, string.Join("\n", report.Errors));
    }

    public string PackagedDirectory => Path.Combine(m_Root, "packaged");

    public void Dispose()
    {
        // A folder that does not exist counts as deleted; other I/O failures still surface.
        try
        {
            Directory.Delete(m_Root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
