namespace GameFramwork;

/// <summary>Category of a buff, as purification sees it.</summary>
public enum BuffKindEnum
{
    None = 0,

    /// <summary>Beneficial.</summary>
    InBuff = 1,
    Debuff = 2,
    Control = 3,
}
