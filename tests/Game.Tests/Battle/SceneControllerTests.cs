/*
 * Drives BattleSceneBehaviour through pausing, battles, deaths and the end of a level, and judges
 * it mainly by the events it broadcasts. The constructor starts the game, queues one map event,
 * marks the level as running and writes the broadcasts into m_Events as short strings. Tests then
 * call the controller directly or run frames, because winning, removals and the end of a level are
 * dealt with in the frame and not in the call that causes them. The order of entries in m_Events
 * matters, since some tests compare the whole list.
 */
using Engine.Core;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.Battle;

/// <summary>The scene controller with a level running on a map that has one event left, driven frame by frame.</summary>
[Collection("GameStatics")]
public sealed class SceneControllerTests : HostedTest
{
    private readonly BattleSceneBehaviour m_Controller;
    private readonly List<string> m_Events = new();

    public SceneControllerTests()
    {
        Player.IsGameStart = true;
        m_Controller = BattleSceneBehaviour.Instance;
        var map = GameFramwork.Map.Instance;
        var tile = map.GridInfos[2, 5];
        tile.TriggerInfo.Init(null, new MapEvent { Sid = 3, Type = (int)MapEventTypeEnum.NormalBattle });
        // The queued event keeps the level alive: with an empty queue outside battle, the next
        // frame ends it as won.
        map.m_EventGridInfos.Enqueue(tile);
        BattleSceneBehaviour.m_InLevel = true;
        EventManager.OnBattleTimeScaleChange.AddEventHandler(() => m_Events.Add("scale"));
        EventManager.OnBattleStateChange.AddEventHandler(b => m_Events.Add("battle " + b));
        EventManager.OnLevelEnd.AddEventHandler(b => m_Events.Add("end " + b));
        EventManager.PlayerDie.AddEventHandler(b => m_Events.Add("die " + b));
        EventManager.OnGetMapEventAward.AddEventHandler((row, boy) => m_Events.Add($"award {row.Sid} {boy}"));
        EventManager.OnDequeueMapEvent.AddEventHandler(k => m_Events.Add("dequeue " + k));
        // Lets the controller run before the test starts, so that FixedTime is already above 0.
        Host.RunFrames(2);
    }

    /// <summary>
    /// The type is a parameter because party members need their own behaviour classes, while a
    /// monster does with the plain one. Init gives the fighter its row and camp.
    /// </summary>
    private FightBehaviour Fighter<T>(string name, BattleCamp camp) where T : FightBehaviour, new()
    {
        var fighter = new SceneObject(name, Host.World).AddComponent<T>();
        fighter.Init(new Monster { Sid = 1 }, camp);
        return fighter;
    }

    [Fact]
    public void PausingFreezesTheClockAndOnlyAChangeIsAnnounced()
    {
        float before = BattleSceneBehaviour.FixedTime;
        Assert.True(before > 0f);
        // Three assignments follow but only two change the value, so two "scale" entries are
        // expected.
        BattleSceneBehaviour.PauseBattle = true;
        BattleSceneBehaviour.PauseBattle = true;
        Host.RunFrames(3);
        Assert.Equal(before, BattleSceneBehaviour.FixedTime);
        Assert.Equal(0f, BattleSceneBehaviour.FixedDeltaTime);
        Assert.Equal(0f, BattleSceneBehaviour.TimeScale);
        BattleSceneBehaviour.PauseBattle = false;
        Host.RunFrame();
        Assert.True(BattleSceneBehaviour.FixedTime > before);
        Assert.Equal(new[] { "scale", "scale" }, m_Events);
    }

    [Fact]
    public void ABattleWithoutDefendersIsWonAtTheEndOfItsFrameAndTheAwardIsCollectedOnce()
    {
        m_Controller.EnterBattle();
        // The second call finds the battle already running and must not announce it again; the
        // list below holds a single "battle True".
        m_Controller.EnterBattle();
        Assert.True(BattleSceneBehaviour.InBattle);
        // With no defender the battle is won within one frame. The award is announced before the
        // battle's end, and the map event stays queued until the award is collected.
        Host.RunFrame();
        Assert.False(BattleSceneBehaviour.InBattle);
        Assert.True(m_Controller.m_WaitForCollect);
        Assert.Equal(new[] { "battle True", "award 3 True", "battle False" }, m_Events);

        EventManager.MapAwardCollectOver.BroadCastEvent();
        // Collecting twice must dequeue only once, or the next map event would be lost without
        // being fought.
        EventManager.MapAwardCollectOver.BroadCastEvent();
        Assert.Single(m_Events, "dequeue NormalBattle");
        // The battle is already over, so leaving it again must stay silent.
        m_Controller.ExitBattle(true);
        Assert.Equal(1, m_Events.Count(e => e == "battle False"));
    }

