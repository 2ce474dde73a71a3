/*
 * Drives the boy's activity as a repeating animation with a timed award inside each loop.
 * SetGridInfo has to run before OnEnter, because it picks the animation name and event type that
 * OnEnter and InitMapEventParams read. Each OnUpdate then advances the clock in m_MapEventParams,
 * lets CheckGetAward pay out, and lets CheckOver close the loop and choose the next state.
 * Subclasses can replace the parameters, the update and the reaction to a speed change.
 */
namespace GameFramwork;

/// <summary>The boy working an activity: a loop animation that gives one award per loop, <see cref="MapEvent.AwardCount"/> loops long.</summary>
public abstract class EventState : NormalState
{
    public GridInfo? m_GridInfo;
    public MapEvent? m_MapEvent;
    public float m_OriginTimeSpeed = 1f;
    public float m_TimeSpeed = 1f;
    public MapEventParams? m_MapEventParams;
    public float m_GetAwardTime = 0.5f;
    public bool m_IsGetAward;
    public int m_EventType;
    public string m_AnimationName = "";
    public float m_AddTimePerFrame;
    public int m_TriggerIndex;
    private IRelease? m_SpeedUp;

    /// <summary>Steps of frame time summed over many loops drift by a few ulps; a moment counts as reached within this much.</summary>
    protected const float TimeTolerance = 1e-4f;

    public void SetGridInfo(GridInfo grid, int triggerIndex)
    {
        m_GridInfo = grid;
        m_TriggerIndex = triggerIndex;
        m_MapEvent = grid.MapEvent;
        m_EventType = m_MapEvent?.Type ?? 0;
        m_AnimationName = (MapEventTypeEnum)m_EventType switch
        {
            MapEventTypeEnum.Collect => "Collect01",
            MapEventTypeEnum.Fishing => "Collect052",
            MapEventTypeEnum.Felling => "Collect03",
            MapEventTypeEnum.Mining => "Collect04",
            MapEventTypeEnum.Peeling => "Collect02",
            _ => "",
        };
    }

    protected MapEventTypeEnum Kind => (MapEventTypeEnum)m_EventType;

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        holder.PlayAnimation(m_AnimationName, true);
        if (m_AnimationName == "Collect01") BGMManager.Instance.PlaySound("fruitdown");
        InitMapEventParams();
        m_AddTimePerFrame = BattleSceneBehaviour.FixedDeltaTime;
        EventManager.OnMapEventStart.BroadCastEvent(Kind, true);
        if (m_MapEventParams is not null) EventManager.OnMapEventRefresh.BroadCastEvent(m_MapEventParams);
        m_SpeedUp = EventManager.OnClickEventSpeedUP.Subscribe(OnClickEventSpeedUP);
        SetTimeSpeed(m_OriginTimeSpeed);
        EventManager.OnSmallMapPause.BroadCastEvent();
    }

    public virtual void InitMapEventParams()
    {
        float length = m_Holder.GetAnimationLengthByName(m_AnimationName);
        m_MapEventParams = new MapEventParams
        {
            MapEventType = m_EventType,
            TotalTimes = m_MapEvent?.AwardCount ?? 1,
            CurTimes = 1,
            AnimationLength = length,
            CurAnimationTime = 0f,
        };
        // Felling and mining pay out partway through the swing, at a frame count turned into
        // seconds; the other kinds pay at the very end of the loop.
        m_GetAwardTime = Kind switch
        {
            MapEventTypeEnum.Felling => 26f / AnimationData.FramePerSecond,
            MapEventTypeEnum.Mining => 32f / AnimationData.FramePerSecond,
            _ => length,
        };
    }

    public override AIState? OnUpdate()
    {
        if (m_MapEventParams is null) return this;
        m_MapEventParams.CurAnimationTime += m_AddTimePerFrame;
        // The award check has to come first: for kinds paid at the loop's end, CheckOver would
        // take the length off the clock and the award moment would never be seen.
        CheckGetAward();
        return CheckOver();
    }

    public virtual void CheckGetAward()
    {
        if (m_IsGetAward || m_MapEventParams is null || m_MapEventParams.CurAnimationTime + TimeTolerance < m_GetAwardTime) return;
        m_IsGetAward = true;
        if (m_MapEvent is not null) EventManager.OnGetMapEventAward.BroadCastEvent(m_MapEvent, true);
        m_MapEventParams.CurTimes++;
        m_GridInfo?.TriggerInfo.EventTriggerInfo?.OnGetAward(m_TriggerIndex);
    }

    public virtual AIState? CheckOver()
    {
        var p = m_MapEventParams!;
        if (p.CurAnimationTime + TimeTolerance < p.AnimationLength) return this;
        m_IsGetAward = false;
        m_Holder.ForcePlayAnimation(m_AnimationName);
        // A speed-up lasts only until the loop in which it was clicked ends.
        SetTimeSpeed(m_OriginTimeSpeed);
        // Subtracting the length instead of zeroing the clock carries the overshoot into the next
        // loop.
        p.CurAnimationTime -= p.AnimationLength;
        // CurTimes starts at 1 and rises with each award, so with AwardCount 3 it reads 4 after
        // the third award, and 3 < 4 ends the activity.
        if (p.TotalTimes < p.CurTimes) return m_Holder.GetAIState(AIStateTypeEnum.NormalIdle) ?? this;
        EventManager.OnMapEventRefresh.BroadCastEvent(p);
        return this;
    }

    public void OnClickEventSpeedUP() => SetTimeSpeed(m_TimeSpeed + 1f);

    public virtual void SetTimeSpeed(float value)
    {
        // From speed 1, two clicks give 2 and then 3; a third asks for 4 and is ignored, leaving
        // 3.
        if (value > 3f) return;
        m_TimeSpeed = value;
        OnSpeedChange();
    }

    public virtual void OnSpeedChange()
    {
        m_AddTimePerFrame = m_TimeSpeed * BattleSceneBehaviour.FixedDeltaTime;
        m_Holder.ChangeAnimatorSpeed(m_TimeSpeed);
    }

    /// <summary>
    /// The subscription is released so that later clicks can't reach a state that has been left,
    /// and the animator returns to 1 because the holder keeps using it.
    /// </summary>
    public override void OnExit()
    {
        m_GridInfo?.OnEventEnd(m_TriggerIndex, false);
        bool quiet = Kind is MapEventTypeEnum.Felling or MapEventTypeEnum.Mining or MapEventTypeEnum.Peeling;
        EventManager.OnMapEventOver.BroadCastEvent(Kind, !quiet);
        m_SpeedUp?.Release();
        m_SpeedUp = null;
        m_Holder.ChangeAnimatorSpeed(1f);
    }
}
