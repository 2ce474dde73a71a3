namespace GameFramwork;

/// <summary>The battle and equipment statics a new host starts without: hit listeners, number display, consumable events.</summary>
internal static class BattleStatics
{
    public static void Reset()
    {
        DamageAttribute.ResetStatics();
        HPAttribute.ResetStatics();
        BattleBuffMgr.ResetStatics();
        BattleSkill.ResetStatics();
        EquipmentEvents.Reset();
        GMSetting.ResetStatics();
        DamageAdapter.ResetStatics();
    }
}
