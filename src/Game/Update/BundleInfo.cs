namespace GameFramwork;

/// <summary>
/// The manifest "bundleInfo.txt" of one content version: its bundle files, the patch sets that lead to it, the
/// checksum of its catalog and its version. Read by <see cref="BundleInfoReader"/>; the game never writes one, it
/// stores packaged or downloaded manifests byte for byte.
/// </summary>
public class BundleInfo
{
    public List<SingleBundleInfo> Bundles = new();

    public List<UpdateBundleInfo> UpdateInfo = new();

    /// <summary>Checksum of this version's "catalog.json".</summary>
    public string CatalogMd5 = "";

    public string Version = "";
}
