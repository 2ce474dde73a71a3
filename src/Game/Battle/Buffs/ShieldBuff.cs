namespace GameFramwork;

/// <summary>
/// Absorbs hits: its strength is the releaser's attack × <c>Param1</c>. Every hit that reaches the holder's life
/// while it is held is absorbed whole, the one that breaks it included; a broken shield is queued and goes at the
/// start of the holder's next step, so further hits in the same step are absorbed too.
/// </summary>
public class ShieldBuff : BattleBuff
{
    public KwInt m_Strength;
    private readonly Func<KwInt, KwInt> m_Modifier;
    private HPAttribute? m_HP;

    public ShieldBuff() => m_Modifier = Absorb;

    public override void Init()
    {
        base.Init();
        var atk = Releaser.GetAttribute<DamageAttribute>()?.Atk ?? KwInt.Zero;
        m_Strength = atk * Buff.ParamFloat(buffData.Param1);
        m_HP = Holder.GetAttribute<HPAttribute>();
        m_HP?.OnAmmoHit.Add(m_Modifier);
    }

    public override void Destroy()
    {
        base.Destroy();
        m_HP?.OnAmmoHit.Remove(m_Modifier);
        m_HP = null;
    }

    private KwInt Absorb(KwInt damage)
    {
        m_Strength -= damage;
        if (m_Strength <= KwInt.Zero) Mgr?.RemoveBattleBuff(this);
        return KwInt.Zero;
    }
}
