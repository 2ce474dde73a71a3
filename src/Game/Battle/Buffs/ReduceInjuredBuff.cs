namespace GameFramwork;

/// <summary>Incoming damage × (1 − <c>Param1</c>) while it is held (unless a modifier installed later decides the amount).</summary>
public class ReduceInjuredBuff : BattleBuff
{
    public float m_Percent;
    private readonly Func<KwInt, KwInt> m_Modifier;
    private HPAttribute? m_HP;

    public ReduceInjuredBuff() => m_Modifier = Reduce;

    public override void Init()
    {
        base.Init();
        m_Percent = Buff.ParamFloat(buffData.Param1);
        m_HP = Holder.GetAttribute<HPAttribute>();
        m_HP?.OnAmmoHit.Add(m_Modifier);
    }

    public override void Destroy()
    {
        base.Destroy();
        m_HP?.OnAmmoHit.Remove(m_Modifier);
        m_HP = null;
    }

    private KwInt Reduce(KwInt damage) => damage * (1.0 - m_Percent);
}
