/*
 * Runs the content update from start to finish against temporary directories and a local server,
 * and compares the installed files with the expected version. Start only builds an UpdateRun; the
 * test may still change its updater, and Run then carries out the start-up. What one run leaves in
 * the persistent directory is the next run's starting point, which is how interrupted swaps and
 * repeated starts are tested. A swap is cut by a callback that returns false after a chosen step,
 * and the next start, usually offline, must settle on one whole version.
 */
using Engine.Content;
using GameFramwork;

namespace Game.Tests.Update;

/// <summary>Start-ups of the content update: the first-run copy, a whole update over loopback, and updates cut short in the swap.</summary>
[Collection("GameStatics")]
public sealed class ResUpdateTests : IClassFixture<ResUpdateFixture>, IDisposable
{
    private readonly ResUpdateFixture m_Content;
    private readonly string m_Persistent = Path.Combine(Path.GetTempPath(), "resupdate-run-" + Guid.NewGuid().ToString("N"));

    public ResUpdateTests(ResUpdateFixture content) => m_Content = content;

    private string OldManifest => Path.Combine(ContentLayout.PackagedBundleDirectory(m_Content.Old), BundleHelper.BundleInfoName);

    private string NewManifest => Path.Combine(m_Content.PatchDir(ResUpdateFixture.NewVersion), BundleHelper.BundleInfoName);

    /// <summary>
    /// The run is returned unstarted because AfterSwapStep, Channel and WaitForSetServerURL must be
    /// set before Run. Leaving wait at null keeps the value the run already has.
    /// </summary>
    private UpdateRun Start(string appVersion, bool online, RecordingView? view = null, bool? wait = null)
    {
        var run = new UpdateRun(m_Persistent, m_Content.Old, appVersion, online ? m_Content.ServerUrl : null, m_Content.PublicKey, view);
        if (wait is { } w) run.Update.WaitForSetServerURL = w;
        return run;
    }

    [Fact]
    public void FirstStartCopiesThePackagedContentAndTheSecondDoesNot()
    {
        using (var first = Start("good", online: false).Run())
        {
            UpdateRun.AssertInstalled(m_Persistent, m_Content.Old, OldManifest);
            Assert.Contains(first.Messages, m => m.StartsWith("copy StreamAssets use ms: "));
            // The drop from 0.05 to 0.02 is expected: 0.02 belongs to the copy of the packaged
            // content and is missing from the second start's list below.
            Assert.Equal([0f, 0.05f, 0.02f], first.Progress.Take(3));
            Assert.Equal([0.1f, 0.7f], first.Progress.TakeLast(2));
            Assert.Equal(1, first.Completions);
            Assert.Contains("Update_2", first.Status);
        }
        foreach (string name in new[] { ContentLayout.SettingsFileName, ContentLayout.LinkFileName })
            Assert.True(File.Exists(Path.Combine(m_Persistent, name)), name);

        // A file changed since would be overwritten by a second copy.
        string marker = Path.Combine(m_Persistent, ContentLayout.LinkFileName);
        File.WriteAllText(marker, "changed after the copy");
        using var second = Start("good", online: false).Run();
        Assert.Equal("changed after the copy", File.ReadAllText(marker));
        Assert.DoesNotContain(second.Messages, m => m.StartsWith("copy StreamAssets"));
        // The whole list is compared, so a stage added to a start with nothing to copy or update
        // fails here.
        Assert.Equal([0f, 0.05f, 0.1f, 0.7f], second.Progress);
        Assert.Equal(1, second.Completions);
    }

    [Fact]
    public void WithoutWaitingForTheAddressNoRequestIsSent()
    {
        // The server address is supplied, so only the cleared flag can keep the request from being
        // sent.
        using var run = Start("good", online: true, wait: false).Run();
        Assert.DoesNotContain(run.Messages, m => m.StartsWith("url   :"));
        UpdateRun.AssertInstalled(m_Persistent, m_Content.Old, OldManifest);
        Assert.Equal(1, run.Completions);
    }

    [Fact]
    public void AWholeUpdateInstallsTheNewBuildByteForByte()
    {
        // One view serves both starts, so its Asked list grows across them; the single entry at
        // the end shows that the second start asked nothing.
        var view = new RecordingView();
        using (var run = Start("good", online: true, view).Run())
        {
            UpdateRun.AssertInstalled(m_Persistent, m_Content.New, NewManifest);
            Assert.Equal(ResUpdateFixture.NewVersion, ResUpdate.ResourceVersion);
            Assert.Contains("update to version: " + ResUpdateFixture.NewVersion, run.Messages);
            Assert.Contains("开始处理bundle:" + m_Content.PatchedBundle, run.Messages);
            Assert.Empty(run.Warnings);
            Assert.Equal(1, run.Completions);
            Assert.False(Directory.Exists(Path.Combine(m_Persistent, "tempBundles")));

            // The expected size is worked out from the new manifest and the patch set that starts
            // at the old version, so it follows the fixture's bundles instead of a fixed number.
            var set = UpdateProtocol.ChoosePatchSet(BundleInfoReader.ReadFile(NewManifest), ResUpdateFixture.OldVersion)!;
            Assert.Equal([UpdateProtocol.DownloadSize(set)], view.Asked);
            Assert.Equal(["Update_2", "Update_1", "Update_3"], run.Status.Take(3));
            Assert.Equal("Update_4", run.Status.Last());
            AssertProgressInOrder(run.Progress);
        }

        // The next start is told about the version it has: nothing to do.
        using var again = Start("good", online: true, view).Run();
        Assert.Contains("no need update: " + ResUpdateFixture.NewVersion, again.Messages);
        UpdateRun.AssertInstalled(m_Persistent, m_Content.New, NewManifest);
        Assert.Single(view.Asked);
    }

