using System.Numerics;

namespace GameFramwork;

/// <summary>
/// A timed event of an animation: damage, a projectile, buffs or an effect. The row is shared; each animation
/// copy holds copies of its events with their run-time state. Targets and hits: AnimationEvent.Hits.cs.
/// </summary>
public partial class AnimationEvent : JsonBase
{
    public AnimationEventTypeEnum Type;
    public bool SameCamp;
    public string Effect = "";
    public EffectParentTypeEnum EffectPosition;
    public int HitEventSid;
    public string BuffSids = "";
    public float Range;
    public float DamagePer = 1f;
    public int IsSkill;
    public float MiddlePosYOffset;
    public FindTargetTypeEnum FindTargetType;
    public EffectTypeEnum EffectType;
    public int ThrowFrame;
    public float EffectScale = 1f;
    public string Sound = "";

    public float m_TriggerTime;
    public int[] BuffSidArray = Array.Empty<int>();
    public HitEventInfo? m_HitEventInfo;
    public FightBehaviour? m_Holder;
    public WeaponAttribute? m_WeaponAttribute;
    public Returnable? m_CacheWeaponTrail;
    public int PropsLevel;
    public int PropsBaseValue;
    public AmmoThrowable? m_AmmoThrow;
    public Returnable? m_HurtEffect;

    // Made once per copy, so firing and landing projectiles allocate nothing in the battle step.
    private Action<FightBehaviour>? m_OnHitTarget;
    private Action<Vector3, bool>? m_OnHurtPos;
    private IRelease? m_HurtPosListener;

    public bool IsTrigger { get; private set; }

    public bool IsTriggerOver { get; private set; }

    public override void Init() => BuffSidArray = AnimationData.ParseInts(BuffSids).ToArray();

    /// <summary>A missing hit row leaves the event without effect and reaction. The copy's working state is its own.</summary>
    public override void CloneInit()
    {
        m_HitEventInfo = SampleFactory.GetSampleContext(typeof(HitEventInfo))?.Get(HitEventSid) as HitEventInfo;
        m_Targets = new List<FightBehaviour>();
        m_OnHitTarget = null;
        m_OnHurtPos = null;
        m_HurtPosListener = null;
    }

    public void SetFrame(int frame) => m_TriggerTime = frame / AnimationData.FramePerSecond;

    public void SetHolder(FightBehaviour holder)
    {
        m_Holder = holder;
        m_WeaponAttribute = holder.GetAttribute<WeaponAttribute>();
    }

    public void Reset()
    {
        IsTrigger = false;
        IsTriggerOver = false;
        m_Holder = null;
        m_WeaponAttribute = null;
        m_AmmoThrow = null;
        PropsLevel = 0;
    }

    /// <summary>
    /// The animation was left before this event was done: the weapon trail goes back to its pool and the event
    /// counts as fired and over. A projectile still held in the hand is thrown rather than left there.
    /// </summary>
    public void ForceTrigger()
    {
        if (m_CacheWeaponTrail != null) m_CacheWeaponTrail.ReturnThis();
        m_CacheWeaponTrail = null;
        ThrowHeldAmmo();
        IsTrigger = true;
        IsTriggerOver = true;
    }

    /// <summary>Part of the animation's step: throws the held projectile once the clip is past its throw frame.</summary>
    internal void UpdateThrow(float clipTime)
    {
        if (m_AmmoThrow != null && clipTime > ThrowFrame / AnimationData.FramePerSecond) ThrowHeldAmmo();
    }

    private void ThrowHeldAmmo()
    {
        var held = m_AmmoThrow;
        m_AmmoThrow = null;
        if (held != null && !held.m_Return) held.ThrowThis();
    }

    /// <summary>Fires the event: its sound, the hurt-position effect's listener, then what its type does.</summary>
    public void Trigger()
    {
        if (!string.IsNullOrEmpty(Sound)) BGMManager.Instance.PlaySound(Sound);
        if (m_HitEventInfo is { EffectPosition: EffectParentTypeEnum.HurtPos }) ListenHurtPos();
        IsTrigger = true;
        switch (Type)
        {
            case AnimationEventTypeEnum.Damage:
                var targets = GetDamageTargets();
                for (int i = 0; i < targets.Count; i++) DamageTarget(targets[i]);
                IsTriggerOver = true;
                break;
            case AnimationEventTypeEnum.CreateAmmo:
                ReleaseAmmo();
                break;
            case AnimationEventTypeEnum.ReleaseBuff:
                ReleaseBuff();
                IsTriggerOver = true;
                break;
            case AnimationEventTypeEnum.PlayEffect:
                PlayEffect();
                IsTriggerOver = true;
                break;
        }
    }

