namespace GameFramwork;

/// <summary>The plain weapon attack: one of the weapon's attack rows; the cool-down starts when it ends.</summary>
public class AtkState : AnimationState
{
    public override AnimationData? GetAnimationData() => m_Holder.GetAttribute<WeaponAttribute>()?.GetRandomAtkAnimation();

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        holder.SetBattlePetBeAvoid(true);
    }

    public override AIState? OnUpdate()
    {
        var target = m_Holder.Target;
        if (target != null && target.CurAIState is HitBackState) target.SwitchToState(AIStateTypeEnum.Idle);
        return base.OnUpdate();
    }

    /// <summary>A projectile in flight keeps the attack going until it lands.</summary>
    public void SetStateTime(float ammoFlyTime) => m_TotalTime = MathF.Max(m_TotalTime, m_CurTime + ammoFlyTime);

    public override void OnExit()
    {
        m_Holder.GetAttribute<WeaponAttribute>()?.OnAttackEnd();
        m_Holder.SetBattlePetBeAvoid(false);
        base.OnExit();
    }
}
