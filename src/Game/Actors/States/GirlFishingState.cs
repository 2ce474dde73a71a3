/*
 * Has the girl face the water direction of her trigger and hold a waiting loop until an award
 * event arrives. That event starts her catch animation and lets OnUpdate count its length down,
 * after which she turns to the boy and plays Collect02. She stays in the state until m_IsOver is
 * set by the base's subscriptions.
 */
using System.Numerics;

namespace GameFramwork;

/// <summary>The girl beside the boy's fishing: she reacts to his catch.</summary>
public class GirlFishingState : GirlEventState
{
    public bool m_IsGetAward;
    public float m_AnimationLength;
    public Vector3 m_Dir;
    private IRelease? m_Award;

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        m_IsGetAward = false;
        var dir = m_GridInfo?.TriggerInfo.EventTriggerInfo?.GetEventTriggerDir(m_TriggerIndex) ?? Vector3.UnitZ;
        m_Dir = dir + holder.Transform.Position;
        holder.PlayAnimation("Collect051", true);
        m_AnimationLength = holder.GetAnimationLengthByName("Collect052");
        m_Award = EventManager.OnGetMapEventAward.Subscribe(OnGetMapEventAward);
    }

    /// <summary>
    /// Neither argument is examined, so an award to either of the two starts the reaction.
    /// </summary>
    public void OnGetMapEventAward(MapEvent row, bool isBoy)
    {
        m_Holder.PlayAnimation("Collect052", true);
        m_IsGetAward = true;
    }

    public override AIState? OnUpdate()
    {
        // Checked here because this override doesn't call the base update.
        if (m_IsOver) return m_Holder.GetAIState(AIStateTypeEnum.NormalIdle) ?? this;
        m_Holder.RotateTo(m_Dir, DefaultTurnSpeed);
        // The length is refilled only in OnEnter, so once it drops to zero or below the closing
        // gesture can't repeat.
        if (m_IsGetAward && m_AnimationLength > 0f)
        {
            m_AnimationLength -= m_AddTimePerFrame;
            if (m_AnimationLength <= 0f)
            {
                var boy = PlayerBehaviour.BattlePlayer;
                if (boy != null) m_Holder.RotateTo(boy.Transform.Position, DefaultTurnSpeed);
                m_Holder.PlayAnimation("Collect02", false);
            }
        }
        return this;
    }

    public override void OnExit()
    {
        base.OnExit();
        EventManager.OnMapEventOver.BroadCastEvent(Kind, false);
        m_Award?.Release();
        m_Award = null;
    }
}
