/*
 * Walks the content tree and turns its files into SourceAsset records for the build. Scan picks
 * the top-level folders and fixes their bundle, then ScanFolder recurses, handing merged labels
 * and the nearest kind down to subfolders. Both append to the caller's error list and one shared
 * asset list, so a bad setting is recorded and the walk goes on. Folder settings and address
 * overrides are read once per folder, before its files. Failures to read a file or directory are
 * not caught and end the scan.
 */
using System.Text.Json;
using Engine.Content;

namespace ContentBuilder;

/// <summary>
/// Finds the content files and decides, for each, its bundle, address, labels and kind (the rules are written
/// down in content/README.md):
/// <list type="bullet">
/// <item>Each top-level folder of content/ is one bundle, "&lt;folder&gt;.bundle" (lower case), holding every file
/// below it; "builtin" is not bundled (it ships beside the executable).</item>
/// <item>A file's address is its file name without extension, unless the "addresses.json" of its folder maps the
/// file name to another address (a string) or to { "address": ..., "labels": [...] }.</item>
/// <item>Labels come from the "folder.json" ({ "labels": [...] }) of the file's folder and of every folder above it
/// inside the top-level folder, plus those addresses.json gives the file.</item>
/// <item>The kind comes from the top-level folder and the extension (<see cref="AssetKinds.ForFile"/>), unless
/// folder.json says "kind".</item>
/// </list>
/// </summary>
public static class SourceScanner
{
    /// <summary>The folder of resources built into the application rather than bundled.</summary>
    public const string BuiltInFolder = "builtin";

    /// <summary>
    /// Without these options the parser throws on a comment or a trailing comma, and the whole
    /// settings file would be rejected.
    /// </summary>
    private static readonly JsonDocumentOptions s_Json = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Every asset of the content folder, sorted by relative path; problems go to <paramref name="errors"/>.</summary>
    public static List<SourceAsset> Scan(string contentDirectory, List<BuildError> errors, bool builtIn = false)
    {
        // Files of a folder come before those of its subfolders, both in ordinal name order, so
        // the list is the same on every run over the same tree.
        var assets = new List<SourceAsset>();
        if (!Directory.Exists(contentDirectory))
        {
            errors.Add(new BuildError(contentDirectory, 0, "", "the content folder does not exist"));
            return assets;
        }
        foreach (var top in SortedDirectories(contentDirectory))
        {
            string topName = Path.GetFileName(top);
            // One call covers either the bundled folders or the built-in one, not both: with
            // builtIn false "builtin" is skipped, with true everything else is. The name match is
            // case-sensitive.
            if ((topName == BuiltInFolder) != builtIn || topName.StartsWith('.')) continue;
            var topConfig = ReadFolderConfig(contentDirectory, top, errors);
            if (builtIn)
            {
                // Built-in resources are named by file name; the folder right under "builtin" gives their kind.
                foreach (var kindFolder in SortedDirectories(top))
                    ScanFolder(contentDirectory, kindFolder, top, Path.GetFileName(kindFolder), ContentLayout.BuiltInFolderName,
                        topConfig.Labels, topConfig.Kind, assets, errors);
                continue;
            }
            // Only the derived name is lowered: folder "Maps" gives "maps" plus the extension,
            // while a "bundle" from folder.json is used as written.
            string bundle = (topConfig.Bundle ?? topName.ToLowerInvariant()) + ContentLayout.BundleExtension;
            // The settings already read are passed along; reading them again in ScanFolder would
            // report their errors twice. The labels arrive both as inherited and as own, and
            // Distinct there removes the repeats.
            ScanFolder(contentDirectory, top, top, topName, bundle, topConfig.Labels, topConfig.Kind, assets, errors, topConfig);
        }
        return assets;
    }

