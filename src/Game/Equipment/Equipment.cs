namespace GameFramwork;

/// <summary>
/// An equipment row. The script assembly owns the inventory and the summing of attributes; the name, icon and
/// model follow the equipment's level through its <see cref="EquipmentModel"/> row.
/// </summary>
public class Equipment : JsonBase
{
    public int Uid;
    public int Price = 399;
    public EquipmentTypeEnum Type;
    public string NameNew = "";
    public string IconNew = "";
    public int Quality = 1;
    public string RandomSids = "";
    public int Awards = 10;
    public int Capacity = 1;
    public EquipAttributeTypeEnum AttributeType;
    public float AttributeValue;
    public int RandomNum;
    public int orderID;
    public int EquipModel;
    public MakeEquipSubType SubType;
    public string m_Name = "";
    public string m_Icon = "";
    public bool IsEquipped;
    public bool IsGirl;
    public bool IsRandom;
    public Dictionary<EquipAttributeTypeEnum, float> Attributes = new();
    public Dictionary<EquipAttributeTypeEnum, float> FightPowers = new();
    public bool IsUnLocked;
    public int Level = 1;
    public bool IsNew;

    /// <summary>Material template of the equipment's quality.</summary>
    public string Model => "collect_Material_a0" + Quality.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string Name
    {
        get
        {
            if (!string.IsNullOrEmpty(m_Name)) return m_Name;
            Resolve();
            if (string.IsNullOrEmpty(m_Name)) LogMgr.LogError("装备配置错误" + Sid + "model sid" + EquipModel);
            return m_Name;
        }
        set => m_Name = value;
    }

    public string Icon
    {
        get
        {
            if (string.IsNullOrEmpty(m_Icon)) Resolve();
            return m_Icon;
        }
        set => m_Icon = value;
    }

    /// <summary>A copy starts without random attributes and with maps of its own.</summary>
    public override void CloneInit()
    {
        IsRandom = false;
        Attributes = new Dictionary<EquipAttributeTypeEnum, float>();
        FightPowers = new Dictionary<EquipAttributeTypeEnum, float>();
    }

    private void Resolve() => SampleHelper.Get<EquipmentModel>(EquipModel)?.SetInitIconAndName(this);
}
