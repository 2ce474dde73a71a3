using TestTools;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Bench;

/// <summary>
/// The content system over real bundles (packed without the builder, which belongs to the game's side): loading
/// 1,000 text assets by label from a closed bundle (goal ≤ 100 ms), and instantiating a loaded 50-object template
/// by address until the handle completes in the next frame (goal ≤ 60 µs).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ContentBench
{
    private const int Invocations = 32;

    private readonly List<SceneObject> m_Made = new(Invocations);
    private string m_Root = "";
    private HeadlessHost m_Host = null!;
    private ContentHandle<Engine.Templates.ObjectTemplate> m_Template = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Root = Path.Combine(Path.GetTempPath(), "content-bench-" + Guid.NewGuid().ToString("N"));
        string content = Path.Combine(m_Root, "content");
        Write(content, "tables/folder.json", """{ "labels": ["Many"] }""");
        for (int i = 0; i < 1000; i++)
            Write(content, $"tables/Table{i:0000}.json", $$"""[{ "Sid": {{i}}, "Name": "row {{i}}", "Values": [1, 2, 3, 4, 5] }]""");
        Write(content, "templates/Big.json", BigTemplate());
        ContentPacker.Pack(content, Path.Combine(m_Root, "packaged"));

        m_Host = new HeadlessHost(new HostOptions { PersistentDirectory = Path.Combine(m_Root, "persistent") });
        m_Host.World.Content.ConfigurePackaged(Path.Combine(m_Root, "packaged"));
        m_Template = Finish(m_Host.World.Content.LoadAsset<Engine.Templates.ObjectTemplate>("Big"));
        if (m_Template.Result?.ObjectCount != 50) throw new InvalidOperationException(m_Template.Error ?? "not 50 objects");

        WarmUp();
    }

    /// <summary>
    /// Iterations are short: run the paths a few thousand times and give the background compiler time to replace
    /// the first, unoptimised code, as a game that has run for a while would have.
    /// </summary>
    private void WarmUp()
    {
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 40; i++)
            {
                for (int k = 0; k < Invocations; k++) InstantiateFiftyObjectsByAddress();
                DestroyCopies();
            }
            LoadThousandByLabel();
            Thread.Sleep(300);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        Directory.Delete(m_Root, recursive: true);
    }

    [IterationCleanup]
    public void DestroyCopies()
    {
        foreach (var copy in m_Made) copy.Destroy();
        m_Made.Clear();
        m_Host.RunFrames(2);
    }

    /// <summary>Each time from a closed bundle: releasing the handle closes it again.</summary>
    [Benchmark]
    public int LoadThousandByLabel()
    {
        var handle = Finish(m_Host.World.Content.LoadAssetsByLabel<TextAsset>("Many"));
        int count = handle.Result?.Count ?? throw new InvalidOperationException(handle.Error);
        handle.Release();
        return count;
    }

    [Benchmark, InvocationCount(Invocations)]
    public void InstantiateFiftyObjectsByAddress()
    {
        var handle = Finish(m_Host.World.Content.InstantiateAsync("Big"));
        m_Made.Add(handle.Result ?? throw new InvalidOperationException(handle.Error));
        handle.Release();
    }

    private ContentHandle<T> Finish<T>(ContentHandle<T> handle)
    {
        while (!handle.IsDone) m_Host.RunFrame();
        return handle;
    }

    private static void Write(string content, string relative, string text)
    {
        string path = Path.Combine(content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, new UTF8Encoding(false));
    }

    /// <summary>A root, 7 groups of 6 leaves: 50 objects, each with a mesh renderer and its material.</summary>
    private static string BigTemplate()
    {
        const string renderer = """{ "type": "Engine.Rendering.MeshRenderer", "fields": { "Mesh": "Cube", "Material": { "Color": "#ff8800" } } }""";
        var json = new StringBuilder($$"""{ "name": "Big", "components": [{{renderer}}], "children": [""");
        for (int g = 0; g < 7; g++)
        {
            if (g > 0) json.Append(',');
            json.Append($$"""{ "name": "G{{g}}", "position": [{{g}}, 0, 0], "components": [{{renderer}}], "children": [""");
            for (int leaf = 0; leaf < 6; leaf++)
            {
                if (leaf > 0) json.Append(',');
                json.Append($$"""{ "name": "L{{leaf}}", "rotation": [0, {{leaf * 10}}, 0], "components": [{{renderer}}] }""");
            }
            json.Append("] }");
        }
        return json.Append("] }").ToString();
    }
}
