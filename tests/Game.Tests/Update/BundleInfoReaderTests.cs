/*
 * Checks how BundleInfoReader turns a bundle manifest into records, and what it does with one it
 * cannot read. Good manifests are compared field by field, first in the written layout and then in
 * an unusual but accepted one. Broken ones must give null and exactly one logged warning that
 * names the source and the reason, so a caller has to test for null and finds the cause in the
 * log.
 */
using System.Text;
using Engine.Diagnostics;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.Update;

public sealed class BundleInfoReaderTests : HostedTest
{
    // Reads the game's settings at their defaults and changes none: a plain host, beside other classes.
    public BundleInfoReaderTests() : base(gameHost: false)
    {
    }

    // The layout the content build writes: declaration, schema namespaces on the root, two-space indentation.
    private const string Written = """
        <?xml version="1.0" encoding="utf-8"?>
        <BundleInfo xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">
          <Bundles>
            <SingleBundleInfo>
              <Name>tables.bundle</Name>
              <Md5>kAFQmDzST7DWlj99KOF/cg==</Md5>
              <Length>1234</Length>
            </SingleBundleInfo>
            <SingleBundleInfo>
              <Name>text.bundle</Name>
              <Md5>1B2M2Y8AsgTpgAmY7PhCfg==</Md5>
              <Length>0</Length>
            </SingleBundleInfo>
          </Bundles>
          <UpdateInfo>
            <UpdateBundleInfo>
              <Version>1.1.61</Version>
              <CatalogPatchSize>77</CatalogPatchSize>
              <CatalogPatchFile>catalog.from-1.1.61.vcdiff</CatalogPatchFile>
              <Infos>
                <SingleBundleUpdateInfo>
                  <Name>tables.bundle</Name>
                  <PatchFile>tables.bundle.from-1.1.61.vcdiff</PatchFile>
                  <Md5>abc=</Md5>
                  <Length>99</Length>
                </SingleBundleUpdateInfo>
              </Infos>
            </UpdateBundleInfo>
          </UpdateInfo>
          <CatalogMd5>cat+/==</CatalogMd5>
          <Version>1.1.62</Version>
        </BundleInfo>
        """;

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    [Fact]
    public void ReadsEveryRecordOfTheWrittenLayout()
    {
        var info = BundleInfoReader.Read(Utf8(Written), "test")!;

        Assert.Equal(("1.1.62", "cat+/=="), (info.Version, info.CatalogMd5));
        // The records are compared in document order, and a length of 0 is a valid value, not a
        // missing one.
        Assert.Equal([("tables.bundle", "kAFQmDzST7DWlj99KOF/cg==", 1234), ("text.bundle", "1B2M2Y8AsgTpgAmY7PhCfg==", 0)],
            info.Bundles.Select(b => (b.Name, b.Md5, b.Length)));
        var set = Assert.Single(info.UpdateInfo);
        Assert.Equal(("1.1.61", 77, "catalog.from-1.1.61.vcdiff"), (set.Version, set.CatalogPatchSize, set.CatalogPatchFile));
        var patch = Assert.Single(set.Infos);
        Assert.Equal(("tables.bundle", "tables.bundle.from-1.1.61.vcdiff", "abc=", 99), (patch.Name, patch.PatchFile, patch.Md5, patch.Length));
    }

    /// <summary>
    /// Shows what the reader tolerates: the default namespace is ignored, Length may stand before
    /// Name, and the &lt;Bundles/&gt; inside the unknown &lt;Extra&gt; element counts neither as
    /// the list nor as a second one. &lt;CatalogMd5&gt; and &lt;Md5&gt; are left out here and come
    /// back as empty strings, while an empty &lt;UpdateInfo/&gt; gives an empty list.
    /// </summary>
    [Fact]
    public void MatchesByNameInAnyOrder_WithEmptyListsDefaultNamespaceAndByteOrderMark()
    {
        const string text = """
            <BundleInfo xmlns="urn:any"><Version>2</Version><Extra><Bundles/></Extra>
              <UpdateInfo/><Bundles><SingleBundleInfo><Length>5</Length><Name>a.bundle</Name></SingleBundleInfo></Bundles>
            </BundleInfo>
            """;
        // The three leading bytes are the UTF-8 byte order mark, which GetBytes does not write by
        // itself.
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. Utf8(text)];

        var info = BundleInfoReader.Read(bytes, "test")!;

        Assert.Equal(("2", ""), (info.Version, info.CatalogMd5));
        Assert.Empty(info.UpdateInfo);
        Assert.Equal(("a.bundle", "", 5), (info.Bundles[0].Name, info.Bundles[0].Md5, info.Bundles[0].Length));
    }

    /// <summary>
    /// Pairs of a manifest and a part of the reason expected in the log. Both lists must be present
    /// even when empty, and a single value may not appear twice. Numbers must fit 32 bits:
    /// 4294967296 is 2 to the power of 32, so it has to be refused and not wrapped round to 0.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "", "empty" },
        { "<BundleInfo><Bundles></BundleInfo>", "not well-formed" },
        { "not xml at all", "not well-formed" },
        { "<BundleInfo><UpdateInfo/></BundleInfo>", "<Bundles> is missing" },
        { "<BundleInfo><Bundles/></BundleInfo>", "<UpdateInfo> is missing" },
        { "<Manifest><Bundles/><UpdateInfo/></Manifest>", "not <BundleInfo>" },
        { "<BundleInfo><Bundles/><UpdateInfo/><Version>1</Version><Version>2</Version></BundleInfo>", "more than one <Version>" },
        { "<BundleInfo><Bundles><SingleBundleInfo><Length>12x</Length></SingleBundleInfo></Bundles><UpdateInfo/></BundleInfo>", "<Length> in <SingleBundleInfo> is not a 32-bit decimal" },
        { "<BundleInfo><Bundles/><UpdateInfo><UpdateBundleInfo><CatalogPatchSize>4294967296</CatalogPatchSize></UpdateBundleInfo></UpdateInfo></BundleInfo>", "<CatalogPatchSize>" },
        // A manifest comes from the network: document types (and with them entity expansion) are refused.
        { "<!DOCTYPE BundleInfo [<!ENTITY a \"aaaa\">]><BundleInfo><Bundles/><UpdateInfo/><Version>&a;</Version></BundleInfo>", "DTD" },
    };

    /// <summary>
    /// The second argument of Read is only a label for the log, so the warning must begin with it.
    /// Assert.Single also fails if one fault is reported twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void RefusesABrokenManifestWithAClearLoggedReason(string text, string reason)
    {
        Assert.Null(BundleInfoReader.Read(Utf8(text), "remote bundleInfo.txt"));

        string warning = Assert.Single(Messages(LogSeverity.Warning));
        Assert.StartsWith("remote bundleInfo.txt: ", warning);
        Assert.Contains(reason, warning);
    }

    [Fact]
    public void AMissingFileIsLoggedAndGivesNull()
    {
        // The random directory does not exist either, so this covers a missing folder as well as a
        // missing file; the warning must contain the full path.
        string path = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), BundleHelper.BundleInfoName);

        Assert.Null(BundleInfoReader.ReadFile(path));
        Assert.Contains(path, Assert.Single(Messages(LogSeverity.Warning)));
    }
}
