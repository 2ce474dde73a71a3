namespace GameFramwork;

/// <summary>Damage over time: the releaser's attack against the holder's defence, taken at the start and every <c>Param1</c> seconds of battle time.</summary>
public class ContinuousBuff : BattleBuff
{
    public float m_Interval;
    public KwInt m_Damage;
    public float m_Timer;

    public override void Init()
    {
        base.Init();
        m_Interval = Buff.ParamFloat(buffData.Param1);
        m_Damage = CalculateBuffDamage(Releaser.GetAttribute<DamageAttribute>(), Holder.GetAttribute<DamageAttribute>());
        m_Timer = 0f;
        Hurt();
    }

    public override void OnUpate()
    {
        for (int ticks = TimerTicks(ref m_Timer, m_Interval); ticks > 0 && IsActive; ticks--) Hurt();
    }

    private void Hurt() => Holder.GetAttribute<HPAttribute>()?.ReduceLife(m_Damage, DamageActionTypeEnum.None);
}
