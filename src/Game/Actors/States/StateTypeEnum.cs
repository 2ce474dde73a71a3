namespace GameFramwork;

/// <summary>Stages of fishing: the boy's activity uses None to Over, the player's fishing also End.</summary>
public enum StateTypeEnum
{
    None = 0,
    Start = 1,
    Fishing = 2,
    Over = 3,
    End = 4,
}
