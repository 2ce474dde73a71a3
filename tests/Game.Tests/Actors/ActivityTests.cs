/*
 * Runs the boy's and the girl's event states frame by frame and checks when awards fall, when a
 * state ends and which state follows. The constructor readies the static battle state and the boy,
 * queues two tiles and records award and event-over broadcasts in two lists that the tests read. A
 * test then puts an event on the shared tile, hands the tile to a state, switches the actor to it
 * and steps the host. The statics and event handlers are process-wide, so the class belongs to a
 * collection whose tests do not run in parallel.
 */
using Engine.Animation;
using Engine.Core;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.Actors;

/// <summary>
/// The boy's and the girl's activities on a tile without trigger points, on the driven clock (1/30 s a frame):
/// clips of 60 frames (2 s), so a loop lasts 60 steps.
/// </summary>
[Collection("GameStatics")]
public sealed class ActivityTests : HostedTest
{
    private readonly PlayerBehaviour m_Boy;
    private readonly GridInfo m_Tile;
    /// <summary>
    /// Filled by the handler added in the constructor. The time is the world clock's at the
    /// broadcast, so a test can tell the exact frame of an award.
    /// </summary>
    private readonly List<(float Time, bool IsBoy)> m_Awards = new();
    private readonly List<(MapEventTypeEnum Kind, bool Flag)> m_Overs = new();

    public ActivityTests()
    {
        Player.IsGameStart = true;
        var controller = BattleSceneBehaviour.Instance;
        controller.InitAttackerOver = false;
        BattleSceneBehaviour.m_InLevel = true;

        m_Boy = Actor<PlayerBehaviour>("Boy");
        m_Boy.SetBattlePlayer();
        m_Boy.Init(new Character { Sid = 1 }, BattleCamp.Attacker);

        // A second tile keeps the queue from running dry, so the level does not end under the test.
        var map = GameFramwork.Map.Instance;
        m_Tile = map.GridInfos[2, 5];
        map.m_EventGridInfos.Enqueue(m_Tile);
        map.m_EventGridInfos.Enqueue(map.GridInfos[2, 10]);

        EventManager.OnGetMapEventAward.AddEventHandler((_, isBoy) => m_Awards.Add((Host.World.Clock.Time, isBoy)));
        EventManager.OnMapEventOver.AddEventHandler((kind, flag) => m_Overs.Add((kind, flag)));
    }

