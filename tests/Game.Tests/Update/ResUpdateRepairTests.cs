/*
 * Breaks content files on disk and checks how the next start-up reacts: by mending them, reporting
 * them or leaving good content alone. Most tests go through a first start that installs a version,
 * dispose that run, spoil files under the persistent directory, then start again on the same
 * directory and read the run's health, warnings and messages. The start-up keeps its state between
 * runs in that directory, so the order install, dispose, damage, restart must hold. The packaged
 * content and the patch server come from a fixture shared by the class, so tests must not alter
 * them.
 */
using Engine.Content;
using Engine.Platform;
using GameFramwork;

namespace Game.Tests.Update;

/// <summary>The start-up's check of the installed content: damage is mended from the packaged content, or reported.</summary>
[Collection("GameStatics")]
public sealed class ResUpdateRepairTests : IClassFixture<ResUpdateFixture>, IDisposable
{
    private readonly ResUpdateFixture m_Content;
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each test its own root and no
    /// installed content leaks from one test to the next.
    /// </summary>
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "resupdate-repair-" + Guid.NewGuid().ToString("N"));

    public ResUpdateRepairTests(ResUpdateFixture content) => m_Content = content;

    private string Persistent => Path.Combine(m_Root, "persistent");

    private string Installed => ContentLayout.InstalledBundleDirectory(Persistent);

    private string OldManifest => Path.Combine(ContentLayout.PackagedBundleDirectory(m_Content.Old), BundleHelper.BundleInfoName);

    private string NewManifest => Path.Combine(m_Content.PatchDir(ResUpdateFixture.NewVersion), BundleHelper.BundleInfoName);

    /// <summary>
    /// Returns a run that has already finished. Offline is expressed by a null server address; a
    /// test that needs altered packaged content passes its own directory.
    /// </summary>
    private UpdateRun Start(bool online, string? packaged = null) =>
        new UpdateRun(Persistent, packaged ?? m_Content.Old, "good", online ? m_Content.ServerUrl : null, m_Content.PublicKey).Run();

    [Theory]
    [InlineData("a bundle cut short")]
    [InlineData("a bundle overwritten at its size")]
    [InlineData("a bundle missing")]
    [InlineData("the catalog damaged")]
    [InlineData("the manifest damaged")]
    public void DamageToThePackagedVersionIsRestoredFromThePackagedContent(string damage)
    {
        // The first start only has to install the packaged version, so its block is empty;
        // disposing it ends that run before the files are touched.
        using (Start(online: false)) { }
        string bundle = Path.Combine(Installed, m_Content.PatchedBundle);
        switch (damage)
        {
            // The slice needs a bundle of at least 100 bytes and throws on a shorter one. The size
            // changes here, unlike in the next case.
            case "a bundle cut short": File.WriteAllBytes(bundle, File.ReadAllBytes(bundle)[..100]); break;
            // The zeros keep the file's length, so comparing sizes alone would not notice this
            // damage.
            case "a bundle overwritten at its size": File.WriteAllBytes(bundle, new byte[new FileInfo(bundle).Length]); break;
            case "a bundle missing": File.Delete(bundle); break;
            case "the catalog damaged": File.WriteAllText(Path.Combine(Persistent, ContentLayout.CatalogFileName), "{"); break;
            // The manifest case is the default branch: a new InlineData text without a case of its
            // own would silently damage the manifest.
            default: File.WriteAllText(Path.Combine(Installed, BundleHelper.BundleInfoName), "<BundleInfo>"); break;
        }

        using var run = Start(online: false);
        UpdateRun.AssertInstalled(Persistent, m_Content.Old, OldManifest);
        Assert.Equal(ContentHealth.Repaired, run.Update.Health);
        Assert.Contains(run.Warnings, w => w.StartsWith("the installed content is damaged: "));
        Assert.Equal(1, run.Completions);
    }

    [Fact]
    public void DamageToAnUpdatedVersionFallsBackToThePackagedContentAndUpdatesFromThere()
    {
        // The new version must be in place before the damage; otherwise this would only repeat the
        // repair of the packaged version.
        using (Start(online: true)) UpdateRun.AssertInstalled(Persistent, m_Content.New, NewManifest);
        string bundle = Path.Combine(Installed, m_Content.PatchedBundle);
        File.WriteAllBytes(bundle, File.ReadAllBytes(bundle)[..100]);

        using var run = Start(online: true);
        UpdateRun.AssertInstalled(Persistent, m_Content.New, NewManifest);
        Assert.Equal(ContentHealth.Repaired, run.Update.Health);
        // Ending on the new version does not show the route taken. This warning and the message
        // below prove that the packaged version was installed first and updated afterwards.
        Assert.Contains(run.Warnings, w => w.StartsWith("installing the packaged content " + ResUpdateFixture.OldVersion));
        Assert.Contains("update to version: " + ResUpdateFixture.NewVersion, run.Messages);
    }

    [Fact]
    public void ContentThatCannotBeMendedIsReportedAsDamaged()
    {
        string packaged = Path.Combine(m_Root, "packaged");
        // The bundle is deleted from a private copy, because the fixture's packaged content serves
        // the other tests too.
        FileStore.CopyDirectory(m_Content.Old, packaged, overwrite: false);
        File.Delete(Path.Combine(ContentLayout.PackagedBundleDirectory(packaged), m_Content.PatchedBundle));

        using var run = Start(online: false, packaged);
        Assert.Equal(ContentHealth.Damaged, run.Update.Health);
        // The reported problem names the manifest, although the file taken away was a bundle.
        Assert.Contains(BundleHelper.BundleInfoName + " is missing", run.Update.ContentProblem);
        Assert.Equal(1, run.Completions);
    }

    [Fact]
    public void LostPreferencesDoNotTakeBackAnInstalledUpdate()
    {
        using (Start(online: true)) UpdateRun.AssertInstalled(Persistent, m_Content.New, NewManifest);
        // The JSON stops after the key, so the preferences file exists but cannot be parsed.
        File.WriteAllText(Path.Combine(Persistent, Preferences.FileName), "{ \"BundleCopyVersion\": ");

        using var run = Start(online: true);
        UpdateRun.AssertInstalled(Persistent, m_Content.New, NewManifest);
        // A second copy of the packaged content would put the old version over the installed
        // update.
        Assert.DoesNotContain(run.Messages, m => m.StartsWith("copy StreamAssets"));
        Assert.Contains("the content-copy marker is missing; keeping the installed content " + ResUpdateFixture.NewVersion, run.Warnings);
        Assert.Contains("no need update: " + ResUpdateFixture.NewVersion, run.Messages);
        Assert.Equal(ContentHealth.Intact, run.Update.Health);
    }

    [Fact]
    public void FilesLeftByAWriteCutShortAreRemovedAtTheNextStart()
    {
        using (Start(online: false)) { }
        string[] leftovers =
        [
            Path.Combine(Persistent, ContentLayout.CatalogFileName + ".tmp"),
            Path.Combine(Installed, ContentLayout.CatalogFileName + ".tmp"),
            Path.Combine(Installed, BundleHelper.BundleInfoName + ".tmp"),
        ];
        foreach (string leftover in leftovers) File.WriteAllText(leftover, "half written");

        using var run = Start(online: false);
        // The path doubles as the failure message, so a failing test names the file that stayed
        // behind.
        Assert.All(leftovers, leftover => Assert.False(File.Exists(leftover), leftover));
        Assert.Equal(ContentHealth.Intact, run.Update.Health);
    }

    public void Dispose()
    {
        // A test that failed before its first start leaves no directory, and that is tolerated;
        // other errors, such as a file still held open, surface.
        try
        {
            Directory.Delete(m_Root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
