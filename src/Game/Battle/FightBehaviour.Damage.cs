namespace GameFramwork;

public partial class FightBehaviour
{
    /// <summary>
    /// Entry of a hit: the damage component applies it and the outcome picks the reaction, which is entered only
    /// from idle or getting ready (an attack in progress is not interrupted) and answered in every case.
    /// </summary>
    public virtual AIStateTypeEnum OnAmmoHit(HitEvent hitEvent)
    {
        if (IsDie) return AIStateTypeEnum.Death;
        var outcome = DamageActionTypeEnum.None;
        var amount = KwInt.Zero;
        var damage = GetAttribute<DamageAttribute>();
        if (damage is not null)
            amount = hitEvent.IsSkill ? damage.CalculateSkillDamage(hitEvent) : damage.CalculateDamage(hitEvent, out outcome);
        var reaction = outcome switch
        {
            DamageActionTypeEnum.Dodge => AIStateTypeEnum.Dodge,
            DamageActionTypeEnum.Parry => AIStateTypeEnum.Parry,
            _ => AIStateTypeEnum.BeHit,
        };
        if (outcome == DamageActionTypeEnum.AntiInjury) hitEvent.Releaser?.OnAntiInjury(this, amount);
        // A dodge has no reaction state of its own: the fighter simply stays as it is (asking for one would log an
        // error at every dodge).
        if (reaction != AIStateTypeEnum.Dodge && CurAIState is IdleState or AttackReadyState) SwitchToState(reaction);
        return reaction;
    }

    /// <summary>This fighter's hit on <paramref name="attacker"/> was reflected back at it.</summary>
    public void OnAntiInjury(FightBehaviour attacker, KwInt damage) => GetAttribute<DamageAttribute>()?.OnAntiInjury(attacker, damage);
}
