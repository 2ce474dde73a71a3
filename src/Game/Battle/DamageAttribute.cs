using System.Collections.Frozen;
using System.Collections.Immutable;

namespace GameFramwork;

/// <summary>
/// Turns a hit into damage and an outcome for its holder, the target: the attacker's attack against the
/// holder's defence, the damage bonuses, the restraint of the weapon's attack type against the holder's defence
/// type, the hit's multiplier, then one roll for critical hit, dodge, parry or reflection.
/// </summary>
public class DamageAttribute : IBattleAttribute, IInitOverAttribute
{
    private static readonly FrozenDictionary<AttackTypeEnum, ImmutableArray<float>> s_Restraint =
        new Dictionary<AttackTypeEnum, ImmutableArray<float>>
        {
            [AttackTypeEnum.Sharps] = ImmutableArray.Create(1.0f, 0.8f, 1.0f, 1.2f),
            [AttackTypeEnum.Blunt] = ImmutableArray.Create(1.0f, 1.0f, 1.2f, 0.8f),
            [AttackTypeEnum.Firearm] = ImmutableArray.Create(1.0f, 1.2f, 0.8f, 1.0f),
        }.ToFrozenDictionary();

    /// <summary>Told of every resolved hit (traces); nothing is gathered while nobody listens.</summary>
    public static event Action<HitRecord>? HitResolved;

    public FightBehaviour m_Holder = null!;
    public Fightable? m_Fightable;
    public HPAttribute? m_HPAttribute;
    public float m_DefAddPercent;
    public float m_AtkAddPercent;
    public float m_DodgeRateAdd;
    public float m_ParryRateAdd;

    /// <summary>Attack type → damage factor by the target's defence type 0..3.</summary>
    public static IReadOnlyDictionary<AttackTypeEnum, ImmutableArray<float>> RestraintRelationshipDic => s_Restraint;

    public KwInt Atk => Row is { } row ? row.RealAtk * (1.0 + m_AtkAddPercent) : KwInt.Zero;
    public KwInt Def => Row is { } row ? row.RealDef * (1.0 + m_DefAddPercent) : KwInt.Zero;
    public float PunctureRate => Row?.PunctureRate ?? 0f;
    public float PunctureDamage => Row?.PunctureDamage ?? 1f;
    public float ParryCoefficient => Row?.ParryCoefficient ?? 0f;
    public float AntiInjuryRate => Row?.AntiInjuryRate ?? 0f;
    public float AntiInjuryCoefficient => Row?.AntiInjuryCoefficient ?? 0f;
    public float DamageAdd => Row?.DamageAdd ?? 0f;
    public float DamageReduce => Row?.DamageReduce ?? 0f;
    public float DodgeRate => (Row?.DodgyRate ?? 0f) + m_DodgeRateAdd;
    public float ParryRate => (Row?.ParryRate ?? 0f) + m_ParryRateAdd;

    // The holder's current row: a pooled fighter keeps its components while its row changes between levels.
    private Fightable? Row => m_Holder.Fightable ?? m_Fightable;

    private int DefenseType => Row?.DefenseType ?? 0;

    private AttackTypeEnum? AttackType => Row?.Weapon?.AttackType;

    public void Init(FightBehaviour holder)
    {
        m_Holder = holder;
        m_Fightable = holder.Fightable;
    }

    public void OnAttributeInitOver() => m_HPAttribute = m_Holder.GetAttribute<HPAttribute>();

    public void SetAtkAddPercent(float value) => m_AtkAddPercent += value;
    public void SetDefAddPercent(float value) => m_DefAddPercent += value;
    public void SetDodgeRateAdd(float value) => m_DodgeRateAdd += value;
    public void SetParryRateAdd(float value) => m_ParryRateAdd += value;

    /// <summary>The cell of the table; 1 for an attack type without a row or a defence type outside it.</summary>
    public static float GetRestraintRelationship(AttackTypeEnum? attackType, int defenseType)
    {
        if (attackType is not { } type || !s_Restraint.TryGetValue(type, out var row)) return 1f;
        return defenseType < 0 || defenseType >= row.Length ? 1f : row[defenseType];
    }

    internal static void ResetStatics() => HitResolved = null;

    /// <summary>Rolls the outcome, applies the damage to the holder's life and answers the amount.</summary>
    public KwInt CalculateDamage(HitEvent hitEvent, out DamageActionTypeEnum type)
    {
        var attacker = hitEvent.Releaser?.GetAttribute<DamageAttribute>();
        type = DamageActionTypeEnum.None;
        var damage = GetBaseDamage(hitEvent, attacker);
        if (attacker is not null)
        {
            type = GetActionType(attacker);
            switch (type)
            {
                case DamageActionTypeEnum.Puncture:
                    damage *= attacker.PunctureDamage;
                    LogMgr.Log("暴击");
                    break;
                case DamageActionTypeEnum.Dodge:
                    damage = KwInt.Zero;
                    LogMgr.Log("闪避");
                    break;
                case DamageActionTypeEnum.Parry:
                    // A coefficient above 1 would turn the parried hit into healing.
                    damage *= Math.Max(0f, 1f - ParryCoefficient);
                    LogMgr.Log("格挡");
                    break;
                case DamageActionTypeEnum.AntiInjury:
                    LogMgr.Log("反伤");
                    break;
            }
        }
        return Apply(hitEvent, attacker, damage, type);
    }

