using Engine.Maths;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Bench;

/// <summary>
/// 50 animators of 25 bones each: one animation update (time, pose written into the transforms, state behaviours)
/// and the skin matrices the device needs, in one frame; the CPU vertex skinning of the same meshes as a peer.
/// </summary>
[MemoryDiagnoser]
public class AnimationBench
{
    private const int Figures = 50, Bones = 25, Frames = 30;
    private HeadlessHost m_Host = null!;
    private AnimationSystem m_System = null!;
    private readonly List<SkinnedRenderer> m_Renderers = new();
    private readonly Matrix4x4[] m_Matrices = new Matrix4x4[Bones];
    private Vector3[] m_Positions = [];
    private Vector3[] m_Normals = [];

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        // A root and four chains of six bones, all animated.
        var bones = new MeshBone[Bones];
        var paths = new string[Bones];
        bones[0] = new MeshBone("B0", -1, Vector3.Zero);
        paths[0] = "B0";
        for (int i = 1; i < Bones; i++)
        {
            int parent = (i - 1) % 6 == 0 ? 0 : i - 1;
            bones[i] = new MeshBone("B" + i, parent, new Vector3(0, 0.2f, 0));
            paths[i] = paths[parent] + "/B" + i;
        }
        var tracks = new AnimationTrack[Bones];
        for (int b = 0; b < Bones; b++)
        {
            var keys = new Quaternion[Frames + 1];
            for (int f = 0; f <= Frames; f++) keys[f] = Quaternion.CreateFromAxisAngle(Axes.Forward, MathF.Sin(f * MathF.Tau / Frames + b) * 0.4f);
            tracks[b] = new AnimationTrack(paths[b], null, keys, null);
        }
        var clip = new AnimationClip("Sway", Frames, true, tracks);
        var controller = new AnimationController("Bench", [new AnimationControllerState("Sway", clip)]);

        // 400 vertices, each on two neighbouring bones.
        const int vertices = 400;
        var positions = new Vector3[vertices];
        var weights = new BoneWeights[vertices];
        for (int v = 0; v < vertices; v++)
        {
            positions[v] = new Vector3(v % 7 * 0.01f, v * 0.01f, 0);
            weights[v] = new BoneWeights(v % Bones, 0.7f, (v + 1) % Bones, 0.3f);
        }
        var mesh = new MeshAsset("Bench", new MeshData(positions, Enumerable.Repeat(Axes.Up, vertices).ToArray(),
            new Vector2[vertices], new ushort[] { 0, 1, 2 }), new MeshSkin(bones, weights));
        m_Positions = new Vector3[vertices];
        m_Normals = new Vector3[vertices];

        for (int n = 0; n < Figures; n++)
        {
            var figure = new SceneObject("Figure" + n, m_Host.World);
            var made = new Transform[Bones];
            for (int i = 0; i < Bones; i++)
            {
                made[i] = new SceneObject("B" + i, m_Host.World).Transform;
                made[i].SetParent(bones[i].Parent < 0 ? figure.Transform : made[bones[i].Parent], false);
                made[i].LocalPosition = bones[i].Position;
            }
            figure.AddComponent<Animator>().Controller = controller;
            var renderer = figure.AddComponent<SkinnedRenderer>();
            renderer.Mesh = mesh;
            renderer.RootBone = made[0];
            m_Renderers.Add(renderer);
        }
        m_System = AnimationSystem.Of(m_Host.World);
        m_Host.RunFrames(3);
        EvaluateAndSkinMatrices();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    /// <summary>The goal: every pose evaluated and every skin's matrices ready for the device.</summary>
    [Benchmark(Baseline = true)]
    public void EvaluateAndSkinMatrices()
    {
        m_System.Update(1f / 30f);
        foreach (var renderer in m_Renderers) renderer.ComputeSkinMatrices(m_Matrices);
    }

    /// <summary>The peer: the same, with every vertex skinned on the CPU as well.</summary>
    [Benchmark]
    public void EvaluateAndSkinVerticesOnTheCpu()
    {
        m_System.Update(1f / 30f);
        foreach (var renderer in m_Renderers)
        {
            int count = renderer.ComputeSkinMatrices(m_Matrices);
            renderer.SkinVertices(m_Matrices.AsSpan(0, count), m_Positions, m_Normals);
        }
    }
}
