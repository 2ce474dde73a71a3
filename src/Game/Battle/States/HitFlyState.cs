namespace GameFramwork;

/// <summary>Hit-fly: the fighter is thrown up and lands where it was.</summary>
public class HitFlyState : BattleState
{
    public float m_TotalTime;

    /// <summary>Set by the hit before the switch.</summary>
    public void SetTotalTime(float totalTime) => m_TotalTime = totalTime;
}
