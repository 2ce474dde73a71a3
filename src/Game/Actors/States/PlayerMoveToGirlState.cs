using System.Numerics;

namespace GameFramwork;

/// <summary>The boy closing up on the girl.</summary>
public class PlayerMoveToGirlState : FollowState
{
    public override Vector3 GetTargetPos()
    {
        var girl = GirlBehaviour.BattlePlayer;
        return girl != null ? girl.Transform.Position + new Vector3(0.5f, 0.5f, 0f) : m_Holder.Transform.Position;
    }
}
