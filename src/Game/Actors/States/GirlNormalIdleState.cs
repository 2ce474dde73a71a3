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
        var tile = PlayerBehaviour.BattlePlayer?.CurGridInfo;
        if (tile is null) return this;
        int index = tile.GetTriggerIndex(m_Holder.Transform.Position, false);
        if (index < 0 || m_Holder.GetAIState(AIStateTypeEnum.NormalMove) is not NormalMoveToEventState move) return this;
        move.SetEventGrid(tile, index);
        if (tile.MapEvent?.EventType == MapEventTypeEnum.Collect) tile.SetTriggerIndex(index);
        return move;
    }

    public void OnGetAwardGirlAction()
    {
        var boy = PlayerBehaviour.BattlePlayer;
        if (boy != null) m_Holder.RotateTo(boy.Transform.Position, DefaultTurnSpeed);
        m_Holder.PlayAnimation("Collect02", false);
    }

    public void OnMapEventOver() => m_Holder.PlayAnimation("AttackReady", false);
}