    /// <param name="entryRoot">The folder entries are relative to.</param>
    /// <param name="kindFolder">The folder name that decides kinds by extension ("templates", ...).</param>
    private static void ScanFolder(string contentDirectory, string folder, string entryRoot, string kindFolder, string bundle,
        IReadOnlyList<string> inheritedLabels, string? inheritedKind, List<SourceAsset> assets, List<BuildError> errors,
        FolderConfig? config = null)
    {
        // Null for subfolders and the kind folders of "builtin", whose settings have not been read
        // yet.
        config ??= ReadFolderConfig(contentDirectory, folder, errors);
        // Labels only accumulate on the way down; a subfolder cannot remove one. Inherited "ui"
        // with own "ui", "hud" gives "ui", "hud".
        var labels = inheritedLabels.Concat(config.Labels).Distinct(StringComparer.Ordinal).ToList();
        // The nearest folder.json with a kind wins, and from there down it replaces the choice by
        // extension.
        string? kind = config.Kind ?? inheritedKind;
        var overrides = ReadAddressOverrides(contentDirectory, folder, errors);
        // Collects the file names met here, so that overrides matching none of them can be
        // reported after the loop.
        var seen = new HashSet<string>(StringComparer.Ordinal);

        foreach (var file in SortedFiles(folder))
        {
            string fileName = Path.GetFileName(file);
            // Settings files are skipped before being marked as seen, so an override that names
            // one is reported as having no file.
            if (ContentSystem.IsFolderFile(fileName)) continue;
            seen.Add(fileName);
            string relative = Relative(contentDirectory, file);
            string entry = Relative(entryRoot, file);
            // Only the last extension goes: "Tree.big.json" gets the address "Tree.big".
            string address = Path.GetFileNameWithoutExtension(fileName);
            // Files without an override share this one list, so labels must not be added to it in
            // place; the override branch builds a new list.
            var fileLabels = labels;
            if (overrides.TryGetValue(fileName, out var o))
            {
                // An override that gives only labels has a null address and keeps the one from the
                // file name.
                address = o.Address ?? address;
                fileLabels = labels.Concat(o.Labels).Distinct(StringComparer.Ordinal).ToList();
            }
            string fileKind = kind ?? AssetKinds.ForFile(kindFolder, fileName);
            if (!AssetKinds.IsKnown(fileKind))
                errors.Add(new BuildError(relative, 0, "", $"unknown asset kind \"{fileKind}\""));
            // An asset of unknown kind is still added, so callers must check the error list before
            // relying on the result.
            assets.Add(new SourceAsset(file, relative, kindFolder, bundle, entry, address, fileLabels, fileKind));
        }
        foreach (var name in overrides.Keys.Where(n => !seen.Contains(n)).OrderBy(n => n, StringComparer.Ordinal))
            errors.Add(new BuildError(Relative(contentDirectory, Path.Combine(folder, "addresses.json")), overrides[name].Line,
                name, $"no file \"{name}\" in this folder"));

        // Merged labels and kind go down, while entry root, kind folder and bundle stay those of
        // the starting folder. Address overrides are not inherited: they match files of their own
        // folder only.
        foreach (var sub in SortedDirectories(folder))
            if (!Path.GetFileName(sub).StartsWith('.'))
                ScanFolder(contentDirectory, sub, entryRoot, kindFolder, bundle, labels, kind, assets, errors);
    }

    /// <summary>
    /// A null Kind means inherit or decide by extension; a null Bundle means use the folder's name.
    /// </summary>
    private sealed record FolderConfig(IReadOnlyList<string> Labels, string? Kind, string? Bundle);

    /// <summary>
    /// Line is where the name stands in addresses.json, kept for the later "no file" error; 0 when
    /// it was not found.
    /// </summary>
    private sealed record AddressOverride(string? Address, IReadOnlyList<string> Labels, int Line);

