/*
 * Checks how an orbit target with its own adapter shapes the camera when it arrives, leaves and
 * returns. Adapter makes such targets and TBOrbitHelper.SetTarget moves the camera between them,
 * which copies the settings, picks a view by mode and stores the view of the target being left. A
 * remembered view lives in the adapter's state and is used once that state is filled. The last
 * test goes through the orbit's own RestoreView and the adapter's recoverView instead.
 */
using System.Numerics;
using Engine.Core;
using Engine.Gestures;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.CameraInput;

/// <summary>Orbit targets with settings of their own: what they give the camera, the view they arrive with and the one they remember.</summary>
[Collection("GameStatics")]
public sealed class OrbitAdapterTests : HostedTest
{
    private readonly OrbitCamera m_Orbit;
    private readonly TBOrbitHelper m_Helper;

    public OrbitAdapterTests()
    {
        var camera = new SceneObject("Main Camera", Host.World);
        // Seen from the origin this is a distance of √(5² + 10²) = 11.18 and a pitch of atan(5/10)
        // = 26.57°, the numbers expected where the current view is kept.
        camera.Transform.Position = new Vector3(0f, 5f, -10f);
        m_Orbit = camera.AddComponent<OrbitCamera>();
        m_Helper = camera.AddComponent<TBOrbitHelper>();
    }

    /// <summary>
    /// The settings are filled in before the adapter is handed to the camera, because they are read
    /// on arrival.
    /// </summary>
    private TBOrbitAdapter Adapter(string name, Vector3 position, Action<TBOrbitAdapter>? set = null)
    {
        var obj = new SceneObject(name, Host.World);
        obj.Transform.Position = position;
        var adapter = obj.AddComponent<TBOrbitAdapter>();
        set?.Invoke(adapter);
        return adapter;
    }

    [Fact]
    public void ArrivingTheCameraTakesTheTargetsSettingsItsDistanceLimitsScaledByTheAdapter()
    {
        var adapter = Adapter("Camp", Vector3.Zero, a =>
        {
            a.minDistance = 2f;
            a.maxDistance = 30f;
            a.clampYawAngle = true;
            a.minYaw = -20f;
            a.maxYaw = 20f;
            a.allowPinchZoom = false;
            a.pinchZoomSensitivity = 9f;
            a.yawSensitivity = 3f;
            a.positionOffset = new Vector3(0f, 1f, 0f);
            a.allowPanning = true;
            a.pan_lockY = true;
        });
        // A scale of 2 turns the limits 2 and 30 into the 4 and 60 expected below.
        adapter.Transform.LocalScale = new Vector3(2f);

        m_Helper.SetTarget(adapter.Transform, false);

        Assert.Equal((4f, 60f), (m_Orbit.MinDistance, m_Orbit.MaxDistance));
        Assert.True(m_Orbit.ClampYawAngle);
        Assert.Equal((-20f, 20f), (m_Orbit.MinYaw, m_Orbit.MaxYaw));
        Assert.False(m_Orbit.AllowPinchZoom);
        Assert.Equal(2f, m_Orbit.PinchZoomSensitivity); // not copied while pinching is off
        Assert.Equal(3f, m_Orbit.YawSensitivity);
        Assert.Equal(new Vector3(0f, 1f, 0f), m_Orbit.PositionOffset);
        Assert.True(m_Orbit.AllowPanning && m_Orbit.PanLockY);
        Assert.False(m_Helper.m_IsBattleScene);
    }

