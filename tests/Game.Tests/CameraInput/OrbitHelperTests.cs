/*
 * Exercises the pieces that steer the orbit camera around the game: TBOrbitHelper for targets,
 * battle views and camp angles, the map-change slide, the look-ahead and the cull distances. The
 * constructor builds one camera with orbit and helper, and a scripted pointer that follows m_Held.
 * Character adds a fighter with a raised camera pivot, without initialising it, so tests assign
 * the static battle players and the pivot reference themselves where they need them. Motion that
 * takes time is checked after running frames, at 30 to the second.
 */
using System.Numerics;
using Engine.Core;
using Engine.Gestures;
using Engine.Rendering;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.CameraInput;

/// <summary>The game's hold on the orbit camera: battle targets and views, camp angles, the player's steering, the
/// map-change slide and the cull distances by quality.</summary>
[Collection("GameStatics")]
public sealed class OrbitHelperTests : HostedTest
{
    private readonly OrbitCamera m_Orbit;
    private readonly TBOrbitHelper m_Helper;
    private bool m_Held;

    public OrbitHelperTests()
    {
        var camera = new SceneObject("Main Camera", Host.World);
        camera.Transform.Position = new Vector3(0f, 5f, -10f);
        m_Orbit = camera.AddComponent<OrbitCamera>();
        m_Helper = camera.AddComponent<TBOrbitHelper>();
        // The last value is the battle distance, the 7 expected when a battle target is taken.
        m_Helper.战斗视角 = new CameraData(10f, -45f, 7f);
        // The script reads the field whenever it runs, so a test presses or releases by setting
        // m_Held before its next frames.
        Host.InputScript = input => input.SetPointer(new Vector2(100, 100), m_Held);
    }

    /// <summary>
    /// A target that declines the camera. Its arrival and leave hooks do nothing, so any change
    /// seen after SetTarget would come from the helper.
    /// </summary>
    private sealed class Refusing : Component, IOrbitTarget
    {
        public bool AcceptOrbit(OrbitCamera orbit) => false;
        public void OnOrbitArrive(OrbitCamera orbit) { }
        public void OnOrbitLeave(OrbitCamera orbit) { }
    }

    /// <summary>
    /// The pivot stands 1 above the character, which shows whether something moved it: the battle
    /// view sets it to zero, and the slide has to end at 1 again.
    /// </summary>
    private T Character<T>(string name, Vector3 position) where T : AttackerBehaviour, new()
    {
        var obj = new SceneObject(name, Host.World);
        obj.Transform.Position = position;
        var adapter = new SceneObject("OrbitAdapter", Host.World);
        adapter.Transform.SetParent(obj.Transform, false);
        adapter.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        adapter.AddComponent<TBOrbitAdapter>().maxDistance = 40f;
        return obj.AddComponent<T>();
    }

    [Fact]
    public void ABattleTargetGetsTheBattleDistanceAtOnceAndARefusedOneChangesNothing()
    {
        var refusing = new SceneObject("Refusing", Host.World).AddComponent<Refusing>();
        float before = m_Orbit.IdealDistance;

        // Battle is asked for here, yet the refusal must stop both the battle flag and the battle
        // distance.
        m_Helper.SetTarget(refusing.Transform, true);
        Assert.False(m_Helper.m_IsBattleScene);
        Assert.Equal(before, m_Orbit.IdealDistance);

        var field = new SceneObject("Field", Host.World);
        m_Helper.SetTarget(field.Transform, true);
        Assert.True(m_Helper.m_IsBattleScene);
        Assert.Equal(7f, m_Orbit.Distance);
        // The jump to 7 leaves smoothing switched on for later moves.
        Assert.True(m_Orbit.SmoothMotion);
    }