    /// <summary>
    /// Checks the progress of a whole update in three ways: exact opening values, stages in order,
    /// and a steady climb while the bundles are processed.
    /// </summary>
    private static void AssertProgressInOrder(List<float> progress)
    {
        Assert.Equal([0f, 0.05f, 0.02f], progress.Take(3));
        // Finds the first report within a millionth of the value, because sums of floats seldom
        // match exactly. A missing stage gives -1, which the next check catches before the indexes
        // are used for slicing.
        int Index(float value) => progress.FindIndex(p => Math.Abs(p - value) < 1e-6);
        int[] stages = [Index(0.09f), Index(0.1f), Index(0.2f), Index(0.25f), Index(0.3f), Index(0.4f)];
        Assert.All(stages, i => Assert.True(i >= 0));
        // The indexes equal their sorted copy only if each stage was first reported no earlier
        // than the one before it.
        Assert.Equal(stages.Order(), stages);
        // Between the first 0.25 and the first 0.3 the value may rise as far as 0.55 and then fall
        // back to 0.3, so this stretch is checked for its range and not for its order.
        Assert.All(progress.Skip(stages[3]).Take(stages[4] - stages[3]), p => Assert.InRange(p, 0.25f, 0.55f + 1e-6f));
        // From 0.4 on, progress may repeat but not fall. Rounding to five places keeps float noise
        // from looking like a step backwards.
        var bundles = progress.Skip(stages[5]).Select(p => MathF.Round(p, 5)).ToList();
        Assert.Equal(bundles.Order(), bundles);
        Assert.Equal([0.7f, 0.7f], bundles.TakeLast(2));
    }

    /// <summary>
    /// Declining completes the start-up once in both cases; the forced version differs only in also
    /// requesting a quit.
    /// </summary>
    [Theory]
    [InlineData("good", false)]
    [InlineData("forced", true)]
    public void DecliningTheDownloadKeepsTheInstalledContentAndQuitsWhenForced(string appVersion, bool quits)
    {
        using var run = Start(appVersion, online: true, new RecordingView { Answer = false }).Run();
        UpdateRun.AssertInstalled(m_Persistent, m_Content.Old, OldManifest);
        Assert.Equal(quits, run.Host.World.QuitRequested);
        Assert.Equal(1, run.Completions);
    }

    [Fact]
    public void AnApplicationNoticeIsHandedToTheViewWhichDecidesWhetherToGoOn()
    {
        var view = new RecordingView();
        using var run = Start("notice", online: true, view).Run();
        var notice = Assert.Single(view.Notices);
        Assert.Equal("https://example.com/get", notice.VersionResult);
        // With a notice the run ends without completing, because the view has to decide. Calling
        // Load, as a view would to go on, completes it.
        Assert.Equal(0, run.Completions);
        run.Update.Load();
        Assert.Equal(1, run.Completions);
    }

    /// <summary>
    /// Gives 14 cases: two target versions, each cut after every one of the seven swap steps.
    /// </summary>
    public static TheoryData<string, int> SwapCuts()
    {
        var cuts = new TheoryData<string, int>();
        foreach (string appVersion in new[] { "good", "adds" })
            for (int step = 1; step <= 7; step++)
                cuts.Add(appVersion, step);
        return cuts;
    }

    [Theory]
    [MemberData(nameof(SwapCuts))]
    public void AnUpdateCutShortInTheSwapIsRecoveredAtTheNextStart(string appVersion, int lastStep)
    {
        using (var cut = Start(appVersion, online: true))
        {
            // The callback gets the number of the step just done, and false stops the swap there.
            // With lastStep 3, steps 1 and 2 return true and step 3 returns false, so steps 4 to 7
            // do not run.
            cut.Update.AfterSwapStep = step => step < lastStep;
            cut.Run();
            Assert.Equal(0, cut.Completions);
        }
        // Started offline, so the recovered version can only come from what is on disk and not
        // from a fresh download.
        using var next = Start(appVersion, online: false).Run();
        Assert.Equal(1, next.Completions);
        Assert.Equal(ContentHealth.Intact, next.Update.Health);
        // Cuts after steps 1 to 6 go back to the old version; after step 7 the new one stays. A
        // change in the number or order of the steps must be carried over to this boundary and to
        // the loop in SwapCuts.
        if (lastStep < 7) UpdateRun.AssertInstalled(m_Persistent, m_Content.Old, OldManifest);
        else if (appVersion == "good") UpdateRun.AssertInstalled(m_Persistent, m_Content.New, NewManifest);
        else UpdateRun.AssertInstalled(m_Persistent, m_Content.Adding, ManifestOf(ResUpdateFixture.AddingVersion));
    }

