using System.Text;
using ContentBuilder;
using Engine.Hosting;
using Engine.Timing;
using TestTools;

namespace Game.Tests.Framework.Tables;

/// <summary>A content tree of configuration tables written by a test and built by the content builder.</summary>
public sealed class TableContent : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "game-tables-" + Guid.NewGuid().ToString("N"));

    public TableContent() => Write("tables/folder.json", "{ \"labels\": [\"Json\"] }");

    public string ContentDirectory => Path.Combine(m_Root, "content");

    /// <summary>Writes a file under content/ (tables go under "tables/").</summary>
    public TableContent Write(string relativePath, string text)
    {
        string path = Path.Combine(ContentDirectory, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
        return this;
    }

    public TableContent Table(string name, string json) => Write($"tables/{name}.json", json);

    /// <summary>Builds the content into a packaged area of its own and answers that area's folder.</summary>
    public string Build(bool scramble = false)
    {
        string packaged = Path.Combine(m_Root, scramble ? "packaged-scrambled" : "packaged");
        var report = ContentBuild.Run(new BuildOptions(ContentDirectory, packaged) { Force = true, ScrambleTables = scramble });
        Assert.True(report.Succeeded, string.Join("\n", report.Errors));
        return packaged;
    }

    /// <summary>Runs frames until the routine has ended (the content load's and the tables' workers run meanwhile).</summary>
    public static void RunUntilEnded(HeadlessHost host, Routine routine) =>
        Frames.RunUntil(host, () => !routine.IsRunning, "the end of the table loading", Frames.WorkerLimit);

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_Root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
