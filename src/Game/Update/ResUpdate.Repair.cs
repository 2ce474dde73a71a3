using System.IO.Compression;
using Engine.Content;
using Engine.Platform;
using Log = Engine.Diagnostics.Log;

namespace GameFramwork;

/// <summary>
/// The start-up's check of the installed content, after the copy and the recovery and before the version check:
/// cheap enough for every start. Damage found is mended from the packaged content, file by file when the installed
/// version is the packaged one, otherwise by copying the packaged content whole, from which the version check then
/// updates as usual. The outcome is <see cref="Health"/>.
/// </summary>
public partial class ResUpdate
{
    /// <summary>What <see cref="Inspect"/> found; no problems means intact.</summary>
    private sealed record Inspection(BundleInfo? Manifest, List<string> DamagedBundles, bool CatalogDamaged, List<string> Problems);

    private async Task CheckInstalledContent()
    {
        string installed = bundleLoadPath, catalog = catalogPath;
        Inspection found;
        try
        {
            found = await OnWorker(() => Inspect(installed, catalog));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            found = new Inspection(null, [], false, ["the installed content cannot be read: " + e.Message]);
        }
        if (found.Problems.Count == 0)
        {
            Health = ContentHealth.Intact;
            return;
        }

        string problems = string.Join("; ", found.Problems);
        Log.Warning("the installed content is damaged: " + problems, this);
        try
        {
            await Mend(found);
            found = await OnWorker(() => Inspect(installed, catalog));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            found = found with { Problems = [.. found.Problems, "mending failed: " + e.Message] };
        }
        if (found.Problems.Count == 0)
        {
            Health = ContentHealth.Repaired;
            ContentProblem = problems;
            Log.Warning("the installed content was mended from the packaged content", this);
        }
        else
        {
            Health = ContentHealth.Damaged;
            ContentProblem = string.Join("; ", found.Problems);
            Log.Error("the installed content is damaged and cannot be mended: " + ContentProblem, this);
        }
    }

    /// <summary>
    /// File by file from the packaged content when it is the installed version; otherwise the packaged content
    /// whole, with the copy marker cleared first so that a copy cut short is repeated at the next start.
    /// </summary>
    private async Task Mend(Inspection found)
    {
        var app = World.App ?? throw new IOException("the application has no persistent data directory");
        string root = app.PackagedDirectory;
        string packagedBundles = ContentLayout.PackagedBundleDirectory(root);
        var packaged = BundleInfoReader.ReadFile(Path.Combine(packagedBundles, BundleHelper.BundleInfoName));
        if (found.Manifest is { } local && packaged is not null && packaged.Version == local.Version)
        {
            string installed = bundleLoadPath, catalog = catalogPath;
            string packagedCatalog = Path.Combine(ContentLayout.PackagedCatalogDirectory(root), ContentLayout.CatalogFileName);
            await OnWorker(() =>
            {
                if (found.CatalogDamaged) FileStore.CopyFile(packagedCatalog, catalog, overwrite: true);
                foreach (string name in found.DamagedBundles)
                    FileStore.CopyFile(Path.Combine(packagedBundles, name), Path.Combine(installed, name), overwrite: true);
            });
            Log.Info("restored " + string.Join(", ", found.DamagedBundles.Concat(found.CatalogDamaged ? [ContentLayout.CatalogFileName] : [])) +
                     " from the packaged content " + local.Version, this);
            return;
        }

        Log.Warning("installing the packaged content " + (packaged?.Version ?? "?") + " again in place of " +
                    (found.Manifest?.Version ?? "an unreadable manifest"), this);
        app.Preferences.DeleteKey(BundleHelper.BunldePrefKey);
        app.Preferences.Save();
        await CopyPackagedContent(app);
    }

    /// <summary>
    /// The cheap check: the local manifest reads and names plain files; the catalog has its checksum (a small
    /// file); every bundle is there with its recorded size and opens as an archive, and one that does not open is
    /// damaged unless its checksum says it is as built. Runs on the worker.
    /// </summary>
    private static Inspection Inspect(string installed, string catalog)
    {
        var problems = new List<string>();
        var damaged = new List<string>();
        string manifestPath = Path.Combine(installed, BundleHelper.BundleInfoName);
        if (!File.Exists(manifestPath))
            return new Inspection(null, damaged, false, [manifestPath + " is missing"]);
        if (!BundleInfoReader.TryRead(FileStore.ReadAllBytes(manifestPath), out var manifest, out string? error) ||
            !ManifestNames.TryCheck(manifest, out error) || string.IsNullOrWhiteSpace(manifest.Version))
            return new Inspection(null, damaged, false, [manifestPath + ": " + (error ?? "the manifest names no version")]);

        bool catalogDamaged = !File.Exists(catalog) || BundleHelper.CaculateCheckSum(catalog) != manifest.CatalogMd5;
        if (catalogDamaged) problems.Add(catalog + " does not have the checksum of version " + manifest.Version);

        foreach (var bundle in manifest.Bundles)
        {
            string path = Path.Combine(installed, bundle.Name);
            string? problem = BundleProblem(path, bundle);
            if (problem is null) continue;
            damaged.Add(bundle.Name);
            problems.Add(bundle.Name + " " + problem);
        }
        return new Inspection(manifest, damaged, catalogDamaged, problems);
    }

    private static string? BundleProblem(string path, SingleBundleInfo bundle)
    {
        var file = new FileInfo(path);
        if (!file.Exists) return "is missing";
        if (file.Length != bundle.Length) return "is " + file.Length + " bytes, the manifest says " + bundle.Length;
        try
        {
            // Bundles are archives: opening one reads its directory at the end of the file, nothing more.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
            using var archive = new ZipArchive(stream, ZipArchiveMode.Read);
            return null;
        }
        catch (InvalidDataException e)
        {
            return BundleHelper.CaculateCheckSum(path) == bundle.Md5 ? null : "does not open (" + e.Message + ") and its checksum differs";
        }
    }

    /// <summary>True when the installed content passes the check; for the copy stage when its marker is gone.</summary>
    private async Task<(bool Consistent, string? Version)> InstalledIsConsistent()
    {
        string installed = bundleLoadPath, catalog = catalogPath;
        try
        {
            var found = await OnWorker(() => Inspect(installed, catalog));
            return (found.Problems.Count == 0, found.Manifest?.Version);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (false, null);
        }
    }
}
