/*
 * Checks the whole path from content files to moving skin. The constructor copies the committed
 * files into a temporary content tree and builds it; the test then points a headless host at the
 * packaged result, lets the gallery load two figures by address, and steps frames until they
 * arrive. It compares skinned positions taken early with those taken in the Walk state, and
 * requires that nothing of warning severity or above was logged on the way.
 */
using System.Diagnostics;
using System.Numerics;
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
        // The committed figure files, which the builder's tests keep equal to what its figure generator makes.
        foreach (string folder in new[] { "clips", "controllers", "meshes", "templates" })
        {
            string root = Path.Combine(TestTools.RepositoryFiles.Content, folder, "Gallery");
            // Paths are rewritten relative to the content root, so a file keeps its place below
            // its kind's folder in the temporary tree.
            foreach (string file in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
                m_Content.Write(Path.GetRelativePath(TestTools.RepositoryFiles.Content, file), File.ReadAllBytes(file));
        }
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
        // The sink goes in before the gallery exists, so that loading problems are caught too; the
        // timeout message below quotes them.
        host.World.Log.AddSink(e => { if (e.Severity >= LogSeverity.Warning) problems.Add(e.Message); });
        var gallery = new SceneObject("Gallery", host.World).AddComponent<AnimationGallery>();
        gallery.Addresses = ["TestFigure", "BendingTube"];
        gallery.SecondsPerState = 1f;

        // One stopwatch serves both waits, so the two figures share ten seconds of real time
        // rather than getting ten each.
        var clock = Stopwatch.StartNew();
        void RunUntil(Func<bool> done, string what)
        {
            while (!done())
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), what + ": " + string.Join("; ", problems));
                host.RunFrame();
            }
        }
        RunUntil(() => gallery.Models.Any(m => m.Name.StartsWith("TestFigure")), "the figure did not arrive");
        var figure = gallery.Models.First(m => m.Name.StartsWith("TestFigure"));
        var body = figure.GetComponent<SkinnedRenderer>()!;
        Assert.Contains("TestFigure · Idle", host.World.Rendering.Labels.Select(l => l.Text));
        var rest = Skinned(body);

        RunUntil(() => gallery.Models.Count() == 2, "the tube did not arrive");
        Assert.Contains("BendingTube · Bend", host.World.Rendering.Labels.Select(l => l.Text));
        // At 1/30 s a step, a state lasts about 30 frames and the round of three about 90, so 100
        // frames are enough to reach Walk. Running out only ends the loop; the next assertion then
        // reports the state.
        int frames = 0;
        while (figure.GetComponent<Animator>()!.CurrentStateName != "Walk" && frames++ < 100) host.RunFrame(); // a second a state, three states
        Assert.Equal("Walk", figure.GetComponent<Animator>()!.CurrentStateName);
        host.RunFrames(10);
        var walking = Skinned(body);
        Assert.Equal(11, body.Bones!.Length);
        Assert.All(body.Bones, b => Assert.NotNull(b));
        float moved = rest.Zip(walking, Vector3.Distance).Max();
        Assert.True(moved > 0.1f, $"the walk moved the skin by {moved} at most");
        Assert.Empty(problems);
    }

    private static Vector3[] Skinned(SkinnedRenderer renderer)
    {
        // The matrices, one per bone of the mesh's skin, must be computed before the vertices are
        // skinned. A new array is returned per call, so an earlier result stays comparable with a
        // later one.
        var matrices = new Matrix4x4[renderer.Mesh!.Skin!.Bones.Length];
        renderer.ComputeSkinMatrices(matrices);
        var positions = new Vector3[renderer.Mesh.Data.VertexCount];
        renderer.SkinVertices(matrices, positions, new Vector3[positions.Length]);
        return positions;
    }
}
