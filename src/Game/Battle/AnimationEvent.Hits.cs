using System.Numerics;
using Engine.Core;

namespace GameFramwork;

public partial class AnimationEvent
{
    // Filled anew by each choice; the hits walk it before the next choice is made. Each copy gets its own.
    private List<FightBehaviour> m_Targets = new();

    // ---- target choice ------------------------------------------------------------------------------------

    /// <summary>The holder's own side for a same-side event, else the side it fights.</summary>
    private List<FightBehaviour> Roster()
    {
        bool attacker = m_Holder != null && m_Holder.IsAttacker;
        return attacker == SameCamp ? BattleSceneBehaviour.Attackers : BattleSceneBehaviour.Defenders;
    }

    private FightBehaviour? CurrentTarget() => m_Holder == null ? null : SameCamp ? m_Holder : m_Holder.Target;

    private static bool Findable(FightBehaviour fighter) => fighter != null && fighter.CanBeFind(false);

    /// <summary>The fighters this event hits or helps, by its way of choosing; none without a holder.</summary>
    public List<FightBehaviour> GetDamageTargets()
    {
        m_Targets.Clear();
        if (m_Holder == null) return m_Targets;
        switch (FindTargetType)
        {
            case FindTargetTypeEnum.Current:
                Add(CurrentTarget());
                break;
            case FindTargetTypeEnum.Range:
                return GetTargetInRange();
            case FindTargetTypeEnum.MinTarget:
                Add(Extreme(nearest: true));
                break;
            case FindTargetTypeEnum.MaxTarget:
                Add(Extreme(nearest: false));
                break;
            case FindTargetTypeEnum.MinHp:
                Add(LowestLife());
                break;
        }
        return m_Targets;
    }

    /// <summary>
    /// Everybody findable on the roster, enemies only within <see cref="Range"/> of the holder (a same-side event
    /// takes the whole side, the holder too); with no range, the current target.
    /// </summary>
    public List<FightBehaviour> GetTargetInRange()
    {
        m_Targets.Clear();
        if (m_Holder == null) return m_Targets;
        if (Range == 0f)
        {
            Add(CurrentTarget());
            return m_Targets;
        }
        var roster = Roster();
        for (int i = 0; i < roster.Count; i++)
        {
            var fighter = roster[i];
            if (!Findable(fighter)) continue;
            if (!SameCamp && m_Holder.DistanceTo(fighter) > Range) continue;
            m_Targets.Add(fighter);
        }
        return m_Targets;
    }

    /// <summary>Where an effect event plays: the first fighter in range, or the current target.</summary>
    public FightBehaviour? GetTarget()
    {
        if (Range != 0f)
        {
            var inRange = GetTargetInRange();
            return inRange.Count > 0 ? inRange[0] : null;
        }
        return CurrentTarget();
    }

    private void Add(FightBehaviour? fighter)
    {
        if (fighter != null) m_Targets.Add(fighter);
    }

    // Same-side candidates are the whole side, the dead and the holder included; enemies only the findable ones.
    private FightBehaviour? Extreme(bool nearest)
    {
        FightBehaviour? best = null;
        float bestDistance = 0f;
        var roster = Roster();
        for (int i = 0; i < roster.Count; i++)
        {
            var fighter = roster[i];
            if (fighter == null || (!SameCamp && !Findable(fighter))) continue;
            float distance = m_Holder!.DistanceTo(fighter);
            if (best == null || (nearest ? distance < bestDistance : distance > bestDistance))
            {
                best = fighter;
                bestDistance = distance;
            }
        }
        return best;
    }

    private FightBehaviour? LowestLife()
    {
        FightBehaviour? best = null;
        float lowest = 0f;
        var roster = Roster();
        for (int i = 0; i < roster.Count; i++)
        {
            var fighter = roster[i];
            if (!Findable(fighter)) continue;
            float share = fighter.m_HPAttribute?.LifePercent ?? 1f;
            if (best == null || share < lowest)
            {
                best = fighter;
                lowest = share;
            }
        }
        return best;
    }

    // ---- hits ---------------------------------------------------------------------------------------------

    /// <summary>
    /// One hit on one target: a weapon hit gives the holder energy, the hit is applied and the target reacts. A
    /// skill event that deals nothing only makes the target react.
    /// </summary>
    public void DamageTarget(FightBehaviour? target)
    {
        if (target == null) return;
        if (IsSkill > 0 && DamagePer == 0f)
        {
            DealHitEvent(target, AIStateTypeEnum.BeHit);
            return;
        }
        if (IsSkill == 0 && PropsLevel == 0 && m_Holder != null)
            m_Holder.m_HPAttribute?.ChangeEnergy(m_Holder.Fightable?.EachEnergy ?? Setting.每次增加能量值);
        var reaction = target.OnAmmoHit(BuildHit(m_Holder, PropsLevel, PropsBaseValue));
        DealHitEvent(target, reaction);
    }

