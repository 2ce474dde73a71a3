namespace GameFramwork;

/// <summary>The skills installed on one fighter.</summary>
public class BattleSkillMgr
{
    public readonly List<BattleSkill> m_Skills = new();
    public FightBehaviour m_Holder;

    public BattleSkillMgr(FightBehaviour holder) => m_Holder = holder;

    public BattleSkill? GetReadyBattleSkill() => null;

    public void ClearAllSkill() => m_Skills.Clear();

    /// <summary>Once per battle step, first in the fighter's step.</summary>
    public void Update()
    {
    }
}
