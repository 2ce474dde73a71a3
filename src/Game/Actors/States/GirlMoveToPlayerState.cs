using System.Numerics;

namespace GameFramwork;

/// <summary>The girl closing up on the boy, to her place beside him.</summary>
public class GirlMoveToPlayerState : FollowState
{
    public GirlBehaviour? m_GirlBehaviour;

    public override void OnEnter(FightBehaviour holder)
    {
        m_GirlBehaviour = holder as GirlBehaviour;
        base.OnEnter(holder);
    }

    public override Vector3 GetTargetPos()
    {
        var boy = PlayerBehaviour.BattlePlayer;
        if (boy == null) return m_Holder.Transform.Position;
        return boy.Transform.Position + (m_GirlBehaviour?.GetOffset() ?? Vector3.Zero);
    }
}
