namespace GameFramwork;

/// <summary>Who wields a weapon.</summary>
public enum WeaponTypeEnum
{
    Player = 0,
    Monster = 1,
    Girl = 2,
}
