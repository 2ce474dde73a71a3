using Engine.Maths;
using System.Numerics;

namespace GameFramwork;

/// <summary>
/// Life and skill energy of a fighter. All damage enters through <see cref="ReduceLife"/>; life stays within
/// [0, <see cref="MaxLife"/>] whatever amount arrives. Once dead, only <see cref="AddHPInCampsite"/> and
/// <see cref="ResetLife"/> bring the fighter back.
/// </summary>
public class HPAttribute : IBattleAttribute, IDestroyAttribute
{
    /// <summary>
    /// Shows one floating number for the holder (its amount and style); set by the fight feedback, which takes
    /// the number from the pool "DamageText". Nothing is shown while it is unset.
    /// </summary>
    public static Action<FightBehaviour, KwInt, DamageActionTypeEnum>? ShowDamageText = ShowPooledNumber;

    internal static void ResetStatics() => ShowDamageText = ShowPooledNumber;

    /// <summary>The floating number from the "DamageText" pool, over the fighter's centre.</summary>
    private static void ShowPooledNumber(FightBehaviour holder, KwInt amount, DamageActionTypeEnum type) =>
        DamageAdapter.ShowDamage(holder, amount, type);

    public FightBehaviour m_Holder = null!;
    public KwInt m_CurLife;
    public float LifePercent { get; private set; } = 1f;
    public bool IsDie { get; private set; }

    /// <summary>Damage modifiers installed by buffs, in installation order; the last one decides the amount.</summary>
    public readonly List<Func<KwInt, KwInt>> OnAmmoHit = new();
    public float Energy { get; private set; }
    public Fightable? m_FightableData;

    /// <summary>The pooled bar; null when the template "HPAdapter" is missing or is no bar, and then every bar step is skipped.</summary>
    public IHPBar? m_HPAdapter;

    /// <summary>The pool the bars come from.</summary>
    public const string HPAdapterTemplate = "HPAdapter";

    public KwInt CurLife => m_CurLife;

    public KwInt MaxLife => m_FightableData?.RealLife ?? KwInt.Zero;

    public float MaxEnergy => m_FightableData?.MaxEnergy ?? Setting.能量最大值;

    /// <summary>Exactly full: 99.99 of 100 is not enough.</summary>
    public bool CanReleaseSkill => Energy == MaxEnergy;

    public void Init(FightBehaviour holder)
    {
        m_Holder = holder;
        m_FightableData = holder.Fightable;
        m_CurLife = MaxLife;
        IsDie = false;
        LifePercent = ComputePercent();
        TakeBar();
        ChangeEnergy(0f);
    }

    public void OnDestroy()
    {
        // Returned through the copy itself, so the pool knows it came back and resets it before the next use.
        if (m_HPAdapter is Returnable bar) bar.ReturnThis();
        m_HPAdapter = null;
    }

    public void ResetLife()
    {
        m_FightableData = m_Holder.Fightable ?? m_FightableData;
        m_CurLife = MaxLife;
        IsDie = false;
        LifePercent = 1f;
    }

    public void ResetEnergy()
    {
        Energy = 0f;
        m_HPAdapter?.SetEnergy(0f);
    }

    public void Refresh()
    {
        m_FightableData = m_Holder.Fightable ?? m_FightableData;
        LifePercent = ComputePercent();
        m_HPAdapter?.Init(LifePercent, m_Holder.IsAttacker);
        m_HPAdapter?.SetVisible(false);
    }

    /// <summary>The pet never shows a bar.</summary>
    public void SetHPVisiable(bool visible) => m_HPAdapter?.SetVisible(visible && !m_Holder.IsPet);

