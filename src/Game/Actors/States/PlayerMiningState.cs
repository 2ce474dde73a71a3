/*
 * Brings the boy, the girl and the pet to their places at the mine, then plays the mining
 * animations on signal. OnUpdate advances the boy and the girl one step at a time through
 * Approach, with the steps kept per instance, and moves the pet by distance alone.
 * ChangeMiningAnima answers the ChangePlayerMiningState signals between OnEnter and OnExit. The
 * static IsEventViewOpen is shared by the instances so that the view is opened once per event.
 */
using System.Numerics;

namespace GameFramwork;

/// <summary>
/// The party mining by the player's hand. On entry everyone runs to their spot by the mine and turns to it (every
/// instance of the state moves all three); the script layer then drives the swings, the awards and the end with
/// <see cref="EventManager.ChangePlayerMiningState"/>.
/// </summary>
public class PlayerMiningState : EventState
{
    /// <summary>Distance from a spot at which a party member has arrived.</summary>
    public const float ArriveDistance = 0.5f;

    /// <summary>Seconds after the pre-mining signal until the girl takes her gathering pose.</summary>
    public const float GirlPoseDelay = 2.7f;

    /// <summary>Set while the mining view is open, so the two party members entering open it once.</summary>
    public static bool IsEventViewOpen;

    /// <summary>
    /// Once true, OnUpdate leaves the pet alone for the rest of the event.
    /// </summary>
    public bool IsPetFinished;
    public GirlMinState m_GirlMinState;
    /// <summary>
    /// The boy goes through the same steps as the girl, hence the same enum.
    /// </summary>
    public GirlMinState m_BoyMinState;
    private IRelease? m_Listener;

    internal static void ResetStatics() => IsEventViewOpen = false;

    public override void OnEnter(FightBehaviour holder)
    {
        m_Holder = holder;
        IsPetFinished = false;
        // Both start again at the first step; left at Finished from an earlier event, they would
        // not walk to the mine.
        m_BoyMinState = GirlMinState.Run;
        m_GirlMinState = GirlMinState.Run;
        EventManager.OnMapPlayerEventStart.BroadCastEvent(MapEventTypeEnum.Mining, true);
        EventManager.OnMapPlayerEventStart.BroadCastEvent(MapEventTypeEnum.Mining, false);
        if (!IsEventViewOpen)
        {
            // Set before the broadcast, so the next member to enter finds it true and does not
            // open the view again.
            IsEventViewOpen = true;
            EventManager.EnterPlayerControlEventView.BroadCastEvent(PlayerEventType.PlayerMining);
        }
        m_Listener?.Release();
        m_Listener = EventManager.ChangePlayerMiningState.Subscribe(ChangeMiningAnima);
    }

    public override AIState? OnUpdate()
    {
        var map = Map.Instance;
        var mine = map.GetMineEventPos();
        // A missing actor or spot leaves the step unchanged, and the approach resumes once both
        // exist.
        m_BoyMinState = Approach(PlayerBehaviour.BattlePlayer, map.GetBoyMinTargetTrans()?.Position, mine, m_BoyMinState, "PreMining");
        m_GirlMinState = Approach(GirlBehaviour.BattlePlayer, map.GetGirlMinTargetTrans()?.Position, mine, m_GirlMinState, "Collect051");
        if (!IsPetFinished) ApproachPet(FightBehaviour.BattlePet, map.GetPetMinTargetTrans()?.Position, mine);
        return this;
    }

    /// <summary>
    /// Takes at most one step per update and returns the step for the next one. An actor 3 away
    /// starts running in the first update, is steered until within 0.5, then turns to the mine, and
    /// takes its pose in the update after the turn is done. Finished falls to the default branch,
    /// so animations started by later signals are not overwritten.
    /// </summary>
    private static GirlMinState Approach(FightBehaviour? actor, Vector3? spot, Vector3 mine, GirlMinState step, string pose)
    {
        if (actor == null || spot is not { } target) return step;
        float distance = Vector3.Distance(actor.Transform.Position, target);
        switch (step)
        {
            case GirlMinState.Run:
                actor.PlayAnimation("Run", true);
                actor.RestartMove(true);
                return GirlMinState.Running;
            case GirlMinState.Running:
                // Sent again on each running update, so a spot that moves is still followed.
                actor.SetDestination(target);
                actor.RotateTo(target, PlayerEventStates.TurnSpeed);
                if (distance > ArriveDistance) return GirlMinState.Running;
                actor.StopMove();
                return GirlMinState.Rotate;
            case GirlMinState.Rotate:
                return actor.RotateTo(mine, PlayerEventStates.TurnSpeed) ? GirlMinState.Idle : GirlMinState.Rotate;
            case GirlMinState.Idle:
                actor.PlayAnimation(pose, true);
                return GirlMinState.Finished;
            default:
                return step;
        }
    }

    /// <summary>
    /// Keeps no step: the distance decides anew each time, so a pet pushed out of range before it
    /// has finished turning runs back.
    /// </summary>
    private void ApproachPet(FightBehaviour? pet, Vector3? spot, Vector3 mine)
    {
        if (pet == null || spot is not { } target) return;
        if (Vector3.Distance(pet.Transform.Position, target) <= ArriveDistance)
        {
            pet.StopMove();
            if (!pet.RotateTo(mine, PlayerEventStates.TurnSpeed)) return;
            // Reached only when the turn is complete, so the switch to AttackReady happens once
            // per entry.
            IsPetFinished = true;
            pet.SwitchToState(AIStateTypeEnum.AttackReady);
            return;
        }
        pet.SetDestination(target);
        pet.RestartMove(true);
        pet.RotateTo(target, PlayerEventStates.TurnSpeed);
    }

    public void ChangeMiningAnima(PMiningState state)
    {
        var boy = PlayerBehaviour.BattlePlayer;
        var girl = GirlBehaviour.BattlePlayer;
        switch (state)
        {
            case PMiningState.PreMining:
                // Before she is finished no pose is scheduled here; her approach ends in the same
                // "Collect051" anyway.
                if (m_GirlMinState != GirlMinState.Finished) break;
                // The girl is looked up when the delay runs out, not when it is set, so a girl
                // gone by then is skipped.
                TimeEventManager.Instance.DelayAction(GirlPoseDelay, () => GirlBehaviour.BattlePlayer?.PlayAnimation("Collect051", true));
                break;
            case PMiningState.Mining:
                boy?.PlayAnimation("Mining", true);
                BGMManager.Instance.PlaySound(Sound.采矿);
                break;
            case PMiningState.GetAward:
                girl?.PlayAnimation("Collect052", true);
                break;
            case PMiningState.FailMining:
                boy?.PlayAnimation("FailMining", true);
                break;
            case PMiningState.End:
                // Idles all three members, whoever holds this instance, since each instance also
                // moved all three.
                PlayerEventStates.PartyToIdle();
                PlayerEventStates.CameraBackToBoy();
                break;
        }
    }

    public override void OnExit()
    {
        // Mining sends the back-to-camp signal before the one that lets other events' buttons
        // show.
        PlayerEventStates.ExitSignals(MapEventTypeEnum.Mining, campFirst: true);
        m_Listener?.Release();
        m_Listener = null;
        // Lets the next mining event open its view again.
        IsEventViewOpen = false;
    }
}
