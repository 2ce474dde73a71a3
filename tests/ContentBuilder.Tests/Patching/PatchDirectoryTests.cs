/*
 * Builds three content versions from one source tree, runs patch-dir between them and checks the
 * directory it writes. Update plays the device's part: it verifies the manifest, picks a patch set
 * and rebuilds the files from the old area. AssertSameAsBuild then compares the result with the
 * real new build. BuildVersions has to run first in each test that makes patches, as it also
 * generates the signing keys. The remaining tests cover unsigned output, failures that must leave
 * the output folder unchanged, and key generation.
 */
using ContentBuilder.Patching;
using Engine.Content;
using Engine.Formats.Vcdiff;
using GameFramwork;

namespace ContentBuilder.Tests.Patching;

/// <summary>Patch directories between real builds of two content versions.</summary>
public sealed class PatchDirectoryTests : IDisposable
{
    /// <summary>
    /// Owns the temporary folder that holds the sources, the builds, the keys and the patches;
    /// disposing it ends them all.
    /// </summary>
    private readonly SourceTree m_Tree = new();
    private readonly StringWriter m_Errors = new();

    private string Keys => Path.Combine(m_Tree.Root, "keys");

    private string PrivateKey => Path.Combine(Keys, SigningKeys.PrivateKeyFileName);

    private string PublicKey => File.ReadAllText(Path.Combine(Keys, SigningKeys.PublicKeyFileName));

    private string Patches => m_Tree.Out("patches");

    private int Run(params string[] args) => PatchCommands.Run(args, TextWriter.Null, m_Errors);

    /// <summary>
    /// Makes a JSON array of 200 rows with rising Sids: Table(1, "fighter") runs from Sid 1,
    /// fighter0 to Sid 200, fighter199. Changing only the text keeps the rows alike enough for a
    /// patch to have something to copy.
    /// </summary>
    private static string Table(int sid, string text) =>
        "[" + string.Join(",", Enumerable.Range(0, 200).Select(i => $"{{ \"Sid\": {sid + i}, \"Name\": \"{text}{i}\" }}")) + "]";

    /// <summary>Three versions: 1.1.62 changes a table, keeps the text, adds a bundle and drops one of 1.1.61.</summary>
    private void BuildVersions()
    {
        m_Tree.Write("tables/folder.json", """{ "labels": ["Json"] }""")
            .Write("tables/Fighter.json", Table(1, "fighter"))
            .Write("text/Localization.txt", "key\ttext\nUpdate_1\t检查更新\n");
        // The three builds share one source tree, so each version holds what the writes and
        // deletes up to its Build call have left there. Moving a write across a Build changes what
        // the patches must contain.
        Assert.True(m_Tree.Build("v60", "1.1.60").Succeeded);
        // Present in 1.1.61 only, so an update from there must drop its bundle and an update from
        // 1.1.60 never meets it.
        m_Tree.Write("old/Gone.txt", "dropped in the next version");
        m_Tree.Write("tables/Fighter.json", Table(1, "fighter-two"));
        Assert.True(m_Tree.Build("v61", "1.1.61").Succeeded);
        File.Delete(Path.Combine(m_Tree.Content, "old/Gone.txt"));
        m_Tree.Write("tables/Fighter.json", Table(1, "fighter-three")).Write("extra/Notes.txt", "a bundle new in 1.1.62");
        Assert.True(m_Tree.Build("v62", "1.1.62").Succeeded);
        Assert.Equal(0, Run("keygen", "--out", Keys));
    }

    private static string Catalog(string root) => Path.Combine(ContentLayout.PackagedCatalogDirectory(root), ContentLayout.CatalogFileName);

    private static string Bundle(string root, string name) => Path.Combine(ContentLayout.PackagedBundleDirectory(root), name);

    /// <summary>
    /// Decodes one patch against its source; when that fails, the decoder's error becomes the
    /// test's message.
    /// </summary>
    private static byte[] Apply(byte[] source, string patchPath)
    {
        Assert.True(VcdiffDecoder.TryDecode(source, File.ReadAllBytes(patchPath), out byte[]? target, out string? error), error);
        return target;
    }

