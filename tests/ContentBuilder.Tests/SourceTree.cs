/*
 * Gives a builder test its own uniquely named root, with the sources in a content folder and the
 * outputs beside it. The constructor creates only the content folder; Write fills it and returns
 * the tree so that calls chain, and Build runs the builder over the result.
 */
using System.Text;

namespace ContentBuilder.Tests;

/// <summary>A content folder and an output folder under the temporary directory, deleted on dispose.</summary>
public sealed class SourceTree : IDisposable
{
    public SourceTree()
    {
        Root = Path.Combine(Path.GetTempPath(), "content-builder-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Content);
    }

    public string Root { get; }

    public string Content => Path.Combine(Root, "content");

    public string Out(string name = "out") => Path.Combine(Root, name);

    public SourceTree Write(string relativePath, string text)
    {
        string path = Path.Combine(Content, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Encoding by hand writes UTF-8 without a byte-order mark.
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
        return this;
    }

    public BuildReport Build(string output = "out", string version = BuildOptions.DefaultVersion, bool force = false) =>
        ContentBuild.Run(new BuildOptions(Content, Out(output)) { Version = version, Force = force });

    public void Dispose()
    {
        // Only a root that is already gone is tolerated; other failures to delete reach the test.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
