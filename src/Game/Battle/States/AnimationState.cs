namespace GameFramwork;

/// <summary>
/// A battle state that plays an animation row and fires its timed events: attack, skill and prop. An optional
/// wind-up comes first; the row may loop; the state lasts until the clip time has run out and every event is over
/// (a projectile still in flight holds it).
/// </summary>
public abstract class AnimationState : BattleState
{
    public AnimationData? m_AnimationData;
    public float m_CurTime;
    public float m_TotalTime;
    public float m_RemainLoopTime;
    public bool m_IsAccumulate;

    public abstract AnimationData? GetAnimationData();

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        m_CurTime = 0f;
        m_AnimationData = GetAnimationData();
        var data = m_AnimationData;
        if (data is null)
        {
            m_TotalTime = 0f;
            m_RemainLoopTime = 0f;
            m_IsAccumulate = false;
            return;
        }
        data.SetHolder(holder);
        m_TotalTime = data.Length;
        m_RemainLoopTime = data.LoopTime;
        m_IsAccumulate = data.DelayTime > 0f;
        if (m_IsAccumulate) holder.PlayAnimation(AnimationName.AttackReady, false);
        else holder.PlayAnimation(data);
    }

    public override AIState? OnUpdate()
    {
        var data = m_AnimationData;
        if (data is null) return OnAnimationEnd();
        m_Holder.RotateToTarget(DefaultTurnSpeed);
        m_CurTime += Step;
        if (m_IsAccumulate)
        {
            if (m_CurTime < data.DelayTime) return this;
            m_IsAccumulate = false;
            m_CurTime = 0f;
            m_Holder.PlayAnimation(data);
            return this;
        }
        data.UpdateEvents(m_CurTime);
        if (m_CurTime >= m_TotalTime && data.CheckIsTriggerOver())
        {
            OnLoop();
            if (m_RemainLoopTime <= 0f) return OnAnimationEnd();
        }
        return base.OnUpdate();
    }

    /// <summary>One run of the row is over: another while loops remain, with its events armed again.</summary>
    public virtual void OnLoop()
    {
        m_RemainLoopTime -= 1f;
        if (m_RemainLoopTime <= 0f || m_AnimationData is not { } data) return;
        m_CurTime = 0f;
        m_TotalTime = data.Length;
        data.SetHolder(m_Holder);
        m_Holder.m_Animator?.Stop();
        m_Holder.ForcePlayAnimation(data.Name);
    }

    public virtual AIState? OnAnimationEnd() => GetOrStay(AIStateTypeEnum.Idle);

    public override void OnExit() => m_AnimationData?.ForceUpdate();
}
