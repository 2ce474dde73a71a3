/*
 * Runs the whole update against the fixture's servers with one thing broken at a time, and checks
 * what is left on disk, in the log and in the view. The application version passed to Run picks
 * the server's rule and with it the spoiled patch directory. AssertKept holds the outcome that the
 * failures share; the last two tests cover odd manifests that are not failures. The built content
 * is shared between the tests, while each test installs into a persistent directory of its own.
 */
using Engine.Content;
using GameFramwork;

namespace Game.Tests.Update;

/// <summary>Every way an update can fail ends on the content installed before, with the failure in the log.</summary>
[Collection("GameStatics")]
public sealed class ResUpdateFailureTests : IClassFixture<ResUpdateFixture>, IDisposable
{
    private readonly ResUpdateFixture m_Content;
    /// <summary>
    /// xUnit makes a new instance per test case, so the random name gives each case an empty
    /// installation.
    /// </summary>
    private readonly string m_Persistent = Path.Combine(Path.GetTempPath(), "resupdate-fail-" + Guid.NewGuid().ToString("N"));

    public ResUpdateFailureTests(ResUpdateFixture content) => m_Content = content;

    private string OldManifest => Path.Combine(ContentLayout.PackagedBundleDirectory(m_Content.Old), BundleHelper.BundleInfoName);

    /// <summary>
    /// Constructs and runs the update in one step; the caller disposes the result. Tests that must
    /// set something on the update before it starts construct UpdateRun themselves.
    /// </summary>
    private UpdateRun Run(string appVersion, string? server = null) =>
        new UpdateRun(m_Persistent, m_Content.Old, appVersion, server ?? m_Content.ServerUrl, m_Content.PublicKey).Run();

    /// <summary>
    /// A failed update still completes, and exactly once, so the game can go on with the old
    /// content. The warning is matched as a fragment, since the log line may carry more around it.
    /// </summary>
    private void AssertKept(UpdateRun run, string expectedWarning)
    {
        UpdateRun.AssertInstalled(m_Persistent, m_Content.Old, OldManifest);
        Assert.Equal(ResUpdateFixture.OldVersion, ResUpdate.ResourceVersion);
        Assert.Contains(run.Warnings, w => w.Contains(expectedWarning, StringComparison.Ordinal));
        Assert.Equal(1, run.Completions);
        Assert.Equal(0.7f, run.Progress[^1]);
        Assert.False(Directory.Exists(Path.Combine(m_Persistent, "tempBundles")), "the failed update's files were left behind");
    }

    /// <summary>
    /// Each row names a key of ResUpdateFixture.Cases and a fragment of the warning that its
    /// directory must cause. In "resized", for example, the patch has one byte more than the signed
    /// manifest states, so the download is cut off for its size; in "short" the manifest gives the
    /// rebuilt bundle a length of 100, and the patch yields more.
    /// </summary>
    [Theory]
    [InlineData("md5", "  md5 not match newbundle:")]
    [InlineData("catalog", "catalog.json md5 not match, taget:AAAAAAAAAAAAAAAAAAAAAA==    merged:")]
    [InlineData("missing", " error:  HTTP/1.1 404")]
    [InlineData("dotdot", "is not a plain file name")]
    [InlineData("unsigned", "is not signed")]
    [InlineData("badsig", "does not match the manifest")]
    [InlineData("emptysig", "signature (bundleInfo.txt.sig) is empty")]
    [InlineData("huge", BundleHelper.BundleInfoName + " error:  the answer is larger than 1048576 bytes")]
    [InlineData("substituted", "has the checksum")]
    [InlineData("resized", ".vcdiff error:  the answer is larger than")]
    [InlineData("short", "beyond the limit of 100")]
    public void ABrokenPatchDirectoryKeepsTheInstalledContent(string appVersion, string warning)
    {
        using var run = Run(appVersion);
        AssertKept(run, warning);
        // The log line must also name the bundle at its start and end with the checksum that the
        // fixture wrote into the manifest.
        if (appVersion == "md5")
            Assert.Contains(run.Warnings, w => w.StartsWith(m_Content.PatchedBundle + "  md5 not match newbundle:") &&
                                               w.EndsWith("   remotebundle:AAAAAAAAAAAAAAAAAAAAAA=="));
        // A patch that is not the one the manifest describes never reaches the decoder.
        if (appVersion is "substituted" or "resized")
            Assert.DoesNotContain(run.Messages, m => m.StartsWith("开始处理bundle:"));
    }

