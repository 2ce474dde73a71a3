using Engine.Core;

namespace GameFramwork;

/// <summary>
/// Brings the installed content up to date at start-up, before anything is loaded from it. This file holds the
/// installed content version; the formats it works with are <see cref="BundleInfo"/>, <see cref="UrlVersionResult"/>,
/// <see cref="UpdateProtocol"/>, <see cref="ManifestNames"/> and <see cref="ManifestSignature"/>.
/// </summary>
public partial class ResUpdate : Component
{
    private const string InitialResourceVersion = "1.1.61";

    /// <summary>
    /// The installed content version: the local manifest's version once the version check has read it, the remote
    /// manifest's after a successful update. Only the update writes it; the script assembly may read it.
    /// </summary>
    public static string ResourceVersion = InitialResourceVersion;

    /// <summary>Back to the version the process starts with; part of <see cref="GameStatics.Reset"/>.</summary>
    internal static void Reset() => ResourceVersion = InitialResourceVersion;
}
