namespace Engine.Publisher;

/// <summary>What the stand-in reports about the player's real-name verification after each successful login.</summary>
public enum RealNameOutcome
{
    /// <summary>Nothing is reported.</summary>
    None,

    /// <summary>Verified, an adult.</summary>
    Adult,

    /// <summary>Verified, a minor.</summary>
    Minor,

    /// <summary>Verification failed (the failure callback, with the configured code and message).</summary>
    Failed,
}
