using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Bench;

/// <summary>
/// One headless frame with 100 world-space UI elements (an HP bar's image and a name text each) following moving
/// 3D anchors through the main camera, with the canvas laid out for the pointer pass; the same frame without the
/// UI as the peer.
/// </summary>
[MemoryDiagnoser]
public class UIFollowBench
{
    private HeadlessHost m_Host = null!;
    private HeadlessHost m_Bare = null!;

    public sealed class Wander : Component
    {
        private float m_Phase;
        protected override void OnFrame()
        {
            m_Phase += World.Clock.DeltaTime;
            Transform.Position = new Vector3(MathF.Sin(m_Phase) * 5f, 0, 10f + MathF.Cos(m_Phase));
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = Build(withUI: true);
        m_Bare = Build(withUI: false);
    }

    private static HeadlessHost Build(bool withUI)
    {
        var host = new HeadlessHost();
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.IsMain = true;
        var canvas = withUI ? new SceneObject("DuiCanvas").AddComponent<Canvas>() : null;
        for (int i = 0; i < 100; i++)
        {
            var anchor = new SceneObject("Anchor" + i);
            anchor.AddComponent<Wander>();
            if (canvas is null) continue;
            var element = new SceneObject("HP" + i);
            element.Transform.SetParent(canvas.Transform, false);
            element.AddComponent<UIRect>().Size = new Vector2(80, 10);
            element.AddComponent<UIImage>().FillMethod = UIFillMethod.Horizontal;
            var name = new SceneObject("Name");
            name.Transform.SetParent(element.Transform, false);
            name.AddComponent<UIText>().Text = "勇者";
            var follow = element.AddComponent<UIFollowTarget>();
            follow.Target = anchor.Transform;
            follow.Offset = new Vector3(0, 2, 0);
        }
        host.RunFrames(3);
        return host;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        m_Bare.Dispose();
    }

    [Benchmark]
    public void FrameWith100FollowingElements() => m_Host.RunFrame();

    [Benchmark(Baseline = true)]
    public void FrameWithTheAnchorsAlone() => m_Bare.RunFrame();
}
