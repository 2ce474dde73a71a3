using System.Numerics;

namespace GameFramwork;

/// <summary>Knock-back: the fighter runs away from the hit and comes back.</summary>
public class HitBackState : BattleState
{
    public Vector3 m_Offset;

    /// <summary>Set by the hit before the switch.</summary>
    public void SetDestinationOffset(Vector3 offset) => m_Offset = offset;
}
