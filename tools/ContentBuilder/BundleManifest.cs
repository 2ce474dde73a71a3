/*
 * Collects what a content version consists of and turns it into the bytes of its manifest.
 * ContentBuild.Run adds a Bundle for each bundle file once it is on disk, sets CatalogMd5 after
 * the catalog is written, and only then calls ToBytes. Nothing is validated, sorted or computed
 * here, so the order of the lists and the correctness of the checksums rest with the caller.
 */
using System.Text;
using System.Xml;

namespace ContentBuilder;

/// <summary>
/// The bundle manifest "bundleInfo.txt" of one content version, in the XML object layout the content update reads:
/// BundleInfo → Bundles (SingleBundleInfo: Name, Md5, Length), UpdateInfo (UpdateBundleInfo: Version,
/// CatalogPatchSize, CatalogPatchFile, Infos → SingleBundleUpdateInfo: Name, PatchFile, Md5, Length), CatalogMd5,
/// Version. Written in one fixed form: UTF-8 without byte order mark, two-space indentation, "\n" line ends.
/// </summary>
public sealed class BundleManifest
{
    /// <summary>
    /// Length is the size in bytes of the finished bundle, taken from the same array that was
    /// written to disk; Md5 comes from Checksum.OfFile on that file.
    /// </summary>
    public sealed record Bundle(string Name, string Md5, int Length);

    public sealed record BundlePatch(string Name, string PatchFile, string Md5, int Length);

    public sealed record PatchSet(string Version, int CatalogPatchSize, string CatalogPatchFile, IReadOnlyList<BundlePatch> Infos);

    /// <summary>
    /// Written in list order. ContentBuild adds bundles in ordinal order of name, which keeps the
    /// manifest bytes the same from build to build.
    /// </summary>
    public List<Bundle> Bundles { get; } = new();

    public List<PatchSet> UpdateInfo { get; } = new();

    /// <summary>
    /// Stays empty until the catalog file exists, because the checksum is read back from that file.
    /// </summary>
    public string CatalogMd5 { get; set; } = "";

    public string Version { get; set; } = "";

    public byte[] ToBytes()
    {
        // Each setting pins something that would otherwise vary: Encoding.UTF8 would emit a byte
        // order mark, and the default line end follows the platform.
        var settings = new XmlWriterSettings
        {
            Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
            Indent = true,
            IndentChars = "  ",
            NewLineChars = "\n",
        };
        using var stream = new MemoryStream();
        // The inner using must end before the stream is read, since disposing the writer flushes
        // its buffer. The stream stays open because CloseOutput is false by default.
        using (var xml = XmlWriter.Create(stream, settings))
        {
            xml.WriteStartDocument();
            xml.WriteStartElement("BundleInfo");
            // These two declarations match those XmlSerializer puts on a root element; no element
            // below uses either prefix.
            xml.WriteAttributeString("xmlns", "xsi", null, "http://www.w3.org/2001/XMLSchema-instance");
            xml.WriteAttributeString("xmlns", "xsd", null, "http://www.w3.org/2001/XMLSchema");
            xml.WriteStartElement("Bundles");
            foreach (var bundle in Bundles)
            {
                xml.WriteStartElement("SingleBundleInfo");
                xml.WriteElementString("Name", bundle.Name);
                xml.WriteElementString("Md5", bundle.Md5);
                xml.WriteElementString("Length", bundle.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
                xml.WriteEndElement();
            }
            // With no bundles the element is still written, as an empty one; the same holds for
            // UpdateInfo and Infos.
            xml.WriteEndElement();
            xml.WriteStartElement("UpdateInfo");
            foreach (var set in UpdateInfo)
            {
                xml.WriteStartElement("UpdateBundleInfo");
                xml.WriteElementString("Version", set.Version);
                xml.WriteElementString("CatalogPatchSize", set.CatalogPatchSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
                xml.WriteElementString("CatalogPatchFile", set.CatalogPatchFile);
                xml.WriteStartElement("Infos");
                foreach (var patch in set.Infos)
                {
                    xml.WriteStartElement("SingleBundleUpdateInfo");
                    xml.WriteElementString("Name", patch.Name);
                    xml.WriteElementString("PatchFile", patch.PatchFile);
                    xml.WriteElementString("Md5", patch.Md5);
                    xml.WriteElementString("Length", patch.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    xml.WriteEndElement();
                }
                xml.WriteEndElement();
                xml.WriteEndElement();
            }
            xml.WriteEndElement();
            xml.WriteElementString("CatalogMd5", CatalogMd5);
            xml.WriteElementString("Version", Version);
            xml.WriteEndElement();
            xml.WriteEndDocument();
        }
        // WriteEndDocument adds no line end, so the final one is appended by hand once the writer
        // is closed.
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