    [Fact]
    public void TheBattleCameraSwitchesToTheGirlsPivotFromItsOriginAndBack()
    {
        var boy = Character<PlayerBehaviour>("Boy", Vector3.Zero);
        var girl = Character<GirlBehaviour>("Girl", new Vector3(5f, 0f, 0f));
        // The view change below is told just a view, not a target, so both characters have to be
        // in place before it.
        PlayerBehaviour.BattlePlayer = boy;
        GirlBehaviour.BattlePlayer = girl;

        GMSetting.ChangeBattleCameraView(BattleCameraViewEnum.Girl);

        var pivot = girl.Transform.Find("OrbitAdapter")!;
        Assert.Equal(BattleCameraViewEnum.Girl, GMSetting.BattleCameraView);
        Assert.Equal(pivot, m_Orbit.Target);
        Assert.Equal(Vector3.Zero, pivot.LocalPosition);
        Assert.True(m_Helper.m_IsBattleScene);
        Assert.Equal(7f, m_Orbit.Distance);

        GMSetting.ChangeBattleCameraView(BattleCameraViewEnum.Player);
        Assert.Equal(boy.Transform.Find("OrbitAdapter"), m_Orbit.Target);
    }

    [Theory]
    [InlineData(1, 30f)]
    [InlineData(2, 50f)]
    [InlineData(0, -50f)]
    public void ACampAngleTurnsTheCameraWithinTheYawLimits(int level, float yaw)
    {
        m_Orbit.ClampYawAngle = true;
        (m_Orbit.MinYaw, m_Orbit.MaxYaw) = (-50f, 50f);
        m_Helper.营地等级视角 = [-120f, 30f, 170f];

        m_Helper.SetCurrentCampsiteCameraAngle(level);

        Assert.Equal(yaw, m_Orbit.IdealYaw);
    }

    [Fact]
    public void InTheBattleFieldADragCountsAsSteeringUntilTheWaitHasPassed()
    {
        m_Helper.SetInBattleFieldView(true);
        m_Held = true;
        Host.RunFrames(2);
        Assert.True(m_Helper.m_IsPlayerControl);

        m_Held = false;
        Host.RunFrames(15); // half a second
        Assert.True(m_Helper.m_IsPlayerControl);
        // Now 35 frames after the release, about 1.17 seconds, so the wait ends somewhere between
        // half a second and that.
        Host.RunFrames(20);
        Assert.False(m_Helper.m_IsPlayerControl);
    }

    [Fact]
    public void TheMapChangeSlideDeceleratesFromOneUnitAsideToTheAnchorsPlace()
    {
        var boy = Character<PlayerBehaviour>("Boy", Vector3.Zero);
        PlayerBehaviour.BattlePlayer = boy;
        var pivot = boy.Transform.Find("OrbitAdapter")!;
        var slide = new SceneObject("Slide", Host.World).AddComponent<MapChangeCameraAnimation>();
        (slide.StartTime, slide.EndTime, slide.AddSpeed) = (0f, 1f, 2f);

        slide.Play();
        // At time zero the offset is the whole unit, added sideways to the pivot's own place at
        // height 1.
        Assert.Equal(new Vector3(1f, 1f, 0f), pivot.LocalPosition);
        Host.RunFrames(15);
        // t seconds in: 1 − 2t + t² aside, so a quarter unit after half a second.
        float t = slide.m_CurTime;
        // The frames need not add up to exactly half a second, so the formula is checked against
        // the slide's own clock.
        Assert.InRange(t, 0.4f, 0.6f);
        Assert.Equal((1f - t) * (1f - t), pivot.LocalPosition.X, 4);
        // 32 frames in all pass the end time of one second, where (1 − t)² reaches zero and the
        // slide stops.
        Host.RunFrames(17);
        Assert.False(slide.m_IsPlay);
        Assert.Equal(new Vector3(0f, 1f, 0f), pivot.LocalPosition);
    }

