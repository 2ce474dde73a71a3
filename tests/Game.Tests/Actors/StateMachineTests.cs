/*
 * Drives one fighter's state machine directly and checks which switches it accepts, what dizziness
 * and death change, and how animation requests and distances behave. The constructor creates and
 * initialises the fighter without stepping it, so a test starts with no current state. Small
 * states that count their entries and exits show whether a switch really took place. Most tests
 * call the machine by hand; the animation test runs a host frame.
 */
using System.Numerics;
using Engine.Core;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.Actors;

/// <summary>A state that counts its entries and exits and may refuse to be left.</summary>
internal sealed class CountingState : AIState
{
    public int Enters;
    public int Exits;
    /// <summary>
    /// While set, CanChangeToState answers no to whatever state is asked for.
    /// </summary>
    public bool Refuse;

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        Enters++;
    }

    public override void OnExit() => Exits++;

    public override bool CanChangeToState(AIState state) => !Refuse;
}

/// <summary>
/// A second class is needed because the machine turns down a switch between two states of the same
/// class, so two CountingState objects could not show an ordinary change.
/// </summary>
internal sealed class OtherCountingState : AIState
{
    public int Enters;

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        Enters++;
    }
}

[Collection("GameStatics")]
public sealed class StateMachineTests : HostedTest
{
    private readonly FightBehaviour m_Actor;
    private readonly AIAttribute m_AI;

    public StateMachineTests()
    {
        m_Actor = new SceneObject("Monster", Host.World).AddComponent<FightBehaviour>();
        m_Actor.Init(new Monster { Sid = 1 }, BattleCamp.Defender);
        // Read after Init, which sets up the fighter's attributes.
        m_AI = m_Actor.m_AIAttribute!;
    }

    [Fact]
    public void TheFirstStepEntersNormalIdleAndEveryActorGetsFreshStatesAtEachInit()
    {
        m_AI.Update();
        Assert.IsType<MonsterNormalIdleState>(m_Actor.CurAIState);
        var first = m_Actor.m_AIStateDic[AIStateTypeEnum.Idle];
        m_Actor.Init(new Monster { Sid = 1 }, BattleCamp.Defender);
        // A second Init drops the current state and builds new state objects, so references kept
        // from before it are stale.
        Assert.Null(m_Actor.CurAIState);
        Assert.NotSame(first, m_Actor.m_AIStateDic[AIStateTypeEnum.Idle]);
        Assert.False(m_Actor.m_AIStateDic.ContainsKey(AIStateTypeEnum.NormalMove));
    }

    [Fact]
    public void SwitchingToTheCurrentStateOrAnotherOfItsClassChangesNothing()
    {
        var a = new CountingState();
        Assert.True(m_AI.SwitchToState(a));
        Assert.False(m_AI.SwitchToState(a));
        // The comparison is by class, not by object: a fresh instance is refused too, and the
        // counters show that the running state was neither left nor entered again.
        Assert.False(m_AI.SwitchToState(new CountingState()));
        Assert.Equal(1, a.Enters);
        Assert.Equal(0, a.Exits);
        Assert.False(m_AI.SwitchToState((AIState?)null));
    }

    [Fact]
    public void AStateThatRefusesKeepsTheActorExceptForDeathAndNothingRunsWhileTheMachineIsOff()
    {
        var refusing = new CountingState { Refuse = true };
        m_AI.SwitchToState(refusing);
        var other = new OtherCountingState();
        Assert.False(m_AI.SwitchToState(other));
        Assert.Equal(0, other.Enters);

        m_AI.CanRunAIState = false;
        // Switching the machine off outranks death. Once it is on again, death gets past the
        // refusal, and the refusing state still receives its OnExit.
        Assert.False(m_Actor.SwitchToState(AIStateTypeEnum.Death));
        m_AI.CanRunAIState = true;
        Assert.True(m_Actor.SwitchToState(AIStateTypeEnum.Death));
        Assert.IsType<DeathState>(m_Actor.CurAIState);
        Assert.Equal(1, refusing.Exits);
    }

    [Fact]
    public void DizzinessFreezesTheStepAndTurnsEveryRequestButDeathIntoDizziness()
    {
        var a = new CountingState();
        m_AI.SwitchToState(a);
        m_Actor.AddBattleBuff(new DizzinessBuff());
        m_AI.Update();
        Assert.Same(a, m_Actor.CurAIState);
        // The lookup itself swaps the requested state for dizziness, so callers that ask by key
        // need no check of their own. Death is exempt, so a dizzy fighter can still die.
        Assert.IsType<DizzinessState>(m_Actor.GetAIState(AIStateTypeEnum.NormalIdle));
        Assert.IsType<DeathState>(m_Actor.GetAIState(AIStateTypeEnum.Death));
    }

    [Fact]
    public void AnUnregisteredKeyIsReportedAndRefused()
    {
        var a = new CountingState();
        m_AI.SwitchToState(a);
        Assert.False(m_Actor.SwitchToState(AIStateTypeEnum.Dodge));
        Assert.Same(a, m_Actor.CurAIState);
        Assert.Contains("FightBehaviour 没有实现 Dodge", Messages(Engine.Diagnostics.LogSeverity.Error));
    }

    [Fact]
    public void OnlyTheLastAnimationRequestOfAFramePlaysAndARepeatOfTheQueuedOneIsIgnored()
    {
        m_Actor.PlayAnimation("Run", false);
        m_Actor.PlayAnimation("Walk", true);
        // Same name as the queued request, so it is dropped whole: the cross-fade flag stays true
        // from the call before.
        m_Actor.PlayAnimation("Walk", false);
        Assert.Equal("Walk", m_Actor.m_NextAnimationName);
        Assert.True(m_Actor.m_CrossFade);
        // An empty name must not clear or replace what is queued.
        m_Actor.PlayAnimation("", false);
        Assert.Equal("Walk", m_Actor.m_NextAnimationName);
        Host.RunFrame();
        Assert.Null(m_Actor.m_NextAnimationName);
    }

    [Fact]
    public void TurningAndDistancesWithoutATarget()
    {
        // The point lies straight ahead, so no turn is left to make and the call reports that at
        // once.
        Assert.True(m_Actor.RotateTo(m_Actor.Transform.Position + m_Actor.Transform.Forward * 3f, 90f));
        Assert.Equal(float.MaxValue, m_Actor.DistanceToTarget());
        Assert.False(m_Actor.TargetInRange());
        Assert.True(m_Actor.TargetIsNullOrDie);
        // Height is ignored: the flat distance to the point is 5, and the result is half a unit
        // less. With the height of 7 counted in, it would be about 8.6 before that deduction.
        Assert.Equal(4.5f, m_Actor.DistanceTo(new Vector3(0, 7, 5)), 3);
    }
}
