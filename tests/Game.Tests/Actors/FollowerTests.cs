/*
 * Moves the boy, the girl and a pet over a real navigation mesh and checks where they stop and
 * which state they end in. The constructor lays a floor, builds the mesh from it, queues a far
 * event and only then creates and initialises the three actors. Tests set a state or broadcast a
 * button event, then step the host for a few frames or until a condition holds. Map, scene
 * controller and event handlers are shared statics, hence the common test collection.
 */
using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.Actors;

/// <summary>The party on a walkable grid, stepped by the scene controller in a running level.</summary>
[Collection("GameStatics")]
public sealed class FollowerTests : HostedTest
{
    private readonly GameFramwork.Map m_Map;
    private readonly PlayerBehaviour m_Boy;
    private readonly GirlBehaviour m_Girl;
    private readonly FightBehaviour m_Pet;

    public FollowerTests()
    {
        Player.IsGameStart = true;
        _ = BattleSceneBehaviour.Instance;
        m_Map = GameFramwork.Map.Instance;
        // The mesh is built from tagged objects, so the floor must exist before UpdateNavMesh runs
        // or the actors have nothing to walk on. Taking Size as full extents, it covers x from
        // -12.5 to 112.5 and z from -12.5 to 637.5.
        var floor = new SceneObject("Floor", Host.World);
        floor.Transform.Position = new Vector3(50, 0, 312.5f);
        var tag = floor.AddComponent<NavigationSourceTag>();
        tag.Size = new Vector3(125, 0.2f, 650);
        m_Map.m_MeshBuilder!.UpdateNavMesh();
        // An event far along keeps the level running.
        m_Map.m_EventGridInfos.Enqueue(m_Map.GridInfos[2, 20]);
        BattleSceneBehaviour.m_InLevel = true;

        m_Boy = Actor<PlayerBehaviour>("Boy");
        m_Boy.SetBattlePlayer();
        m_Girl = Actor<GirlBehaviour>("Girl");
        m_Girl.SetBattlePlayer();
        m_Pet = Actor<FightBehaviour>("Pet");
        m_Pet.SetBattlePet();
        m_Boy.Init(new Character { Sid = 1 }, BattleCamp.Attacker);
        m_Girl.Init(new Character { Sid = 2 }, BattleCamp.Attacker);
        m_Pet.Init(new Monster { Sid = 3 }, BattleCamp.Attacker);
    }

