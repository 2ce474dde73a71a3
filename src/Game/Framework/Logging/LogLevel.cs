namespace GameFramwork;

/// <summary>How much <see cref="LogMgr"/> lets through: a call passes when <see cref="LogMgr.Level"/> is at least
/// the call's own level, so <see cref="None"/> silences everything and <see cref="Max"/> lets everything pass.</summary>
public enum LogLevel
{
    None = 0,
    Exception = 1,
    Error = 2,
    Warning = 3,
    Normal = 4,
    Max = 5,
}
