namespace GameFramwork;

/// <summary>
/// A timed event of an animation: damage, a projectile, buffs or an effect. The row is shared; each animation
/// copy holds copies of its events with their run-time state.
/// </summary>
public class AnimationEvent : JsonBase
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
    public Returnable? m_HurtEffect;

    public bool IsTrigger { get; private set; }

    public bool IsTriggerOver { get; private set; }

    public override void Init() => BuffSidArray = AnimationData.ParseInts(BuffSids).ToArray();

    /// <summary>A missing hit row leaves the event without effect and reaction.</summary>
    public override void CloneInit() =>
        m_HitEventInfo = SampleFactory.GetSampleContext(typeof(HitEventInfo))?.Get(HitEventSid) as HitEventInfo;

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
        PropsLevel = 0;
    }

    /// <summary>
    /// The event's time has come. Damage, and for now a projectile too, lands at once on the holder's living target
    /// through the hit pipeline; the other kinds only end.
    /// </summary>
    public void Fire()
    {
        IsTrigger = true;
        IsTriggerOver = true;
        if (Type is not (AnimationEventTypeEnum.Damage or AnimationEventTypeEnum.CreateAmmo)) return;
        var holder = m_Holder;
        var target = holder?.Target;
        if (holder == null || target == null || target.IsDie || holder.IsDie) return;
        target.OnAmmoHit(new HitEvent(holder, DamagePer, IsSkill));
    }

    public void ForceTrigger()
    {
        if (m_CacheWeaponTrail != null) ResLoader.Return(m_CacheWeaponTrail);
        m_CacheWeaponTrail = null;
        IsTrigger = true;
        IsTriggerOver = true;
    }
}
