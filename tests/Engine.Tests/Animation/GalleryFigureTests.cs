using System.Diagnostics;
using System.Numerics;
using ContentBuilder.Figures;
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tests.Content;
using Engine.Tests.Platform;

namespace Engine.Tests.Animation;

/// <summary>The generated test figures as built content: loaded by address, skinned to their bones, playing.</summary>
public sealed class GalleryFigureTests : IDisposable
{
    private readonly BuiltContent m_Content = new();
    private readonly TempDirectory m_Persistent = new();

    public GalleryFigureTests()
    {
        foreach (var (path, bytes) in TestFigures.Files()) m_Content.Write(path, bytes);
        m_Content.Build();
    }

    public void Dispose()
    {
        m_Content.Dispose();
        m_Persistent.Dispose();
    }

    [Fact]
    public void TheGalleryShowsEachFigureWithItsStateAndTheFiguresMove()
    {
        using var host = new HeadlessHost(new HostOptions
        {
            PersistentDirectory = m_Persistent.Path, PackagedDirectory = m_Content.PackagedDirectory,
        });
        var problems = new List<string>();
        host.World.Log.AddSink(e => { if (e.Severity >= LogSeverity.Warning) problems.Add(e.Message); });
        var gallery = new SceneObject("Gallery", host.World).AddComponent<AnimationGallery>();
        gallery.Addresses = ["TestFigure", "BendingTube"];
        gallery.SecondsPerState = 1f;

        var clock = Stopwatch.StartNew();
        while (gallery.Models.Count() < 2)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the figures did not arrive: " + string.Join("; ", problems));
            host.RunFrame();
        }
        var figure = gallery.Models.First(m => m.Name.StartsWith("TestFigure"));
        var body = figure.GetComponent<SkinnedMeshRenderer>()!;
        var labels = host.World.Rendering.Labels.Select(l => l.Text).ToList();
        Assert.Contains("TestFigure · Idle", labels);
        Assert.Contains("BendingTube · Bend", labels);

        var rest = Skinned(body);
        host.RunFrames(40); // past the first change of state: Idle → Walk
        Assert.Equal("Walk", figure.GetComponent<Animator>()!.CurrentStateName);
        var walking = Skinned(body);
        Assert.Equal(11, body.Bones!.Length);
        Assert.All(body.Bones, b => Assert.NotNull(b));
        float moved = rest.Zip(walking, Vector3.Distance).Max();
        Assert.True(moved > 0.1f, $"the walk moved the skin by {moved} at most");
        Assert.Empty(problems);
    }

    private static Vector3[] Skinned(SkinnedMeshRenderer renderer)
    {
        var matrices = new Matrix4x4[renderer.Mesh!.Skin!.Bones.Length];
        renderer.ComputeSkinMatrices(matrices);
        var positions = new Vector3[renderer.Mesh.Data.VertexCount];
        renderer.SkinVertices(matrices, positions, new Vector3[positions.Length]);
        return positions;
    }
}
