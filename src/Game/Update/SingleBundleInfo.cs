namespace GameFramwork;

/// <summary>One bundle file of a content version, as listed in the manifest's <c>Bundles</c>.</summary>
public class SingleBundleInfo
{
    /// <summary>File name inside the bundle directory; a plain name, never a path (see <see cref="ManifestNames"/>).</summary>
    public string Name = "";

    /// <summary>Checksum of the bundle file in the form of <see cref="BundleHelper.CaculateCheckSum(string)"/>.</summary>
    public string Md5 = "";

    /// <summary>Size in bytes; written by the content build, informative only.</summary>
    public int Length;
}
