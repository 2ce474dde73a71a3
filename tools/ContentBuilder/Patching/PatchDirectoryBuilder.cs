using System.Security.Cryptography;
using Engine.Formats.Vcdiff;
using GameFramwork;

namespace ContentBuilder.Patching;

/// <summary>
/// Makes the patch directory "&lt;out&gt;/patch-&lt;new version&gt;/" that brings devices from an older built version to
/// a newer one: the new manifest, whose <c>UpdateInfo</c> holds the patch set from the older version, the catalog
/// patch, one patch per bundle whose checksum changed, and "bundleInfo.txt.sig" when a signing key is given.
/// <para>
/// A bundle that is new in the newer version gets a patch from the empty file, so an update that creates missing
/// bundles from it ends with exactly the new set. A bundle that the newer version dropped gets nothing; it stays on
/// devices, where nothing refers to it any more.
/// </para>
/// <para>
/// Running it again for another older version adds that version's patch set to the same directory and keeps the
/// sets already there, as long as the directory holds the same build of the newer version. Every patch is applied
/// once and compared with its target before anything is written, and the directory is assembled beside the final
/// one and renamed into place, so it is never seen half made.
/// </para>
/// </summary>
public static class PatchDirectoryBuilder
{
    public const string DirectoryPrefix = "patch-";

    public sealed record Result(string Directory, int Patches, long PatchBytes, bool Signed);

    /// <exception cref="InvalidDataException">An area is damaged, the versions are the same, or an existing patch
    /// directory holds another build.</exception>
    /// <exception cref="IOException">A file cannot be read or written.</exception>
    public static Result Build(string oldRoot, string newRoot, string outRoot, ECDsa? key, TextWriter? progress = null)
    {
        var older = PackagedArea.Open(oldRoot, "old");
        var newer = PackagedArea.Open(newRoot, "new");
        string from = older.Manifest.Version, to = newer.Manifest.Version;
        if (from == to) throw new InvalidDataException($"both areas are version {to}: there is nothing to patch");
        if (!Directory.Exists(outRoot)) Directory.CreateDirectory(outRoot);

        string final = Path.Combine(Path.GetFullPath(outRoot), DirectoryPrefix + to);
        var kept = KeptPatchSets(final, newer.Manifest, from);
        string staging = Path.Combine(Path.GetFullPath(outRoot), $".{DirectoryPrefix}{to}.{Guid.NewGuid():N}.tmp");
        Directory.CreateDirectory(staging);
        try
        {
            foreach (var earlier in kept)
            {
                File.Copy(Path.Combine(final, earlier.CatalogPatchFile), Path.Combine(staging, earlier.CatalogPatchFile));
                foreach (var info in earlier.Infos)
                    File.Copy(Path.Combine(final, info.PatchFile), Path.Combine(staging, info.PatchFile));
            }

            progress?.WriteLine($"Patching {from} -> {to}");
            long bytes = 0;
            string catalogPatch = PatchName("catalog", from);
            byte[] catalog = MakePatch(File.ReadAllBytes(older.CatalogPath), File.ReadAllBytes(newer.CatalogPath),
                Path.Combine(staging, catalogPatch), "catalog.json");
            bytes += catalog.Length;
            progress?.WriteLine($"  catalog.json: patch {ContentBuild.Size(catalog.Length)}");
            var set = new BundleManifest.PatchSet(from, catalog.Length, catalogPatch, PatchBundles(older, newer, staging, progress, ref bytes));
            foreach (var gone in older.Manifest.Bundles.Where(b => newer.Find(b.Name) is null))
                progress?.WriteLine($"  {gone.Name}: dropped in {to}, no patch");

            var manifest = new BundleManifest { CatalogMd5 = newer.Manifest.CatalogMd5, Version = to };
            manifest.Bundles.AddRange(newer.Manifest.Bundles.Select(b => new BundleManifest.Bundle(b.Name, b.Md5, b.Length)));
            manifest.UpdateInfo.AddRange(kept.Select(ToPatchSet));
            manifest.UpdateInfo.Add(set);
            byte[] manifestBytes = manifest.ToBytes();
            File.WriteAllBytes(Path.Combine(staging, BundleHelper.BundleInfoName), manifestBytes);
            if (key is not null)
            {
                byte[] signature = ManifestSignature.Sign(manifestBytes, key);
                if (!ManifestSignature.Verify(manifestBytes, signature, SigningKeys.PublicPem(key), out string? error))
                    throw new InvalidDataException("the signature just made does not verify: " + error);
                File.WriteAllBytes(Path.Combine(staging, ManifestSignature.SignatureName), signature);
            }

            Replace(staging, final);
            var result = new Result(final, set.Infos.Count + 1, bytes, key is not null);
            progress?.WriteLine($"Wrote {final}: {result.Patches} patches from {from}, {ContentBuild.Size(bytes)}" +
                                (kept.Count > 0 ? $", {kept.Count} earlier patch set(s) kept" : "") +
                                (key is null ? "; UNSIGNED: the game refuses it until it is signed" : ", signed"));
            return result;
        }
        finally
        {
            if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
        }
    }