    [Fact]
    public void ADefenderLeavesTheFightOnlyWhenItsRemovalIsDealtWith()
    {
        var monster = Fighter<FightBehaviour>("Wolf", BattleCamp.Defender);
        // The monster starts among the bystanders; joining the battle list has to take it out of
        // there, or it would stand in both.
        BattleSceneBehaviour.OtherBehaviours.Add(monster);
        m_Controller.AddFightBehaviourToBattleList(monster);
        Assert.Empty(BattleSceneBehaviour.OtherBehaviours);
        m_Controller.EnterBattle();
        // A frame with a living defender shows that the battle goes on, so its later end is caused
        // by the removal.
        Host.RunFrame();
        Assert.True(BattleSceneBehaviour.InBattle);
        // Removal is only noted here. The next frame takes the monster off the list, which then is
        // empty and wins the battle, and passes it on to m_NeedDownMonster.
        BattleSceneBehaviour.RemoveBehaviour(monster);
        Assert.True(BattleSceneBehaviour.InBattle);
        Host.RunFrame();
        Assert.False(BattleSceneBehaviour.InBattle);
        Assert.Contains(monster, BattleSceneBehaviour.m_NeedDownMonster);
    }

    /// <summary>
    /// Both dead loses the level and leaves nobody to revive. One dead makes that member the
    /// NeedCureTarget, but only the boy's death is broadcast; the girl's is silent.
    /// </summary>
    [Theory]
    [InlineData(true, true, "end False", "")]
    [InlineData(true, false, "die True", "Boy")]
    [InlineData(false, true, "", "Girl")]
    [InlineData(false, false, "", "")]
    public void TheDeathOfAPartyMemberLeadsToTheLevelsEndOrToWaitingForRevival(bool boyDead, bool girlDead, string said, string waiting)
    {
        var boy = (PlayerBehaviour)Fighter<PlayerBehaviour>("Boy", BattleCamp.Attacker);
        boy.SetBattlePlayer();
        var girl = (GirlBehaviour)Fighter<GirlBehaviour>("Girl", BattleCamp.Attacker);
        girl.SetBattlePlayer();
        if (boyDead) boy.m_HPAttribute!.SetCurLife(KwInt.Zero);
        if (girlDead) girl.m_HPAttribute!.SetCurLife(KwInt.Zero);
        // Drops what setting up the fighters and their deaths may have logged, so the first entry
        // left comes from the check itself.
        m_Events.Clear();
        m_Controller.CheckTwoCharacterState();
        Assert.Equal(said, m_Events.FirstOrDefault() ?? "");
        Assert.Equal(waiting, m_Controller.NeedCureTarget?.SceneObject.Name ?? "");
    }

    [Fact]
    public void AMemberWhoFellJustBeforeTheWinIsNotYetReportedAndTheCollectedBattleStillLosesTheLevel()
    {
        var boy = (PlayerBehaviour)Fighter<PlayerBehaviour>("Boy", BattleCamp.Attacker);
        boy.SetBattlePlayer();
        var girl = (GirlBehaviour)Fighter<GirlBehaviour>("Girl", BattleCamp.Attacker);
        girl.SetBattlePlayer();
        // The boy is dead before the battle begins, and the win comes in the same frame, so his
        // death is not yet noticed when the frame ends.
        boy.m_HPAttribute!.SetCurLife(KwInt.Zero);
        m_Controller.EnterBattle();
        Host.RunFrame();
        Assert.Null(m_Controller.NeedCureTarget);
        // Collecting the award is what brings the check of the party. The girl still lives, yet
        // the level ends as lost and the boy is the one to revive.
        EventManager.MapAwardCollectOver.BroadCastEvent();
        Assert.Contains("end False", m_Events);
        Assert.Same(boy, m_Controller.NeedCureTarget);
    }

    [Fact]
    public void TheLevelEndsWhenNoEventIsLeftOutsideBattle()
    {
        // Removes the event queued by the constructor, which is all that held the level open.
        GameFramwork.Map.Instance.m_EventGridInfos.Clear();
        Host.RunFrame();
        Assert.Contains("end True", m_Events);
        Assert.False(BattleSceneBehaviour.m_InLevel);
    }
}
