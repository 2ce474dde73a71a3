namespace GameFramwork;

/// <summary>Food eaten in battle: heals, then cools down for <see cref="CD"/> seconds of battle time.</summary>
public class Food : JsonBase
{
    public string Name = "";
    public string Icon = "";
    public float CD = 1f;
    public float AddHPValue;
    public int Quality = 1;
    public int Awards = 10;
    public int Capacity;
    public string MakeDescribe = "";
    public string Describe = "";
    public int Level = 1;
    public int Count;
    public bool IsEquipped;
    public bool IsUnLocked;
    public float m_LastUseTime;

    /// <summary>Heals the eater unless cooling down or none is left; the count is the script assembly's to change.</summary>
    public void Use(HPAttribute hp)
    {
        if (GetRemainCD() > 0f || Count < 1) return;
        m_LastUseTime = BattleSceneBehaviour.FixedTime;
        hp.AddHP(Consumable.Amount(AddHPValue, Level));
        EquipmentEvents.OnUseFood.BroadCastEvent(this);
    }

    public bool CanUse() => GetRemainCD() <= 0f && Count > 0;

    public float GetRemainCD() => Consumable.RemainCD(CD, m_LastUseTime);

    /// <summary>Starts a full cool-down now.</summary>
    public void MaxCD() => m_LastUseTime = BattleSceneBehaviour.FixedTime;
}
