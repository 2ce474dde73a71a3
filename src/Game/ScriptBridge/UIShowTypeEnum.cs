namespace GameFramwork;

/// <summary>How a script-driven view is shown.</summary>
public enum UIShowTypeEnum
{
    Static = 1,
    Pop = 2,
    DoNothing = 3,
}
