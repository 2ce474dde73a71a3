/*
 * Gives the girl her own award loop, where GirlEventState alone would only have her wait beside
 * the boy. OnEnter resets the counters and replaces the ready pose set by the base with the
 * collecting loop. OnUpdate pays one award per loop and goes idle after the last; until then the
 * base update can still end the state early through m_IsOver.
 */
namespace GameFramwork;

/// <summary>The girl collecting fruit on her own point: award rounds like the boy's, awarded 28 frames into each loop.</summary>
public class GirlCollectState : GirlEventState
{
    public bool m_IsGetAward;
    public int m_TotalTimes;
    public int m_CurTimes;
    public float m_GetAwardTime;
    public float m_AnimationLength;
    public float m_CurAnimationTime;
    public string m_AnimationName = "Collect01";

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        m_IsGetAward = false;
        m_CurAnimationTime = 0f;
        m_TotalTimes = m_MapEvent?.AwardCount ?? 1;
        m_CurTimes = 1;
        m_GetAwardTime = 28f / AnimationData.FramePerSecond;
        m_AnimationLength = holder.GetAnimationLengthByName(m_AnimationName);
        holder.PlayAnimation(m_AnimationName, true);
        BGMManager.Instance.PlaySound("fruitdown");
    }

    public override AIState? OnUpdate()
    {
        m_CurAnimationTime += m_AddTimePerFrame;
        // The flag limits each loop to one award, since the clock stays past the award moment
        // until the loop ends.
        if (!m_IsGetAward && m_CurAnimationTime + 1e-4f >= m_GetAwardTime)
        {
            m_IsGetAward = true;
            if (m_MapEvent is not null) EventManager.OnGetMapEventAward.BroadCastEvent(m_MapEvent, false);
            m_CurTimes++;
            m_GridInfo?.TriggerInfo.EventTriggerInfo?.OnGetAward(m_TriggerIndex);
        }
        if (m_CurAnimationTime + 1e-4f >= m_AnimationLength)
        {
            m_IsGetAward = false;
            m_Holder.ForcePlayAnimation(m_AnimationName);
            m_CurAnimationTime -= m_AnimationLength;
            // With m_TotalTimes 2, m_CurTimes goes from 1 to 3 over two awards, and 2 < 3 ends the
            // state as the second loop closes.
            if (m_TotalTimes < m_CurTimes) return m_Holder.GetAIState(AIStateTypeEnum.NormalIdle) ?? this;
        }
        return base.OnUpdate();
    }

    public override void OnExit()
    {
        base.OnExit();
        m_GridInfo?.TriggerInfo.OnEventEnd(m_TriggerIndex, true);
        EventManager.OnMapEventOver.BroadCastEvent(Kind, false);
    }
}
