namespace GameFramwork;

/// <summary>The patch of one bundle inside a patch set.</summary>
public class SingleBundleUpdateInfo
{
    /// <summary>The bundle the patch turns into its new version; the same name in both versions' <c>Bundles</c>.</summary>
    public string Name = "";

    /// <summary>File name of the patch inside the patch directory.</summary>
    public string PatchFile = "";

    /// <summary>Checksum of the patch file; written by the content build, informative only.</summary>
    public string Md5 = "";

    /// <summary>Size of the patch file in bytes; counted into the download size.</summary>
    public int Length;
}
