namespace GameFramwork;

/// <summary>
/// The party gathering fruit by the player's taps: the party is hidden while the player taps the fruit, and comes
/// back when the script layer says the gathering is over (<see cref="EventManager.PlayCollectAnimation"/> true).
/// </summary>
public class PlayerCollectState : EventState, IDisposable
{
    private IRelease? m_Listener;

    public override void OnEnter(FightBehaviour holder)
    {
        m_Holder = holder;
        EventManager.EnterPlayerControlEventView.BroadCastEvent(PlayerEventType.PlayerCollect);
        EventManager.OnMapPlayerEventStart.BroadCastEvent(MapEventTypeEnum.Collect, false);
        EventManager.OnMapPlayerEventStart.BroadCastEvent(MapEventTypeEnum.Collect, true);
        var boy = PlayerBehaviour.BattlePlayer;
        var girl = GirlBehaviour.BattlePlayer;
        var pet = FightBehaviour.BattlePet;
        boy?.PlayAnimation("Collect01", true);
        girl?.PlayAnimation("Collect01", true);
        // Heard from the first entry on, for good: the end signal may come while another state is current.
        m_Listener ??= EventManager.PlayCollectAnimation.Subscribe(SetAnimationState);
        boy?.SetVisible(false);
        girl?.SetVisible(false);
        pet?.SetVisible(false);
    }

    public override AIState? OnUpdate() => this;

    /// <summary>The state is dropped (the actor's states are made anew at every level start): it stops listening.</summary>
    public void Dispose()
    {
        m_Listener?.Release();
        m_Listener = null;
    }

    public void SetAnimationState(bool isEnd)
    {
        if (!isEnd) return;
        var boy = PlayerBehaviour.BattlePlayer;
        var girl = GirlBehaviour.BattlePlayer;
        var pet = FightBehaviour.BattlePet;
        boy?.SetVisible(true);
        girl?.SetVisible(true);
        pet?.SetVisible(true);
        PlayerEventStates.PartyToIdle();
        var exit = Map.Instance.GetCollectCameraTarget(CollectCameraArchorState.ExitEvent);
        if (exit != null) TBOrbitHelper.Instance?.SetTarget(exit.Transform, false);
        PlayerEventStates.CameraBackToBoy();
    }

    public override void OnExit() => PlayerEventStates.ExitSignals(MapEventTypeEnum.Collect);
}
