namespace Engine.Diagnostics;

/// <summary>
/// One message of the engine log. <see cref="Message"/> is kept exactly as written, colour tags included;
/// <see cref="Context"/> is the scene object (or anything else) the message is about, when the caller gave one.
/// </summary>
public readonly record struct LogEntry(LogSeverity Severity, string Message, object? Context, int Frame);
