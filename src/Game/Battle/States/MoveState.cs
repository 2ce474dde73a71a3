using System.Numerics;

namespace GameFramwork;

/// <summary>Runs after the target; the path is renewed only when the target has moved far enough.</summary>
public class MoveState : HaveTargetState
{
    /// <summary>How far the target may move before the path is asked again.</summary>
    public const float RepathDistance = 0.2f;

    public Vector3 m_LastDestination;

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        m_LastDestination = Vector3.Zero;
        holder.PlayAnimation(AnimationName.Run, true);
        SetDestination(true);
        holder.RestartMove(true);
    }

    public void SetDestination(bool force)
    {
        var target = m_Holder.Target;
        if (target == null) return;
        var position = target.Transform.Position;
        // A little slack so that a target exactly the re-path distance away counts as moved.
        if (!force && Vector3.Distance(position, m_LastDestination) < RepathDistance - 1e-4f) return;
        m_Holder.SetDestination(position);
        m_LastDestination = position;
    }

    public override AIState? DoUpdate()
    {
        m_Holder.RotateToTarget(DefaultTurnSpeed);
        if (m_Holder.TargetInRange() && m_Holder.CanAtk()) return GetOrStay(AIStateTypeEnum.AttackReady);
        if (m_Holder.Target!.CurAIState is MoveBackState)
        {
            m_Holder.SetTarget(FindTarget());
            return GetOrStay(AIStateTypeEnum.Idle);
        }
        SetDestination(false);
        return this;
    }

    public override void OnExit() => m_Holder.StopMove();
}
