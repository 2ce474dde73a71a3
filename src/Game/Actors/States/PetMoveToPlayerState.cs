/*
 * Runs the pet to its follow point and returns it to idle on arrival or once the boy works an
 * event.
 */
using System.Numerics;

namespace GameFramwork;

/// <summary>The pet trailing the boy.</summary>
public class PetMoveToPlayerState : PetNormalState
{
    /// <summary>
    /// The last destination sent, not the current follow point.
    /// </summary>
    public Vector3 m_TargetPos;

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        holder.RestartMove(true);
        holder.PlayAnimation("Run", false);
        m_TargetPos = GetTargetPos();
        holder.SetDestination(m_TargetPos);
        holder.SetAgentUpdateRotation(true);
    }

    public override AIState? OnUpdate()
    {
        if (BoyWorks) return m_Holder.GetAIState(AIStateTypeEnum.NormalIdle) ?? this;
        var point = GetTargetPos();
        // A new path is requested only after the follow point has shifted by 0.5 or more. Arrival
        // is tested only when it has not, so the pet keeps running behind a moving boy.
        if (Vector3.Distance(point, m_TargetPos) >= 0.5f)
        {
            m_TargetPos = point;
            m_Holder.SetDestination(point);
        }
        else if (m_Holder.DistanceTo(m_TargetPos) < 0.5f)
        {
            return m_Holder.GetAIState(AIStateTypeEnum.NormalIdle) ?? this;
        }
        return this;
    }

    public override void OnExit()
    {
        m_Holder.StopMove();
        m_Holder.SetAgentUpdateRotation(false);
    }
}
