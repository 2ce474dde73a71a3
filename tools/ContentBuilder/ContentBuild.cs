using System.Diagnostics;
using System.Globalization;
using Engine.Content;
using Engine.Platform;

namespace ContentBuilder;

/// <summary>
/// Builds the content folder into a packaged area: "&lt;out&gt;/Android/{catalog.json, link.xml, settings.json}" and
/// "&lt;out&gt;/Android/Android/{*.bundle, bundleInfo.txt}". Everything is checked first; with any error nothing is
/// written. Output bytes depend only on the sources and the version (see <see cref="BundleWriter"/> and
/// <see cref="ContentCatalog.ToBytes"/>). A build whose inputs match the stamp of the last one is skipped.
/// </summary>
public static class ContentBuild
{
    private const string LinkFile = "<linker>\n  <assembly fullname=\"Engine\" preserve=\"all\" />\n</linker>\n";

    public static BuildReport Run(BuildOptions options)
    {
        var clock = Stopwatch.StartNew();
        var report = new BuildReport();
        var progress = options.Progress;
        string content = Path.GetFullPath(options.ContentDirectory);
        string output = Path.GetFullPath(options.OutputDirectory);
        string catalogDirectory = ContentLayout.PackagedCatalogDirectory(output);
        string bundleDirectory = ContentLayout.PackagedBundleDirectory(output);
        string stampPath = Path.Combine(output, BuildStamp.FileName);

        string stamp = BuildStamp.Compute(content, options.Version, options.ScriptAssembly, options.ScrambleTables);
        if (!options.Force && IsUpToDate(stampPath, stamp, catalogDirectory, bundleDirectory))
        {
            // Touched so that a build system comparing times sees the outputs as newer than the inputs.
            File.SetLastWriteTimeUtc(stampPath, DateTime.UtcNow);
            report.UpToDate = true;
            report.Elapsed = clock.Elapsed;
            progress?.WriteLine($"Content is up to date in {output}");
            return report;
        }

        var assets = SourceScanner.Scan(content, report.Errors);
        // Model descriptions are not shipped; what they make is.
        assets.RemoveAll(a => a.TopFolder == Models.ModelLibrary.Folder);
        assets.AddRange(Models.ModelBuild.Generate(content, report.Errors));
        assets.AddRange(ScriptAssets.For(options.ScriptAssembly, report.Errors));
        var builtIns = SourceScanner.Scan(content, report.Errors, builtIn: true);
        progress?.WriteLine($"Checking {assets.Count} assets and {builtIns.Count} built-in resources in {content}");
        new ContentValidator(report.Errors).Validate(assets, builtIns);
        new TableValidator(report.Errors, options.ScriptAssembly).Validate(assets.Concat(builtIns));
        new LevelTableValidator(report.Errors).Validate(assets);
        new AnimationRowValidator(report.Errors).Validate(assets);
        if (!report.Succeeded)
        {
            if (File.Exists(stampPath)) File.Delete(stampPath);
            report.Elapsed = clock.Elapsed;
            return report;
        }

        // Every entry's bytes before anything is written: generating sounds can still fail the build.
        var entryBytes = new Dictionary<SourceAsset, byte[]>();
        for (int i = 0; i < assets.Count; i++)
        {
            var (asset, bytes) = EntryOf(assets[i], options, report.Errors);
            assets[i] = asset;
            if (bytes is not null) entryBytes[asset] = bytes;
        }
        if (!report.Succeeded)
        {
            if (File.Exists(stampPath)) File.Delete(stampPath);
            report.Elapsed = clock.Elapsed;
            return report;
        }

        Directory.CreateDirectory(bundleDirectory);
        var manifest = new BundleManifest { Version = options.Version };
        var groups = assets.GroupBy(a => a.Bundle).OrderBy(g => g.Key, StringComparer.Ordinal).ToList();
        int index = 0;
        foreach (var group in groups)
        {
            var entries = group.Select(a => (a.Entry, entryBytes[a])).ToList();
            byte[] bundle = BundleWriter.Write(entries);
            string path = Path.Combine(bundleDirectory, group.Key);
            AtomicFile.Write(path, bundle);
            manifest.Bundles.Add(new BundleManifest.Bundle(group.Key, Checksum.OfFile(path), bundle.Length));
            report.BundleBytes += bundle.Length;
            progress?.WriteLine($"  [{++index}/{groups.Count}] {group.Key}: {entries.Count} assets, {Size(bundle.Length)}");
        }
        foreach (var stale in Directory.GetFiles(bundleDirectory, "*" + ContentLayout.BundleExtension))
            if (!groups.Any(g => g.Key == Path.GetFileName(stale))) File.Delete(stale);

        var labels = assets.SelectMany(a => a.Labels.Select(l => (Label: l, a.Address)))
            .GroupBy(p => p.Label)
            .Select(g => new KeyValuePair<string, IEnumerable<string>>(g.Key, g.Select(p => p.Address)));
        var catalog = new ContentCatalog(assets.Select(a => new CatalogEntry(a.Address, a.Bundle, a.Entry, a.Kind)), labels);
        string catalogPath = Path.Combine(catalogDirectory, ContentLayout.CatalogFileName);
        AtomicFile.Write(catalogPath, catalog.ToBytes());
        AtomicFile.Write(Path.Combine(catalogDirectory, ContentLayout.SettingsFileName), ContentSettings.Default.ToBytes());
        AtomicFile.Write(Path.Combine(catalogDirectory, ContentLayout.LinkFileName), System.Text.Encoding.UTF8.GetBytes(LinkFile));
        manifest.CatalogMd5 = Checksum.OfFile(catalogPath);
        AtomicFile.Write(Path.Combine(bundleDirectory, ContentLayout.BundleInfoFileName), manifest.ToBytes());
        // Last: the stamp says the output is whole, so each file before it is written whole or not at all.
        AtomicFile.Write(stampPath, System.Text.Encoding.UTF8.GetBytes(stamp + "\n"));

        report.Bundles = groups.Count;
        report.Assets = assets.Count;
        report.Elapsed = clock.Elapsed;
        progress?.WriteLine($"Built {report.Bundles} bundles, {report.Assets} assets, {Size(report.BundleBytes)} " +
                            $"(content version {options.Version}) in {report.Elapsed.TotalSeconds:0.00} s into {output}");
        return report;
    }

