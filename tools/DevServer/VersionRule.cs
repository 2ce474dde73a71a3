namespace DevServer;

/// <summary>
/// One rule of the configuration: the clients it is for (a missing set matches every value) and what they are told.
/// Values are compared as exact, case-sensitive strings, as the game compares versions.
/// </summary>
internal sealed record VersionRule(IReadOnlySet<string>? Platforms, IReadOnlySet<string>? ClientVersions, RuleAnswer Answer)
{
    public bool Matches(string platform, string clientVersion) =>
        (Platforms is null || Platforms.Contains(platform)) && (ClientVersions is null || ClientVersions.Contains(clientVersion));
}
