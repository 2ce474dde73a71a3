using System.IO.Compression;
using System.Text.Json;
using Engine.Content;

namespace TestTools;

/// <summary>
/// Packs a small content tree into a packaged area with nothing but the engine: the catalog, the settings and one
/// zip bundle per top-level folder, so engine tests and benchmarks read real bundles without the content builder
/// (and the game it knows about). It follows the builder's layout rules for what such fixtures use: a top-level
/// folder is the bundle "&lt;folder&gt;.bundle"; an address is the file name without extension, or what the
/// folder's "addresses.json" maps the file name to; labels come from "folder.json" files down the path; the kind
/// from the top-level folder and the extension. Nothing is checked or converted: the bytes go in as written.
/// Shared by the projects that need it (linked into each).
/// </summary>
internal static class ContentPacker
{
    public static void Pack(string contentDirectory, string packagedDirectory)
    {
        var entries = new List<CatalogEntry>();
        var labels = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        string bundleDirectory = ContentLayout.PackagedBundleDirectory(packagedDirectory);
        Directory.CreateDirectory(bundleDirectory);
        foreach (string top in Directory.GetDirectories(contentDirectory).Order(StringComparer.Ordinal))
        {
            string topName = Path.GetFileName(top);
            if (topName.StartsWith('.') || topName == "builtin") continue;
            string bundle = topName.ToLowerInvariant() + ContentLayout.BundleExtension;
            using var stream = File.Create(Path.Combine(bundleDirectory, bundle));
            using var archive = new ZipArchive(stream, ZipArchiveMode.Create);
            PackFolder(top, top, topName, bundle, [], archive, entries, labels);
        }

        string catalogDirectory = ContentLayout.PackagedCatalogDirectory(packagedDirectory);
        var catalog = new ContentCatalog(entries,
            labels.Select(l => new KeyValuePair<string, IEnumerable<string>>(l.Key, l.Value)));
        File.WriteAllBytes(Path.Combine(catalogDirectory, ContentLayout.CatalogFileName), catalog.ToBytes());
        File.WriteAllBytes(Path.Combine(catalogDirectory, ContentLayout.SettingsFileName), ContentSettings.Default.ToBytes());
    }

    private static void PackFolder(string folder, string top, string topName, string bundle, IReadOnlyList<string> inherited,
        ZipArchive archive, List<CatalogEntry> entries, Dictionary<string, List<string>> labels)
    {
        var folderLabels = inherited.Concat(FolderLabels(folder)).Distinct(StringComparer.Ordinal).ToList();
        var addresses = Addresses(folder);
        foreach (string file in Directory.GetFiles(folder).Order(StringComparer.Ordinal))
        {
            string fileName = Path.GetFileName(file);
            if (ContentSystem.IsFolderFile(fileName)) continue;
            string entry = Path.GetRelativePath(top, file).Replace('\\', '/');
            var (address, extra) = addresses.GetValueOrDefault(fileName, (Path.GetFileNameWithoutExtension(fileName), []));
            using (var output = archive.CreateEntry(entry).Open()) output.Write(File.ReadAllBytes(file));
            entries.Add(new CatalogEntry(address, bundle, entry, AssetKinds.ForFile(topName, fileName)));
            foreach (string label in folderLabels.Concat(extra).Distinct(StringComparer.Ordinal))
            {
                if (!labels.TryGetValue(label, out var list)) labels[label] = list = new List<string>();
                list.Add(address);
            }
        }
        foreach (string sub in Directory.GetDirectories(folder).Order(StringComparer.Ordinal))
            if (!Path.GetFileName(sub).StartsWith('.'))
                PackFolder(sub, top, topName, bundle, folderLabels, archive, entries, labels);
    }

    private static IEnumerable<string> FolderLabels(string folder)
    {
        string path = Path.Combine(folder, "folder.json");
        if (!File.Exists(path)) return [];
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        return document.RootElement.TryGetProperty("labels", out var list)
            ? list.EnumerateArray().Select(l => l.GetString()!).ToList()
            : [];
    }

    /// <summary>"addresses.json": file name → address, or → { "address": ..., "labels": [...] }.</summary>
    private static Dictionary<string, (string Address, string[] Labels)> Addresses(string folder)
    {
        var map = new Dictionary<string, (string, string[])>(StringComparer.Ordinal);
        string path = Path.Combine(folder, "addresses.json");
        if (!File.Exists(path)) return map;
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        foreach (var property in document.RootElement.EnumerateObject())
        {
            string fallback = Path.GetFileNameWithoutExtension(property.Name);
            map[property.Name] = property.Value.ValueKind == JsonValueKind.String
                ? (property.Value.GetString()!, [])
                : (property.Value.TryGetProperty("address", out var a) ? a.GetString()! : fallback,
                    property.Value.TryGetProperty("labels", out var l) ? l.EnumerateArray().Select(x => x.GetString()!).ToArray() : []);
        }
        return map;
    }
}
