using System.Numerics;

namespace GameFramwork;

/// <summary>Closing up on a follow point that moves: the path is renewed when the point has moved 0.5 or more.</summary>
public abstract class FollowState : NormalState
{
    public Vector3 m_TargetPos;

    public abstract Vector3 GetTargetPos();

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        m_TargetPos = Start(holder, GetTargetPos());
    }

    public override AIState? OnUpdate()
    {
        m_TargetPos = Step(m_Holder, m_TargetPos, GetTargetPos());
        return this;
    }

    public override void OnExit() => Stop(m_Holder);

    /// <summary>Starts the run to <paramref name="point"/>; answers the stored target.</summary>
    internal static Vector3 Start(FightBehaviour holder, Vector3 point)
    {
        holder.RestartMove(true);
        holder.PlayAnimation("Run", false);
        holder.SetDestination(point);
        holder.SetAgentUpdateRotation(true);
        return point;
    }

    /// <summary>One step: a moved follow point is run to again; near the stored target the actor stops. Answers the stored target.</summary>
    internal static Vector3 Step(FightBehaviour holder, Vector3 target, Vector3 point)
    {
        if (Vector3.Distance(point, target) >= Setting.GirlDistanceFromPlayer)
        {
            holder.SetDestination(point);
            holder.RestartMove(true);
            holder.PlayAnimation("Run", false);
            return point;
        }
        if (holder.DistanceTo(target) < 0.5f)
        {
            holder.PlayAnimation("AttackReady", false);
            holder.StopMove();
        }
        return target;
    }

    internal static void Stop(FightBehaviour holder)
    {
        holder.StopMove();
        holder.SetAgentUpdateRotation(false);
    }
}
