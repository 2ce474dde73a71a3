/*
 * Rests the pet until its follow point is too far away, then returns the move state.
 */
namespace GameFramwork;

/// <summary>The pet resting near the boy.</summary>
public class PetNormalIdleState : PetNormalState
{
    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        holder.StopMove();
        holder.PlayAnimation("AttackReady", false);
    }

    public override AIState? OnUpdate()
    {
        // While the boy works an event the pet stays put, whatever the distance.
        if (m_Holder.DistanceTo(GetTargetPos()) < Setting.PetDistanceFromPlayer + 0.2f || BoyWorks) return this;
        return m_Holder.GetAIState(AIStateTypeEnum.NormalMove) ?? this;
    }
}
