/*
 * Pins down which names an update manifest may carry for its bundles, patches and catalog patch.
 * The theories hand single strings to ManifestNames.IsFileName, while the later tests build a
 * one-bundle manifest through the Manifest helper, put one bad name into it and expect TryCheck to
 * refuse it with a telling error. The tests share no state, so their order does not matter.
 */
using GameFramwork;

namespace Game.Tests.Update;

public sealed class ManifestNamesTests
{
    [Theory]
    [InlineData("tables.bundle")]
    [InlineData("tables.bundle.from-1.1.61.vcdiff")]
    [InlineData("场景.bundle")]
    [InlineData("console.bundle")]
    [InlineData(".hidden")]
    public void PlainFileNamesPass(string name) => Assert.True(ManifestNames.IsFileName(name));

    /// <summary>
    /// The rows go beyond path separators: drive and stream colons, control characters, a trailing
    /// dot or space, Windows device names with or without an extension, URL characters and
    /// invisible text-direction marks. "x..bundle" shows that two dots in a row are refused even
    /// inside a name.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../catalog.json")]
    [InlineData("..\\catalog.json")]
    [InlineData("a/b.bundle")]
    [InlineData("a\\b.bundle")]
    [InlineData("/etc/passwd")]
    [InlineData("\\\\server\\share")]
    [InlineData("C:evil.bundle")]
    [InlineData("C:\\x.bundle")]
    [InlineData("x.bundle:stream")]
    [InlineData("x..bundle")]
    [InlineData("tab\tname")]
    [InlineData("nul\0.bundle")]
    [InlineData("trailing.")]
    [InlineData("trailing ")]
    [InlineData("CON")]
    [InlineData("nul.bundle")]
    [InlineData("COM1.bundle")]
    [InlineData("lpt9")]
    [InlineData("a*b")]
    [InlineData("a.patch?x=1")]
    [InlineData("a.patch#frag")]
    [InlineData("%2e%2e%2fcatalog.json")]
    [InlineData("tables\u202Eeldnub.exe")]
    [InlineData("\u2066tables.bundle\u2069")]
    [InlineData("a\u200Fb.bundle")]
    [InlineData("a\u061Cb.bundle")]
    public void PathsDrivesAndUnsafeNamesAreRejected(string? name) => Assert.False(ManifestNames.IsFileName(name));

    [Fact]
    public void LongNamesAreRejected()
    {
        // Both sides of the limit: 255 characters pass and 256 fail.
        Assert.True(ManifestNames.IsFileName(new string('a', 255)));
        Assert.False(ManifestNames.IsFileName(new string('a', 256)));
    }

    /// <summary>
    /// The defaults form a valid manifest, so a test overrides one argument and knows which field
    /// caused the refusal.
    /// </summary>
    private static BundleInfo Manifest(string bundle = "a.bundle", string patched = "a.bundle", string patchFile = "a.patch",
        string catalogPatch = "catalog.patch") => new()
    {
        Bundles = [new SingleBundleInfo { Name = bundle }],
        UpdateInfo =
        [
            new UpdateBundleInfo
            {
                CatalogPatchFile = catalogPatch,
                Infos = [new SingleBundleUpdateInfo { Name = patched, PatchFile = patchFile }],
            },
        ],
    };

    [Fact]
    public void EveryNameOfAManifestIsChecked()
    {
        // The untouched manifest has to pass first, or the refusals below could come from the
        // defaults.
        Assert.True(ManifestNames.TryCheck(Manifest(), out string? error), error);

        foreach (var (manifest, bad) in new[]
                 {
                     (Manifest(bundle: "../a.bundle"), "../a.bundle"),
                     (Manifest(patched: "sub/a.bundle"), "sub/a.bundle"),
                     (Manifest(patchFile: "/tmp/a.patch"), "/tmp/a.patch"),
                     (Manifest(catalogPatch: ".."), ".."),
                     (Manifest(catalogPatch: ""), ""),
                 })
        {
            Assert.False(ManifestNames.TryCheck(manifest, out error));
            // The quotes belong to the check: for the empty name the error must show an empty pair
            // of quotes, whereas a bare empty string would be found in any message.
            Assert.Contains($"\"{bad}\"", error);
        }
    }

    [Theory]
    [InlineData("bundleInfo.txt")]
    [InlineData("BUNDLEINFO.TXT")]
    [InlineData("bundleInfo.txt.sig")]
    [InlineData("catalog.json")]
    public void TheUpdatesOwnFileNamesAreReserved(string name)
    {
        // These names have a plain form, so the error must say "reserved"; the upper-case row
        // shows that the comparison ignores case.
        Assert.False(ManifestNames.TryCheck(Manifest(bundle: name), out string? error));
        Assert.Contains("reserved", error);
    }
}
