namespace GameFramwork;

/// <summary>In reach of the target: waits for the weapon, a skill or a prop and starts it.</summary>
public class AttackReadyState : HaveTargetState
{
    public AIAttribute? m_AIAttribute;

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        m_AIAttribute = holder.m_AIAttribute;
        holder.SetBattlePetBeAvoid(true);
        // Coming from a chase the run clip would go on while it stands still.
        holder.PlayAnimation(AnimationName.AttackReady, true);
    }

    public override AIState? DoUpdate()
    {
        m_Holder.RotateToTarget(DefaultTurnSpeed);
        if (!m_Holder.TargetInRange()) return GetOrStay(AIStateTypeEnum.Move);
        var target = m_Holder.Target!;
        // A target caught fleeing is pulled back, once its flight may be interrupted.
        if (target.CurAIState is HitBackState) target.SwitchToState(AIStateTypeEnum.Idle);
        return m_AIAttribute?.CheckAtkState() ?? this;
    }

    public override void OnExit() => m_Holder.SetBattlePetBeAvoid(false);
}
