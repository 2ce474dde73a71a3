/*
 * Gives the pet's idle and move states their shared follow point and the check whether the boy is
 * busy.
 */
using System.Numerics;

namespace GameFramwork;

/// <summary>Base of the pet's states: its follow point behind the boy.</summary>
public abstract class PetNormalState : NormalState
{
    public FightBehaviour? m_PetBehaviour;

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        m_PetBehaviour = holder;
    }

    public Vector3 GetTargetPos()
    {
        var boy = PlayerBehaviour.BattlePlayer;
        // Without a boy the pet's own position is returned, so its distance to the goal is zero.
        if (boy == null) return m_Holder.Transform.Position;
        var offset = Setting.PetOffsetFromThePlayer;
        return boy.Transform.Position + offset.X * boy.Transform.Right + offset.Z * boy.Transform.Forward;
    }

    /// <summary>
    /// False when there is no boy.
    /// </summary>
    protected static bool BoyWorks => PlayerBehaviour.BattlePlayer?.CurAIState is EventState;
}