    [Fact]
    public void FollowingTheBoyTheCentreLeadsTowardsTheNextEventTileAndComesBackInBattle()
    {
        var boy = Character<PlayerBehaviour>("Boy", Vector3.Zero);
        PlayerBehaviour.BattlePlayer = boy;
        boy.OrbitAdapter = boy.Transform.Find("OrbitAdapter");
        var map = new SceneObject("Map", Host.World).AddComponent<Map>();
        // The tile is 50 straight ahead, and the offset expected from it is MaxLead along that
        // axis.
        map.m_EventGridInfos.Enqueue(new GridInfo(0, 2, new Vector3(0f, 0f, 50f)));
        var lead = m_Orbit.SceneObject.AddComponent<OrbitLookAhead>();
        m_Helper.SetTarget(boy.OrbitAdapter!, false);

        // Five seconds let the eased offset settle to within the tolerance of 0.05.
        Host.RunFrames(150);
        Assert.Equal(new Vector3(0f, 0f, lead.MaxLead), m_Orbit.PositionOffset, new Vector3Comparer(0.05f));

        // The tile stays queued, so it is the battle alone that takes the lead back to zero.
        m_Helper.SetInBattle(true);
        Host.RunFrames(150);
        Assert.Equal(Vector3.Zero, m_Orbit.PositionOffset, new Vector3Comparer(0.05f));
    }

    [Theory]
    [InlineData(50f, 46f, 50f)]
    [InlineData(56f, 44f, 50f)]
    [InlineData(35f, 20f, 60f)]
    public void LedFarAheadTheBoyStaysAtTheHeldScreenHeight(float pitch, float distance, float fieldOfView)
    {
        var camera = m_Orbit.SceneObject.AddComponent<Camera>();
        // The field of view decides how high a point appears on the screen, so the cases vary it
        // along with pitch and distance.
        camera.FieldOfView = fieldOfView;
        var boy = Character<PlayerBehaviour>("Boy", Vector3.Zero);
        PlayerBehaviour.BattlePlayer = boy;
        boy.OrbitAdapter = boy.Transform.Find("OrbitAdapter");
        var map = new SceneObject("Map", Host.World).AddComponent<Map>();
        // Far ahead along the view and a little aside: the lead wants its whole length.
        map.m_EventGridInfos.Enqueue(new GridInfo(0, 2, new Vector3(4f, 0f, 80f)));
        var lead = m_Orbit.SceneObject.AddComponent<OrbitLookAhead>();
        // Raised so that the held screen height stops the lead, not this cap.
        lead.MaxLead = 50f;
        // Widened before SetTarget, because limits are taken on arrival: the pivot's own 40 would
        // cut the distances 46 and 44.
        var adapter = boy.OrbitAdapter!.GetComponent<TBOrbitAdapter>()!;
        (adapter.maxDistance, adapter.maxPitch) = (80f, 80f);
        m_Helper.SetTarget(boy.OrbitAdapter, false);
        // Pitch and distance are set after the arrival, which could otherwise replace them with a
        // view of its own.
        m_Orbit.IdealPitch = pitch;
        m_Orbit.IdealDistance = distance;

        Host.RunFrames(300);
        Assert.Equal(pitch, m_Orbit.Pitch, 1);
        var screen = camera.WorldToScreen(boy.OrbitAdapter.Position);
        // Screen y counts up from the bottom, so a point at 0.4 of the height is 0.6 from the top.
        float fromTop = 1f - screen.Y / Host.World.Rendering.Screen.Height;
        Assert.Equal(lead.PartyScreenHeight, fromTop, 2);
        // Aside, the lead is the share it wants (clipped only along the view).
        Assert.Equal(4f * lead.Share, m_Orbit.PositionOffset.X, 1);
    }

    /// <summary>
    /// Compares by distance, since eased values come close to their goal without matching it
    /// exactly.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Theory]
    [InlineData(0, 100f)]
    [InlineData(1, 200f)]
    [InlineData(2, 300f)]
    public void TheCullDistancesAreThoseOfTheQualityLevel(int level, float expected)
    {
        Host.World.Rendering.Quality.Level = level;
        var camera = new SceneObject("Culled", Host.World);
        camera.AddComponent<Camera>();
        var cull = camera.AddComponent<CameraCull>();
        // Three different values at the same index show which quality's table was used.
        cull.LowQulityDistance[0] = 100f;
        cull.MiddleQulityDistance[0] = 200f;
        cull.HighQulityDistance[0] = 300f;

        // Applies the level set above; no frame is run, so the test makes the call itself.
        cull.SetQulity();

        Assert.Equal(expected, camera.GetComponent<Camera>()!.CullDistanceOf(0));
    }
}
