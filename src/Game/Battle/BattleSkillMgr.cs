namespace GameFramwork;

/// <summary>
/// The skills installed on one fighter, in installation order (the weapon's skill, then its stunt). Stepped
/// first in the fighter's step: queued removals are carried out, then every skill's step runs.
/// </summary>
public class BattleSkillMgr
{
    public readonly List<BattleSkill> m_Skills = new();
    public readonly List<BattleSkill> m_LastFrameRemovedSkills = new();
    public FightBehaviour m_Holder;

    public BattleSkillMgr(FightBehaviour holder) => m_Holder = holder;

    /// <summary>The row's kind, installed; null for no row or a trigger type no kind answers.</summary>
    public BattleSkill? AddBattleSkill(Skill? skill)
    {
        if (skill is null) return null;
        var battleSkill = BattleSkill.Create(skill, m_Holder);
        if (battleSkill is null) return null;
        m_Skills.Add(battleSkill);
        return battleSkill;
    }

    /// <summary>A private copy of the row, installed.</summary>
    public BattleSkill? AddBattleSkill(int skillSid) =>
        skillSid == 0 ? null : AddBattleSkill(SampleHelper.GetInstance<Skill>(skillSid));

    /// <summary>Queued: the skill goes at the start of the next step.</summary>
    public void RemoveBattleSkill(BattleSkill? skill)
    {
        if (skill is not null) m_LastFrameRemovedSkills.Add(skill);
    }

    /// <summary>
    /// The first ready skill in installation order, replaced only by a later one of strictly higher priority;
    /// none when nothing is ready.
    /// </summary>
    public BattleSkill? GetReadyBattleSkill()
    {
        BattleSkill? best = null;
        for (int i = 0; i < m_Skills.Count; i++)
        {
            var skill = m_Skills[i];
            if (!skill.Ready) continue;
            if (best is null || skill.GetPriroty() > best.GetPriroty()) best = skill;
        }
        return best;
    }

    public void ClearAllSkill()
    {
        m_Skills.Clear();
        m_LastFrameRemovedSkills.Clear();
    }

    /// <summary>Once per battle step, first in the fighter's step.</summary>
    public void Update()
    {
        for (int i = 0; i < m_LastFrameRemovedSkills.Count; i++) m_Skills.Remove(m_LastFrameRemovedSkills[i]);
        m_LastFrameRemovedSkills.Clear();
        for (int i = 0; i < m_Skills.Count; i++) m_Skills[i].Update();
    }
}
