namespace GameFramwork;

/// <summary>The fighter's weapon: its attack animations and the cool-down that runs from the end of an attack.</summary>
public class WeaponAttribute : IBattleAttribute
{
    public FightBehaviour Holder = null!;
    public Fightable? m_Fightable;
    public Weapon? Weapon;
    public readonly List<AnimationData> m_AtkAnimationList = new();
    public float m_LastAttackTime;
    public float m_AttackCDAddPer;

    /// <summary>Also the re-initialisation after a weapon change: new animations, cool-down ready.</summary>
    public void Init(FightBehaviour holder)
    {
        Holder = holder;
        m_Fightable = holder.Fightable;
        Weapon = m_Fightable?.Weapon;
        m_LastAttackTime = -(Weapon?.AttackCD ?? 0f);
        m_AtkAnimationList.Clear();
        if (Weapon is null) return;
        var table = SampleFactory.GetSampleContext(typeof(AnimationData));
        foreach (int sid in AnimationData.ParseInts(Weapon.AnimationSids))
            if (table?.GetInstance(sid) is AnimationData copy) m_AtkAnimationList.Add(copy);
    }

    public float AttackCD => (Weapon?.AttackCD ?? 0f) * (1f + m_AttackCDAddPer);

    /// <summary>A fighter without a weapon never attacks.</summary>
    public virtual bool CanAtk()
    {
        Follow();
        return Weapon is not null && BattleSceneBehaviour.FixedTime - m_LastAttackTime >= AttackCD;
    }

    public void SetAttackCDAddPercent(float delta) => m_AttackCDAddPer += delta;

    public AnimationData? GetRandomAtkAnimation()
    {
        Follow();
        int count = m_AtkAnimationList.Count;
        if (count == 1) return m_AtkAnimationList[0];
        if (count == 0)
        {
            LogMgr.LogError("没有配置攻击动画:" + (Weapon?.Sid ?? 0));
            return null;
        }
        var random = Holder.World.Random;
        return m_AtkAnimationList[random.Range(0, count)];
    }

    public void OnAttackEnd() => m_LastAttackTime = BattleSceneBehaviour.FixedTime;

    // A pooled fighter keeps its components when it is initialised again with another row (a monster of another
    // kind): the weapon, its animations and a fresh cool-down follow the new row.
    private void Follow()
    {
        if (Holder is not null && Holder.Fightable is { } row && !ReferenceEquals(row, m_Fightable)) Init(Holder);
    }
}
