namespace GameFramwork;

/// <summary>The girl between events: heads for her own point on the boy's tile.</summary>
public class GirlNormalIdleState : GirlNormalState
{
    private IRelease? m_AwardAction;
    private IRelease? m_CollectOver;

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        holder.StopMove();
        holder.PlayAnimation("AttackReady", false);
        m_AwardAction = EventManager.OnGetAwardGirlAction.Subscribe(OnGetAwardGirlAction);
        m_CollectOver = EventManager.MapAwardCollectOver.Subscribe(OnMapEventOver);
    }

    public override void OnExit()
    {
        m_AwardAction?.Release();
        m_CollectOver?.Release();
        m_AwardAction = m_CollectOver = null;
    }

    public override AIState? OnUpdate()
    {
        if (FollowToPlayerEvent() is { } follow) return follow;
        var tile = PlayerBehaviour.BattlePlayer?.CurGridInfo;
        if (tile is null) return this;
        int index = tile.GetTriggerIndex(m_Holder.Transform.Position, false);
        if (index < 0 || m_Holder.GetAIState(AIStateTypeEnum.NormalMove) is not NormalMoveToEventState move) return this;
        move.SetEventGrid(tile, index);
        if (tile.MapEvent?.EventType == MapEventTypeEnum.Collect) tile.SetTriggerIndex(index);
        return move;
    }

    /// <summary>
    /// The boy was sent to a player event while she was busy with something else (an activity she accompanied, her
    /// rest): she follows him to its tile rather than going back to the activity he left, where she would wait for
    /// a round he does not work and he, once back, for her.
    /// </summary>
    private AIState? FollowToPlayerEvent()
    {
        var boy = PlayerBehaviour.BattlePlayer;
        if (boy?.CurAIState is not NormalMoveToEventState { m_MoveToPlayerEvent: true } boyWalk ||
            boyWalk.m_TargetGridInfo is not { } target) return null;
        int index = Map.Instance.PlayerEventGrids.IndexOf(target);
        if (index < 0 || m_Holder.GetAIState(AIStateTypeEnum.NormalMove) is not NormalMoveToEventState walk) return null;
        if (!m_Holder.SwitchToState(walk)) return null;
        walk.MoveToPlayerEvent(boyWalk.m_playerEvent, index);
        return walk;
    }

    public void OnGetAwardGirlAction()
    {
        var boy = PlayerBehaviour.BattlePlayer;
        if (boy != null) m_Holder.RotateTo(boy.Transform.Position, DefaultTurnSpeed);
        m_Holder.PlayAnimation("Collect02", false);
    }

    public void OnMapEventOver() => m_Holder.PlayAnimation("AttackReady", false);
}
