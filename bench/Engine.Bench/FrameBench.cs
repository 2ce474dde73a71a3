using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Bench;

/// <summary>One headless frame with 10,000 active components that each have an empty per-frame callback.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private HeadlessHost m_Host = null!;

    public sealed class EmptyTick : Component
    {
        protected override void OnFrame() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        for (int i = 0; i < 10_000; i++) new SceneObject("Ticker" + i).AddComponent<EmptyTick>();
        m_Host.RunFrames(3); // lists flushed, first frames done
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public void Frame() => m_Host.RunFrame();
}