    [Fact]
    public void AVersionThatAddsABundleIsInstalledWholeAndTheNextUpdateBuildsOnIt()
    {
        string installed = ContentLayout.InstalledBundleDirectory(m_Persistent);
        using (var run = Start("adds", online: true).Run())
        {
            UpdateRun.AssertInstalled(m_Persistent, m_Content.Adding, ManifestOf(ResUpdateFixture.AddingVersion));
            Assert.True(File.Exists(Path.Combine(installed, ResUpdateFixture.AddedBundle)));
            Assert.False(File.Exists(Path.Combine(installed, ResUpdateFixture.DroppedBundle)), "a dropped bundle was carried over");
            Assert.Contains(ResUpdateFixture.DroppedBundle + " is not in version " + ResUpdateFixture.AddingVersion + "; left out", run.Messages);
            Assert.Empty(run.Warnings);
        }
        // Starts from the directory the first update left, so the later version's patches are
        // applied to the added version. The channel has to be set before Run, since the request
        // depends on it.
        using var later = Start("adds", online: true);
        later.Update.Channel = ResUpdateFixture.LaterChannel;
        later.Run();
        UpdateRun.AssertInstalled(m_Persistent, m_Content.Later, ManifestOf(ResUpdateFixture.LaterVersion));
        Assert.Equal(ResUpdateFixture.LaterVersion, ResUpdate.ResourceVersion);
        Assert.Empty(later.Warnings);
    }

    private string ManifestOf(string version) => Path.Combine(m_Content.PatchDir(version), BundleHelper.BundleInfoName);

    [Fact]
    public void ARecoveryCutShortAfterRestoringTheCatalogIsFinishedAtTheNextStart()
    {
        using (var cut = Start("good", online: true))
        {
            // Stops after step 5, when the backup in oldBundles is complete and the next start
            // would roll back.
            cut.Update.AfterSwapStep = step => step < 5;
            cut.Run();
        }
        // The first three steps of a recovery, then the end of the process.
        string old = Path.Combine(m_Persistent, "oldBundles"), catalog = Path.Combine(m_Persistent, ContentLayout.CatalogFileName);
        // Imitates a rollback by hand: the installed bundles go, then the new catalog, then the
        // old catalog moves back. The delete must precede the move, because File.Move throws when
        // the target exists. The backup now holds bundles but no catalog, and the next start must
        // still finish from it.
        Directory.Delete(ContentLayout.InstalledBundleDirectory(m_Persistent), recursive: true);
        File.Delete(catalog);
        File.Move(Path.Combine(old, ContentLayout.CatalogFileName), catalog);

        using var next = Start("good", online: false).Run();
        UpdateRun.AssertInstalled(m_Persistent, m_Content.Old, OldManifest);
        Assert.Equal(1, next.Completions);
    }

    [Fact]
    public void ADeletionOfTheBackupCutShortLeavesTheNewVersion()
    {
        using (var cut = Start("good", online: true))
        {
            // Stops after step 6, with the backup still under its own name. Left like that, the
            // next start would restore the old version.
            cut.Update.AfterSwapStep = step => step < 6;
            cut.Run();
        }
        // The last step renames the backup away before deleting it; here the deletion ended half-way.
        string old = Path.Combine(m_Persistent, "oldBundles"), discarded = old + ".discarded";
        // The rename alone turns the outcome from old to new: a backup called oldBundles is
        // restored, a discarded one is only removed.
        Directory.Move(old, discarded);
        // Any one bundle will do. With it gone the backup is incomplete, so restoring from it
        // could not give a whole old version.
        File.Delete(Directory.GetFiles(discarded, "*" + ContentLayout.BundleExtension)[0]);

        using var next = Start("good", online: false).Run();
        UpdateRun.AssertInstalled(m_Persistent, m_Content.New, NewManifest);
        Assert.False(Directory.Exists(discarded));
    }

    [Fact]
    public void ABackupOlderThanTheFirstRunCopyIsDropped()
    {
        string old = Path.Combine(m_Persistent, "oldBundles");
        Directory.CreateDirectory(old);
        // The backup exists before anything is installed. Had it been restored, this text would
        // stand in place of the packaged catalog and the comparison below would fail.
        File.WriteAllText(Path.Combine(old, ContentLayout.CatalogFileName), "a catalog of an earlier application");
        using var run = Start("good", online: false).Run();
        UpdateRun.AssertInstalled(m_Persistent, m_Content.Old, OldManifest);
    }

    public void Dispose()
    {
        // A using declaration in a test ends its run before xUnit calls Dispose, so the runs are
        // over when the directory is deleted. A directory that was never created is no error.
        try
        {
            Directory.Delete(m_Persistent, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
