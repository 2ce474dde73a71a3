namespace GameFramwork;

/// <summary>
/// Ready while the holder's energy is exactly full. The boy's and the girl's skill buttons hear
/// <see cref="EventManager.BattleSkillRefresh"/> once each time the bar fills.
/// </summary>
public class EnergySkill : BattleSkill
{
    public HPAttribute? m_HPAttribute;

    public override void Init(Skill skill, FightBehaviour holder)
    {
        base.Init(skill, holder);
        m_HPAttribute = holder.GetAttribute<HPAttribute>();
    }

    public override void Update()
    {
        bool was = Ready;
        Ready = m_HPAttribute is not null && m_HPAttribute.CanReleaseSkill;
        if (Ready && !was && IsPartyMember(m_Holder))
            EventManager.BattleSkillRefresh.BroadCastEvent(this, m_Holder is PlayerBehaviour);
    }

    public override int GetPriroty() => 1;
}
