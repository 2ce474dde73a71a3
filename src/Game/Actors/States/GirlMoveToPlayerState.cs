using System.Numerics;

namespace GameFramwork;

/// <summary>The girl closing up on the boy, to her place beside him.</summary>
public class GirlMoveToPlayerState : GirlNormalState
{
    public Vector3 m_TargetPos;

    public Vector3 GetTargetPos()
    {
        var boy = PlayerBehaviour.BattlePlayer;
        if (boy == null) return m_Holder.Transform.Position;
        return boy.Transform.Position + (m_GirlBehaviour?.GetOffset() ?? Vector3.Zero);
    }

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        m_TargetPos = FollowState.Start(holder, GetTargetPos());
    }

    public override AIState? OnUpdate()
    {
        m_TargetPos = FollowState.Step(m_Holder, m_TargetPos, GetTargetPos());
        return this;
    }

    public override void OnExit() => FollowState.Stop(m_Holder);
}