    /// <summary>
    /// Adds the animator and its controller before the fighter component, so the clips are already
    /// there when the fighter starts to use them.
    /// </summary>
    private T Actor<T>(string name) where T : FightBehaviour, new()
    {
        var obj = new SceneObject(name, Host.World);
        // The clips have no tracks; only their names and length matter. At 30 frames a second, 60
        // frames make the 2 s loop that the step counts in the tests rest on.
        var clips = new[] { "Collect01", "Collect02", "Collect03", "Collect04", "AttackReady", "Run" }
            .Select(n => new AnimationControllerState(n, new AnimationClip(n, 60, true, Array.Empty<AnimationTrack>())))
            .ToArray();
        obj.AddComponent<Animator>().Controller = new AnimationController(name, clips);
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Starts the boy on an activity. The event goes on the tile before the state gets the tile,
    /// and the state has its tile before the boy enters it, so he enters with kind and award count
    /// in place.
    /// </summary>
    private void Work(MapEventTypeEnum kind, int awardCount)
    {
        m_Tile.TriggerInfo.Init(null, new MapEvent { Sid = 7, Type = (int)kind, AwardCount = awardCount });
        // Kinds other than felling and mining fall through to the collect state, so a new kind
        // with a state of its own needs its own arm here.
        var state = (EventState)m_Boy.m_AIStateDic[kind switch
        {
            MapEventTypeEnum.Felling => AIStateTypeEnum.Felling,
            MapEventTypeEnum.Mining => AIStateTypeEnum.Mining,
            _ => AIStateTypeEnum.Collect,
        }];
        state.SetGridInfo(m_Tile, 0);
        Host.RunFrames(2); // the clock's first frame has no length
        m_Boy.SwitchToState(state);
    }

    /// <summary>
    /// The second number is the frame within the 60-frame loop at which the award falls: 26 is
    /// about 0.87 s in, while 60 is the very end of the loop.
    /// </summary>
    [Theory]
    [InlineData(MapEventTypeEnum.Felling, 26)]
    [InlineData(MapEventTypeEnum.Mining, 32)]
    [InlineData(MapEventTypeEnum.Collect, 60)]
    public void EachLoopGivesItsAwardAtItsFrameAndTheLastLoopEndsTheActivity(MapEventTypeEnum kind, int awardFrame)
    {
        Work(kind, 3);
        float start = Host.World.Clock.Time;
        int steps = 0;
        // The limit lies well above the 180 steps expected, so a state that never ends fails the
        // step count below instead of hanging the run.
        while (m_Boy.CurAIState is EventState && steps < 400)
        {
            Host.RunFrame();
            steps++;
        }

        Assert.Equal(3, m_Awards.Count);
        Assert.All(m_Awards, a => Assert.True(a.IsBoy));
        // Mining's second award, for example, is due (60 + 32) / 30, or about 3.07 s, after the
        // start. The last argument compares to three decimals, which absorbs the float error of
        // the summed clock.
        for (int loop = 0; loop < 3; loop++)
            Assert.Equal(start + (loop * 60 + awardFrame) / 30f, m_Awards[loop].Time, 3);
        // Three awards take three loops of 60 steps. Felling too runs its last loop to the end
        // instead of stopping at the award on frame 26.
        Assert.Equal(180, steps);
        Assert.IsType<NormalIdleState>(m_Boy.CurAIState);
        // Felling, mining and peeling end quietly; every other kind says so.
        Assert.Equal((kind, kind == MapEventTypeEnum.Collect), Assert.Single(m_Overs));
    }

    [Fact]
    public void SpeedUpClicksGoToTwoAndThreeAndTheNextLoopStartsAtOne()
    {
        Work(MapEventTypeEnum.Collect, 2);
        var state = (EventState)m_Boy.CurAIState!;
        EventManager.OnClickEventSpeedUP.BroadCastEvent();
        EventManager.OnClickEventSpeedUP.BroadCastEvent();
        // The third click comes when the speed is already 3 and must leave it there.
        EventManager.OnClickEventSpeedUP.BroadCastEvent();
        Assert.Equal(3f, state.m_TimeSpeed);
        Assert.Equal(3f / 30f, state.m_AddTimePerFrame, 5);
        for (int i = 0; i < 20; i++) Host.RunFrame(); // 20 steps of 3/30 s: the first loop's 2 s are over
        Assert.Equal(1f, state.m_TimeSpeed);
        // The award of a collect loop falls at its end, so one finished loop gives one. With two
        // awards asked for, the state is still running and its reset speed can be read.
        Assert.Single(m_Awards);
    }

    [Fact]
    public void TheGirlCollectsOnHerOwnButHerFellingEndsOnlyWhenTheAwardsAreCollected()
    {
        var girl = Actor<GirlBehaviour>("Girl");
        girl.SetBattlePlayer();
        girl.Init(new Character { Sid = 2 }, BattleCamp.Attacker);
        m_Tile.TriggerInfo.Init(null, new MapEvent { Sid = 8, Type = (int)MapEventTypeEnum.Felling, AwardCount = 1 });
        var felling = (GirlEventState)girl.m_AIStateDic[AIStateTypeEnum.Felling];
        felling.SetGridInfo(m_Tile, 0);
        Host.RunFrames(2);
        girl.SwitchToState(felling);
        // 300 frames are 10 s, or five loops, though the event has one award: her felling does not
        // end by counting loops.
        for (int i = 0; i < 300; i++) Host.RunFrame();
        Assert.Same(felling, girl.CurAIState);
        // The broadcast is what releases her; one more frame is run before the state is read.
        EventManager.MapAwardCollectOver.BroadCastEvent();
        Host.RunFrame();
        Assert.IsType<GirlNormalIdleState>(girl.CurAIState);

        m_Tile.TriggerInfo.Init(null, new MapEvent { Sid = 9, Type = (int)MapEventTypeEnum.Collect, AwardCount = 2 });
        var collect = (GirlCollectState)girl.m_AIStateDic[AIStateTypeEnum.Collect];
        collect.SetGridInfo(m_Tile, 0);
        girl.SwitchToState(collect);
        // Two awards need 2 * 60 = 120 steps, so 130 leaves a small margin. The loop also stops as
        // soon as she leaves the state.
        for (int i = 0; i < 130 && girl.CurAIState is GirlCollectState; i++) Host.RunFrame();
        // The list is shared with the boy's awards, so hers are picked out by the flag.
        Assert.Equal(2, m_Awards.Count(a => !a.IsBoy));
        Assert.IsType<GirlNormalIdleState>(girl.CurAIState);
    }

    [Fact]
    public void TheGirlLeavesTheActivitySheAccompaniesWhenThePartyIsSentToAPlayerEvent()
    {
        var girl = Actor<GirlBehaviour>("Girl");
        girl.SetBattlePlayer();
        girl.Init(new Character { Sid = 2 }, BattleCamp.Attacker);
        m_Tile.TriggerInfo.Init(null, new MapEvent { Sid = 8, Type = (int)MapEventTypeEnum.Peeling, AwardCount = 1 });
        var peeling = (GirlEventState)girl.m_AIStateDic[AIStateTypeEnum.Peeling];
        peeling.SetGridInfo(m_Tile, 0);
        Host.RunFrames(2);
        girl.SwitchToState(peeling);
        Host.RunFrame();

        // Without this she would wait for awards nobody collects, and the boy's rest waits for her.
        EventManager.MoveToPlayerControlEvenPos.BroadCastEvent(AIStateTypeEnum.PlayerFelling, 0);
        Host.RunFrame();

        Assert.IsType<GirlNormalIdleState>(girl.CurAIState);
    }

    [Fact]
    public void TheGirlBusyWhenTheBoyIsSentToAPlayerEventFollowsHimThereInsteadOfGoingBackToTheActivity()
    {
        var girl = Actor<GirlBehaviour>("Girl");
        girl.SetBattlePlayer();
        girl.Init(new Character { Sid = 2 }, BattleCamp.Attacker);
        m_Tile.TriggerInfo.Init(null, new MapEvent { Sid = 9, Type = (int)MapEventTypeEnum.Mining, AwardCount = 2 });
        var map = GameFramwork.Map.Instance;
        var eventTile = map.GridInfos[1, 8];
        // The 0 in the broadcast below is an index into this list, so it must be set first for the
        // event to have a tile.
        map.PlayerEventGrids = new List<GridInfo> { eventTile };
        // The boy walks to the activity's next round; she is already at it.
        m_Boy.CurGridInfo = m_Tile;
        var boyWalk = (NormalMoveToEventState)m_Boy.m_AIStateDic[AIStateTypeEnum.NormalMove];
        boyWalk.SetEventGrid(m_Tile, 0);
        // Both actors must be in their activity states before the broadcast: the case under test
        // is a girl already working while the boy is still walking.
        m_Boy.SwitchToState(boyWalk);
        var mining = (GirlEventState)girl.m_AIStateDic[AIStateTypeEnum.Mining];
        mining.SetGridInfo(m_Tile, 0);
        girl.SwitchToState(mining);
        Host.RunFrame();

        EventManager.MoveToPlayerControlEvenPos.BroadCastEvent(AIStateTypeEnum.PlayerFelling, 0);
        Host.RunFrames(3);

        // Back at the mining she would wait for a round the boy does not work, and he, back from felling, for her.
        var follow = Assert.IsType<NormalMoveToEventState>(girl.CurAIState);
        // Walking back to the mining would use the same state class, so the type alone proves
        // little. The flag, the kind and the tile together show that she is bound for the player
        // event.
        Assert.True(follow.m_MoveToPlayerEvent);
        Assert.Equal(AIStateTypeEnum.PlayerFelling, follow.m_playerEvent);
        Assert.Same(eventTile, follow.m_TargetGridInfo);
    }
}
