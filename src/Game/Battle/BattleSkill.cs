namespace GameFramwork;

/// <summary>
/// A skill installed on a fighter: its row, its animation copy and whether it may be released now. The kinds
/// decide when <see cref="Ready"/> turns true; the fighter's attack choice releases the best ready one through the
/// skill state, whose end calls <see cref="OnReleaseEnd"/>. For the boy and the girl a ready skill waits for the
/// player (<see cref="needPlayerCtrl"/>) unless automatic skills are on.
/// </summary>
public class BattleSkill
{
    /// <summary>Told when a fighter starts releasing a skill (traces); nothing is gathered while nobody listens.</summary>
    public static event Action<BattleSkill>? SkillReleased;

    internal static void ResetStatics() => SkillReleased = null;

    public Skill SkillData = null!;
    public FightBehaviour m_Holder = null!;
    public bool Ready;
    public AnimationData? SkillAnimation;
    public bool needPlayerCtrl;

    /// <summary>The kind for the row's trigger type, initialised; null (logged) for a type no kind answers.</summary>
    public static BattleSkill? Create(Skill? skill, FightBehaviour holder)
    {
        if (skill is null) return null;
        BattleSkill? kind = skill.TriggerType switch
        {
            4 => new ProbabilityTriggerSkill(),
            3 => new EnergySkill(),
            2 => new BattleStartSkill(),
            _ => null,
        };
        if (kind is null)
        {
            LogMgr.LogError(string.Format("{0} 没有实现对应的技能类型:", skill.Sid) + skill.TriggerType);
            return null;
        }
        kind.Init(skill, holder);
        return kind;
    }

    public virtual void Init(Skill skill, FightBehaviour holder)
    {
        SkillData = skill;
        m_Holder = holder;
        needPlayerCtrl = IsPartyMember(holder);
        SkillAnimation = skill.AnimationSid != 0 ? SampleHelper.GetInstance<AnimationData>(skill.AnimationSid) : null;
    }

    /// <summary>Once per battle step, from the holder's skill manager.</summary>
    public virtual void Update()
    {
    }

    /// <summary>The skill's animation ran to its end with every event over: not ready, and the player's again.</summary>
    public virtual void OnReleaseEnd()
    {
        Ready = false;
        if (IsPartyMember(m_Holder)) needPlayerCtrl = true;
    }

    public virtual int GetPriroty() => 0;

    /// <summary>The attack choice hands this skill to the skill state.</summary>
    internal void NotifyRelease() => SkillReleased?.Invoke(this);

    internal static bool IsPartyMember(FightBehaviour? fighter) => fighter is PlayerBehaviour or GirlBehaviour;
}
