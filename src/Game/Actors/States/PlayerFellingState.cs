/*
 * Runs the tree-felling event for the party member that holds it. OnEnter announces the event,
 * subscribes to PlayFellingAnimation and takes the ready pose; from then on SetAnimationState
 * follows the signals while OnUpdate keeps both members turned to the trees. A chop schedules its
 * own return to the ready pose, and End sends the holder and the pet to idle. OnExit signals the
 * end and drops the subscription.
 */
using System.Globalization;
using System.Numerics;

namespace GameFramwork;

/// <summary>
/// The boy felling trees by the player's prompts while the girl gathers the wood. The script layer drives it with
/// <see cref="EventManager.PlayFellingAnimation"/>: a chop (<see cref="FellingStateTypeEnum.Felling"/> with the
/// swing's number), the ready pose, and the end.
/// </summary>
public class PlayerFellingState : EventState
{
    /// <summary>Seconds from a chop until both are back in the ready pose.</summary>
    public const float ChopTime = 1.75f;

    /// <summary>
    /// Set only when the boy holds this state, as m_Girl is only for the girl; the null checks thus
    /// tell whose instance is running.
    /// </summary>
    public PlayerBehaviour? m_Player;
    public GirlBehaviour? m_Girl;
    /// <summary>
    /// A point to face, not a direction: the trees' position, or one just ahead of the holder when
    /// there are none.
    /// </summary>
    public Vector3 m_Dir;
    private IRelease? m_Listener;

    public override void OnEnter(FightBehaviour holder)
    {
        m_Holder = holder;
        m_Player = holder as PlayerBehaviour;
        m_Girl = holder as GirlBehaviour;
        var map = Map.Instance;
        var trees = map.GetTreesTransform();
        m_Dir = trees != null ? trees.Position : holder.Transform.Position + holder.Transform.Forward;
        if (m_Player != null) EventManager.EnterPlayerControlEventView.BroadCastEvent(PlayerEventType.PlayerFelling);
        EventManager.OnMapPlayerEventStart.BroadCastEvent(MapEventTypeEnum.Felling, true);
        EventManager.OnMapPlayerEventStart.BroadCastEvent(MapEventTypeEnum.Felling, false);
        // Drops a subscription left from an earlier entry, so one signal is not handled twice by
        // this instance.
        m_Listener?.Release();
        m_Listener = EventManager.PlayFellingAnimation.Subscribe(SetAnimationState);
        var spot = map.GetFellingPosition();
        // A zero position means no felling spot, and the boy stays where he is.
        if (m_Player != null && spot != Vector3.Zero)
        {
            m_Player.StopMove();
            var agent = m_Player.GetComponent<Engine.Navigation.NavigationAgent>();
            // An enabled agent is moved by Warp; the transform is written directly only when there
            // is no usable agent or the warp fails.
            if (agent is null || !agent.Enabled || !agent.Warp(spot)) m_Player.Transform.Position = spot;
        }
        SetAnimationState(FellingStateTypeEnum.Start, 0);
    }

    public void SetAnimationState(FellingStateTypeEnum state, int index)
    {
        var boy = PlayerBehaviour.BattlePlayer;
        var girl = GirlBehaviour.BattlePlayer;
        switch (state)
        {
            case FellingStateTypeEnum.Felling:
                // The swing's number completes the animation name: index 2 plays "Felling2".
                boy?.PlayAnimation("Felling" + index.ToString(CultureInfo.InvariantCulture), false);
                girl?.PlayAnimation("Collect052", true);
                BGMManager.Instance.PlaySound(Sound.伐木);
                // The return to the ready pose is broadcast rather than called, so an instance
                // that has left the state and released its listener no longer reacts.
                TimeEventManager.Instance.DelayAction(ChopTime, () => EventManager.PlayFellingAnimation.BroadCastEvent(FellingStateTypeEnum.Start, 0));
                break;
            case FellingStateTypeEnum.Start:
                boy?.PlayAnimation("FellingIdle", false);
                girl?.PlayAnimation("Collect051", true);
                break;
            case FellingStateTypeEnum.End:
                // The instance idles only its own holder, so the other member is left to that
                // member's own state.
                if (m_Player != null) PlayerEventStates.ToIdle(m_Player);
                if (m_Girl != null) PlayerEventStates.ToIdle(m_Girl);
                PlayerEventStates.ToIdle(FightBehaviour.BattlePet);
                PlayerEventStates.CameraBackToBoy();
                break;
        }
    }

    public override AIState? OnUpdate()
    {
        PlayerBehaviour.BattlePlayer?.RotateTo(m_Dir, PlayerEventStates.TurnSpeed);
        GirlBehaviour.BattlePlayer?.RotateTo(m_Dir, PlayerEventStates.TurnSpeed);
        return this;
    }

    public override void OnExit()
    {
        EventManager.OnMapPlayerEventOver.BroadCastEvent(MapEventTypeEnum.Felling, false);
        EventManager.OnMapPlayerEventOver.BroadCastEvent(MapEventTypeEnum.Felling, true);
        m_Listener?.Release();
        m_Listener = null;
        FightBehaviour.BattlePet?.SetVisible(true);
        EventManager.OnOthertPlayerEventEnter.BroadCastEvent(true);
        EventManager.IsBackCampAfterEvent.BroadCastEvent(0f, false);
    }
}
