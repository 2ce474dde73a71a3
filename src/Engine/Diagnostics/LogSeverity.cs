namespace Engine.Diagnostics;

/// <summary>The four severities of the engine log.</summary>
public enum LogSeverity
{
    Normal = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
}
