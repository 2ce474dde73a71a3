using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Templates;

namespace Engine.Bench;

/// <summary>
/// The managed part of a frame's drawing submission on the benchmark scene (a full level): culling and sorting
/// the main camera's draw list, the shadow casters, and packing the instance matrices as the window backend does
/// before it hands them to the device. The peer is the per-object loop the backend ran before batching (cull by
/// layer distance, then a model, inverse and model-view-projection matrix per object). Goal: the whole of a
/// frame's submission ≤ 4 ms, no allocation.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DrawListBench
{
    private HeadlessHost m_Host = null!;
    private Camera m_Camera = null!;
    private readonly DrawList m_List = new();
    private Matrix4x4 m_ViewProjection;
    private Matrix4x4 m_Light;
    private readonly Matrix4x4[] m_Instances = new Matrix4x4[4096];

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var root = AppContext.BaseDirectory;
        var dir = new DirectoryInfo(root);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Adventure.slnx"))) dir = dir.Parent;
        var scene = SceneTemplate.Load(Path.Combine(dir!.FullName, "content", "scenes", "Benchmark.json"));
        m_Host.World.LoadScene(scene);
        m_Host.RunFrames(60);
        m_Camera = Camera.Main!;
        m_ViewProjection = m_Camera.ViewMatrix * m_Camera.ProjectionMatrix(16f / 9f);
        m_Light = ShadowProjection.Fit(m_Camera, m_Host.World.Rendering.Settings.LightDirection, 45f, 1024);
        CollectAndPack();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public int CollectView()
    {
        m_List.Collect(m_Host.World, m_Camera, m_ViewProjection, ShadowMode.Map, 18f);
        return m_List.Opaque.Length;
    }

    [Benchmark]
    public int CollectShadowCasters()
    {
        m_List.CollectShadowCasters(m_Host.World, m_Light, -1);
        return m_List.ShadowCasters.Length;
    }

    /// <summary>Everything managed a frame does before the device: both lists and every instance matrix packed.</summary>
    [Benchmark]
    public int CollectAndPack()
    {
        m_List.CollectShadowCasters(m_Host.World, m_Light, -1);
        int n = 0;
        foreach (ref readonly var item in m_List.ShadowCasters) m_Instances[n++ & 4095] = Matrix4x4.Transpose(item.Model);
        m_List.Collect(m_Host.World, m_Camera, m_ViewProjection, ShadowMode.Map, 18f);
        foreach (ref readonly var item in m_List.Opaque)
        {
            var m = Matrix4x4.Transpose(item.Model);
            m.M41 = item.Color.R;
            m.M42 = item.Color.G;
            m.M43 = item.Color.B;
            m_Instances[n++ & 4095] = m;
        }
        return n;
    }

    /// <summary>The peer: what the backend computed per object before draw lists and batching.</summary>
    [Benchmark(Baseline = true)]
    public int PerObjectLoop()
    {
        int n = 0;
        foreach (var renderer in m_Host.World.Rendering.Renderers)
        {
            var model = renderer.Transform.LocalToWorld;
            if (!m_Camera.ShouldDraw(renderer.SceneObject.Layer, model.Translation)) continue;
            Matrix4x4.Invert(model, out var inverse);
            m_Instances[n & 4095] = Matrix4x4.Transpose(model * m_ViewProjection);
            m_Instances[(n + 1) & 4095] = inverse;
            n += 2;
        }
        return n;
    }
}
