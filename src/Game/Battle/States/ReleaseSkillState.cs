namespace GameFramwork;

/// <summary>
/// Plays a ready skill's animation; the energy is spent on entering. Only a skill whose animation ran to its end
/// with every event over counts as released: silence, a lost target or a forced switch waste it.
/// </summary>
public class ReleaseSkillState : AnimationState
{
    public BattleSkill? m_BattleSkill;

    public void SetSkill(BattleSkill skill) => m_BattleSkill = skill;

    public override AnimationData? GetAnimationData() => m_BattleSkill?.SkillAnimation;

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        var hp = holder.m_HPAttribute;
        if (hp is not null) hp.ChangeEnergy(-hp.Energy);
    }

    public override AIState? OnUpdate()
    {
        if (m_Holder.HasBuff<SilentBuff>() || m_Holder.TargetIsNullOrDie) return GetOrStay(AIStateTypeEnum.Idle);
        return base.OnUpdate();
    }

    public override void OnExit()
    {
        if (m_AnimationData is { } data && data.CheckIsTriggerOver()) m_BattleSkill?.OnReleaseEnd();
        base.OnExit();
        m_Holder.GetAttribute<WeaponAttribute>()?.OnAttackEnd();
    }
}
