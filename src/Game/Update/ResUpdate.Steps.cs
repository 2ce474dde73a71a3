using Engine.Timing;
using System.Collections;
using System.Diagnostics;
using Engine.Content;
using Engine.Core;
using Engine.Platform;
using Log = Engine.Diagnostics.Log;

namespace GameFramwork;

/// <summary>The first-run copy, the recovery, and the waits the procedure is built from.</summary>
public partial class ResUpdate
{
    /// <summary>
    /// Copies the packaged content into the persistent directory unless it was copied for this application version
    /// already. True when it copied. File errors are thrown as <see cref="IOException"/>; the marker is written
    /// last, so a copy cut short is repeated at the next start.
    /// </summary>
    public async Task<bool> CopyStreamAssets()
    {
        m_Platfrom = ContentLayout.PlatformName;
        var app = World.App ?? throw new IOException("the application has no persistent data directory");
        var preferences = app.Preferences;
        bool copied = false;
        bool marked = preferences.HasKey(BundleHelper.BunldePrefKey);
        if (marked && preferences.GetString(BundleHelper.BunldePrefKey) == app.Version)
        {
            // Copied for this application version already.
        }
        else if (!marked && await InstalledIsConsistent() is (true, var version))
        {
            // The preferences were lost, not the content: copying the packaged content now would take back an
            // update that is installed whole. Its manifest's version is where the version check starts.
            Log.Warning("the content-copy marker is missing; keeping the installed content " + version, this);
            preferences.SetString(BundleHelper.BunldePrefKey, app.Version);
            preferences.Save();
        }
        else
        {
            await CopyPackagedContent(app);
            copied = true;
        }
        Report(0.1f);
        return copied;
    }

    /// <summary>
    /// Copies the packaged content over the persistent one: the three content-system files, the bundles, then the
    /// manifest and the marker last, so that a copy cut short is repeated at the next start.
    /// </summary>
    private async Task CopyPackagedContent(Engine.Platform.AppServices app)
    {
        var preferences = app.Preferences;
        Status("Update_2");
        var started = Stopwatch.StartNew();
        // The packaged area is read as plain files here: this build's packaged content is a folder beside the
        // executable, not an archive that needs the web-request facility.
        string root = app.PackagedDirectory;
        string packagedCatalog = ContentLayout.PackagedCatalogDirectory(root);
        string packagedBundles = ContentLayout.PackagedBundleDirectory(root);
        string manifestPath = Path.Combine(packagedBundles, BundleHelper.BundleInfoName);
        byte[] manifestBytes = FileStore.ReadAllBytes(manifestPath);
        if (!BundleInfoReader.TryRead(manifestBytes, out var packaged, out string? error))
            throw new IOException(manifestPath + ": " + error);
        if (!ManifestNames.TryCheck(packaged, out error)) throw new IOException(manifestPath + ": " + error);

        foreach (string name in new[] { ContentLayout.CatalogFileName, ContentLayout.LinkFileName, ContentLayout.SettingsFileName })
        {
            string from = Path.Combine(packagedCatalog, name), to = Path.Combine(Persistent, name);
            await OnWorker(() => FileStore.CopyFile(from, to, overwrite: true));
        }
        Report(0.02f);
        await Yield();

        FileStore.CreateDirectory(bundleLoadPath);
        int count = packaged.Bundles.Count;
        for (int n = 0; n < count; n++)
        {
            string name = packaged.Bundles[n].Name;
            string from = Path.Combine(packagedBundles, name), to = Path.Combine(bundleLoadPath, name);
            await OnWorker(() => FileStore.CopyFile(from, to, overwrite: true));
            Report(0.02f + 0.07f * (n + 1) / count);
            await Yield();
        }
        FileStore.WriteAllBytes(Path.Combine(bundleLoadPath, BundleHelper.BundleInfoName), manifestBytes);
        preferences.SetString(BundleHelper.BunldePrefKey, app.Version);
        preferences.Save();
        Log.Info("copy StreamAssets use ms: " + started.ElapsedMilliseconds, this);
    }

    /// <summary>
    /// Brings back the previous version when an update was cut short after it moved the bundle directory aside.
    /// The catalog is replaced only while the backup still holds it: a recovery cut short after moving the
    /// catalog back must not delete it on its second run.
    /// </summary>
    public void Recover()
    {
        string old = oldBackupBundleDir;
        // What a discard or a file write cut short left behind: a write goes through "<file>.tmp" and a rename, so
        // such a file was never in use and nothing refers to it.
        string[] leftovers =
        [
            discardedBundleDir,
            catalogPath + ".tmp",
            Path.Combine(Persistent, ContentLayout.LinkFileName + ".tmp"),
            Path.Combine(Persistent, ContentLayout.SettingsFileName + ".tmp"),
            Path.Combine(bundleLoadPath, ContentLayout.CatalogFileName + ".tmp"),
            Path.Combine(bundleLoadPath, BundleHelper.BundleInfoName + ".tmp"),
        ];
        foreach (string leftover in leftovers)
        {
            try
            {
                FileStore.DeleteRecursive(leftover);
            }
            catch (IOException e)
            {
                Log.Warning(e.Message, this);
            }
        }
        if (!Directory.Exists(old)) return;
        Log.Warning("recovering the content before the interrupted update from " + old, this);
        FileStore.DeleteRecursive(bundleLoadPath);
        string oldCatalog = Path.Combine(old, ContentLayout.CatalogFileName);
        if (File.Exists(oldCatalog))
        {
            FileStore.DeleteRecursive(catalogPath);
            FileStore.Move(oldCatalog, catalogPath);
        }
        FileStore.Move(old, bundleLoadPath);
    }

    /// <summary>Lets at least one frame be drawn before the procedure goes on, continuing on the main thread.</summary>
    private Task Yield()
    {
        var done = new TaskCompletionSource();
        var queue = World.MainThread;
        // Queued from the continuation phase, the work runs in the next frame's; from elsewhere in a frame, the
        // second hop makes sure a frame boundary lies between.
        queue.Enqueue(() => queue.Enqueue(done.SetResult));
        return done.Task;
    }

    /// <summary>Runs file or patch work on a worker; the continuation comes back to the main thread.</summary>
    private Task OnWorker(Action work) => OnWorker(() =>
    {
        work();
        return true;
    });

    /// <summary>
    /// The outcome is queued for the main thread by the worker; in a run that must be the same on any machine
    /// (<see cref="Determinism"/>) the procedure goes on in the frame after the one that started the work.
    /// </summary>
    private Task<T> OnWorker<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>();
        var queue = World.MainThread;
        Determinism.Of(World).Run(() =>
        {
            try
            {
                T result = work();
                queue.Enqueue(() => done.SetResult(result));
            }
            catch (Exception e)
            {
                queue.Enqueue(() => done.SetException(e));
            }
        });
        return done.Task;
    }

    private static Task RunRoutine(Component owner, IEnumerator body)
    {
        var done = new TaskCompletionSource();
        var routine = owner.StartRoutine(body);
        routine.Ended += _ => done.TrySetResult();
        if (!routine.IsRunning) done.TrySetResult();
        return done.Task;
    }
}