    /// <summary>Applies a hit's damage through shields and modifiers; answers the amount the modifiers left.</summary>
    public KwInt ReduceLife(KwInt damage, DamageActionTypeEnum type)
    {
        if (IsDie) return damage;
        if (m_Holder.HasBuff<ShieldBuff>())
        {
            // Life is unchanged yet: only the number is shown, with the incoming amount.
            AfterReceLife(damage, DamageActionTypeEnum.Shield);
            type = DamageActionTypeEnum.Shield;
        }
        if (OnAmmoHit.Count > 0)
        {
            var incoming = damage;
            for (int i = 0; i < OnAmmoHit.Count; i++) damage = OnAmmoHit[i](incoming);
        }
        ChangeCurLife(-damage);
        if (!m_Holder.HasBuff<ShieldBuff>())
        {
            // A shield broken by this hit is only queued for removal and still counts here.
            AfterReceLife(damage, type);
            return damage;
        }
        if (IsDie) m_Holder.DieHandler();
        return damage;
    }

    public void AddHP(KwInt amount)
    {
        if (IsDie || m_Holder.HasBuff<PreventCureBuff>()) return;
        ChangeCurLife(amount);
        if (amount > KwInt.Zero) AfterReceLife(amount, DamageActionTypeEnum.AddHp);
    }

    public void AddHP(float share)
    {
        if (IsDie || m_Holder.HasBuff<PreventCureBuff>()) return;
        var amount = MaxLife * share;
        ChangeCurLife(amount);
        AfterReceLife(amount, DamageActionTypeEnum.AddHp);
    }

    /// <summary>Heals a share of the maximum without buff or death checks: how a fallen member is revived.</summary>
    public void AddHPInCampsite(float share)
    {
        float old = LifePercent;
        m_CurLife = Clamp(m_CurLife + MaxLife * share);
        LifePercent = ComputePercent();
        m_HPAdapter?.SlideTo(old, LifePercent);
        IsDie = m_CurLife <= KwInt.Zero;
    }

    /// <summary>Heals by a share of the maximum life.</summary>
    public void CurePercent(float share) => AddHP(share);

    public void ChangeCurLife(KwInt delta)
    {
        if (IsDie) return;
        float old = LifePercent;
        m_CurLife = Clamp(m_CurLife + delta);
        LifePercent = ComputePercent();
        m_HPAdapter?.SlideTo(old, LifePercent);
        IsDie = m_CurLife <= KwInt.Zero;
    }

    public void SetCurLife(KwInt value)
    {
        if (IsDie) return;
        m_CurLife = Clamp(value);
        LifePercent = ComputePercent();
        IsDie = m_CurLife <= KwInt.Zero;
    }

    public void ChangeEnergy(float delta)
    {
        float max = MaxEnergy;
        Energy = Math.Clamp(Energy + delta, 0f, Math.Max(max, 0f));
        m_HPAdapter?.SetEnergy(max > 0f ? Energy / max : 0f);
        if (m_Holder is PlayerBehaviour or GirlBehaviour)
            EventManager.BattleSkillPerRefresh.BroadCastEvent(max > 0f ? Energy / max : 0f, m_Holder is PlayerBehaviour);
    }

    private void TakeBar()
    {
        if (m_HPAdapter is not null || !ResLoader.m_ResPool.ContainsKey(HPAdapterTemplate)) return;
        var obj = ResLoader.Get(HPAdapterTemplate);
        if (obj is not IHPBar bar)
        {
            if (obj != null) ResLoader.Return(obj);
            return;
        }
        m_HPAdapter = bar;
        bar.SetAnchor(m_Holder.Transform, Axes.Up * (m_FightableData?.HPOffset ?? 0f));
        bar.Init(LifePercent, m_Holder.IsAttacker);
        bar.SetVisible(false);
    }

    private void AfterReceLife(KwInt amount, DamageActionTypeEnum type)
    {
        if (amount >= KwInt.Zero) ShowDamageText?.Invoke(m_Holder, amount, type);
        if (IsDie) m_Holder.DieHandler();
    }

    private KwInt Clamp(KwInt life)
    {
        var max = MaxLife;
        // A value that is not a number (a broken modifier) must not stick: it would compare false both ways.
        if (double.IsNaN(life.Value) || life < KwInt.Zero) return KwInt.Zero;
        return life > max ? max : life;
    }

    private float ComputePercent()
    {
        var max = MaxLife;
        if (max <= KwInt.Zero) return 0f;
        var share = m_CurLife / max;
        if (share >= KwInt.One) return 1f;
        return (float)(share.Value * Math.Pow(10, share.Digits));
    }
}
