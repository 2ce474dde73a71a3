namespace GameFramwork;

/// <summary>A weapon row: the wielder's animation set, attack animations, reach, cool-down and skills.</summary>
public class Weapon : Equipment
{
    public int AnimatorIndex;
    public string Path = "";
    public string AmmoPath = "Sphere";
    public float FlyTime;
    public float Range;
    public string AnimationSids = "";
    public int FightBackAnimationSid;
    public int PursueAndAttackSid;
    public int SkillSid;
    public int StuntSid;
    public AttackTypeEnum AttackType;
    public WeaponTypeEnum WeaponType;
    public float AttackCD = 1f;
    public Skill? Skill;
    public Skill? StuntSkill;

    /// <summary>Each copy gets skill rows of its own; a missing one is logged and the weapon fights without it.</summary>
    public override void CloneInit()
    {
        base.CloneInit();
        Skill = null;
        StuntSkill = null;
        if (SkillSid != 0)
        {
            Skill = SampleHelper.GetInstance<Skill>(SkillSid);
            if (Skill is null) LogMgr.LogError(string.Format("武器{0}没有找到对应的技能:{1}", Sid, SkillSid));
        }
        if (StuntSid != 0)
        {
            StuntSkill = SampleHelper.GetInstance<Skill>(StuntSid);
            if (StuntSkill is null) LogMgr.LogError(string.Format("武器{0}没有找到对应的武器特技:{1}", Sid, StuntSid));
        }
    }
}
