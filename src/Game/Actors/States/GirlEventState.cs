namespace GameFramwork;

/// <summary>The girl on an activity: she accompanies the boy until the script layer reports the awards collected.</summary>
public abstract class GirlEventState : NormalState
{
    public GridInfo? m_GridInfo;
    public MapEvent? m_MapEvent;
    public int m_EventType;
    public float m_AddTimePerFrame;
    public int m_TriggerIndex;
    public bool m_IsOver;
    private IRelease? m_CollectOver;
    private IRelease? m_AwardAction;
    private IRelease? m_PlayerEvent;

    public void SetGridInfo(GridInfo grid, int triggerIndex)
    {
        m_GridInfo = grid;
        m_TriggerIndex = triggerIndex;
        m_MapEvent = grid.MapEvent;
        m_EventType = m_MapEvent?.Type ?? 0;
    }

    protected MapEventTypeEnum Kind => (MapEventTypeEnum)m_EventType;

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        holder.PlayAnimation("AttackReady", true);
        m_AddTimePerFrame = BattleSceneBehaviour.FixedDeltaTime;
        m_IsOver = false;
        EventManager.OnMapEventStart.BroadCastEvent(Kind, false);
        m_CollectOver = EventManager.MapAwardCollectOver.Subscribe(OnMapEventOver);
        m_AwardAction = EventManager.OnGetAwardGirlAction.Subscribe(OnGetAwardGirlAction);
        // The player sends the party to a player event while she still accompanies an activity the boy has left:
        // the awards she waits for will not be collected, and the boy waits for her, so she ends her part now.
        m_PlayerEvent = EventManager.MoveToPlayerControlEvenPos.Subscribe((_, _) => m_IsOver = true);
    }

    public override AIState? OnUpdate() => m_IsOver ? m_Holder.GetAIState(AIStateTypeEnum.NormalIdle) ?? this : this;

    public void OnMapEventOver() => m_IsOver = true;

    public void OnGetAwardGirlAction()
    {
        if (this is GirlCollectState && Map.Instance.GetNextEventGridInfo() is { } next &&
            next.GetTriggerIndex(m_Holder.Transform.Position, false) >= 0) return;
        var boy = PlayerBehaviour.BattlePlayer;
        if (boy != null) m_Holder.RotateTo(boy.Transform.Position, DefaultTurnSpeed);
        m_Holder.PlayAnimation("Collect02", false);
    }

    public override void OnExit()
    {
        m_CollectOver?.Release();
        m_AwardAction?.Release();
        m_PlayerEvent?.Release();
        m_CollectOver = m_AwardAction = m_PlayerEvent = null;
    }
}
