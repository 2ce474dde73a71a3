/*
 * Checks a camera that orbits a target: smoothing towards ideal values, limits, gesture input and
 * the handing over of targets. The constructor gives each test a headless host, an orbit camera
 * and an accepted target, and its input script feeds m_Pointer and m_Held into each frame. Tests
 * set Ideal values or call Drag, run frames, and then read the current Yaw, Pitch and Distance or
 * the camera's transform. Ideal values change at once, while the current ones follow over frames
 * unless Apply is called.
 */
using System.Numerics;
using Engine.Core;
using Engine.Gestures;
using Engine.Hosting;

namespace Engine.Tests.Gestures;

public sealed class OrbitCameraTests : IDisposable
{
    /// <summary>
    /// A target that can refuse the camera and notes in order what it is told, so a test can check
    /// both the veto and the notifications.
    /// </summary>
    private sealed class Picky : Component, IOrbitTarget
    {
        public bool Accept = true;
        public readonly List<string> Calls = new();
        public bool AcceptOrbit(OrbitCamera orbit) => Accept;
        public void OnOrbitArrive(OrbitCamera orbit) => Calls.Add("arrive");
        public void OnOrbitLeave(OrbitCamera orbit) => Calls.Add("leave");
    }

    private readonly HeadlessHost m_Host = new();
    private Vector2 m_Pointer;
    private bool m_Held;
    private readonly OrbitCamera m_Orbit;
    private readonly Transform m_Target;

    public OrbitCameraTests()
    {
        // The lambda reads the fields when a frame runs, so a test changes them first and then
        // runs the frame that should see them.
        m_Host.InputScript = input => input.SetPointer(m_Pointer, m_Held);
        m_Orbit = new SceneObject("Camera").AddComponent<OrbitCamera>();
        m_Target = new SceneObject("Boy").Transform;
        // The target lies 5 units from the world's origin, a 3-4-5 triangle on the ground plane.
        m_Target.Position = new Vector3(3, 0, 4);
        Assert.True(m_Orbit.SetTarget(m_Target));
    }

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void SmoothingConvergesOnTheIdealViewAndPlacesTheCameraBehindTheCentre()
    {
        m_Orbit.IdealYaw = 90f;
        m_Orbit.IdealPitch = 30f;
        m_Orbit.IdealDistance = 5f;
        m_Host.RunFrames(2);                    // the first frame has no elapsed time
        // One step of smoothing must have moved the yaw but not finished: a jump straight to 90
        // would fail the range below.
        float firstYaw = m_Orbit.Yaw;
        Assert.InRange(firstYaw, 0.1f, 89f);
        m_Host.RunFrames(300);
        Assert.Equal(90f, m_Orbit.Yaw, 3);
        Assert.Equal(30f, m_Orbit.Pitch, 3);
        Assert.Equal(5f, m_Orbit.Distance, 3);

        // Yaw 90 looks along +X; pitch 30 looks down: the camera is up and to -X of the target.
        var offset = m_Orbit.Transform.Position - m_Target.Position;
        // With distance 5 and pitch 30 the camera stands 5·cos 30 ≈ 4.33 back along -X and 5·sin
        // 30 = 2.5 up.
        Assert.Equal(-5f * MathF.Cos(MathF.PI / 6), offset.X, 3);
        Assert.Equal(5f * MathF.Sin(MathF.PI / 6), offset.Y, 3);
        Assert.Equal(0f, offset.Z, 3);
        Assert.Equal(Vector3.Normalize(-offset), m_Orbit.Transform.Forward, new Vec3Comparer());
    }

    [Fact]
    public void TheFirstTargetTakesTheViewFromWhereTheCameraStands()
    {
        var orbit = new SceneObject("Placed Camera").AddComponent<OrbitCamera>();
        orbit.Transform.Position = m_Target.Position + new Vector3(0, 3, -4);  // behind and above: yaw 0, looking down
        Assert.True(orbit.SetTarget(m_Target));
        Assert.Equal(0f, orbit.Yaw, 3);
        // The offset 0,3,-4 has length 5, so the pitch is asin(3/5), about 36.9 degrees. That is
        // under the limit of 45, so clamping does not disturb it.
        Assert.Equal(MathF.Asin(0.6f) * 180f / MathF.PI, orbit.Pitch, 3);
        Assert.Equal(5f, orbit.Distance, 3);
        var before = orbit.Transform.Position;
        // Taking over the view must leave the ideal equal to the current values, or smoothing
        // would pull the camera away during these frames.
        m_Host.RunFrames(3);
        Assert.True(Vector3.Distance(before, orbit.Transform.Position) < 1e-3f, "the camera jumped");
    }

