namespace GameFramwork;

/// <summary>The boy between events: picks the next trigger point of the head event tile, or dequeues it when it is over.</summary>
public class NormalIdleState : NormalState, IDisposable
{
    public bool m_WaitForCollect;
    public bool m_NeedDequeue;
    private IRelease? m_Listener;

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        holder.StopMove();
        holder.PlayAnimation("AttackReady", false);
        // Heard from the first entry on, also while another state is current: the award may be collected then.
        m_Listener ??= EventManager.MapAwardCollectOver.Subscribe(OnMapEventOver);
        m_NeedDequeue = false;
    }

    /// <summary>The state is dropped (the actor's states are made anew, or it goes back to its pool): it stops listening.</summary>
    public void Dispose()
    {
        m_Listener?.Release();
        m_Listener = null;
    }

    public void OnMapEventOver()
    {
        m_WaitForCollect = false;
        m_NeedDequeue = true;
    }

    public override AIState? OnUpdate()
    {
        if (m_WaitForCollect) return this;
        var girl = GirlBehaviour.BattlePlayer;
        if (girl != null && girl.CurAIState is GirlEventState)
        {
            if (girl.CurAIState is not GirlCollectState) CheerBoth();
            return this;
        }
        var boy = (PlayerBehaviour)m_Holder;
        var map = Map.Instance;
        var tile = map.GetNextEventGridInfo();
        if (!ReferenceEquals(tile, boy.CurGridInfo))
        {
            boy.CurGridInfo = tile;
            girl?.SwitchToState(AIStateTypeEnum.NormalIdle);
        }
        if (tile is null) return this;
        int index = tile.GetTriggerIndex(boy.Transform.Position, true);
        if (index >= 0)
        {
            if (boy.GetAIState(AIStateTypeEnum.NormalMove) is NormalMoveToEventState move)
            {
                move.SetEventGrid(tile, index);
                tile.SetTriggerIndex(index);
                return move;
            }
            return this;
        }
        if (!m_NeedDequeue && tile.MapEvent?.EventType == MapEventTypeEnum.Collect)
        {
            EventManager.OnGetAwardGirlAction.BroadCastEvent();
            CheerBoth();
            m_WaitForCollect = true;
        }
        else if (tile.TriggerInfo.CheckEventOver())
        {
            map.DequeueEvent();
        }
        return this;
    }
}
