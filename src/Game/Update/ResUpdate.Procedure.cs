using Engine.Content;
using Engine.Platform;
using Engine.UI;
using Log = Engine.Diagnostics.Log;

namespace GameFramwork;

/// <summary>
/// The update procedure, run once from the component's first frame on the main thread: benchmark, first-run copy,
/// recovery of an interrupted update, version check and content update, then <see cref="Load"/>. Only patching and
/// file work run on a worker, one job at a time, each awaited before the procedure goes on.
/// </summary>
public partial class ResUpdate
{
    /// <summary>Progress 0 to 1 for the progress bar; values are absolute.</summary>
    public Action<float>? UpdatePersent;

    /// <summary>Status text for the status line (already localised).</summary>
    public Action<string>? UpdateInfoText;

    /// <summary>Raised once, when the content is ready; the start-up goes on from here.</summary>
    public event Action? OnResUpdateOver;

    /// <summary>Set in the scene: true runs the version check once <see cref="Setting.UrlReSetting"/> is set.</summary>
    public bool WaitForSetServerURL;

    /// <summary>The distribution channel sent to the version service; the start-up copies the publisher component's.</summary>
    public string Channel = "";

    /// <summary>A download that receives nothing for this long fails like any download error.</summary>
    public float DownloadTimeoutSeconds = 30f;

    /// <summary>A download that has not ended after this long fails, however steadily bytes arrive.</summary>
    public float DownloadDeadlineSeconds = 600f;

    /// <summary>
    /// What the start-up found of the installed content, and what it did about it; set before
    /// <see cref="OnResUpdateOver"/> is raised. <see cref="ContentHealth.Damaged"/> means the game cannot load
    /// what it needs: <see cref="ContentProblem"/> says why.
    /// </summary>
    public ContentHealth Health { get; private set; } = ContentHealth.Unchecked;

    /// <summary>With <see cref="ContentHealth.Damaged"/> (or <see cref="ContentHealth.Repaired"/>), what was found.</summary>
    public string? ContentProblem { get; private set; }

    /// <summary>The version request's time-out.</summary>
    public const float VersionRequestTimeoutSeconds = 3f;

    private IResUpdateView? m_ResUpdateView;
    internal BundleInfo? localInfo;
    private int m_TotalDownload;
    private int m_CurrentDownload;
    private string m_Platfrom = ContentLayout.PlatformName;
    private string? m_PatchDirUrl;
    private float m_DownloadingSpeed = -1;
    private bool m_Started;
    private bool m_Over;
    internal CancellationTokenSource? m_DownloadCancel;

    /// <summary>
    /// Test seam: called on the main thread after each of the seven swap steps with the step's number; false ends
    /// the procedure right there, as a process ending at that moment would (no recovery, no <see cref="Load"/>).
    /// </summary>
    internal Func<int, bool>? AfterSwapStep;

    /// <summary>Ends when the procedure has ended, whichever way; for tests and diagnostics.</summary>
    internal Task? Procedure { get; private set; }

    // ---- paths (built on each call: the persistent directory belongs to the host) ----------------------------

    private string Persistent => World.App?.PersistentDirectory
        ?? throw new IOException("the application has no persistent data directory");

    public string requestUrl => UpdateProtocol.RequestUrl(Setting.ServerURL, Platform.IsIOS, Channel, World.App?.Version);

    public string bundleLoadPath => Path.Combine(Persistent, m_Platfrom);

    public string catalogPath => Path.Combine(Persistent, ContentLayout.CatalogFileName);

    public string tempBundleDir => Path.Combine(Persistent, "tempBundles");

    public string oldBackupBundleDir => Path.Combine(Persistent, "oldBundles");

    /// <summary>
    /// Where a backup that is no longer wanted goes before it is deleted: a deletion cut short leaves a partial
    /// directory, and one under the backup's own name would be restored by the next recovery.
    /// </summary>
    internal string discardedBundleDir => Path.Combine(Persistent, "oldBundles.discarded");

    // ---- offered ---------------------------------------------------------------------------------------------

    /// <summary>Passes <paramref name="value"/> on to the progress callback; the start-up drives the bar on with it.</summary>
    public void OutUpdate(float value) => Report(value);

    public void InitResUpdateView(IResUpdateView view) => m_ResUpdateView = view;

    /// <summary>
    /// The player's cancel while patches download: the transfer stops, the update ends on the installed content
    /// (quitting when the update may not be declined, as declining the question does). Nothing outside downloads.
    /// </summary>
    public void CancelDownload()
    {
        if (m_DownloadCancel is { } cancel && !cancel.IsCancellationRequested)
        {
            Log.Info("the player cancelled the download", this);
            cancel.Cancel();
        }
    }

    /// <summary>The downloads are over, whichever way: the player's cancel is hidden and no longer does anything.</summary>
    private void EndDownloads()
    {
        if (m_DownloadCancel is null) return;
        m_DownloadCancel.Dispose();
        m_DownloadCancel = null;
        m_ResUpdateView?.ShowDownloadCancel(false);
    }

