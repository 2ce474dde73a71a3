namespace GameFramwork;

/// <summary>
/// A battle state that plays an animation row and fires its timed events: attack, skill and prop.
/// The clip's time is <see cref="m_CurTime"/>; the state lasts at least <see cref="m_TotalTime"/> per run.
/// </summary>
public class AnimationState : BattleState
{
    public AnimationData? m_AnimationData;
    public float m_CurTime;
    public float m_TotalTime;
    public float m_RemainLoopTime;
    public bool m_IsAccumulate;
}
