/*
 * Follows the orbit camera from the party to a prop's camera spot and back. The constructor builds
 * a camera with its orbit and helper, and an adapter holding the party's view and limits. The test
 * first turns the party's view away from its initial one, then lets PlayerEventProp.CameraTarget
 * make a target from a spot, and at last returns to the party to see the turned view restored.
 */
using System.Numerics;
using Engine.Core;
using Engine.Gestures;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.PlayerEvents;

/// <summary>The camera of a player event: the prop's camera spot frames the work, and the party's view comes back after.</summary>
[Collection("GameStatics")]
public sealed class PlayerEventCameraTests : HostedTest
{
    private readonly OrbitCamera m_Orbit;
    private readonly TBOrbitHelper m_Helper;
    private readonly TBOrbitAdapter m_Boy;

    public PlayerEventCameraTests()
    {
        var camera = new SceneObject("Main Camera", Host.World);
        camera.Transform.Position = new Vector3(0f, 30f, -30f);
        m_Orbit = camera.AddComponent<OrbitCamera>();
        m_Helper = camera.AddComponent<TBOrbitHelper>();
        var boy = new SceneObject("OrbitAdapter", Host.World);
        boy.Transform.Position = new Vector3(0f, 1f, 0f);
        m_Boy = boy.AddComponent<TBOrbitAdapter>();
        (m_Boy.initViewMode, m_Boy.InitPitch, m_Boy.InitYaw, m_Boy.InitDistance) = (ViewMode.INIT_Mode, 56f, 0f, 44f);
        (m_Boy.useLastView, m_Boy.minDistance, m_Boy.maxDistance, m_Boy.minPitch, m_Boy.maxPitch) = (true, 14f, 80f, 20f, 80f);
    }

    [Fact]
    public void APropsCameraSpotIsWhereTheCameraStandsLookingAtTheWorkAndThePartysViewComesBackAfter()
    {
        m_Helper.SetTarget(m_Boy.Transform, false);
        // Differs from the initial 56, 0 and 44 in all three values, so the check after the return
        // tells a remembered view from a reset one.
        m_Helper.ToTargetPosImmediately(50f, 20f, 30f);
        Host.RunFrames(2);

        var prop = new SceneObject("Prop", Host.World);
        prop.Transform.Position = new Vector3(40f, 0f, 20f);
        var spot = new SceneObject("CameraPosition0", Host.World);
        spot.Transform.SetParent(prop.Transform, false);
        // Seen from the centre one unit above the prop, the spot lies 6 up and 9 back: about 10.8
        // units away at a pitch of about 33.7 degrees. That is closer than the 14 the party's
        // adapter allows.
        spot.Transform.LocalPosition = new Vector3(0f, 7f, -9f);
        var centre = prop.Transform.Position + Engine.Maths.Axes.Up;
        var adapter = PlayerEventProp.CameraTarget(spot, centre);
        // The tile is placed after its props were made: the view goes along with it.
        prop.Transform.Position += new Vector3(5f, 0f, 5f);
        // The local centre is a plain copy and has to be moved by hand; the adapter must have
        // followed the prop by itself.
        centre += new Vector3(5f, 0f, 5f);

        m_Helper.SetTarget(adapter.Transform, false);
        // Applied once without running frames, so the camera must be at the spot at once and not
        // on its way there.
        m_Orbit.Apply();
        Assert.True(Vector3.Distance(spot.Transform.Position, m_Orbit.Transform.Position) < 0.01f, $"camera at {m_Orbit.Transform.Position}");
        Assert.True(Vector3.Distance(centre, m_Orbit.Centre) < 0.01f, $"looking at {m_Orbit.Centre}");

        m_Helper.SetTarget(m_Boy.Transform, false);
        Assert.Equal((50f, 20f, 30f), (m_Orbit.IdealPitch, m_Orbit.IdealYaw, m_Orbit.IdealDistance));

        // A spot that carries its own settings keeps them.
        var own = new SceneObject("CameraTarget0", Host.World);
        var set = own.AddComponent<TBOrbitAdapter>();
        set.InitDistance = 12f;
        // The existing adapter is handed back untouched: its distance stays 12 and its mode stays
        // NONE, though a centre was passed in.
        Assert.Same(set, PlayerEventProp.CameraTarget(own, centre));
        Assert.Equal((ViewMode.NONE, 12f), (set.initViewMode, set.InitDistance));
    }
}
