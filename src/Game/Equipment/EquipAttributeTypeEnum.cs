namespace GameFramwork;

/// <summary>An attribute an equipment adds to; the script assembly sums them into the characters' rows.</summary>
public enum EquipAttributeTypeEnum
{
    Atk = 1,
    Def = 2,
    Life = 3,
    BattleSpeed = 4,
    PunctureRate = 5,
    PunctureDamage = 6,
    DodgyRate = 7,
    DamageAdd = 8,
    DamageReduce = 9,
    Felling = 10,
    Mining = 11,
    Collect = 12,
    Fishing = 13,
    Peeling = 14,
    ParryRate = 15,
    ParryCoefficient = 16,
    AntiInjuryRate = 17,
    AntiInjuryCoefficient = 18,
}
