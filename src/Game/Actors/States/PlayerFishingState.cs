using System.Numerics;
using Engine.Animation;

namespace GameFramwork;

/// <summary>
/// The boy fishing by the player's hand: the cast, the bite and the struggle while the player plays the catch bar,
/// the catch, and the end; driven by the script layer with <see cref="EventManager.PlayFishingAnimation"/>. The rod's
/// animator follows every step through its "State" parameter.
/// </summary>
public class PlayerFishingState : EventState
{
    /// <summary>Seconds from the cast until the fish bites.</summary>
    public const float CastTime = 2.0f;

    public FishMapEventParams? m_FishMapEventParams;
    public PlayerBehaviour? m_Player;
    public GirlBehaviour? m_Girl;
    public Animator? m_EventWeaponAnimator;
    public Vector3 m_Dir;
    private IRelease? m_Listener;

    public override void OnEnter(FightBehaviour holder)
    {
        m_Holder = holder;
        m_Dir = Map.Instance.GetFishingTarget();
        m_Player = holder as PlayerBehaviour;
        m_Girl = holder as GirlBehaviour;
        if (m_Player != null) EventManager.OnMapPlayerEventStart.BroadCastEvent(MapEventTypeEnum.Fishing, true);
        EventManager.OnMapPlayerEventStart.BroadCastEvent(MapEventTypeEnum.Fishing, false);
        m_Listener?.Release();
        m_Listener = EventManager.PlayFishingAnimation.Subscribe(SetEventState);
        m_EventWeaponAnimator = null;
        if (m_Player != null)
        {
            EventManager.EnterPlayerControlEventView.BroadCastEvent(PlayerEventType.PlayerFishing);
            m_EventWeaponAnimator = m_Player.GetCacheEventWeapon()?.GetComponentInChildren<Animator>(includeInactive: true);
        }
        SetEventState(StateTypeEnum.Start);
    }

    public void SetEventState(StateTypeEnum s)
    {
        var boy = PlayerBehaviour.BattlePlayer;
        var girl = GirlBehaviour.BattlePlayer;
        switch (s)
        {
            case StateTypeEnum.Start:
                boy?.PlayAnimation("Collect051", false);
                girl?.PlayAnimation("Collect051", true);
                if (m_Player != null)
                {
                    BGMManager.Instance.PlaySound(Sound.钓鱼挥杆);
                    // The bite only comes to a line still out: after the end it would start the struggle's loop
                    // again with nobody left to stop it.
                    TimeEventManager.Instance.DelayAction(CastTime, () =>
                    {
                        if (ReferenceEquals(m_Holder.CurAIState, this)) SetEventState(StateTypeEnum.Fishing);
                    });
                }
                break;
            case StateTypeEnum.Fishing:
                boy?.PlayAnimation("Collect052", false);
                BGMManager.Instance.PlaySoundLoop(Sound.钓鱼拉扯);
                BGMManager.Instance.PlaySound(Sound.钓鱼上钩);
                break;
            case StateTypeEnum.Over:
                boy?.PlayAnimation("Collect053", false);
                girl?.PlayAnimation("Collect052", true);
                if (m_Player != null)
                {
                    BGMManager.Instance.StopSoundLoop(Sound.钓鱼拉扯);
                    BGMManager.Instance.PlaySound(Sound.钓鱼出水);
                }
                break;
            case StateTypeEnum.End:
                PlayerEventStates.ToIdle(boy);
                PlayerEventStates.ToIdle(girl);
                if (m_Player != null)
                {
                    PlayerEventStates.ToIdle(FightBehaviour.BattlePet);
                    PlayerEventStates.CameraBackToBoy();
                }
                break;
        }
        if (m_EventWeaponAnimator != null) m_EventWeaponAnimator.SetInteger("State", (int)s);
    }

    public override AIState? OnUpdate()
    {
        PlayerBehaviour.BattlePlayer?.RotateTo(m_Dir, PlayerEventStates.TurnSpeed);
        GirlBehaviour.BattlePlayer?.RotateTo(m_Dir, PlayerEventStates.TurnSpeed);
        return this;
    }

    public override void OnExit()
    {
        if (m_Player != null) BGMManager.Instance.StopSoundLoop(Sound.钓鱼拉扯);
        PlayerEventStates.ExitSignals(MapEventTypeEnum.Fishing);
        m_Listener?.Release();
        m_Listener = null;
    }
}
