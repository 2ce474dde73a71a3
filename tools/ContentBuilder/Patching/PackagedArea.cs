using Engine.Content;
using GameFramwork;

namespace ContentBuilder.Patching;

/// <summary>
/// One built content version as the builder writes it: "&lt;root&gt;/Android/catalog.json" and the bundles with
/// their manifest in "&lt;root&gt;/Android/Android/". Opening it reads the manifest and checks every file against
/// it, so a patch is never made from a damaged or half-written build.
/// </summary>
internal sealed class PackagedArea
{
    private PackagedArea(string root, BundleInfo manifest)
    {
        Root = root;
        Manifest = manifest;
    }

    public string Root { get; }

    public BundleInfo Manifest { get; }

    public string CatalogPath => Path.Combine(ContentLayout.PackagedCatalogDirectory(Root), ContentLayout.CatalogFileName);

    public string BundlePath(string name) => Path.Combine(ContentLayout.PackagedBundleDirectory(Root), name);

    public SingleBundleInfo? Find(string name) => Manifest.Bundles.FirstOrDefault(b => b.Name == name);

    /// <exception cref="InvalidDataException">The area is not a complete, consistent build.</exception>
    public static PackagedArea Open(string root, string role)
    {
        root = Path.GetFullPath(root);
        string manifestPath = Path.Combine(ContentLayout.PackagedBundleDirectory(root), BundleHelper.BundleInfoName);
        if (!File.Exists(manifestPath)) throw new InvalidDataException($"{role} area {root} has no {manifestPath}");
        if (!BundleInfoReader.TryRead(File.ReadAllBytes(manifestPath), out var manifest, out string? error))
            throw new InvalidDataException($"{role} area: {manifestPath}: {error}");
        if (!ManifestNames.TryCheck(manifest, out error)) throw new InvalidDataException($"{role} area: {error}");
        if (!ManifestNames.IsFileName("patch-" + manifest.Version) || manifest.Version.Length == 0)
            throw new InvalidDataException($"{role} area: the version \"{manifest.Version}\" cannot name a patch directory");

        var area = new PackagedArea(root, manifest);
        Expect(area.CatalogPath, manifest.CatalogMd5, role);
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var bundle in manifest.Bundles)
        {
            if (!seen.Add(bundle.Name)) throw new InvalidDataException($"{role} area lists the bundle {bundle.Name} twice");
            Expect(area.BundlePath(bundle.Name), bundle.Md5, role);
        }
        return area;
    }

    private static void Expect(string path, string md5, string role)
    {
        if (!File.Exists(path)) throw new InvalidDataException($"{role} area lacks {path}");
        string? actual = Checksum.OfFile(path);
        if (actual != md5)
            throw new InvalidDataException($"{role} area is damaged: {path} has the checksum {actual}, its manifest says {md5}");
    }
}
