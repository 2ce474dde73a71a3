namespace DevServer;

/// <summary>
/// The reply to "/GetVersion" before it is scrambled. The game matches members by name, so the names (and, for
/// anyone reading a captured reply, the order) are the wire format.
/// </summary>
internal sealed record VersionAnswer(string VersionResult, bool Result, int UpType, string Notice, bool ForceUp);
