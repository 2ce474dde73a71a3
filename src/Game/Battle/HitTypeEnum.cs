namespace GameFramwork;

/// <summary>Reaction a hit row gives a plain hit.</summary>
public enum HitTypeEnum
{
    Hurt = 0,
    HitFly = 1,
    HitBack = 2,
    Boom = 3,
}
