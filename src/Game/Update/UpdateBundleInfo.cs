namespace GameFramwork;

/// <summary>The patch set that leads from one older content version to the version of the manifest holding it.</summary>
public class UpdateBundleInfo
{
    /// <summary>The older version this set starts from; compared by exact string equality.</summary>
    public string Version = "";

    /// <summary>Size in bytes of <see cref="CatalogPatchFile"/>; counted into the download size.</summary>
    public int CatalogPatchSize;

    /// <summary>File name inside the patch directory of the patch that turns the older catalog into the new one.</summary>
    public string CatalogPatchFile = "";

    /// <summary>One entry per bundle that changes; bundles without an entry are carried over as they are.</summary>
    public List<SingleBundleUpdateInfo> Infos = new();
}
