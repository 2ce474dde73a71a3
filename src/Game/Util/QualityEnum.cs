namespace GameFramwork;

/// <summary>The device's quality level; the numbers are the engine's quality levels.</summary>
public enum QualityEnum
{
    Low = 0,
    Middle = 1,
    High = 2,
}
