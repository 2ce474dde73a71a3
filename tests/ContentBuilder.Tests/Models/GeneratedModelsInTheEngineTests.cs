/*
 * Builds the repository's real model descriptions into a bundle and plays them in a headless
 * engine, so that faults between the generator, the build and the runtime show up. The constructor
 * copies the descriptions into a temporary tree and builds it; Host then opens an engine on the
 * output, and Made loads an object by its address. The tests advance frames by hand and look at
 * state names, skinned vertices and bone transforms. Engine warnings go into a list that must be
 * empty at the end.
 */
using Engine.Maths;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;

namespace ContentBuilder.Tests.Models;

/// <summary>The shipped models built into a bundle and brought to life by the engine: skinned, animated, rigged props switching clips.</summary>
public sealed class GeneratedModelsInTheEngineTests : IDisposable
{
    private readonly SourceTree m_Tree = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets its own tree and build. A
    /// failed build stops here with its errors, before an engine is started.
    /// </summary>
    public GeneratedModelsInTheEngineTests()
    {
        string shipped = ShippedModels.ContentDirectory();
        foreach (var file in Directory.GetFiles(Path.Combine(shipped, "models"), "*", SearchOption.AllDirectories))
            m_Tree.Write(Path.GetRelativePath(shipped, file), File.ReadAllText(file));
        var report = m_Tree.Build();
        Assert.True(report.Succeeded, string.Join("\n", report.Errors));
    }

    public void Dispose() => m_Tree.Dispose();

    /// <summary>
    /// The sink is added before the content is configured, so warnings raised while the bundle is
    /// being opened are collected too. The caller owns the host and must dispose it.
    /// </summary>
    private HeadlessHost Host(List<string> problems)
    {
        var host = new HeadlessHost(new HostOptions { PersistentDirectory = m_Tree.Out("persistent"), PackagedDirectory = m_Tree.Out() });
        host.World.Log.AddSink(e => { if (e.Severity >= LogSeverity.Warning) problems.Add(e.Message); });
        host.World.Content.ConfigurePackaged(m_Tree.Out());
        return host;
    }

    private static SceneObject Made(HeadlessHost host, string address)
    {
        // The bundle is read on a worker; frames run until its completion comes back (the cap only ends a hang).
        var handle = host.World.Content.InstantiateAsync(address);
        for (int frame = 0; frame < 5_000_000 && !handle.IsDone; frame++) host.RunFrame();
        // A failed load and one that ran out of frames both end here without a result; the status
        // and error in the message tell them apart.
        return handle.Result ?? throw new InvalidOperationException($"{address}: {handle.Status} {handle.Error}");
    }

    /// <summary>
    /// Does the skinning on the CPU: bone matrices first, then the vertices moved by them. The
    /// normals go into an array that is thrown away. The renderer must have a mesh with a skin.
    /// </summary>
    private static Vector3[] Skinned(SkinnedRenderer renderer)
    {
        var matrices = new Matrix4x4[renderer.Mesh!.Skin!.Bones.Length];
        renderer.ComputeSkinMatrices(matrices);
        var positions = new Vector3[renderer.Mesh.Data.VertexCount];
        renderer.SkinVertices(matrices, positions, new Vector3[positions.Length]);
        return positions;
    }

    [Fact]
    public void TheBoyRunsOnHisSkeletonAndHisWeaponMountFollowsHisHand()
    {
        var problems = new List<string>();
        using var host = Host(problems);
        var boy = Made(host, "Boy");
        var body = boy.Transform.Find("Body")!.SceneObject.GetComponent<SkinnedRenderer>()!;
        var animator = boy.GetComponent<Animator>()!;
        host.RunFrames(2);
        Assert.Equal("AttackReady", animator.CurrentStateName);
        var ready = Skinned(body);
        var mount = boy.Transform.Find("Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Spine1/Bip001 Spine2/Bip001 R Clavicle/Bip001 R UpperArm/Bip001 R Forearm/Bip001 R Hand/WeaponParent")!;
        // Vector3 is a value type, so this keeps the position from before the run starts.
        var handAtRest = mount.Position;

        animator.Play("Run");
        host.RunFrames(5);
        Assert.Equal("Run", animator.CurrentStateName);
        var running = Skinned(body);
        // The largest movement of a single vertex decides, since parts of the body may hardly move
        // between the two poses.
        Assert.True(ready.Zip(running, Vector3.Distance).Max() > 0.1f, "the run does not move the skin");
        Assert.True(Vector3.Distance(handAtRest, mount.Position) > 0.05f, "the weapon mount stays put while the arm swings");
        // Standing on the ground, about as tall as the HP bar's default height above him.
        float top = running.Max(p => p.Y), bottom = ready.Min(p => p.Y);
        Assert.InRange(bottom, -0.05f, 0.1f);
        Assert.InRange(top, 1.2f, 1.75f);
        Assert.Empty(problems);
    }

    [Fact]
    public void TheFishingRodFollowsItsStateParameterAndTheFallingTreeFalls()
    {
        var problems = new List<string>();
        using var host = Host(problems);
        // The game takes the held tool's animator from the tool itself.
        var rod = Made(host, "Weapon_Fish").GetComponent<Animator>()!;
        host.RunFrames(2);
        Assert.Equal("None", rod.CurrentStateName);
        // The steps run in this order on one animator, so each state is entered from the one
        // before it, starting at None.
        foreach (var (state, name) in new[] { (1, "Start"), (2, "Fishing"), (3, "Over"), (4, "End") })
        {
            rod.SetInteger("State", state);
            host.RunFrames(3);
            Assert.Equal(name, rod.CurrentStateName);
        }

        var felling = Made(host, "GrassFellingTrees");
        var tree = felling.Transform.Find("AnimatorTree0")!;
        tree.SceneObject.SetActive(true);
        host.RunFrames(45);
        // The Y of the turned up axis is the cosine of the tilt: 1 when upright, 0 when flat.
        // Below 0.2 means more than about 78 degrees from upright.
        var pivot = tree.Find("Pivot")!;
        // Lying on the ground: the trunk's up axis has turned close to horizontal.
        Assert.True(Vector3.Transform(Axes.Up, pivot.LocalRotation).Y < 0.2f, "the tree is still standing");
        Assert.Empty(problems);
    }
}
