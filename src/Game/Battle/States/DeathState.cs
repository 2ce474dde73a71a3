namespace GameFramwork;

/// <summary>
/// Dying: the death clip plays out, then a monster leaves the fight (destroyed once); the boy and the girl stay down
/// in this state until they are revived.
/// </summary>
public class DeathState : BattleState
{
    public float m_Length;
    public bool m_IsExcuteDestroy;

    public override void OnEnter(FightBehaviour holder)
    {
        var previous = holder.CurAIState;
        base.OnEnter(holder);
        if (previous is not null and not DeathState && holder.Fightable is { DeathSound.Length: > 0 } row)
            BGMManager.Instance.PlaySound(row.DeathSound);
        holder.PlayAnimation(AnimationName.Die, false);
        m_Length = holder.GetAnimationLengthByName(AnimationName.Die);
        m_IsExcuteDestroy = holder is PlayerBehaviour or GirlBehaviour;
    }

    public override AIState? OnUpdate()
    {
        if (!m_IsExcuteDestroy)
        {
            m_Length -= Step;
            if (m_Length <= 0f)
            {
                m_IsExcuteDestroy = true;
                m_Holder.DestroyHandler();
            }
        }
        return base.OnUpdate();
    }

    public override bool CanChangeToState(AIState state) => false;
}
