namespace GameFramwork;

/// <summary>Thrown up by a hit: rises and falls under a fixed pull and lands where it started after the hit's time.</summary>
public class HitFlyState : BattleState
{
    public const float Gravity = 10f;

    public float m_TotalTime;
    public float m_HalfTime;
    public float m_CurTime;
    public float m_Speed;
    public float m_Acceleration = Gravity;

    // Stepping the flight frame by frame does not add up to exactly zero; the landing puts it back on its feet.
    private float m_StartHeight;

    /// <summary>Set by the hit before the switch.</summary>
    public void SetTotalTime(float totalTime) => m_TotalTime = totalTime;

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        m_CurTime = 0f;
        holder.SetNavMeshAgent(false);
        m_HalfTime = m_TotalTime / 2f;
        m_Speed = m_HalfTime * Gravity;
        m_Acceleration = Gravity;
        m_StartHeight = holder.Transform.Position.Y;
        holder.PlayAnimation(AnimationName.HitFly, false);
    }

    public override AIState? OnUpdate()
    {
        float step = Step;
        m_CurTime += step;
        m_Speed -= m_Acceleration * step;
        m_Holder.Transform.Position += new System.Numerics.Vector3(0f, m_Speed * step, 0f);
        if (m_CurTime >= m_TotalTime)
        {
            Land();
            return GetOrStay(AIStateTypeEnum.Idle);
        }
        return base.OnUpdate();
    }

    public override bool CanChangeToState(AIState state) => m_CurTime >= m_TotalTime;

    public override void OnExit()
    {
        Land();
        m_Holder.SetNavMeshAgent(true);
    }

    private void Land()
    {
        var p = m_Holder.Transform.Position;
        if (p.Y != m_StartHeight) m_Holder.Transform.Position = p with { Y = m_StartHeight };
    }
}
