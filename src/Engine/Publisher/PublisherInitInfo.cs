namespace Engine.Publisher;

/// <summary>
/// What the publisher services hand back when they have started: the device's identifier, this installation's, the
/// session's ("ss"), and the player's unique identifier across the publisher's games (empty before any login).
/// </summary>
public sealed record PublisherInitInfo(string DeviceId, string InstallId, string SsId, string UserUniqueId);