    /// <summary>
    /// Does what a device does with the directory: verify the signature, choose the set from <paramref name="from"/>,
    /// patch the catalog and the changed bundles of the old area, carry the others over; returns the new files.
    /// </summary>
    private Dictionary<string, byte[]> Update(string directory, string oldRoot, string from)
    {
        byte[] manifestBytes = File.ReadAllBytes(Path.Combine(directory, BundleHelper.BundleInfoName));
        byte[] signature = File.ReadAllBytes(Path.Combine(directory, ManifestSignature.SignatureName));
        // The signature covers the raw bytes of the manifest, so it is checked on them before
        // anything is parsed.
        Assert.True(ManifestSignature.Verify(manifestBytes, signature, PublicKey, out string? error), error);
        Assert.True(BundleInfoReader.TryRead(manifestBytes, out var manifest, out error), error);
        // Runs before names from the manifest are joined into paths further down.
        Assert.True(ManifestNames.TryCheck(manifest, out error), error);
        var set = UpdateProtocol.ChoosePatchSet(manifest, from)!;
        Assert.NotNull(set);

        string catalogPatch = Path.Combine(directory, set.CatalogPatchFile);
        Assert.Equal(set.CatalogPatchSize, new FileInfo(catalogPatch).Length);
        var files = new Dictionary<string, byte[]> { ["catalog.json"] = Apply(File.ReadAllBytes(Catalog(oldRoot)), catalogPatch) };
        // CatalogMd5 describes the patched catalog, not the patch file, whose size was checked
        // above.
        Assert.Equal(manifest.CatalogMd5, BundleHelper.CaculateCheckSum(files["catalog.json"]));
        foreach (var bundle in manifest.Bundles)
        {
            string old = Bundle(oldRoot, bundle.Name);
            // Throws when a set lists the same bundle twice.
            var patch = set.Infos.SingleOrDefault(i => i.Name == bundle.Name);
            // A bundle without a patch entry is unchanged and is taken from the old area. If the
            // old area lacks it, the read throws and the test fails.
            if (patch is null)
            {
                files[bundle.Name] = File.ReadAllBytes(old);
                continue;
            }
            string patchPath = Path.Combine(directory, patch.PatchFile);
            // The entry's length and checksum belong to the patch file itself; the bundle's Md5
            // checked below belongs to the file the patch produces.
            Assert.Equal((patch.Length, patch.Md5), (new FileInfo(patchPath).Length, BundleHelper.CaculateCheckSum(patchPath)));
            // A bundle the old version did not have is patched from an empty source.
            files[bundle.Name] = Apply(File.Exists(old) ? File.ReadAllBytes(old) : [], patchPath);
            Assert.Equal(bundle.Md5, BundleHelper.CaculateCheckSum(files[bundle.Name]));
        }
        return files;
    }

    private void AssertSameAsBuild(Dictionary<string, byte[]> files, string newRoot)
    {
        Assert.Equal(File.ReadAllBytes(Catalog(newRoot)), files["catalog.json"]);
        // The filter leaves out the manifest, which lies in the same folder as the bundles.
        var built = Directory.GetFiles(ContentLayout.PackagedBundleDirectory(newRoot), "*.bundle");
        // Comparing the full name lists catches a missing bundle as well as a dropped one that was
        // carried over.
        Assert.Equal(built.Select(Path.GetFileName).Order(), files.Keys.Where(k => k != "catalog.json").Order());
        foreach (string path in built) Assert.Equal(File.ReadAllBytes(path), files[Path.GetFileName(path)]);
    }

    [Fact]
    public void PatchingTheOldFilesGivesTheNewBuildByteForByte()
    {
        BuildVersions();

        Assert.Equal(0, Run("patch-dir", "--old", m_Tree.Out("v61"), "--new", m_Tree.Out("v62"), "--out", Patches, "--key", PrivateKey));

        // The directory is named after the new version, so patches from several old versions
        // gather in the same place.
        string directory = Path.Combine(Patches, "patch-1.1.62");
        AssertSameAsBuild(Update(directory, m_Tree.Out("v61"), "1.1.61"), m_Tree.Out("v62"));
        var manifest = BundleInfoReader.ReadFile(Path.Combine(directory, BundleHelper.BundleInfoName))!;
        var set = Assert.Single(manifest.UpdateInfo);
        // The unchanged text bundle gets no patch; the new one is patched from the empty file; the dropped one is gone.
        Assert.Equal(["extra.bundle", "tables.bundle"], set.Infos.Select(i => i.Name).Order());
        Assert.Equal(["extra.bundle", "tables.bundle", "text.bundle"], manifest.Bundles.Select(b => b.Name).Order());
        // The directory must hold exactly the listed patches, the catalog's patch, the manifest
        // and its signature, with no stray file.
        Assert.Equal(Directory.GetFiles(directory).Select(Path.GetFileName).Order(),
            set.Infos.Select(i => i.PatchFile).Append(set.CatalogPatchFile).Append("bundleInfo.txt").Append("bundleInfo.txt.sig").Order());
        Assert.Equal([directory], Directory.GetFileSystemEntries(Patches)); // nothing left from assembling it
    }

