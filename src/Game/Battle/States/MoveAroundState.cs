using Engine.Maths;
using System.Numerics;

namespace GameFramwork;

/// <summary>
/// The girl's line of fire is blocked: she circles the boy, turning away from the blocked direction, until the
/// line is clear for a moment and she faces her target again, or a nearer target turns up.
/// </summary>
public class MoveAroundState : HaveTargetState
{
    public const float CircleSpeed = 40f;
    public const float TurnAwaySpeed = 60f;
    public const float ClearFor = 1f;
    public const float FaceSpeed = 200f;

    public int m_Dir = 1;
    public float m_TimeOffset;

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        holder.PlayAnimation(AnimationName.Run, true);
        m_Dir = holder.World.Random.Range(0, 2) == 0 ? 1 : -1;
        m_TimeOffset = ClearFor;
    }

    public override AIState? DoUpdate()
    {
        var nearest = FindTarget();
        if (nearest != null && !ReferenceEquals(nearest, m_Holder.Target))
        {
            m_Holder.SetTarget(nearest);
            return GetOrStay(AIStateTypeEnum.Idle);
        }
        float dt = UnscaledStep;
        var transform = m_Holder.Transform;
        if (TargetNotInLine())
        {
            m_TimeOffset -= dt;
            if (m_TimeOffset < 0f && m_Holder.RotateToTarget(FaceSpeed)) return GetOrStay(AIStateTypeEnum.Idle);
        }
        else if (m_Holder.Target != null)
        {
            var toTarget = m_Holder.Target.Transform.Position - transform.Position;
            toTarget.Y = 0f;
            var forward = transform.Forward;
            forward.Y = 0f;
            if (toTarget.LengthSquared() > 1e-10f && forward.LengthSquared() > 1e-10f &&
                Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(toTarget)) > 0f)
                transform.RotateAboutWorldAxis(Axes.Up, -m_Dir * TurnAwaySpeed * dt);
        }
        var boy = PlayerBehaviour.BattlePlayer;
        if (boy != null) transform.RotateAround(boy.Transform.Position, Axes.Up * m_Dir, CircleSpeed * SpeedUp * dt);
        return this;
    }
}
