namespace GameFramwork;

/// <summary>Plays a ready skill's animation.</summary>
public class ReleaseSkillState : AnimationState
{
    public BattleSkill? m_BattleSkill;

    public void SetSkill(BattleSkill skill) => m_BattleSkill = skill;
}