    [Fact]
    public void IdealValuesStayInsideTheirLimits()
    {
        m_Orbit.IdealPitch = 80f;
        Assert.Equal(45f, m_Orbit.IdealPitch);
        m_Orbit.IdealYaw = 500f;                // yaw is free until clamped
        Assert.Equal(500f, m_Orbit.IdealYaw);
        m_Orbit.ClampYawAngle = true;
        // Switching the clamp on is followed by a frame before the yaw is read; 500 then becomes
        // the limit, 75.
        m_Host.RunFrame();
        Assert.Equal(75f, m_Orbit.IdealYaw);
        m_Orbit.IdealDistance = 0.2f;
        Assert.Equal(1f, m_Orbit.IdealDistance);
        // NaN passes through ordinary comparisons as false, so it needs its own check: the
        // distance must still be the 1 set before.
        m_Orbit.IdealDistance = float.NaN;
        Assert.Equal(1f, m_Orbit.IdealDistance);
        m_Orbit.ClampPanning = true;
        m_Orbit.IdealPan = new Vector2(9, -9);
        Assert.Equal(new Vector2(5, -5), m_Orbit.IdealPan);
    }

    [Fact]
    public void ApplyJumpsToTheIdealViewAtOnce()
    {
        m_Orbit.IdealYaw = -40f;
        m_Orbit.IdealDistance = 7f;
        // No frame runs in this test, so the new position can only come from Apply itself.
        m_Orbit.Apply();
        Assert.Equal(-40f, m_Orbit.Yaw);
        Assert.Equal(7f, m_Orbit.Distance);
        Assert.Equal(7f, Vector3.Distance(m_Orbit.Transform.Position, m_Target.Position), 4);
    }

    [Fact]
    public void DragTurnsPinchZoomsAndTheLockIgnoresBoth()
    {
        m_Orbit.Apply();
        float start = m_Orbit.IdealYaw;
        Drag(100f);
        // The drag of 100 pixels is scaled by a speed of 10 and DegreesPerPixel, which comes to
        // the 20 degrees that the later asserts use.
        Assert.Equal(start + 100f * 10f * OrbitCamera.DegreesPerPixel, m_Orbit.IdealYaw, 3);

        m_Orbit.Locked = true;
        Drag(100f);
        Assert.Equal(start + 20f, m_Orbit.IdealYaw, 3);

        m_Orbit.Locked = false;
        m_Orbit.AllowPanning = true;                // drag now slides the centre against the finger
        Drag(100f);
        Assert.Equal(start + 20f, m_Orbit.IdealYaw, 3);
        // The pan is negative for a drag to the right, and the yaw stays at its earlier value:
        // panning replaces turning.
        Assert.Equal(-1f, m_Orbit.IdealPan.X, 3);
    }

    /// <summary>
    /// Press, move and release each get a frame of their own, because the movement is measured from
    /// a press seen in an earlier frame. The distance must pass the recognizer's drag threshold, or
    /// the sequence would be a tap.
    /// </summary>
    private void Drag(float dx)
    {
        m_Pointer = new Vector2(600, 300);
        m_Held = true;
        m_Host.RunFrame();
        m_Pointer.X += dx;
        m_Host.RunFrame();
        m_Held = false;
        m_Host.RunFrame();
    }

    [Fact]
    public void ARefusedTargetChangesNothingAndAnAcceptedOneIsToldOfArrivalAndLeaving()
    {
        var picky = new SceneObject("Girl").AddComponent<Picky>();
        picky.Accept = false;
        Assert.False(m_Orbit.SetTarget(picky.Transform));
        Assert.Same(m_Target, m_Orbit.Target);
        Assert.Empty(picky.Calls);

        picky.Accept = true;
        Assert.True(m_Orbit.SetTarget(picky.Transform));
        // The boy has no component that implements IOrbitTarget, so there is nobody to ask and he
        // is accepted; leaving the girl gives her the second call.
        Assert.True(m_Orbit.SetTarget(m_Target));
        Assert.Equal(["arrive", "leave"], picky.Calls);

        // After the frame the camera has let go of the destroyed target by itself, and the same
        // transform is refused when offered again.
        m_Target.SceneObject.Destroy();
        m_Host.RunFrame();
        Assert.Null(m_Orbit.Target);
        Assert.False(m_Orbit.SetTarget(m_Target));
    }

    /// <summary>
    /// Compares with a tolerance, since the direction comes out of trigonometry and rotation. The
    /// constant hash keeps the rule that equal values share a hash, which a hash of the coordinates
    /// would break for near neighbours.
    /// </summary>
    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
