/*
 * Steps the holder straight backwards by writing its transform, with no path requested, until the
 * distance to its target reaches MinAttackDis and it asks for idle.
 */
using System.Numerics;

namespace GameFramwork;

/// <summary>The girl backs away from a target that came closer than she keeps.</summary>
public class MoveBackState : HaveTargetState
{
    public const float BackSpeed = 2f;

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        holder.PlayAnimation(AnimationName.MoveBack, true);
    }

    public override AIState? DoUpdate()
    {
        if (m_Holder.DistanceToTarget() >= m_Holder.MinAttackDis) return GetOrStay(AIStateTypeEnum.Idle);
        var transform = m_Holder.Transform;
        var back = -transform.Forward;
        // Keeps the step level; a tilted forward leaves a vector shorter than one, so the retreat
        // slows.
        back.Y = 0f;
        transform.Position += back * (UnscaledStep * BackSpeed * SpeedUp);
        return this;
    }
}
