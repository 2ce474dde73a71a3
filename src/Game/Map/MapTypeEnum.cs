namespace GameFramwork;

/// <summary>Map types; a value's name is also the content key of that type's templates.</summary>
public enum MapTypeEnum
{
    None = 0,
    Grass = 1,
    Desert = 2,
    IceWorld = 3,
}
