namespace GameFramwork;

/// <summary>Whom the battle camera orbits.</summary>
public enum BattleCameraViewEnum
{
    Player = 0,
    Girl = 1,
}
