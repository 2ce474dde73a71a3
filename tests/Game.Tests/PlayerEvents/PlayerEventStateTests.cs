/*
 * Drives the boy, girl and pet through mining, collecting, felling and fishing in a hosted level
 * and checks the states, clips and signals that result. xUnit builds a new instance for each test,
 * so the constructor sets up the floor, navigation mesh and actors every time and the signal list
 * starts empty. A test enters a state through Enter, broadcasts on the static EventManager events,
 * and lets world time pass with RunFor where a clip or timer needs it. Events and player flags are
 * static, so the class shares a collection with the others that touch them and does not run in
 * parallel with those.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.PlayerEvents;

/// <summary>The party's player-event states driven by the script layer's signals, in a running level.</summary>
[Collection("GameStatics")]
public sealed class PlayerEventStateTests : HostedTest
{
    /// <summary>
    /// Each actor's controller gets a state for every one of these names, and Clip is compared with
    /// them; a clip that a test expects must be listed here.
    /// </summary>
    private static readonly string[] s_Clips =
    {
        "AttackReady", "Run", "Idle", "Collect01", "Collect051", "Collect052", "Collect053", "FellingIdle", "Felling0",
        "Felling1", "Felling2", "PreMining", "Mining", "FailMining",
    };

    private readonly PlayerBehaviour m_Boy;
    private readonly GirlBehaviour m_Girl;
    private readonly FightBehaviour m_Pet;
    /// <summary>
    /// Keeps the signals as text in the order of their broadcast, so a test can check order and
    /// number together.
    /// </summary>
    private readonly List<string> m_Signals = new();

    public PlayerEventStateTests()
    {
        Player.IsGameStart = true;
        // Read only for the effect of the access; the value itself is not needed.
        _ = BattleSceneBehaviour.Instance;
        var map = GameFramwork.Map.Instance;
        var floor = new SceneObject("Floor", Host.World);
        // Taken about its centre, the 125 by 650 floor spans x from -12.5 to 112.5 and z from
        // -12.5 to 637.5, so actors at z 40 stand well inside it.
        floor.Transform.Position = new Vector3(50, 0, 312.5f);
        floor.AddComponent<NavigationSourceTag>().Size = new Vector3(125, 0.2f, 650);
        // The mesh is updated after the floor is tagged and before any actor with a navigation
        // agent is made.
        map.m_MeshBuilder!.UpdateNavMesh();
        map.m_EventGridInfos.Enqueue(map.GridInfos[2, 20]);
        BattleSceneBehaviour.m_InLevel = true;

        // All three actors are created and given their battle roles before the first Init runs,
        // because one member's event state also acts on the other two.
        m_Boy = Actor<PlayerBehaviour>("Boy", new Vector3(50, 0, 40));
        m_Boy.SetBattlePlayer();
        m_Girl = Actor<GirlBehaviour>("Girl", new Vector3(52, 0, 40));
        m_Girl.SetBattlePlayer();
        m_Pet = Actor<FightBehaviour>("Pet", new Vector3(48, 0, 40));
        m_Pet.SetBattlePet();
        m_Boy.Init(new Character { Sid = 1 }, BattleCamp.Attacker);
        m_Girl.Init(new Character { Sid = 2 }, BattleCamp.Attacker);
        m_Pet.Init(new Monster { Sid = 3 }, BattleCamp.Attacker);

        // The handlers are added after the Init calls, so only later signals are kept. Tests
        // compare the list from its first entry, so the two frames below must add nothing to it.
        EventManager.EnterPlayerControlEventView.AddEventHandler(kind => m_Signals.Add("view " + kind));
        EventManager.OnMapPlayerEventOver.AddEventHandler((kind, isPlayer) => m_Signals.Add($"over {kind} {isPlayer}"));
        EventManager.OnOthertPlayerEventEnter.AddEventHandler(state => m_Signals.Add("others " + state));
        EventManager.IsBackCampAfterEvent.AddEventHandler((_, _) => m_Signals.Add("camp"));
        Host.RunFrames(2);
    }

    /// <summary>
    /// Adds the agent and the animator before T, so both are already on the object when the
    /// behaviour arrives. The clips have no tracks, since only the name of the current state is
    /// checked.
    /// </summary>
    private T Actor<T>(string name, Vector3 at) where T : FightBehaviour, new()
    {
        var obj = new SceneObject(name, Host.World);
        obj.Transform.Position = at;
        obj.AddComponent<NavigationAgent>();
        var states = s_Clips.Select(n => new AnimationControllerState(n, new AnimationClip(n, 60, true, Array.Empty<AnimationTrack>()))).ToArray();
        obj.AddComponent<Animator>().Controller = new AnimationController(name, states);
        return obj.AddComponent<T>();
    }

    private static string? Clip(FightBehaviour actor) => actor.GetComponent<Animator>()!.CurrentStateName;

    /// <summary>
    /// Looks the state up at each call, so after another Init it takes what the dictionary then
    /// holds. A refused switch fails the test here.
    /// </summary>
    private void Enter(FightBehaviour actor, AIStateTypeEnum type) => Assert.True(actor.SwitchToState(actor.m_AIStateDic[type]));

    /// <summary>
    /// Runs whole frames until the world clock reaches the end time, so it can overshoot by part of
    /// a frame; checks near a time limit need a margin.
    /// </summary>
    private void RunFor(float seconds)
    {
        float end = Host.World.Clock.Time + seconds;
        Host.RunUntil(() => Host.World.Clock.Time >= end);
    }

    [Fact]
    public void BothMembersMiningOpenTheViewOnceAndTheNextMiningOpensItAgain()
    {
        Enter(m_Boy, AIStateTypeEnum.PlayerMining);
        Enter(m_Girl, AIStateTypeEnum.PlayerMining);
        // The girl's entry adds no second view signal to the boy's.
        Assert.Equal(new[] { "view PlayerMining" }, m_Signals);

        // No frame runs between this broadcast and the checks, so the whole party must change
        // state inside the broadcast.
        EventManager.ChangePlayerMiningState.BroadCastEvent(PMiningState.End);
        Assert.IsType<NormalIdleState>(m_Boy.CurAIState);
        Assert.IsType<GirlNormalIdleState>(m_Girl.CurAIState);
        Assert.IsType<PetNormalIdleState>(m_Pet.CurAIState);
        // Mining says it is back at camp before the other buttons may show.
        Assert.Equal(new[] { "over Mining False", "over Mining True", "camp", "others True" }, m_Signals.Skip(1).Take(4));

        // With the list emptied, a single view signal shows that the end of the last mining lets
        // the view open again.
        m_Signals.Clear();
        Enter(m_Boy, AIStateTypeEnum.PlayerMining);
        Assert.Equal(new[] { "view PlayerMining" }, m_Signals);
    }

    [Fact]
    public void APreMiningSignalBeforeTheGirlHasReachedHerSpotDoesNothing()
    {
        Enter(m_Boy, AIStateTypeEnum.PlayerMining);
        var mining = (PlayerMiningState)m_Boy.CurAIState!;
        EventManager.ChangePlayerMiningState.BroadCastEvent(PMiningState.PreMining);
        RunFor(3f);
        Assert.NotEqual(GirlMinState.Finished, mining.m_GirlMinState);
        Assert.NotEqual("Collect051", Clip(m_Girl));

        // The state still answers a Mining signal, so the early one was passed over without
        // blocking it.
        EventManager.ChangePlayerMiningState.BroadCastEvent(PMiningState.Mining);
        RunFor(0.1f);
        Assert.Equal("Mining", Clip(m_Boy));
    }

    [Fact]
    public void CollectingHidesTheWholePartyUntilTheEndSignal()
    {
        Enter(m_Boy, AIStateTypeEnum.PlayerCollect);
        Assert.Equal("view PlayerCollect", m_Signals[0]);
        // The negated "or" passes only if all three are inactive.
        Assert.False(m_Boy.SceneObject.ActiveSelf || m_Girl.SceneObject.ActiveSelf || m_Pet.SceneObject.ActiveSelf);
        RunFor(1f);
        // The argument false leaves the party hidden and in its state; only true ends the
        // collecting.
        EventManager.PlayCollectAnimation.BroadCastEvent(false);
        Assert.False(m_Boy.SceneObject.ActiveSelf);

        EventManager.PlayCollectAnimation.BroadCastEvent(true);
        Assert.True(m_Boy.SceneObject.ActiveSelf && m_Girl.SceneObject.ActiveSelf && m_Pet.SceneObject.ActiveSelf);
        Assert.IsType<NormalIdleState>(m_Boy.CurAIState);
        // The order of the last two is the reverse of mining's. Everything after the view signal
        // is compared, so an extra signal fails too.
        Assert.Equal(new[] { "over Collect False", "over Collect True", "others True", "camp" }, m_Signals.Skip(1));
    }

    [Fact]
    public void TheCollectStatesOfEarlierLevelsStopListeningWhenTheStatesAreMadeAnew()
    {
        Enter(m_Boy, AIStateTypeEnum.PlayerCollect);
        // The baseline includes the first state's listening. If each of the three rebuilds left
        // one old handler behind, the count would end 3 higher.
        int listening = EventManager.PlayCollectAnimation.HandlerCount;
        for (int level = 0; level < 3; level++)
        {
            m_Boy.Init(new Character { Sid = 1 }, BattleCamp.Attacker);
            Enter(m_Boy, AIStateTypeEnum.PlayerCollect);
        }
        Assert.Equal(listening, EventManager.PlayCollectAnimation.HandlerCount);
    }

    [Fact]
    public void AChopPlaysItsNumberedSwingAndTheReadyPoseComesBackAfterTheSwing()
    {
        Enter(m_Boy, AIStateTypeEnum.PlayerFelling);
        Enter(m_Girl, AIStateTypeEnum.PlayerFelling);
        Assert.Equal(new[] { "view PlayerFelling" }, m_Signals);
        RunFor(0.1f);
        Assert.Equal("FellingIdle", Clip(m_Boy));

        // The number picks the clip: 2 gives Felling2 for the boy, while the girl plays
        // Collect052.
        EventManager.PlayFellingAnimation.BroadCastEvent(FellingStateTypeEnum.Felling, 2);
        RunFor(0.1f);
        Assert.Equal("Felling2", Clip(m_Boy));
        Assert.Equal("Collect052", Clip(m_Girl));
        RunFor(PlayerFellingState.ChopTime);
        Assert.Equal("FellingIdle", Clip(m_Boy));
        Assert.Equal("Collect051", Clip(m_Girl));

        EventManager.PlayFellingAnimation.BroadCastEvent(FellingStateTypeEnum.End, 0);
        Assert.IsType<NormalIdleState>(m_Boy.CurAIState);
        Assert.IsType<GirlNormalIdleState>(m_Girl.CurAIState);
    }

    [Fact]
    public void TheFishBitesTwoSecondsAfterTheCastAndTheEndSendsThePartyOn()
    {
        Enter(m_Boy, AIStateTypeEnum.PlayerFishing);
        RunFor(0.1f);
        Assert.Equal("Collect051", Clip(m_Boy));
        // Together with the 0.1 s above this stops 0.2 s short of the bite, and the next 0.4 s
        // ends 0.2 s past it: 1.8 s and 2.2 s for a two-second cast.
        RunFor(PlayerFishingState.CastTime - 0.3f);
        Assert.Equal("Collect051", Clip(m_Boy));
        RunFor(0.4f);
        Assert.Equal("Collect052", Clip(m_Boy));

        EventManager.PlayFishingAnimation.BroadCastEvent(StateTypeEnum.Over);
        RunFor(0.1f);
        Assert.Equal("Collect053", Clip(m_Boy));
        EventManager.PlayFishingAnimation.BroadCastEvent(StateTypeEnum.End);
        Assert.IsType<NormalIdleState>(m_Boy.CurAIState);
        Assert.Equal(new[] { "view PlayerFishing", "over Fishing False", "over Fishing True", "others True", "camp" }, m_Signals);
    }

    [Fact]
    public void ALineReeledInBeforeTheBiteGetsNoBiteAfterwards()
    {
        Enter(m_Boy, AIStateTypeEnum.PlayerFishing);
        RunFor(0.5f);
        EventManager.PlayFishingAnimation.BroadCastEvent(StateTypeEnum.End);
        Assert.IsType<NormalIdleState>(m_Boy.CurAIState);
        // Runs a full cast time after the end, 0.5 s beyond the moment of the bite, so a timer
        // left running would have shown itself.
        RunFor(PlayerFishingState.CastTime);
        Assert.NotEqual("Collect052", Clip(m_Boy));
    }
}
