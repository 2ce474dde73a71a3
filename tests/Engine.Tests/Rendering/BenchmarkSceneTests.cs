/*
 * Loads the benchmark scene from the repository's content on a headless host, runs it until its
 * effects have filled up, and checks the object counts that make it a full level's load. A change
 * to the scene file that alters these counts fails here.
 */
using TestTools;
using Engine.Core;
using Engine.Effects;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Templates;

namespace Engine.Tests.Rendering;

/// <summary>The benchmark scene holds what a full level holds, so its frame-time figures mean what they say.</summary>
public sealed class BenchmarkSceneTests
{
    [Fact]
    public void TheBenchmarkSceneHasAFullLevelsContent()
    {
        using var host = new HeadlessHost();
        var scene = SceneTemplate.Load(Path.Combine(RepositoryFiles.Root, "content", "scenes", "Benchmark.json"));
        host.World.LoadScene(scene);
        host.RunFrames(90); // three seconds: the looping systems are full

        var world = host.World;
        var rendering = world.Rendering;
        Assert.Equal(5 * 26, world.Find("Map")!.Transform.CountChildren(c => c.Name.StartsWith("Tile ", StringComparison.Ordinal)));
        Assert.Equal(3, world.Find("Party")!.Transform.CountChildren(_ => true));
        Assert.Equal(10, world.Find("Monsters")!.Transform.CountChildren(_ => true));
        // A range and not an exact count, as the number of live particles can vary while systems
        // emit.
        Assert.InRange(rendering.ParticleSystems.Sum(p => p.ParticleCount), 450, 500);
        Assert.Equal(3, rendering.Trails.Count(t => t.PointCount > 2));
        Assert.Equal(30, rendering.Labels.Count);
        // Matches the 3 party members plus the 10 monsters counted above.
        Assert.Equal(13, rendering.BlobShadows.Count);
        Assert.NotNull(rendering.ActiveVolume);
    }
}

internal static class TransformCounting
{
    /// <summary>
    /// Looks at direct children only; objects nested deeper are not counted.
    /// </summary>
    public static int CountChildren(this Transform t, Func<SceneObject, bool> which)
    {
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
            if (which(t.GetChild(i).SceneObject)) n++;
        return n;
    }
}