    /// <summary>What goes into the bundle for a source file: a sound description becomes its generated WAV, tables
    /// may be scrambled, everything else goes in as it is.</summary>
    private static (SourceAsset Asset, byte[]? Bytes) EntryOf(SourceAsset asset, BuildOptions options, List<BuildError> errors)
    {
        byte[] bytes = asset.ReadBytes();
        if (asset.Kind == AssetKinds.Sound &&
            asset.Entry.EndsWith(Sounds.SoundGenerator.DescriptionExtension, StringComparison.OrdinalIgnoreCase))
        {
            var wav = Sounds.SoundGenerator.Generate(asset.RelativePath, System.Text.Encoding.UTF8.GetString(bytes), errors);
            return (asset with { Entry = Sounds.SoundGenerator.WavEntry(asset.Entry) }, wav);
        }
        return (asset, TableScrambling.Bytes(asset, bytes, options.ScrambleTables));
    }

    private static bool IsUpToDate(string stampPath, string stamp, string catalogDirectory, string bundleDirectory)
    {
        if (!File.Exists(stampPath) || File.ReadAllText(stampPath).Trim() != stamp) return false;
        return File.Exists(Path.Combine(catalogDirectory, ContentLayout.CatalogFileName)) &&
               File.Exists(Path.Combine(catalogDirectory, ContentLayout.SettingsFileName)) &&
               File.Exists(Path.Combine(bundleDirectory, ContentLayout.BundleInfoFileName));
    }

    internal static string Size(long bytes) => bytes switch
    {
        < 1024 => $"{bytes} B",
        < 1024 * 1024 => (bytes / 1024.0).ToString("0.0", CultureInfo.InvariantCulture) + " KiB",
        _ => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture) + " MiB",
    };
}
