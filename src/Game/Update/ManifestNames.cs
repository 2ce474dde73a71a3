using System.Diagnostics.CodeAnalysis;

namespace GameFramwork;

/// <summary>
/// Names in a manifest become file names in the bundle directory and in patch-file addresses, so each must be one
/// plain file name on every platform the game runs on. The update checks a manifest with <see cref="TryCheck"/>
/// before it writes anything.
/// </summary>
public static class ManifestNames
{
    private const int MaxLength = 255;

    /// <summary>Files of the bundle directory that a bundle or patch may never be named after.</summary>
    private static readonly string[] s_Reserved =
        [BundleHelper.BundleInfoName, ManifestSignature.SignatureName, Engine.Content.ContentLayout.CatalogFileName];

    /// <summary>Device names that the desktop file system on Windows maps to devices whatever the extension.</summary>
    private static readonly string[] s_Devices = ["CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$"];

    /// <summary>
    /// True for one plain file name: not empty, at most 255 characters, no directory separator, no "..", no drive
    /// or stream colon, no control character (bidirectional ones included) nor one that Windows forbids, no "#" or "%" (they would change the
    /// meaning of the patch file's address), no trailing dot or space, not a device.
    /// </summary>
    public static bool IsFileName([NotNullWhen(true)] string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength) return false;
        if (name.Contains("..", StringComparison.Ordinal) || name == ".") return false;
        foreach (char c in name)
            if (c < 0x20 || c == 0x7F || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' or '#' or '%' ||
                IsBidirectionalControl(c))
                return false;
        if (name[^1] is '.' or ' ') return false;
        if (Path.IsPathRooted(name)) return false;
        string stem = name.Split('.')[0].TrimEnd(' ');
        if (s_Devices.Contains(stem, StringComparer.OrdinalIgnoreCase)) return false;
        if (stem.Length == 4 && (stem.StartsWith("COM", StringComparison.OrdinalIgnoreCase) ||
                                 stem.StartsWith("LPT", StringComparison.OrdinalIgnoreCase)) && char.IsAsciiDigit(stem[3]))
            return false;
        return true;
    }

    /// <summary>
    /// The characters that reorder how text around them is shown: a name holding one reads differently in a log or
    /// a file list from what it is ("bundle\u202Eelif.exe").
    /// </summary>
    private static bool IsBidirectionalControl(char c) =>
        c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    /// <summary>
    /// Checks every bundle, patch and catalog-patch name of <paramref name="manifest"/>: each must be a plain file
    /// name (<see cref="IsFileName"/>) and none may be the manifest, its signature or the catalog.
    /// </summary>
    public static bool TryCheck(BundleInfo manifest, [NotNullWhen(false)] out string? error)
    {
        foreach (var bundle in manifest.Bundles)
            if (!Check(bundle.Name, "bundle", out error)) return false;
        foreach (var set in manifest.UpdateInfo)
        {
            if (!Check(set.CatalogPatchFile, "catalog patch", out error)) return false;
            foreach (var info in set.Infos)
            {
                if (!Check(info.Name, "patched bundle", out error)) return false;
                if (!Check(info.PatchFile, "patch file", out error)) return false;
            }
        }
        error = null;
        return true;
    }

    private static bool Check(string? name, string role, [NotNullWhen(false)] out string? error)
    {
        if (!IsFileName(name))
            error = $"the manifest names a {role} \"{name}\" that is not a plain file name";
        else if (s_Reserved.Contains(name, StringComparer.OrdinalIgnoreCase))
            error = $"the manifest names a {role} \"{name}\", which is reserved for the update's own files";
        else
            error = null;
        return error is null;
    }
}
