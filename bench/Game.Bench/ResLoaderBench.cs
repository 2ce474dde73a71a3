using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Templates;
using GameFramwork;

namespace Game.Bench;

/// <summary>
/// One use of a pooled object on a warm pool: taken out with <see cref="ResLoader.Get(string, bool)"/> and put back
/// with <see cref="Returnable.ReturnThis()"/> (the pool parks it again). "Plain" is a bare pooled object; "Effect"
/// is a hit effect with two particle systems and a trail, whose systems are played and stopped on each use.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ResLoaderBench
{
    private HeadlessHost m_Host = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = GameHost.Headless();
        ComponentTypes.Register(typeof(Returnable).Assembly);
        ResLoader.m_ResPool["Plain"] = new ResPool("Plain", ObjectTemplate.Parse(
            """{ "name": "Plain", "components": [ { "type": "GameFramwork.Returnable" } ] }""", "Plain"));
        ResLoader.m_ResPool["Effect"] = new ResPool("Effect", ObjectTemplate.Parse("""
            {
              "name": "Effect",
              "components": [ { "type": "GameFramwork.Returnable" } ],
              "children": [
                { "name": "Glow", "components": [ { "type": "Engine.Effects.ParticleSystem" }, { "type": "Engine.Effects.TrailRenderer" } ] },
                { "name": "Smoke", "components": [ { "type": "Engine.Effects.ParticleSystem" } ] }
              ]
            }
            """, "Effect"));
        // Warm: one copy each exists and waits in its queue.
        foreach (var name in new[] { "Plain", "Effect" })
        {
            var copy = ResLoader.Get(name) ?? throw new InvalidOperationException($"no copy of {name}");
            copy.ReturnThis();
            if (!ReferenceEquals(copy, ResLoader.Get(name))) throw new InvalidOperationException("the pool did not reuse its copy");
            copy.ReturnThis();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        GameStatics.Reset();
    }

    [Benchmark]
    public void GetThenReturnPlain() => ResLoader.Get("Plain")!.ReturnThis();

    [Benchmark]
    public void GetThenReturnEffect() => ResLoader.Get("Effect")!.ReturnThis();
}
