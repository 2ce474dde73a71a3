/*
 * Cycles a monster through walking to a random point, standing ready and playing its idle clip,
 * then walking again. ChangeState sets up each stage, and OnUpdate decides when it is over: by
 * distance for Walk, by elapsed time for the other two. The update always returns this state, so
 * leaving it is up to other code.
 */
using System.Numerics;
using Engine.Navigation;

namespace GameFramwork;

/// <summary>A monster wandering around its spawn point until its battle starts.</summary>
public class MonsterNormalIdleState : NormalState
{
    public enum StateTypeEnum
    {
        Walk = 0,
        Idle = 1,
        Play = 2,
    }

    public StateTypeEnum m_StateType;
    public Vector3 m_OriginPosition;
    /// <summary>
    /// Smallest and largest offset along each axis, not a pair of X and Z offsets.
    /// </summary>
    public Vector2 m_RandomOffset = new(5f, 10f);
    public Vector3 m_NextPosition;
    public NavigationAgent? m_Agent;
    public float m_AnimationTime;
    public float m_IdleTime = 2f;
    public float m_TotalTime;
    public float m_CurTime;

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        holder.RestartMove(false);
        m_Agent = holder.m_MeshAgent;
        // Has to be stored before ChangeState, which picks the first walking point around it.
        // Entering again makes the current position the new centre.
        m_OriginPosition = holder.Transform.Position;
        m_AnimationTime = holder.GetAnimationLengthByName("Idle");
        ChangeState(StateTypeEnum.Walk);
        holder.PlayAnimation("Walk", false);
    }

    public override AIState? OnUpdate()
    {
        switch (m_StateType)
        {
            case StateTypeEnum.Walk:
                // A missing agent or an invalid path also ends the walk; otherwise the monster
                // would stay in Walk for a point it can't reach.
                if (m_Agent == null || m_Agent.PathStatus == PathStatus.Invalid || m_Agent.RemainingDistance <= 0.5f)
                    ChangeState(StateTypeEnum.Idle);
                m_Holder.RotateTo(m_NextPosition, DefaultTurnSpeed);
                break;
            default:
                m_CurTime += BattleSceneBehaviour.FixedDeltaTime;
                if (m_TotalTime <= m_CurTime) ChangeState(m_StateType == StateTypeEnum.Idle ? StateTypeEnum.Play : StateTypeEnum.Walk);
                break;
        }
        return this;
    }

    public void ChangeState(StateTypeEnum next)
    {
        m_CurTime = 0f;
        m_StateType = next;
        switch (next)
        {
            case StateTypeEnum.Walk:
                m_Holder.PlayAnimation("Walk", true);
                m_NextPosition = GetRandomMovePosition();
                m_Holder.SetDestination(m_NextPosition);
                break;
            case StateTypeEnum.Idle:
                m_TotalTime = m_IdleTime;
                m_Holder.PlayAnimation("AttackReady", true);
                break;
            case StateTypeEnum.Play:
                // Play lasts exactly one run of the "Idle" clip, while the Idle stage shows
                // "AttackReady" for m_IdleTime.
                m_TotalTime = m_AnimationTime;
                m_Holder.PlayAnimation("Idle", true);
                break;
        }
    }

    public Vector3 GetRandomMovePosition()
    {
        var random = m_Holder.World.Random;
        bool sx = random.Range(0, 2) == 1;
        bool sz = random.Range(0, 2) == 1;
        float dx = random.Range(m_RandomOffset.X, m_RandomOffset.Y);
        float dz = random.Range(m_RandomOffset.X, m_RandomOffset.Y);
        // Size and sign are drawn separately per axis, so the point keeps clear of the centre: 6
        // and 8 with only sx set give (-6, 0, 8), 10 units away.
        return m_OriginPosition + new Vector3(sx ? -dx : dx, 0f, sz ? -dz : dz);
    }
}