    private static List<BundleManifest.BundlePatch> PatchBundles(PackagedArea older, PackagedArea newer, string staging,
        TextWriter? progress, ref long bytes)
    {
        var infos = new List<BundleManifest.BundlePatch>();
        string from = older.Manifest.Version;
        foreach (var bundle in newer.Manifest.Bundles)
        {
            var previous = older.Find(bundle.Name);
            if (previous is not null && previous.Md5 == bundle.Md5)
            {
                progress?.WriteLine($"  {bundle.Name}: unchanged");
                continue;
            }
            byte[] source = previous is null ? [] : File.ReadAllBytes(older.BundlePath(bundle.Name));
            string name = PatchName(bundle.Name, from);
            byte[] patch = MakePatch(source, File.ReadAllBytes(newer.BundlePath(bundle.Name)), Path.Combine(staging, name), bundle.Name);
            infos.Add(new BundleManifest.BundlePatch(bundle.Name, name, Checksum.OfBytes(patch), patch.Length));
            bytes += patch.Length;
            progress?.WriteLine($"  {bundle.Name}: {(previous is null ? "new, patch from empty" : "changed, patch")} {ContentBuild.Size(patch.Length)}");
        }
        return infos;
    }

    private static string PatchName(string file, string fromVersion)
    {
        string name = $"{file}.from-{fromVersion}.vcdiff";
        if (!ManifestNames.IsFileName(name)) throw new InvalidDataException($"the patch name \"{name}\" is not a plain file name");
        return name;
    }

    private static byte[] MakePatch(byte[] source, byte[] target, string path, string what)
    {
        byte[] patch = VcdiffEncoder.Encode(source, target);
        if (!VcdiffDecoder.TryDecode(source, patch, out byte[]? decoded, out string? error) || !decoded.AsSpan().SequenceEqual(target))
            throw new InvalidDataException($"the patch of {what} does not reproduce it{(error is null ? "" : ": " + error)}");
        // A name already taken (a kept patch set's file) is an error, never an overwrite.
        using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write)) file.Write(patch);
        return patch;
    }

    /// <summary>
    /// The patch sets of an existing directory for the same new build, except the one from <paramref name="from"/>
    /// that is being made again; every file they name must be there.
    /// </summary>
    private static List<UpdateBundleInfo> KeptPatchSets(string final, BundleInfo newer, string from)
    {
        if (!Directory.Exists(final)) return [];
        string manifestPath = Path.Combine(final, BundleHelper.BundleInfoName);
        if (!File.Exists(manifestPath) ||
            !BundleInfoReader.TryRead(File.ReadAllBytes(manifestPath), out var existing, out _) ||
            !SameBuild(existing, newer))
            throw new InvalidDataException($"{final} exists and holds another build of {newer.Version}; move it away first");
        if (!ManifestNames.TryCheck(existing, out string? error)) throw new InvalidDataException($"{manifestPath}: {error}");
        var kept = existing.UpdateInfo.Where(s => s.Version != from).ToList();
        foreach (var set in kept)
            foreach (string file in set.Infos.Select(i => i.PatchFile).Prepend(set.CatalogPatchFile))
                if (!File.Exists(Path.Combine(final, file)))
                    throw new InvalidDataException($"{final} lacks {file} of its patch set from {set.Version}");
        return kept;
    }

    private static bool SameBuild(BundleInfo a, BundleInfo b) =>
        a.Version == b.Version && a.CatalogMd5 == b.CatalogMd5 &&
        a.Bundles.Select(x => (x.Name, x.Md5)).SequenceEqual(b.Bundles.Select(x => (x.Name, x.Md5)));

    private static BundleManifest.PatchSet ToPatchSet(UpdateBundleInfo set) =>
        new(set.Version, set.CatalogPatchSize, set.CatalogPatchFile,
            set.Infos.Select(i => new BundleManifest.BundlePatch(i.Name, i.PatchFile, i.Md5, i.Length)).ToList());

    /// <summary>Puts the assembled directory in place of the final one; the earlier one is removed only after.</summary>
    private static void Replace(string staging, string final)
    {
        if (!Directory.Exists(final))
        {
            Directory.Move(staging, final);
            return;
        }
        string retired = final + $".{Guid.NewGuid():N}.old";
        Directory.Move(final, retired);
        Directory.Move(staging, final);
        Directory.Delete(retired, recursive: true);
    }
}
