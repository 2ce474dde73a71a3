/*
 * Times three conversions between world and screen space on one camera. Setup places the camera
 * under a moved and turned rig, so its pose combines two transforms, and runs a frame before the
 * first conversion. The benchmarks only read the camera and two stored points, so repeated calls
 * do equal work.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Bench;

/// <summary>World↔screen conversions on a perspective camera under a parent — goal ≤ 100 ns each, no allocation.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class CameraBench
{
    private HeadlessHost m_Host = null!;
    private Camera m_Camera = null!;
    private Vector3 m_World;
    private Vector3 m_Screen;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var rig = new SceneObject("Rig");
        rig.Transform.Position = new Vector3(4, 1, -3);
        rig.Transform.EulerAngles = new Vector3(0, 30, 0);
        var obj = new SceneObject("Camera");
        obj.Transform.SetParent(rig.Transform, false);
        obj.Transform.LocalPosition = new Vector3(0, 5, -10);
        obj.Transform.LocalEulerAngles = new Vector3(20, 0, 0);
        m_Camera = obj.AddComponent<Camera>();
        m_Host.RunFrame();
        m_World = new Vector3(2, 0.5f, 12);
        // Derived from the world point by the camera itself, so both directions work on the same
        // point; a change to the pose above needs this computed again.
        m_Screen = m_Camera.WorldToScreen(m_World);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public Vector3 WorldToScreen() => m_Camera.WorldToScreen(m_World);

    [Benchmark]
    public Vector3 ScreenToWorld() => m_Camera.ScreenToWorld(m_Screen);

    [Benchmark]
    public Ray ScreenPointToRay() => m_Camera.ScreenPointToRay(new Vector2(m_Screen.X, m_Screen.Y));
}
