namespace GameFramwork;

/// <summary>A battle state that needs a living target: without one the fighter goes back to idle to look again.</summary>
public abstract class HaveTargetState : BattleState
{
    public override AIState? OnUpdate()
    {
        // The spacing rules run for their side effects only; a chasing or waiting fighter keeps its own course.
        base.OnUpdate();
        if (m_Holder.TargetIsNullOrDie) return GetOrStay(AIStateTypeEnum.Idle);
        return DoUpdate();
    }

    public virtual AIState? DoUpdate() => this;
}
