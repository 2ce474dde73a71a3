namespace GameFramwork;

/// <summary>The actor's state machine: holds the current state, asks it every step for the next and switches under fixed rules.</summary>
public class AIAttribute : IBattleAttribute
{
    public FightBehaviour m_Holder = null!;
    public WeaponAttribute? m_WeaponAttribute;

    public AIState? CurAIState { get; private set; }

    public bool CanRunAIState { get; set; } = true;

    public void Init(FightBehaviour holder)
    {
        m_Holder = holder;
        m_WeaponAttribute = holder.GetAttribute<WeaponAttribute>();
    }

    private bool Frozen => m_Holder.HasBuff<DizzinessBuff>() && !m_Holder.CanPropsLoseControl();

    /// <summary>One step: frozen while dizzy without an immune prop; otherwise the current state's answer, or <see cref="AIStateTypeEnum.NormalIdle"/> without one.</summary>
    public void Update()
    {
        if (Frozen) return;
        if (CurAIState is not null) SwitchToState(CurAIState.OnUpdate());
        else SwitchToState(AIStateTypeEnum.NormalIdle);
    }

    public bool SwitchToState(AIState? state)
    {
        if (state is null || !CanRunAIState) return false;
        var current = CurAIState;
        if (ReferenceEquals(state, current)) return false;
        if (current is not null && current.GetType() == state.GetType()) return false;
        if (state is not DeathState && current is not null && !current.CanChangeToState(state)) return false;
        current?.OnExit();
        state.OnEnter(m_Holder);
        CurAIState = state;
        return true;
    }

    public bool SwitchToState(AIStateTypeEnum type)
    {
        var state = GetState(type);
        return state is not null && SwitchToState(state);
    }

    public AIState? GetState(AIStateTypeEnum type)
    {
        if (type != AIStateTypeEnum.Death && Frozen) type = AIStateTypeEnum.Dizziness;
        return m_Holder.GetAIStateFromDic(type);
    }

    /// <summary>The attack-side state the battle states go to next: a prop, a ready skill or the plain attack; none when none applies.</summary>
    public AIState? CheckAtkState()
    {
        if (m_Holder.GetUsePros() is { } props)
        {
            if (GetState(AIStateTypeEnum.ReleaseProps) is ReleasePropsState release)
            {
                release.SetProps(props);
                return release;
            }
            return null;
        }
        if (m_Holder.Target != null && !m_Holder.Target.IsDie && CheckSkillState() is { } skillState) return skillState;
        if (m_WeaponAttribute is null || !m_WeaponAttribute.CanAtk()) return null;
        return GetState(AIStateTypeEnum.Atk) as AtkState;
    }

    /// <summary>
    /// The skill state with the best ready skill, when the skill needs no player: automatic attack and automatic
    /// skills together release the boy's and the girl's skills by themselves. The guided fighter (row 25) has its
    /// energy filled while the guide asks for a skill.
    /// </summary>
    private ReleaseSkillState? CheckSkillState()
    {
        if (m_Holder.Fightable?.Sid == GuideFighterSid && GameSetting.GuideNeedCtrlSkill && GameSetting.OpenGuide &&
            m_Holder.m_HPAttribute is { } hp)
            hp.ChangeEnergy(hp.MaxEnergy - hp.Energy);
        var skill = m_Holder.GetReadyBattleSkill();
        if (skill is null) return null;
        if (GameSetting.AutoAttack && GameSetting.AutoSkill) skill.needPlayerCtrl = false;
        if (skill.needPlayerCtrl || GetState(AIStateTypeEnum.ReleaseSkill) is not ReleaseSkillState state) return null;
        state.SetSkill(skill);
        skill.NotifyRelease();
        return state;
    }

    /// <summary>The fighter row the guide teaches skills with.</summary>
    public const int GuideFighterSid = 25;

    public void Reset()
    {
        CurAIState?.OnExit();
        CurAIState = null;
    }

    public void OnDestroy() => Reset();
}