    /// <summary>
    /// Gives empty settings when the file is absent or invalid, so callers need no null check. An
    /// unknown key is reported but the other keys still count.
    /// </summary>
    private static FolderConfig ReadFolderConfig(string contentDirectory, string folder, List<BuildError> errors)
    {
        string path = Path.Combine(folder, "folder.json");
        var empty = new FolderConfig(Array.Empty<string>(), null, null);
        if (!File.Exists(path)) return empty;
        string relative = Relative(contentDirectory, path);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path), s_Json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                errors.Add(new BuildError(relative, 1, "$", "expected a JSON object"));
                return empty;
            }
            var labels = new List<string>();
            string? kind = null, bundle = null;
            foreach (var property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "labels":
                        labels.AddRange(Strings(property.Value, relative, "$.labels", errors));
                        break;
                    case "kind":
                        // GetString throws InvalidOperationException on a number, object or the
                        // like; the catch below then drops the whole file's settings, labels
                        // included. A JSON null reads as not set.
                        kind = property.Value.GetString();
                        break;
                    case "bundle":
                        bundle = property.Value.GetString();
                        break;
                    default:
                        errors.Add(new BuildError(relative, 0, "$." + property.Name, "unknown key (expected labels, kind, bundle)"));
                        break;
                }
            }
            return new FolderConfig(labels, kind, bundle);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            errors.Add(new BuildError(relative, LineOf(e), "$", "not valid: " + e.Message));
            return empty;
        }
    }

    /// <summary>
    /// Maps exact, case-sensitive file names to overrides. Invalid JSON yields none, as parsing
    /// fails before the first entry; a wrongly typed "address" stops the loop but keeps the entries
    /// already read.
    /// </summary>
    private static Dictionary<string, AddressOverride> ReadAddressOverrides(string contentDirectory, string folder, List<BuildError> errors)
    {
        var overrides = new Dictionary<string, AddressOverride>(StringComparer.Ordinal);
        string path = Path.Combine(folder, "addresses.json");
        if (!File.Exists(path)) return overrides;
        string relative = Relative(contentDirectory, path);
        byte[] bytes = File.ReadAllBytes(path);
        try
        {
            using var document = JsonDocument.Parse(bytes, s_Json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                errors.Add(new BuildError(relative, 1, "$", "expected an object of file name → address"));
                return overrides;
            }
            string text = System.Text.Encoding.UTF8.GetString(bytes);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                int line = LineOfText(text, "\"" + property.Name + "\"");
                string place = "$." + property.Name;
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        // The indexer lets the last of repeated names win, where Add would throw.
                        overrides[property.Name] = new AddressOverride(property.Value.GetString(), Array.Empty<string>(), line);
                        break;
                    case JsonValueKind.Object:
                        string? address = property.Value.TryGetProperty("address", out var a) ? a.GetString() : null;
                        var labels = property.Value.TryGetProperty("labels", out var l)
                            ? Strings(l, relative, place + ".labels", errors) : new List<string>();
                        overrides[property.Name] = new AddressOverride(address, labels, line);
                        break;
                    default:
                        errors.Add(new BuildError(relative, line, place, "expected an address or { \"address\", \"labels\" }"));
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            errors.Add(new BuildError(relative, LineOf(e), "$", "not valid: " + e.Message));
        }
        return overrides;
    }

    /// <summary>
    /// Keeps the usable strings and reports the rest one by one, so a single bad label does not
    /// cost the others.
    /// </summary>
    private static List<string> Strings(JsonElement value, string file, string place, List<BuildError> errors)
    {
        var list = new List<string>();
        if (value.ValueKind != JsonValueKind.Array)
        {
            errors.Add(new BuildError(file, 0, place, "expected an array of strings"));
            return list;
        }
        foreach (var item in value.EnumerateArray())
        {
            // The kind is tested before GetString, which would throw on a number and make the
            // caller abandon the file.
            if (item.ValueKind == JsonValueKind.String && item.GetString() is { Length: > 0 } s) list.Add(s);
            else errors.Add(new BuildError(file, 0, place, "expected a non-empty string"));
        }
        return list;
    }

    /// <summary>
    /// JsonException counts lines from zero, so LineNumber 4 becomes 5. Other exceptions, or one
    /// without a line, give 0, meaning no known line.
    /// </summary>
    internal static int LineOf(Exception e) => e is JsonException { LineNumber: { } line } ? (int)line + 1 : 0;

    /// <summary>The 1-based line of the first occurrence of <paramref name="needle"/>, 0 when absent.</summary>
    internal static int LineOfText(string text, string needle)
    {
        int at = text.IndexOf(needle, StringComparison.Ordinal);
        if (at < 0) return 0;
        int line = 1;
        for (int i = 0; i < at; i++)
            if (text[i] == '\n') line++;
        return line;
    }

    /// <summary>
    /// Forward slashes make paths, and the entries built from them, the same on Windows as
    /// elsewhere.
    /// </summary>
    internal static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');

    /// <summary>
    /// Directory.GetFiles promises no order; ordinal comparison of names makes it independent of
    /// file system and culture.
    /// </summary>
    private static IEnumerable<string> SortedFiles(string folder) =>
        Directory.GetFiles(folder).OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal);

    private static IEnumerable<string> SortedDirectories(string folder) =>
        Directory.GetDirectories(folder).OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal);
}
