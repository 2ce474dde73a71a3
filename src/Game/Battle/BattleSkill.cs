namespace GameFramwork;

/// <summary>
/// A skill installed on a fighter: its row, its animation copy and whether it may be released now.
/// The kinds decide when <see cref="Ready"/> turns true.
/// </summary>
public class BattleSkill
{
    public Skill SkillData = null!;
    public FightBehaviour m_Holder = null!;
    public bool Ready;
    public AnimationData? SkillAnimation;
    public bool needPlayerCtrl;

    public virtual void Init(Skill skill, FightBehaviour holder)
    {
        SkillData = skill;
        m_Holder = holder;
    }

    /// <summary>Once per battle step.</summary>
    public virtual void Update()
    {
    }

    /// <summary>The skill's animation ran to its end.</summary>
    public virtual void OnReleaseEnd()
    {
    }

    public virtual int GetPriroty() => 0;
}
