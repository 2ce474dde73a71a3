using Engine.Maths;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Bench;

/// <summary>
/// Physics among 1,000 static colliders spread over a map (125 × 650): one ray cast (goal ≤ 10 µs; the peer asks
/// every collider in turn) and one step of 200 rigid bodies bouncing on the ground (goal ≤ 0.5 ms, no allocation).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBench
{
    private HeadlessHost m_Host = null!;
    private PhysicsSystem m_Physics = null!;
    private readonly List<Collider> m_Statics = new();
    private readonly List<RigidBody> m_Bodies = new();
    private Ray[] m_Rays = [];
    private int m_Next;
    private int m_Steps;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var world = m_Host.World;
        m_Physics = PhysicsSystem.Of(world);
        var random = new Random(11);
        float Next(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var ground = new SceneObject("Ground", world);
        ground.Transform.Position = new Vector3(62.5f, -0.5f, 325);
        var groundBox = ground.AddComponent<BoxCollider>();
        groundBox.Size = new Vector3(125, 1, 650);
        m_Statics.Add(groundBox);
        for (int i = 1; i < 1000; i++)
        {
            var obj = new SceneObject("Static" + i, world) { Layer = i % 3 == 0 ? 12 : 0 };
            obj.Transform.Position = new Vector3(Next(0, 125), Next(0, 3), Next(0, 650));
            obj.Transform.EulerAngles = new Vector3(0, Next(0, 360), 0);
            Collider c = (i % 3) switch
            {
                0 => obj.AddComponent<CapsuleCollider>(),
                1 => obj.AddComponent<BoxCollider>(),
                _ => obj.AddComponent<SphereCollider>(),
            };
            obj.Transform.LocalScale = new Vector3(Next(0.5f, 4f), Next(0.5f, 4f), Next(0.5f, 4f));
            m_Statics.Add(c);
        }
        for (int i = 0; i < 200; i++)
        {
            var loot = new SceneObject("Loot" + i, world);
            loot.Transform.Position = new Vector3(Next(5, 120), Next(4, 8), Next(5, 645));
            var sphere = loot.AddComponent<SphereCollider>();
            sphere.Radius = 0.2f;
            sphere.Bounciness = 0.5f;
            m_Bodies.Add(loot.AddComponent<RigidBody>());
        }
        // Taps: from a camera above and behind a point of the map, down onto it.
        m_Rays = new Ray[64];
        for (int i = 0; i < m_Rays.Length; i++)
        {
            var target = new Vector3(Next(0, 125), 0, Next(0, 650));
            var eye = target + new Vector3(Next(-5, 5), 18, -14);
            m_Rays[i] = new Ray(eye, target - eye);
        }
        m_Host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public bool RaycastAmong1000()
    {
        var ray = m_Rays[m_Next++ & 63];
        return m_Physics.Raycast(ray, out _, 1000f, 4096 | 1);
    }

    /// <summary>The same after one object moved: the cast first reads every collider's transform again.</summary>
    [Benchmark]
    public bool RaycastAfterAMove()
    {
        var mover = m_Statics[1].Transform;
        mover.Position += (m_Next & 1) == 0 ? Axes.Right : -Axes.Right;
        var ray = m_Rays[m_Next++ & 63];
        return m_Physics.Raycast(ray, out _, 1000f, 4096 | 1);
    }

    [Benchmark(Baseline = true)]
    public bool RaycastEveryColliderInTurn()
    {
        var ray = m_Rays[m_Next++ & 63];
        bool any = false;
        float best = 1000f;
        foreach (var c in m_Statics)
            if (c.Raycast(ray, out var hit, best))
            {
                best = hit.Distance;
                any = true;
            }
        return any;
    }

    [Benchmark]
    public void Step200BodiesAmong1000()
    {
        // Every second of steps the bodies are thrown up again, so they fall, land and slide rather than sleep.
        if (++m_Steps % 50 == 0)
        {
            float side = m_Steps / 50 % 2 == 0 ? 1.5f : -1.5f; // back and forth, so they stay over the map
            foreach (var body in m_Bodies) body.Velocity = new Vector3(side, 6f, -side);
        }
        m_Physics.Simulate(0.02f);
    }
}
