/*
 * Counts a timer down by the battle step and asks for idle once it reaches zero.
 */
namespace GameFramwork;

/// <summary>A short flinch after a hit, then back to idle.</summary>
public class BeHitState : BattleState
{
    public const float Duration = 0.4f;

    public float m_Time;

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        m_Time = Duration;
        holder.PlayAnimation(AnimationName.BeHit, false);
    }

    public override AIState? OnUpdate()
    {
        m_Time -= Step;
        if (m_Time <= 0f) return GetOrStay(AIStateTypeEnum.Idle);
        // Until then the girl's spacing rules can still end the flinch early.
        return base.OnUpdate();
    }
}