    [Fact]
    public void ADamagedPatchFailsWithTheDecodersMessage()
    {
        // The expected texts come from the fixture, which ran the decoder on the same damaged
        // bytes. The first run is disposed before the second starts on the same persistent
        // directory, so a failed update must also leave a state from which another can begin.
        using (var truncated = Run("truncated")) AssertKept(truncated, m_Content.TruncatedError);
        using var damaged = Run("decoder");
        AssertKept(damaged, m_Content.DecoderError);
    }

    [Fact]
    public void AVersionCheckThatFailsKeepsTheInstalledContent()
    {
        using (var unreachable = Run("good", "http://127.0.0.1:9"))
            AssertKept(unreachable, "127.0.0.1:9");
        // The client asks for GetVersion below the given address, which here lands on a static
        // file that the fixture put among the patches.
        using (var garbage = Run("good", m_Content.ServerUrl + "/patches/garbage"))
            AssertKept(garbage, "the version answer");
        using var endless = Run("good", m_Content.ServerUrl + "/patches/endless");
        AssertKept(endless, "the answer is larger than 65536 bytes");
    }

    [Fact]
    public void ADownloadThatStallsTimesOut()
    {
        // The stalled server's answers send the game to a patch directory on a server that never answers.
        using var run = new UpdateRun(m_Persistent, m_Content.Old, "good", m_Content.StalledServerUrl, m_Content.PublicKey);
        // The timeout has to be set between construction and Run, which is why the Run helper is
        // not used here.
        run.Update.DownloadTimeoutSeconds = 0.5f;
        run.Run();
        AssertKept(run, BundleHelper.BundleInfoName + " error:  Request timeout");
    }

    [Fact]
    public void ADownloadHasAnOverallDeadlineBesideTheIdleOne()
    {
        using var run = new UpdateRun(m_Persistent, m_Content.Old, "good", m_Content.StalledServerUrl, m_Content.PublicKey);
        // An idle timeout of 60 seconds cannot fire first, so the failure after half a second must
        // come from the overall deadline.
        run.Update.DownloadTimeoutSeconds = 60;
        run.Update.DownloadDeadlineSeconds = 0.5f;
        run.Run();
        AssertKept(run, BundleHelper.BundleInfoName + " error:  Download deadline (0.5 s) passed");
    }

    [Theory]
    [InlineData("good", false)]
    [InlineData("forced", true)]
    public void ThePlayerCancellingTheDownloadKeepsTheInstalledContentAndQuitsWhenForced(string appVersion, bool quits)
    {
        var view = new RecordingView();
        using var run = new UpdateRun(m_Persistent, m_Content.Old, appVersion, m_Content.ServerUrl, m_Content.PublicKey, view);
        // The view needs the update and the update needs the view, so the link is closed after
        // construction and before Run. The view then cancels from inside ShowDownloadCancel(true).
        view.CancelDownloadsOf = run.Update;
        run.Run();
        AssertKept(run, "the download was cancelled");
        // The cancel button is shown once and hidden again, even though the download ended by
        // cancelling.
        Assert.Equal([true, false], view.CancelShown);
        Assert.Equal(quits, run.Host.World.QuitRequested);
    }

    [Fact]
    public void TwoPatchSetsForTheInstalledVersionMeanNoUpdate()
    {
        using var run = Run("twosets");
        // With two matching sets there is no telling which applies, so neither is used. This
        // counts as "nothing to do" and not as a failure, hence no AssertKept.
        Assert.Contains("no bundle need update", run.Messages);
        UpdateRun.AssertInstalled(m_Persistent, m_Content.Old, OldManifest);
        Assert.Equal(1, run.Completions);
    }

    [Fact]
    public void APatchForABundleNotInstalledIsDownloadedButNeverApplied()
    {
        using var run = Run("ghost");
        // The update succeeds: the new content is installed along with the manifest of the "ghost"
        // directory, which differs from the good one by the extra entry.
        UpdateRun.AssertInstalled(m_Persistent, m_Content.New,
            Path.Combine(m_Content.PatchDir(ResUpdateFixture.Cases["ghost"]), BundleHelper.BundleInfoName));
        Assert.False(File.Exists(Path.Combine(ContentLayout.InstalledBundleDirectory(m_Persistent), "ghost.bundle")));
        Assert.Equal(1, run.Completions);
    }

    public void Dispose()
    {
        // A run that wrote nothing leaves no directory to delete.
        try
        {
            Directory.Delete(m_Persistent, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
