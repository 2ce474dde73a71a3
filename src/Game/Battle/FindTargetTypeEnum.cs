namespace GameFramwork;

/// <summary>How an animation event chooses its targets.</summary>
public enum FindTargetTypeEnum
{
    Current = 0,
    Range = 1,
    MinTarget = 2,
    MaxTarget = 3,
    MinHp = 4,
}