    /// <summary>A skill hit: no outcome roll.</summary>
    public KwInt CalculateSkillDamage(HitEvent hitEvent)
    {
        var attacker = hitEvent.Releaser?.GetAttribute<DamageAttribute>();
        return Apply(hitEvent, attacker, GetBaseDamage(hitEvent, attacker), DamageActionTypeEnum.None);
    }

    /// <summary>One uniform roll in [0, 1] from the world's seeded source; see <see cref="Roll"/>.</summary>
    public DamageActionTypeEnum GetActionType(DamageAttribute attacker) =>
        Roll(m_Holder.World.Random.Value, attacker.PunctureRate, DodgeRate, ParryRate, AntiInjuryRate);

    /// <summary>
    /// The attacker's critical chance, then the holder's dodge, parry and reflection chances, each consumed from
    /// <paramref name="r"/> before the next is tried: when they sum above 1 the later ones shrink.
    /// </summary>
    internal static DamageActionTypeEnum Roll(float r, float puncture, float dodge, float parry, float antiInjury)
    {
        if (r <= puncture) return DamageActionTypeEnum.Puncture;
        r -= puncture;
        if (r <= dodge) return DamageActionTypeEnum.Dodge;
        r -= dodge;
        if (r <= parry) return DamageActionTypeEnum.Parry;
        r -= parry;
        return r <= antiInjury ? DamageActionTypeEnum.AntiInjury : DamageActionTypeEnum.None;
    }

    /// <summary>The holder's hit on <paramref name="behaviour"/> was reflected: the holder takes its share, unrolled.</summary>
    public void OnAntiInjury(FightBehaviour behaviour, KwInt damage)
    {
        var reflector = behaviour.GetAttribute<DamageAttribute>();
        float coefficient = reflector?.AntiInjuryCoefficient ?? behaviour.Fightable?.AntiInjuryCoefficient ?? 0f;
        var reflected = damage * (Math.Max(0f, coefficient) * GetRestraintRelationship(behaviour.Fightable?.Weapon?.AttackType, DefenseType));
        if (HitResolved is null) m_HPAttribute?.ReduceLife(reflected, DamageActionTypeEnum.AntiInjury);
        else Trace(new HitEvent(behaviour, 1f, 0), reflector, reflected, DamageActionTypeEnum.AntiInjury);
        LogMgr.Log("受到反伤伤害：" + reflected);
    }

    /// <summary>The amount into life, through shields and modifiers; the amount is answered as computed here.</summary>
    private KwInt Apply(HitEvent hitEvent, DamageAttribute? attacker, KwInt damage, DamageActionTypeEnum type)
    {
        if (HitResolved is not null) Trace(hitEvent, attacker, damage, type);
        else m_HPAttribute?.ReduceLife(damage, type);
        return damage;
    }

    private void Trace(HitEvent hitEvent, DamageAttribute? attacker, KwInt damage, DamageActionTypeEnum type)
    {
        var before = m_HPAttribute?.CurLife ?? KwInt.Zero;
        bool shielded = m_Holder.HasBuff<ShieldBuff>();
        var applied = m_HPAttribute?.ReduceLife(damage, type) ?? damage;
        HitResolved?.Invoke(new HitRecord(hitEvent.Releaser, m_Holder, hitEvent.IsSkill, type, damage,
            attacker?.Atk ?? KwInt.Zero, Def, attacker?.DamageAdd ?? 0f, DamageReduce,
            GetRestraintRelationship(attacker?.AttackType, DefenseType), hitEvent.DamagePer,
            attacker?.PunctureDamage ?? 0f, ParryCoefficient, before, m_HPAttribute?.CurLife ?? KwInt.Zero,
            shielded || applied != damage));
    }

    private KwInt GetBaseDamage(HitEvent hitEvent, DamageAttribute? attacker)
    {
        if (attacker is null) return KwInt.Zero;
        var atk = attacker.Atk;
        var sum = atk + Def;
        // Attack and defence both 0 (or a defence that cancels the attack) leave nothing to divide by.
        var damage = sum > KwInt.Zero ? atk * atk / sum : KwInt.Zero;
        damage = damage * ((attacker.DamageAdd + 1.0) / (DamageReduce + 1.0));
        damage *= GetRestraintRelationship(attacker.AttackType, DefenseType);
        damage *= hitEvent.DamagePer;
        return damage <= KwInt.Zero ? KwInt.One : damage;
    }
}