    private HitEvent BuildHit(FightBehaviour? releaser, int propsLevel, int propsBaseValue) =>
        propsLevel != 0
            ? new HitEvent(releaser, Consumable.Amount(propsBaseValue, propsLevel))
            : new HitEvent(releaser, DamagePer, IsSkill);

    /// <summary>The hit row's effect on the target, and on a plain hit the row's reaction.</summary>
    public void DealHitEvent(FightBehaviour target, AIStateTypeEnum reaction)
    {
        var row = m_HitEventInfo;
        if (row == null) return;
        if (row.EffectPosition == EffectParentTypeEnum.HurtPos) PlayHurtEffectAtCentre(target, row);
        else ResLoader.Get(row.Effect, GetEffectPos(target, row.EffectPosition), Quaternion.Identity, null, true);
        if (reaction != AIStateTypeEnum.BeHit) return;
        switch (row.Type)
        {
            case HitTypeEnum.HitFly:
                if (target.GetAIState(AIStateTypeEnum.HitFly) is HitFlyState fly)
                {
                    fly.SetTotalTime(row.Value);
                    target.SwitchToState(fly);
                }
                break;
            case HitTypeEnum.HitBack:
                if (target.World.Random.Value < row.Value && target.GetAIState(AIStateTypeEnum.HitBack) is HitBackState back)
                {
                    var away = m_Holder != null ? target.Transform.Position - m_Holder.Transform.Position : Vector3.Zero;
                    back.SetDestinationOffset((away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.Zero) * 5f);
                    target.SwitchToState(back);
                }
                break;
            case HitTypeEnum.Boom:
                // The blast belongs to this hit: it keeps the releaser and the prop values it had now.
                var releaser = m_Holder;
                int level = PropsLevel, baseValue = PropsBaseValue;
                TimeEventManager.Instance.DelayAction(0.5f, () => DamageTargetInRange(target, releaser, level, baseValue));
                break;
        }
    }

    /// <summary>
    /// A hurt-position row's effect belongs where the blade or the arrow touched, which the contact handler tells;
    /// a hit with no such touch within the last second shows it at the target's centre instead (never at the world
    /// origin), and counts as this event's effect of that second.
    /// </summary>
    private void PlayHurtEffectAtCentre(FightBehaviour target, HitEventInfo row)
    {
        if (m_HurtEffect != null) return;
        var at = (target.SelfCenterAnchorTransform ?? target.Transform).Position;
        m_HurtEffect = ResLoader.Get(row.Effect, at, Quaternion.Identity);
        if (m_HurtEffect != null) TimeEventManager.Instance?.DelayAction(1f, () => m_HurtEffect = null);
    }

    /// <summary>The blast around <paramref name="center"/>: it hurts the monster side, whoever released it.</summary>
    public void DamageTargetInRange(FightBehaviour center) => DamageTargetInRange(center, m_Holder, PropsLevel, PropsBaseValue);

    private void DamageTargetInRange(FightBehaviour center, FightBehaviour? releaser, int propsLevel, int propsBaseValue)
    {
        if (!EngineObject.IsAlive(center)) return;
        var victims = new List<FightBehaviour>();
        foreach (var fighter in BattleSceneBehaviour.Defenders)
        {
            if (fighter == null) continue;
            if (Range != 0f && (!Findable(fighter) || center.DistanceTo(fighter) > Range)) continue;
            victims.Add(fighter);
        }
        foreach (var victim in victims) victim.OnAmmoHit(BuildHit(releaser, propsLevel, propsBaseValue));
    }

    // ---- effect placement ---------------------------------------------------------------------------------

    /// <summary>What an effect of this kind is attached to on the fighter.</summary>
    public static Transform? GetEffectParent(FightBehaviour? fighter, EffectParentTypeEnum kind)
    {
        if (fighter == null) return null;
        return kind switch
        {
            EffectParentTypeEnum.Holder => fighter.SelfCenterAnchorTransform ?? fighter.Transform,
            EffectParentTypeEnum.Weapon => fighter.GetWeaponTransfrom(),
            EffectParentTypeEnum.LeftHand => fighter.LeftHandTranform ?? fighter.Transform,
            EffectParentTypeEnum.RightHand => fighter.RightHandTranform ?? fighter.Transform,
            _ => fighter.Transform,
        };
    }

    /// <summary>Where a hit effect of this kind plays; a hurt-position effect plays where the contact was instead.</summary>
    public static Vector3 GetEffectPos(FightBehaviour? fighter, EffectParentTypeEnum kind)
    {
        if (fighter == null || kind == EffectParentTypeEnum.HurtPos) return Vector3.Zero;
        if (kind == EffectParentTypeEnum.Weapon) return fighter.GetWeaponTransfrom()?.Position ?? Vector3.Zero;
        return fighter.Transform.Position;
    }
}