    private void PlayEffect()
    {
        var target = GetTarget();
        if (target == null) return;
        var effect = ResLoader.Get(Effect, GetEffectParent(target, EffectPosition));
        if (effect == null) return;
        effect.ReturnThis(5f);
        effect.Transform.LocalScale = new Vector3(EffectScale);
        if (EffectPosition == EffectParentTypeEnum.Weapon) m_CacheWeaponTrail = effect;
    }

    public void ReleaseBuff()
    {
        if (BuffSidArray.Length == 0) return;
        var targets = GetDamageTargets();
        for (int i = 0; i < targets.Count; i++)
        foreach (int sid in BuffSidArray)
            targets[i].AddBattleBuff(sid, PropsBaseValue, m_Holder, PropsLevel);
    }

    /// <summary>
    /// One projectile per target, from the weapon when the row says the holder; an event that launched none is
    /// over at once, else it is over when a projectile lands. An attack waits for the flight.
    /// </summary>
    public void ReleaseAmmo()
    {
        var holder = m_Holder;
        int launched = 0;
        if (holder != null)
        {
            var targets = GetDamageTargets();
            for (int i = 0; i < targets.Count; i++)
            {
                var weapon = m_WeaponAttribute ?? holder.GetAttribute<WeaponAttribute>();
                if (EffectPosition == EffectParentTypeEnum.Holder) EffectPosition = EffectParentTypeEnum.Weapon;
                var parent = GetEffectParent(holder, EffectPosition);
                var ammo = Ammoable.Create(weapon?.Weapon, parent, targets[i], holder, Effect);
                if (ammo == null) continue;
                launched++;
                ammo.Transform.LocalScale = new Vector3(EffectScale);
                if (ammo is AmmoThrowable held)
                {
                    if (EffectType == EffectTypeEnum.AmmoThrow)
                    {
                        m_AmmoThrow = held;
                        held.Transform.SetParent(parent, false);
                        held.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                    }
                    // Nothing would ever throw it: it flies at once.
                    else held.ThrowThis();
                }
                ammo.MiddlePosYOffset = MiddlePosYOffset;
                ammo.OnHitTarget.Add(m_OnHitTarget ??= OnHitTarget);
            }
        }
        if (launched == 0) IsTriggerOver = true;
        if (holder?.CurAIState is AtkState atk) atk.SetStateTime(m_WeaponAttribute?.Weapon?.FlyTime ?? 0f);
    }

    /// <summary>A projectile of this event has landed (or gone back to its pool for any other reason).</summary>
    public void OnHitTarget(FightBehaviour target)
    {
        DamageTarget(target);
        IsTriggerOver = true;
    }

    // ---- the hurt-position effect -------------------------------------------------------------------------

    private void ListenHurtPos()
    {
        m_HurtPosListener?.Release();
        m_HurtPosListener = EventManager.OnHurtPos.Subscribe(m_OnHurtPos ??= PlayEffectOnHurtPos);
    }

    /// <summary>
    /// The boy's blade or the girl's projectile touched a fighter at <paramref name="pos"/>: the hit effect plays
    /// there, at most one a second for this event, for the holder whose weapon it was.
    /// </summary>
    public void PlayEffectOnHurtPos(Vector3 pos, bool isBoy)
    {
        if ((m_Holder is PlayerBehaviour) != isBoy) return;
        var row = m_HitEventInfo;
        if (m_HurtEffect == null && row is { EffectPosition: EffectParentTypeEnum.HurtPos })
        {
            m_HurtEffect = ResLoader.Get(row.Effect, pos, Quaternion.Identity);
            if (m_HurtEffect != null) TimeEventManager.Instance?.DelayAction(1f, () => m_HurtEffect = null);
        }
        m_HurtPosListener?.Release();
        m_HurtPosListener = null;
    }
}
