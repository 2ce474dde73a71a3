namespace GameFramwork;

/// <summary>A weapon's attack type: the row of the restraint table.</summary>
public enum AttackTypeEnum
{
    Sharps = 1,
    Blunt = 2,
    Firearm = 3,
}