    /// <summary>
    /// The navigation agent goes on before the fighter component, so the fighter finds it on its
    /// object; the tests read its speed through m_MeshAgent.
    /// </summary>
    private T Actor<T>(string name) where T : FightBehaviour, new()
    {
        var obj = new SceneObject(name, Host.World);
        obj.AddComponent<NavigationAgent>();
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Tests the condition before each frame and returns the number of frames run, so 0 means it
    /// held from the start. The limit turns an actor that is stuck into a failed test instead of an
    /// endless loop. The return after Assert.Fail only satisfies the compiler.
    /// </summary>
    private int RunUntil(Func<bool> done, int frames = 3000)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done()) return i;
            Host.RunFrame();
        }
        Assert.Fail("not reached in " + frames + " frames");
        return frames;
    }

    [Theory]
    [InlineData(MapEventTypeEnum.Felling, 1.5f)]
    [InlineData(MapEventTypeEnum.Mining, 1.5f)]
    [InlineData(MapEventTypeEnum.Collect, 0.5f)]
    public void TheGirlStopsShortOfAWorkingPointAndWalksItsLastStretch(MapEventTypeEnum kind, float reach)
    {
        // The boy stands still, so he sends the girl nowhere else.
        m_Boy.m_AIAttribute!.CanRunAIState = false;
        var tile = m_Map.GridInfos[2, 3];
        tile.TriggerInfo.Init(null, new MapEvent { Sid = 9, Type = (int)kind, AwardCount = 1 });
        var walk = (NormalMoveToEventState)m_Girl.m_AIStateDic[AIStateTypeEnum.NormalMove];
        walk.SetEventGrid(tile, 0);
        Assert.True(m_Girl.SwitchToState(walk));
        var point = walk.EventTriggerPos;
        // Collecting aims at the tile's centre. The other two kinds aim at a point 0.5 away from
        // it, since (0.3, -0.4) has length 0.5.
        Assert.Equal(kind == MapEventTypeEnum.Collect ? tile.CenterPosition : tile.CenterPosition + new Vector3(0.3f, 0, -0.4f), point);

        // Read before the first frame, while she still has her full running speed, so a later drop
        // can be noticed.
        float runSpeed = m_Girl.m_MeshAgent!.Speed;
        bool slowed = false;
        RunUntil(() =>
        {
            // A lower speed counts only while she is still walking and within 4.5 of the point, so
            // a change made by the activity state itself is not taken for the slow last stretch.
            if (m_Girl.CurAIState is NormalMoveToEventState && m_Girl.DistanceTo(point) <= 4.5f && m_Girl.m_MeshAgent.Speed < runSpeed) slowed = true;
            return m_Girl.CurAIState is GirlEventState;
        });
        float distance = m_Girl.DistanceTo(point);
        // The state changes on the first frame within reach, so she may already be a little
        // closer. For felling the accepted band is 1.1 to 1.5, for collecting 0.1 to 0.5.
        Assert.InRange(distance, reach - 0.4f, reach);
        Assert.Equal(kind != MapEventTypeEnum.Collect, slowed);
    }

    [Fact]
    public void ThePetTrailsTheBoyAndRestsBehindHimOnceHeStops()
    {
        m_Boy.SwitchToState(new PlayerMoveToGirlState());
        m_Boy.SetDestination(new Vector3(60, 0, 80));
        m_Boy.RestartMove(true);
        // Either sign of arrival ends the run, because the agent may halt slightly off the target.
        // The pet must still be following at that moment, as the next assertion checks.
        RunUntil(() => !m_Boy.IsMove || Vector3.Distance(m_Boy.Transform.Position, new Vector3(60, 0, 80)) < 0.6f);
        Assert.IsType<PetMoveToPlayerState>(m_Pet.CurAIState);
        RunUntil(() => m_Pet.CurAIState is PetNormalIdleState);
        var offset = Setting.PetOffsetFromThePlayer;
        // Turns the offset from the boy's own axes into world space, leaving out its height. It is
        // computed after the pet has come to rest, so it uses the boy's final position and facing.
        var follow = m_Boy.Transform.Position + offset.X * m_Boy.Transform.Right + offset.Z * m_Boy.Transform.Forward;
        Assert.True(m_Pet.DistanceTo(follow) < 0.7f);
    }

    [Fact]
    public void ATapObjectGoneBeforeArrivalSendsTheActorBackToItsWalk()
    {
        var controller = BattleSceneBehaviour.Instance;
        var mushroom = new SceneObject("mushroom_01", Host.World);
        mushroom.Transform.Position = new Vector3(40, 0, 30);
        // The click state takes its target from the controller, so the object has to be set before
        // the switch.
        controller.BoyClickObj = mushroom;
        Assert.True(m_Boy.SwitchToState(AIStateTypeEnum.MoveToClick));
        Host.RunFrames(2);
        Assert.IsType<NormalClickToCollectState>(m_Boy.CurAIState);
        // Deactivating stands for the object vanishing while the boy is on his way; he must drop
        // the target within two frames.
        mushroom.SetActive(false);
        Host.RunFrames(2);
        Assert.IsType<NormalMoveToEventState>(m_Boy.CurAIState);
    }

    [Fact]
    public void APlayerEventButtonBeyondTheTilesOnlyChangesTheRememberedKind()
    {
        var walk = (NormalMoveToEventState)m_Boy.m_AIStateDic[AIStateTypeEnum.NormalMove];
        walk.SetEventGrid(m_Map.GridInfos[2, 20], 0);
        m_Boy.SwitchToState(walk);
        // Index 4 lies beyond the player event tiles, so there is no tile to walk to.
        EventManager.MoveToPlayerControlEvenPos.BroadCastEvent(AIStateTypeEnum.PlayerFishing, 4);
        Assert.Equal(AIStateTypeEnum.PlayerFishing, walk.m_playerEvent);
        Assert.False(walk.m_MoveToPlayerEvent);
        // The walk has given up the tile set above, yet it must survive three more frames without
        // one and remain the boy's state.
        Assert.Null(walk.m_TargetGridInfo);
        Host.RunFrames(3);
        Assert.Same(walk, m_Boy.CurAIState);
    }

    [Fact]
    public void AFishingButtonSendsTheBoyToHisSpotAndMakesItsTileTheMapsPlayerEvent()
    {
        // Has to come before the broadcast, which gives the map its player event. Until then the
        // query answers null and logs a message instead of throwing.
        Assert.Null(m_Map.GetPlayerMinerals());
        Assert.Contains("m_CurInfo is null in function GetPlayerMinerals", Messages(Engine.Diagnostics.LogSeverity.Normal));
        var pond = new SceneObject("Pond", Host.World);
        var spots = new SceneObject("Spots", Host.World);
        // The controller sits on a child of the pond while the tile's model is the pond itself, so
        // the spots are found only if the search goes below the model's root.
        spots.Transform.SetParent(pond.Transform, false);
        var fishing = spots.AddComponent<PlayerFishingController>();
        fishing.PlayerPosition = Spot(pond, new Vector3(40, 0, 20));
        fishing.GirlPosition = Spot(pond, new Vector3(42, 0, 20));
        fishing.FishingTarget = Spot(pond, new Vector3(40, 0, 26));
        var tile = m_Map.GridInfos[1, 1];
        tile.SetModel(pond.AddComponent<Returnable>());
        m_Map.PlayerEventGrids = new List<GridInfo> { tile };

        var walk = (NormalMoveToEventState)m_Boy.m_AIStateDic[AIStateTypeEnum.NormalMove];
        walk.SetEventGrid(m_Map.GridInfos[2, 20], 0);
        m_Boy.SwitchToState(walk);
        EventManager.MoveToPlayerControlEvenPos.BroadCastEvent(AIStateTypeEnum.PlayerFishing, 0);

        Assert.True(walk.m_MoveToPlayerEvent);
        // The boy's target is the controller's PlayerPosition, not the centre of the tile.
        Assert.Equal(new Vector3(40, 0, 20), walk.m_TargetPos);
        Assert.Same(tile, m_Map.m_PlayerEventGrid);
        Assert.Equal(new Vector3(40, 0, 26), m_Map.GetFishingTarget());
        Assert.Equal(new Vector3(42, 0, 20), m_Map.GetGirlFishingTarget());
        // The pond has only a fishing controller, so the query for a collecting position falls
        // back to zero.
        Assert.Equal(Vector3.Zero, m_Map.GetCollectPos());
    }

    /// <summary>
    /// Sets the position after the parent, so that attaching the spot cannot move it from the
    /// coordinates the assertions compare with.
    /// </summary>
    private Transform Spot(SceneObject parent, Vector3 position)
    {
        var spot = new SceneObject("Spot", Host.World);
        spot.Transform.SetParent(parent.Transform, false);
        spot.Transform.Position = position;
        return spot.Transform;
    }

    [Fact]
    public void AMonsterWhoseWanderPointCannotBeReachedRestsAtOnce()
    {
        var monster = Actor<FightBehaviour>("Wolf");
        monster.Transform.Position = new Vector3(-500, 0, -500); // off the mesh: no path anywhere
        monster.Init(new Monster { Sid = 4 }, BattleCamp.Defender);
        // The monster is not one of the party set up in the constructor, so the test lists it
        // itself for the scene controller to step.
        BattleSceneBehaviour.OtherBehaviours.Add(monster);
        Host.RunFrames(2);
        var idle = Assert.IsType<MonsterNormalIdleState>(monster.CurAIState);
        Assert.Equal(MonsterNormalIdleState.StateTypeEnum.Idle, idle.m_StateType);
        // A wander offset of 5 to 10 on both x and z gives a distance from about 7.07 to 14.14;
        // the 0.01 allows for rounding.
        Assert.InRange(Vector3.Distance(idle.m_NextPosition, idle.m_OriginPosition), 5 * MathF.Sqrt(2) - 0.01f, 10 * MathF.Sqrt(2) + 0.01f);
    }
}
