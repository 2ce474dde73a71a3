namespace GameFramwork;

/// <summary>Adds <c>Param2</c> to one of the holder's modifiers (<c>Param1</c>) while it is held and takes it back at its end.</summary>
public class AddAttributeBuff : BattleBuff
{
    public enum AttributeTypeEnum
    {
        Atk = 1,
        Def = 2,
        AttackSpeed = 3,
        ParryRate = 10,
    }

    public AttributeTypeEnum m_AttributeType;
    public float m_Value;

    public override void Init()
    {
        base.Init();
        m_AttributeType = (AttributeTypeEnum)Buff.ParamInt(buffData.Param1);
        m_Value = Buff.ParamFloat(buffData.Param2);
        Apply(m_Value);
    }

    public override void Destroy()
    {
        base.Destroy();
        Apply(-m_Value);
    }

    /// <summary>A positive attack-speed value lengthens the cool-down; an attribute no case names does nothing.</summary>
    private void Apply(float value)
    {
        var damage = Holder.GetAttribute<DamageAttribute>();
        switch (m_AttributeType)
        {
            case AttributeTypeEnum.Atk: damage?.SetAtkAddPercent(value); break;
            case AttributeTypeEnum.Def: damage?.SetDefAddPercent(value); break;
            case AttributeTypeEnum.AttackSpeed: Holder.GetAttribute<WeaponAttribute>()?.SetAttackCDAddPercent(value); break;
            case AttributeTypeEnum.ParryRate: damage?.SetParryRateAdd(value); break;
        }
    }
}
