using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace GameFramwork;

/// <summary>
/// The rules of the version protocol that do not depend on where they run: the request address, decoding the
/// answer, the target version named by a patch directory, the choice of the patch set and the download size.
/// </summary>
public static class UpdateProtocol
{
    /// <summary>What every patch directory address contains right before the version it leads to.</summary>
    public const string PatchDirectoryMarker = "/patch-";

    private static readonly JsonSerializerOptions s_AnswerOptions = new() { IncludeFields = true };

    /// <summary>
    /// "&lt;server&gt;/GetVersion?Platform=android_&lt;channel&gt;&amp;ClientVersion=&lt;version&gt;" ("ios_" on iOS).
    /// Nothing is escaped: the service reads the values as they stand.
    /// </summary>
    public static string RequestUrl(string? serverUrl, bool isIos, string? channel, string? clientVersion) =>
        serverUrl + (isIos ? "/GetVersion?Platform=ios_" : "/GetVersion?Platform=android_") + channel +
        "&ClientVersion=" + clientVersion;

    /// <summary>
    /// Base64, the reply descrambling of <see cref="ToolKit.XORDecrypt"/>, UTF-8, then a JSON object with the
    /// members of <see cref="ResUpdate.UrlVersionResult"/>. Text that is none of these gives false and the reason.
    /// </summary>
    public static bool TryDecodeAnswer(string? body, [NotNullWhen(true)] out ResUpdate.UrlVersionResult? result,
        [NotNullWhen(false)] out string? error)
    {
        result = null;
        if (string.IsNullOrWhiteSpace(body))
        {
            error = "the version answer is empty";
            return false;
        }
        string? json = ToolKit.XORDecrypt(body);
        if (json is null)
        {
            error = "the version answer is not scrambled Base64 text";
            return false;
        }
        try
        {
            result = JsonSerializer.Deserialize<ResUpdate.UrlVersionResult>(json, s_AnswerOptions);
        }
        catch (JsonException e)
        {
            error = "the version answer is not a JSON object of the expected members: " + e.Message;
            return false;
        }
        if (result is null)
        {
            error = "the version answer is not a JSON object";
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>
    /// The content version a patch directory leads to: the text after the first "/patch-". An address without it
    /// yields the address from its seventh character on (the empty text when it is shorter); such a value rarely
    /// equals the installed version, so the remote manifest and the patch-set rule decide.
    /// </summary>
    public static string TargetVersion(string? patchDirectoryUrl)
    {
        if (string.IsNullOrEmpty(patchDirectoryUrl)) return "";
        int at = patchDirectoryUrl.IndexOf(PatchDirectoryMarker, StringComparison.Ordinal);
        int start = at + PatchDirectoryMarker.Length;
        return start < patchDirectoryUrl.Length ? patchDirectoryUrl[start..] : "";
    }

    /// <summary>
    /// The gate for a patch directory's manifest, in the order that keeps unverified bytes away from the parser:
    /// the signature over the exact downloaded bytes against <see cref="Setting.ManifestPublicKey"/>, then the XML
    /// and its version, then every name in it. False with the reason when any of them fails; nothing may be written then.
    /// </summary>
    public static bool TryAcceptRemoteManifest(byte[]? manifestBytes, byte[]? signatureBytes,
        [NotNullWhen(true)] out BundleInfo? manifest, [NotNullWhen(false)] out string? error)
    {
        manifest = null;
        if (!ManifestSignature.Verify(manifestBytes, signatureBytes, Setting.ManifestPublicKey, out error)) return false;
        if (!BundleInfoReader.TryRead(manifestBytes, out var read, out error)) return false;
        if (string.IsNullOrWhiteSpace(read.Version))
        {
            // Installed, it would make every later version check start from no version at all.
            error = "the manifest names no <Version>";
            return false;
        }
        if (!ManifestNames.TryCheck(read, out error)) return false;
        manifest = read;
        return true;
    }

    /// <summary>
    /// The one patch set of <paramref name="remote"/> that starts from <paramref name="localVersion"/> (exact,
    /// case-sensitive); null when there is none or more than one, for then there is nothing to apply.
    /// </summary>
    public static UpdateBundleInfo? ChoosePatchSet(BundleInfo? remote, string? localVersion)
    {
        if (remote is null || localVersion is null) return null;
        UpdateBundleInfo? chosen = null;
        foreach (var set in remote.UpdateInfo)
        {
            if (!string.Equals(set.Version, localVersion, StringComparison.Ordinal)) continue;
            if (chosen is not null) return null;
            chosen = set;
        }
        return chosen;
    }

    /// <summary>Bytes to download for <paramref name="set"/>: every patch's length plus the catalog patch's size.</summary>
    public static int DownloadSize(UpdateBundleInfo set)
    {
        long total = set.CatalogPatchSize;
        foreach (var info in set.Infos) total += info.Length;
        return (int)Math.Clamp(total, 0, int.MaxValue);
    }
}
