namespace GameFramwork;

/// <summary>Outcome of a hit, and the style of its floating number.</summary>
public enum DamageActionTypeEnum
{
    AddHp = -1,
    Puncture = 0,
    Dodge = 1,
    Parry = 2,
    AntiInjury = 3,
    None = 4,
    Shield = 5,
}
