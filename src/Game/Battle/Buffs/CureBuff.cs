namespace GameFramwork;

/// <summary>
/// Heals at its start and every <c>Param1</c> seconds of battle time: a prop's base value grown by its level, or,
/// from a releaser without a level, the holder's own attack × <c>Param2</c>.
/// </summary>
public class CureBuff : BattleBuff
{
    public float m_Interval;
    public KwInt m_Amount;
    public float m_Timer;

    public override void Init()
    {
        base.Init();
        m_Interval = Buff.ParamFloat(buffData.Param1);
        float k = Buff.ParamFloat(buffData.Param2);
        m_Amount = Level != 0
            ? Consumable.Amount(PropsBaseValue, Level)
            : (Holder.GetAttribute<DamageAttribute>()?.Atk ?? KwInt.Zero) * k;
        m_Timer = 0f;
        Heal();
    }

    public override void OnUpate()
    {
        for (int ticks = TimerTicks(ref m_Timer, m_Interval); ticks > 0; ticks--) Heal();
    }

    private void Heal() => Holder.GetAttribute<HPAttribute>()?.AddHP(m_Amount);
}
