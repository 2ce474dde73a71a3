namespace GameFramwork;

/// <summary>Cool-down and healing amount shared by food and props.</summary>
internal static class Consumable
{
    /// <summary>Seconds of battle time left, within [0, cd].</summary>
    public static float RemainCD(float cd, float lastUseTime) =>
        Math.Clamp(cd - (BattleSceneBehaviour.FixedTime - lastUseTime), 0f, Math.Max(cd, 0f));

    /// <summary>The base value grown by level (one step every ten levels), cut towards zero to an integer.</summary>
    public static KwInt Amount(float baseValue, int level)
    {
        var amount = (double)baseValue * KwInt.GetValue(level / 10, Setting.装备成长系数);
        amount.FloorToInt();
        return amount;
    }
}
