/*
 * Follows the orbit camera through entering, losing fighters in and leaving a battle. The
 * constructor builds the camera with its helper, a boy and a girl with a camera pivot each, an
 * exploring view at distance 44 and a monster to fight. The tests then call the scene controller
 * directly and read the orbit's target and distance. Distance is where the camera is now,
 * IdealDistance where it is heading, so the first shows a jump and the second an easing move.
 */
using System.Numerics;
using Engine.Core;
using Engine.Gestures;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.CameraInput;

/// <summary>
/// The battle camera as the scene controller drives it: the battle field view on the boy when a battle starts, on
/// the girl when the boy goes down, and the boy's exploring view again once the fighters leave battle.
/// </summary>
[Collection("GameStatics")]
public sealed class BattleCameraTests : HostedTest
{
    private readonly BattleSceneBehaviour m_Controller;
    private readonly OrbitCamera m_Orbit;
    private readonly TBOrbitHelper m_Helper;
    private readonly PlayerBehaviour m_Boy;
    private readonly GirlBehaviour m_Girl;

    public BattleCameraTests()
    {
        Player.IsGameStart = true;
        var camera = new SceneObject("Main Camera", Host.World);
        camera.Transform.Position = new Vector3(0f, 30f, -20f);
        m_Orbit = camera.AddComponent<OrbitCamera>();
        m_Orbit.MaxDistance = 80f;
        m_Helper = camera.AddComponent<TBOrbitHelper>();
        // The third value is the battle distance, the 20 the tests look for.
        m_Helper.战斗视角 = new CameraData(40f, -45f, 20f);
        m_Controller = BattleSceneBehaviour.Instance;
        var map = GameFramwork.Map.Instance;
        var tile = map.GridInfos[2, 5];
        tile.TriggerInfo.Init(null, new MapEvent { Sid = 3, Type = (int)MapEventTypeEnum.NormalBattle });
        map.m_EventGridInfos.Enqueue(tile);
        BattleSceneBehaviour.m_InLevel = true;
        m_Boy = Character<PlayerBehaviour>("Boy", Vector3.Zero);
        m_Boy.SetBattlePlayer();
        m_Girl = Character<GirlBehaviour>("Girl", new Vector3(3f, 0f, 0f));
        m_Girl.SetBattlePlayer();
        m_Helper.SetTarget(Pivot(m_Boy), false);
        // This is the exploring distance that must return after battle, so it is set after the
        // target, whose arrival brings settings of its own.
        m_Orbit.IdealDistance = 44f;
        m_Orbit.Apply();
        // A monster keeps the battle going.
        var monster = new SceneObject("Wolf", Host.World).AddComponent<FightBehaviour>();
        monster.Init(new Monster { Sid = 1 }, BattleCamp.Defender);
        BattleSceneBehaviour.Defenders.Add(monster);
        Host.RunFrames(2);
    }

    /// <summary>
    /// The camera follows a child object, not the fighter itself; Pivot finds that child by the
    /// same name.
    /// </summary>
    private T Character<T>(string name, Vector3 position) where T : AttackerBehaviour, new()
    {
        var obj = new SceneObject(name, Host.World);
        obj.Transform.Position = position;
        var adapter = new SceneObject("OrbitAdapter", Host.World);
        adapter.Transform.SetParent(obj.Transform, false);
        // The orbit takes its distance limits from the target it arrives at, so this one has to
        // leave room for the exploring distance of 44.
        adapter.AddComponent<TBOrbitAdapter>().maxDistance = 80f;
        var fighter = obj.AddComponent<T>();
        fighter.Init(new Monster { Sid = 1 }, BattleCamp.Attacker);
        return fighter;
    }

    /// <summary>
    /// A child under another name would make this null, as the lookup goes by name alone.
    /// </summary>
    private static Transform Pivot(AttackerBehaviour who) => who.Transform.Find("OrbitAdapter")!;

    [Fact]
    public void ABattleTakesTheBoysBattleViewAndTheBoyDownHandsItToTheGirl()
    {
        m_Controller.EnterBattle();
        Assert.True(m_Helper.m_IsInBattle); // told by the boy
        Assert.True(m_Helper.m_IsBattleScene);
        Assert.Equal(Pivot(m_Boy), m_Orbit.Target);
        Assert.Equal(20f, m_Orbit.Distance); // at once

        m_Boy.m_HPAttribute!.SetCurLife(KwInt.Zero);
        // Called by hand because no frame runs here that could notice the boy's death.
        m_Controller.CheckTwoCharacterState();
        Assert.Equal(BattleCameraViewEnum.Girl, GMSetting.BattleCameraView);
        Assert.Equal(Pivot(m_Girl), m_Orbit.Target);
        Assert.True(m_Helper.m_IsBattleScene);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeavingBattleGivesTheCameraBackToTheBoyAtItsExploringDistance(bool won)
    {
        m_Controller.EnterBattle();
        // The view is moved to the girl first; otherwise finding it on the boy at the end would
        // prove nothing.
        GMSetting.ChangeBattleCameraView(BattleCameraViewEnum.Girl);
        if (won)
        {
            BattleSceneBehaviour.Defenders.Clear();
            Host.RunFrame(); // won at the end of the frame: the fighters stay in battle until the award is collected
            Assert.True(m_Helper.m_IsBattleScene);
            // After a win this event is what releases the camera, while the other case leaves
            // through ExitBattle with no award to wait for.
            EventManager.MapAwardCollectOver.BroadCastEvent();
        }
        else m_Controller.ExitBattle(false);

        Assert.False(m_Helper.m_IsInBattle);
        Assert.False(m_Helper.m_IsBattleScene);
        Assert.Equal(BattleCameraViewEnum.Player, GMSetting.BattleCameraView);
        Assert.Equal(Pivot(m_Boy), m_Orbit.Target);
        Assert.Equal(44f, m_Orbit.IdealDistance); // eased back to

        // The next battle starts on the boy again.
        BattleSceneBehaviour.Defenders.Add(new SceneObject("Bat", Host.World).AddComponent<FightBehaviour>());
        // The won case emptied the defenders, so the bat gives this battle an opponent again.
        m_Controller.EnterBattle();
        Assert.Equal(Pivot(m_Boy), m_Orbit.Target);
        Assert.Equal(20f, m_Orbit.Distance);
    }

    [Fact]
    public void ABattleEnteredWhileTheBoyIsDownIsSeenFromTheGirl()
    {
        // The boy is down before the battle starts, so the girl has to be chosen on entry, without
        // CheckTwoCharacterState being called.
        m_Boy.m_HPAttribute!.SetCurLife(KwInt.Zero);
        m_Controller.EnterBattle();
        Assert.Equal(Pivot(m_Girl), m_Orbit.Target);
    }
}
