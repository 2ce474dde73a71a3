/*
 * Keeps an actor running towards a point that the subclass supplies through GetTargetPos. OnEnter
 * sets the first destination, and each OnUpdate either renews it or, once the actor is near, halts
 * it in a ready pose. The state never ends itself, so the switch away has to come from elsewhere.
 */
using System.Numerics;

namespace GameFramwork;

/// <summary>Closing up on a follow point that moves: the path is renewed when the point has moved 0.5 or more.</summary>
public abstract class FollowState : NormalState
{
    public Vector3 m_TargetPos;

    /// <summary>
    /// Called from inside OnEnter as well, so a subclass must set the fields it reads here before
    /// calling base.OnEnter.
    /// </summary>
    public abstract Vector3 GetTargetPos();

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
        var point = GetTargetPos();
        // Compares the point with the last destination, not with the actor, so small shifts don't
        // cause a new path.
        if (Vector3.Distance(point, m_TargetPos) >= Setting.GirlDistanceFromPlayer)
        {
            m_TargetPos = point;
            m_Holder.SetDestination(point);
            m_Holder.RestartMove(true);
            m_Holder.PlayAnimation("Run", false);
        }
        else if (m_Holder.DistanceTo(m_TargetPos) < 0.5f)
        {
            m_Holder.PlayAnimation("AttackReady", false);
            m_Holder.StopMove();
        }
        return this;
    }

    public override void OnExit()
    {
        m_Holder.StopMove();
        m_Holder.SetAgentUpdateRotation(false);
    }
}
