namespace Balance;

/// <summary>A game that did not play all its levels, and why in the launcher's words.</summary>
public sealed record RunFailure(int Seed, string Reason);