    /// <summary>
    /// The end of every path: progress 0.7, the content system reads the installed catalog afresh, then
    /// <see cref="OnResUpdateOver"/>. A second call reports progress only, so the start-up goes on exactly once.
    /// </summary>
    public void Load()
    {
        Report(0.7f);
        if (m_Over) return;
        m_Over = true;
        World.Content.ReloadCatalog();
        try
        {
            OnResUpdateOver?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    protected override void OnFirstFrame()
    {
        if (m_Started) return;
        m_Started = true;
        Procedure = RunGuarded();
    }

    private async Task RunGuarded()
    {
        try
        {
            await Run();
        }
        catch (StopProcedure)
        {
            // The test seam ended the procedure mid-swap, as the end of the process would.
        }
        catch (Exception e)
        {
            // Unexpected: the start-up must still go on, on whatever content is installed.
            Log.Exception(e, this);
            Load();
        }
    }

    private async Task Run()
    {
        Report(0f);
        await Yield();

        var score = AddComponent<DeviceScore>();
        score.Delay = 100;
        await RunRoutine(score, score.Test());

        Report(0.05f);
        await Yield();

        if (Platform.IsStandalone || Platform.IsEditor)
        {
            Status("Res_Loading");
            Load();
            return;
        }

        bool copied;
        try
        {
            copied = await CopyStreamAssets();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The marker is written last, so the copy is repeated at the next start. No update on top of a
            // half-copied installation.
            Log.Error("copy StreamAssets failed: " + e.Message, this);
            await CheckInstalledContent();
            Load();
            return;
        }

        Status("Update_1");
        try
        {
            if (copied) DiscardStaleBackup();
            Recover();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Recover failed: " + e.Message, this);
            await CheckInstalledContent();
            Load();
            return;
        }
        await CheckInstalledContent();

        if (!WaitForSetServerURL)
        {
            Load();
            return;
        }
        while (!Setting.UrlReSetting) await Yield();

        UrlVersionResult answer;
        try
        {
            answer = await CheckVersion();
        }
        catch (UpdateFailure e)
        {
            Log.Warning(e.Message, this);
            Load();
            return;
        }

        Report(0.2f);
        if (!answer.Result)
        {
            Load();
            return;
        }
        if (answer.UpType == 1)
        {
            if (m_ResUpdateView is null)
            {
                // Nobody can show the notice: go on with the installed content rather than wait for ever.
                Log.Warning("application update notice without a view: " + answer.Notice + " " + answer.VersionResult, this);
                Load();
                return;
            }
            m_ResUpdateView.UpdateForced(answer);
            return;
        }

        m_PatchDirUrl = answer.VersionResult;
        try
        {
            await CheckUpdate(answer.ForceUp);
        }
        catch (StopProcedure)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.Warning(e is UpdateFailure or IOException ? e.Message : e.GetType().Name + ": " + e.Message, this);
            try
            {
                Recover();
                // What was assembled for the failed version is of no use: a later update starts afresh anyway.
                FileStore.DeleteRecursive(tempBundleDir);
            }
            catch (Exception r) when (r is IOException or UnauthorizedAccessException)
            {
                Log.Error("Recover failed: " + r.Message, this);
            }
            if (m_DownloadCancel is { IsCancellationRequested: true } && answer.ForceUp)
            {
                Log.Info("the update may not be declined; quitting", this);
                World.App?.Quit();
            }
        }
        finally
        {
            EndDownloads();
        }
        Load();
    }

    /// <summary>
    /// A backup left by an interrupted update belongs to the content installed before this start's first-run copy;
    /// restoring it would put older content under the new application, so it is dropped instead.
    /// </summary>
    private void DiscardStaleBackup()
    {
        if (!Directory.Exists(oldBackupBundleDir)) return;
        Log.Warning("discarding " + oldBackupBundleDir + ": the packaged content of this version replaced it", this);
        DiscardDirectory(oldBackupBundleDir, discardedBundleDir);
    }

    /// <summary>
    /// Renames <paramref name="directory"/> out of the way in one step, then deletes it. Once renamed it no longer
    /// counts; a deletion that fails or is cut short leaves only <paramref name="discarded"/>, removed next time.
    /// </summary>
    private static void DiscardDirectory(string directory, string discarded)
    {
        Engine.Platform.FileStore.DeleteRecursive(discarded);
        if (Directory.Exists(directory)) Engine.Platform.FileStore.Move(directory, discarded);
        try
        {
            Engine.Platform.FileStore.DeleteRecursive(discarded);
        }
        catch (IOException e)
        {
            Log.Warning(e.Message);
        }
    }

    /// <summary>Step 9: the local manifest, the request and its answer; any failure is an <see cref="UpdateFailure"/>.</summary>
    private async Task<UrlVersionResult> CheckVersion()
    {
        string manifestPath = Path.Combine(bundleLoadPath, BundleHelper.BundleInfoName);
        byte[] manifestBytes;
        try
        {
            manifestBytes = Engine.Platform.FileStore.ReadAllBytes(manifestPath);
        }
        catch (IOException e)
        {
            throw new UpdateFailure(e.Message);
        }
        if (!BundleInfoReader.TryRead(manifestBytes, out var local, out string? error))
            throw new UpdateFailure(manifestPath + ": " + error);
        localInfo = local;
        ResourceVersion = local.Version;

        string url = requestUrl;
        Log.Info("url   :" + url, this);
        byte[] body = await Request(url, TimeSpan.FromSeconds(VersionRequestTimeoutSeconds), MaxVersionAnswerBytes);
        string text = System.Text.Encoding.UTF8.GetString(body);
        if (!UpdateProtocol.TryDecodeAnswer(text, out var answer, out error)) throw new UpdateFailure(error);
        return answer;
    }

    private void Report(float value)
    {
        try
        {
            UpdatePersent?.Invoke(value);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    private void Status(string key)
    {
        try
        {
            UpdateInfoText?.Invoke(Localization.Get(key));
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    /// <summary>A failure of the version check or the content update; its message is what the log shows.</summary>
    private sealed class UpdateFailure(string message) : Exception(message);

    /// <summary>Thrown by the test seam to end the procedure where it stands.</summary>
    private sealed class StopProcedure() : Exception("stopped");
}