    [Fact]
    public void ASecondOlderVersionAddsItsPatchSetAndKeepsTheFirst()
    {
        BuildVersions();
        Assert.Equal(0, Run("patch-dir", "--old", m_Tree.Out("v61"), "--new", m_Tree.Out("v62"), "--out", Patches, "--key", PrivateKey));

        // Goes into the directory the first run made, which already holds the set for 1.1.61.
        Assert.Equal(0, Run("patch-dir", "--old", m_Tree.Out("v60"), "--new", m_Tree.Out("v62"), "--out", Patches, "--key", PrivateKey));
        // Made again for 1.1.61: replaces that set, does not add a second one.
        Assert.Equal(0, Run("patch-dir", "--old", m_Tree.Out("v61"), "--new", m_Tree.Out("v62"), "--out", Patches, "--key", PrivateKey));

        string directory = Path.Combine(Patches, "patch-1.1.62");
        var manifest = BundleInfoReader.ReadFile(Path.Combine(directory, BundleHelper.BundleInfoName))!;
        // The runs came in the order 1.1.61, 1.1.60, 1.1.61, yet the sets are expected by rising
        // version with one for each.
        Assert.Equal(["1.1.60", "1.1.61"], manifest.UpdateInfo.Select(s => s.Version));
        AssertSameAsBuild(Update(directory, m_Tree.Out("v60"), "1.1.60"), m_Tree.Out("v62"));
        AssertSameAsBuild(Update(directory, m_Tree.Out("v61"), "1.1.61"), m_Tree.Out("v62"));
    }

    [Fact]
    public void WithoutAKeyTheDirectoryIsWrittenUnsignedWithAWarning()
    {
        BuildVersions();

        Assert.Equal(0, Run("patch-dir", "--old", m_Tree.Out("v61"), "--new", m_Tree.Out("v62"), "--out", Patches));

        // A missing key is a warning, not a failure: the exit code above is 0 and the text still
        // goes to the error writer.
        Assert.Contains("unsigned", m_Errors.ToString());
        Assert.False(File.Exists(Path.Combine(Patches, "patch-1.1.62", ManifestSignature.SignatureName)));
    }

    [Theory]
    [InlineData("same version", "both areas are version 1.1.62")]
    [InlineData("damaged new bundle", "damaged")]
    [InlineData("missing old manifest", "has no")]
    [InlineData("public key given as the private key", "no unencrypted EC private key")]
    [InlineData("another build already there", "holds another build")]
    public void AFailureWritesNoPatchDirectory(string fault, string message)
    {
        BuildVersions();
        // The defaults would succeed; each case below spoils one thing, so the message can only
        // come from that fault.
        string older = m_Tree.Out("v61"), newer = m_Tree.Out("v62"), key = PrivateKey;
        switch (fault)
        {
            case "same version": older = newer; break;
            // One extra byte changes the bundle while its manifest still describes the earlier
            // content.
            case "damaged new bundle": File.AppendAllText(Bundle(newer, "tables.bundle"), "x"); break;
            case "missing old manifest": File.Delete(Bundle(older, BundleHelper.BundleInfoName)); break;
            // This file exists and is readable, so the run has to fail on what the key is rather
            // than on a missing path.
            case "public key given as the private key": key = Path.Combine(Keys, SigningKeys.PublicKeyFileName); break;
            case "another build already there":
                // Makes a valid directory for 1.1.61 and moves it to the name the tested run will
                // want. Passing the key keeps the unsigned warning out of m_Errors, where the
                // check below allows a single line.
                Assert.Equal(0, Run("patch-dir", "--old", m_Tree.Out("v60"), "--new", m_Tree.Out("v61"), "--out", Patches, "--key", key));
                Directory.Move(Path.Combine(Patches, "patch-1.1.61"), Path.Combine(Patches, "patch-1.1.62"));
                break;
        }
        // In most cases the folder does not exist yet, which counts as an empty list. The snapshot
        // holds the paths of all files and folders below it, not their contents.
        var before = Directory.Exists(Patches) ? Directory.GetFileSystemEntries(Patches, "*", SearchOption.AllDirectories) : [];

        Assert.Equal(1, Run("patch-dir", "--old", older, "--new", newer, "--out", Patches, "--key", key));

        Assert.Contains(message, Assert.Single(m_Errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        var after = Directory.Exists(Patches) ? Directory.GetFileSystemEntries(Patches, "*", SearchOption.AllDirectories) : [];
        Assert.Equal(before.Order(), after.Order());
    }

    [Fact]
    public void KeyGenNeverReplacesAKey()
    {
        Assert.Equal(0, Run("keygen", "--out", Keys));
        string before = File.ReadAllText(PrivateKey);

        Assert.Equal(1, Run("keygen", "--out", Keys));
        Assert.Equal(before, File.ReadAllText(PrivateKey));
        // Unix file modes are not supported on Windows. Elsewhere the private key must be readable
        // and writable by its owner alone.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrivateKey));
    }

    public void Dispose()
    {
        m_Errors.Dispose();
        m_Tree.Dispose();
    }
}
