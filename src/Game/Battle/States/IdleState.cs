namespace GameFramwork;

/// <summary>The battle's resting point: picks the nearest enemy when it has none and chases it or gets ready.</summary>
public class IdleState : AIState
{
    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        holder.StopMove();
        holder.SetBattlePetBeAvoid(true);
        holder.PlayAnimation(AnimationName.AttackReady, true);
    }

    public override AIState? OnUpdate()
    {
        if (m_Holder.TargetIsNullOrDie)
        {
            m_Holder.SetTarget(FindTarget());
            if (m_Holder.TargetIsNullOrDie) return this;
        }
        m_Holder.RotateToTarget(DefaultTurnSpeed);
        var next = m_Holder.TargetInRange() ? AIStateTypeEnum.AttackReady : AIStateTypeEnum.Move;
        return m_Holder.GetAIState(next) ?? this;
    }

    public override void OnExit() => m_Holder.SetBattlePetBeAvoid(false);
}
