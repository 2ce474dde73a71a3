namespace GameFramwork;

/// <summary>Ready in a step with the row's chance, rolled again every step from the world's seeded source.</summary>
public class ProbabilityTriggerSkill : BattleSkill
{
    public override void Update() => Ready = m_Holder.World.Random.Value <= SkillData.TriggerValue;

    public override int GetPriroty() => 0;
}
