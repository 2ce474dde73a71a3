namespace GameFramwork;

/// <summary>A consumable the boy uses in battle: it heals, and its animation's events act with its level and base value.</summary>
public class Props : JsonBase
{
    public bool LoseControl;
    public string Name = "";
    public string Icon = "";
    public int Quality = 1;
    public int Awards = 10;
    public int Capacity;
    public int AnimationSid;
    public float CD = 1f;
    public float AddHPValue;
    public string MakeDescribe = "";
    public string Describe = "";
    public int BaseValue;
    public int TalentExp;
    public int Level = 1;
    public int Count;
    public bool IsEquipped;

    /// <summary>The shared animation row; the prop's battle animation plays it.</summary>
    public AnimationData? AnimationData;

    public float m_LastUseTime;

    public override void Init() => AnimationData = SampleHelper.Get<AnimationData>(AnimationSid);

    public void Use(HPAttribute hp)
    {
        if (GetRemainCD() > 0f || Count <= 0) return;
        m_LastUseTime = BattleSceneBehaviour.FixedTime;
        hp.AddHP(Consumable.Amount(AddHPValue, Level));
        EquipmentEvents.OnUseProps.BroadCastEvent(this);
    }

    public bool CanUse() => GetRemainCD() <= 0f && Count > 0;

    public float GetRemainCD() => Consumable.RemainCD(CD, m_LastUseTime);

    public void MaxCD() => m_LastUseTime = BattleSceneBehaviour.FixedTime;
}
