using BenchmarkDotNet.Attributes;
using ContentBuilder;
using TestTools;

namespace Game.Bench;

/// <summary>A full build of the shipped content, as the launcher's build runs it when something changed (reported, no goal).</summary>
[MemoryDiagnoser]
[MedianColumn]
public class ContentBuildBench
{
    private string m_Root = "";

    [GlobalSetup]
    public void Setup()
    {
        m_Root = Path.Combine(Path.GetTempPath(), "content-build-bench-" + Guid.NewGuid().ToString("N"));
        // The component types the shipped templates name, as the command line makes them known.
        Engine.Templates.ComponentTypes.Register(typeof(GameFramwork.AudioAdapter).Assembly);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(m_Root, recursive: true);

    [Benchmark, IterationCount(5), WarmupCount(1)]
    public int BuildShippedContent()
    {
        var report = ContentBuild.Run(new BuildOptions(RepositoryFiles.Content, Path.Combine(m_Root, "shipped")) { Force = true });
        return report.Succeeded ? report.Assets : throw new InvalidOperationException(string.Join("\n", report.Errors));
    }
}
