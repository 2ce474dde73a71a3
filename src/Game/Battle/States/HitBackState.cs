using System.Numerics;
using Engine.Maths;
using Engine.Navigation;

namespace GameFramwork;

/// <summary>
/// Knock-back: the fighter runs away from the hit, turns and comes back to a point behind its target. The first two
/// seconds of the flight cannot be interrupted (death aside). A flight that would leave the event's tile is
/// called off at once.
/// </summary>
public class HitBackState : BattleState
{
    /// <summary>Time units of the flight (divided by the speed-up factor): the whole, the turn back, the end.</summary>
    public const float FlightLength = 8f;
    public const float ReturnAt = 5f;
    public const float ReturnLength = 4f;
    public const float EndAt = 0.5f;
    public const float InterruptibleBelow = 6f;
    public const float SidewaysDistance = 5f;
    public const float FleeSpeed = 2f;

    public NavigationAgent? m_MeshAgent;
    public Vector3 m_Offset;
    public float m_length;
    public GridInfo? m_GridInfo;
    public Vector3 m_RunAwayTarget;
    public Vector3 m_Target;

    private bool m_CalledOff;
    private bool m_Returning;

    /// <summary>Set by the hit before the switch.</summary>
    public void SetDestinationOffset(Vector3 offset) => m_Offset = offset;

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        m_MeshAgent = holder.m_MeshAgent;
        m_CalledOff = false;
        m_Returning = false;
        holder.RestartMove(true);
        var transform = holder.Transform;
        m_RunAwayTarget = transform.Position + m_Offset;
        bool alone = GetTeamCount() == 1;
        if (alone)
        {
            float d = holder.World.Random.Range(0, 2) == 0 ? 1f : -1f;
            m_RunAwayTarget = transform.Position + transform.Right * d * SidewaysDistance;
            transform.RotateAboutWorldAxis(Axes.Up, d * 90f);
        }
        m_GridInfo = Map.Instance.GetNextEventGridInfo();
        if (m_GridInfo is not null && !m_GridInfo.InGrid(m_RunAwayTarget))
        {
            // The switch is under way: the call-off is answered by the first step.
            m_length = 0f;
            m_CalledOff = true;
            holder.StopMove();
            return;
        }
        holder.SetDestination(m_RunAwayTarget);
        if (!alone) transform.RotateAboutWorldAxis(Axes.Up, 180f);
        holder.SetMoveSpeed(FleeSpeed);
        holder.PlayAnimation(AnimationName.Run, false);
        m_length = FlightLength;
    }

    public override AIState? OnUpdate()
    {
        if (m_CalledOff) return GetOrStay(AIStateTypeEnum.Idle);
        float s = SpeedUp;
        if (!m_Returning && m_Holder.DistanceTo(m_RunAwayTarget) < 0.3f) m_length = ReturnAt / s;
        m_length -= Step;
        if (m_length > ReturnAt / s) return this;
        var target = m_Holder.Target;
        if (!m_Returning && m_length > ReturnLength / s && target != null)
        {
            m_Returning = true;
            m_Target = target.Transform.Position - target.Transform.Forward * m_Holder.World.Random.Range(1f, 2f);
            if (!m_Holder.SetDestination(m_Target)) return GetOrStay(AIStateTypeEnum.Idle);
            m_Holder.PlayAnimation(AnimationName.Run, false);
            m_length = ReturnLength / s;
        }
        m_Holder.RotateToTarget(DefaultTurnSpeed);
        float radius = m_Holder.Fightable?.Radius ?? 0f;
        if (m_Returning && m_Holder.DistanceTo(m_Target) < radius + 2f) return GetOrStay(AIStateTypeEnum.Idle);
        if (m_length <= EndAt / s) return GetOrStay(AIStateTypeEnum.Idle);
        return this;
    }

    public override bool CanChangeToState(AIState state) => m_length < InterruptibleBelow;

    public override void OnExit() => m_Holder.StopMove();
}
