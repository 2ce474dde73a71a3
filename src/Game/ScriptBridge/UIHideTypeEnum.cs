namespace GameFramwork;

/// <summary>What happens to a script-driven view when it is closed.</summary>
public enum UIHideTypeEnum
{
    None = 0,
    Hide = 1,
    Destroy = 2,
}