    [Theory]
    [InlineData(ViewMode.NEAR_MODE, 3f, 0f, 0f)]
    [InlineData(ViewMode.FAR_MODE, 12f, 0f, 0f)]
    [InlineData(ViewMode.INIT_Mode, 7f, 40f, 15f)]
    [InlineData(ViewMode.NONE, 11.18f, 26.57f, 0f)]
    [InlineData(ViewMode.AUTO_MODE, 11.18f, 26.57f, 0f)]
    public void TheViewModeChoosesTheArrivingView(ViewMode mode, float distance, float pitch, float yaw)
    {
        // The camera stands 11.18 from the target, looking down 26.57°, within limits [3, 12].
        var adapter = Adapter("Target", Vector3.Zero, a =>
        {
            a.initViewMode = mode;
            a.minDistance = 3f;
            a.maxDistance = 12f;
            (a.InitPitch, a.InitYaw, a.InitDistance) = (40f, 15f, 7f);
        });

        m_Helper.SetTarget(adapter.Transform, false);

        Assert.Equal(distance, m_Orbit.IdealDistance, 2);
        // For these two modes the test covers the distance alone, so their pitch and yaw columns
        // go unread.
        if (mode is ViewMode.NEAR_MODE or ViewMode.FAR_MODE) return;
        Assert.Equal(pitch, m_Orbit.IdealPitch, 2);
        Assert.Equal(yaw, m_Orbit.IdealYaw, 2);
    }

    [Fact]
    public void GoingToTheGirlAndBackRestoresTheBoysLastViewOnlyOnceItWasLeft()
    {
        static void Init(TBOrbitAdapter a)
        {
            // Both settings are on, so the remembered view and the initial one compete: the
            // initial view wins until the target has been left once.
            a.useLastView = true;
            a.initViewMode = ViewMode.INIT_Mode;
            (a.InitPitch, a.InitYaw, a.InitDistance) = (30f, 0f, 8f);
        }
        var boy = Adapter("Boy", Vector3.Zero, Init);
        var girl = Adapter("Girl", new Vector3(4f, 0f, 0f), Init);

        // Never left yet: the boy's own first view, not an empty remembered one.
        m_Helper.SetTarget(boy.Transform, false);
        Assert.Equal((30f, 8f), (m_Orbit.IdealPitch, m_Orbit.IdealDistance));
        // Yaw and distance are moved away from the initial 0 and 8, as steering would, so that a
        // remembered view can be told from a first one.
        m_Orbit.IdealYaw = 70f;
        m_Orbit.IdealDistance = 11f;
        Host.RunFrames(3);

        m_Helper.SetTarget(girl.Transform, false);
        // Leaving fills the state and sets its init flag, which marks it as fit to restore.
        Assert.True(boy.state.init);
        Assert.Equal((70f, 11f), (boy.state.idealYaw, boy.state.idealDistance));
        // The girl gets her own first view, not the boy's 70 and 11, as the state belongs to one
        // adapter.
        Assert.Equal((0f, 8f), (m_Orbit.IdealYaw, m_Orbit.IdealDistance));
        Host.RunFrames(3);

        m_Helper.SetTarget(boy.Transform, false);
        // The pitch of 30 was never changed, so it comes back as it was first set.
        Assert.Equal((70f, 30f, 11f), (m_Orbit.IdealYaw, m_Orbit.IdealPitch, m_Orbit.IdealDistance));
        // No frame runs in between, so the camera is put at the remembered place at once instead
        // of easing there.
        Assert.Equal(boy.state.position, m_Orbit.Transform.Position);
        Assert.Equal(Transform.FromEuler(new Vector3(30f, 70f, 0f)), boy.getRotation());
    }

    [Fact]
    public void APresetViewIsKeptByATargetThatAsksForIt()
    {
        var adapter = Adapter("Map", Vector3.Zero, a =>
        {
            a.usePersetView = true;
            a.initViewMode = ViewMode.INIT_Mode;
            (a.InitPitch, a.InitYaw, a.InitDistance) = (40f, 10f, 6f);
        });

        // The view is given as yaw, pitch, distance. The adapter's INIT_Mode view of yaw 10, pitch
        // 40 and distance 6 must not replace it on arrival.
        m_Orbit.RestoreView(new OrbitView(25f, 20f, 9f), adapter.Transform);

        Assert.Equal((25f, 20f, 9f), (m_Orbit.IdealYaw, m_Orbit.IdealPitch, m_Orbit.IdealDistance));
        // A direct call replaces the view again, even though this target is already the current
        // one.
        adapter.recoverView(m_Orbit, new OrbitView(5f, 15f, 4f));
        Assert.Equal((5f, 15f, 4f), (m_Orbit.IdealYaw, m_Orbit.IdealPitch, m_Orbit.IdealDistance));
    }
}
