using System.Diagnostics;
using Engine.Content;
using Engine.Formats.Vcdiff;
using Engine.Platform;
using Log = Engine.Diagnostics.Log;

namespace GameFramwork;

/// <summary>
/// The content update proper: remote manifest, patch set, downloads, patching and verifying into the temporary
/// directory, and the swap. Until the swap begins the installed directory and catalog are only read; a failure
/// inside the swap is undone by <see cref="Recover"/>.
/// </summary>
public partial class ResUpdate
{
    /// <summary>
    /// Updates the installed content from <c>m_PatchDirUrl</c>. Ends normally when there is nothing to do or the
    /// player declines; any failure is thrown with the message the log shows, and the caller recovers.
    /// </summary>
    public async Task CheckUpdate(bool forceUp)
    {
        var local = localInfo ?? throw new UpdateFailure("there is no local manifest");
        string target = UpdateProtocol.TargetVersion(m_PatchDirUrl);
        if (target == local.Version)
        {
            Log.Info("no need update: " + target, this);
            return;
        }
        if (!ManifestNames.TryCheck(local, out string? error)) throw new UpdateFailure("local " + BundleHelper.BundleInfoName + ": " + error);

        string manifestUrl = m_PatchDirUrl + "/" + BundleHelper.BundleInfoName;
        byte[] remoteBytes = await WWWDownload(manifestUrl, false);
        byte[]? signature = await DownloadSignature();
        // Signature, then XML, then every name: nothing below runs on a manifest that fails one of them.
        if (!UpdateProtocol.TryAcceptRemoteManifest(remoteBytes, signature, out var remote, out error))
            throw new UpdateFailure(manifestUrl + ": " + error);

        var set = UpdateProtocol.ChoosePatchSet(remote, local.Version);
        if (set is null)
        {
            Log.Info("no bundle need update", this);
            return;
        }

        Report(0.25f);
        m_TotalDownload = UpdateProtocol.DownloadSize(set);
        m_CurrentDownload = 0;
        bool accepted = true;
        if (m_ResUpdateView is not null) accepted = await m_ResUpdateView.AskDownload(m_TotalDownload);
        else Log.Info("no view to ask before downloading " + m_TotalDownload + " bytes; downloading", this);
        if (!accepted)
        {
            if (forceUp) World.App?.Quit();
            return;
        }

        Status("Update_3");
        await Yield();
        byte[] catalogPatch = await WWWDownload(m_PatchDirUrl + "/" + set.CatalogPatchFile, true);
        Report(0.3f);
        await Yield();
        var patches = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var info in set.Infos)
            patches[info.Name] = await WWWDownload(m_PatchDirUrl + "/" + info.PatchFile, true);

        Status("Update_4");
        await Yield();

        string temp = tempBundleDir, installed = bundleLoadPath, catalog = catalogPath;
        await OnWorker(() =>
        {
            FileStore.DeleteRecursive(temp);
            FileStore.CreateDirectory(temp);
        });
        string newCatalog = Path.Combine(temp, ContentLayout.CatalogFileName);
        await ApplyPatch(catalog, catalogPatch, newCatalog);
        string? merged = await OnWorker(() => BundleHelper.CaculateCheckSum(newCatalog));
        if (merged != remote.CatalogMd5)
            throw new UpdateFailure("catalog.json md5 not match, taget:" + remote.CatalogMd5 + "    merged:" + merged);
        Report(0.4f);
        await Yield();

        int count = local.Bundles.Count;
        float share = count == 0 ? 0 : 1f / count * 0.3f;
        for (int i = 0; i < count; i++)
        {
            string name = local.Bundles[i].Name;
            string from = Path.Combine(installed, name), to = Path.Combine(temp, name);
            if (patches.TryGetValue(name, out byte[]? patch))
            {
                Log.Info("开始处理bundle:" + name, this);
                var timer = Stopwatch.StartNew();
                await ApplyPatch(from, patch, to);
                Report(0.4f + share * 0.7f + (float)i / count * 0.3f);
                await Yield();
                long merge = timer.ElapsedMilliseconds;
                timer.Restart();
                string? computed = await OnWorker(() => BundleHelper.CaculateCheckSum(to));
                var entries = remote.Bundles.Where(b => b.Name == name).ToList();
                if (entries.Count != 1)
                    throw new UpdateFailure(name + " is listed " + entries.Count + " times in the remote manifest, not once");
                if (computed != entries[0].Md5)
                    throw new UpdateFailure(name + "  md5 not match newbundle:" + computed + "   remotebundle:" + entries[0].Md5);
                Report(0.4f + (float)(i + 1) / count * 0.3f);
                await Yield();
                Log.Info("  merge:" + merge + "  md5:" + timer.ElapsedMilliseconds, this);
            }
            else
            {
                await OnWorker(() => FileStore.CopyFile(from, to, overwrite: false));
                Report(0.4f + (float)(i + 1) / count * 0.3f);
                await Yield();
            }
        }

        await Swap(remoteBytes);
        Log.Info("update to version: " + remote.Version, this);
        ResourceVersion = remote.Version;
        Report(0.7f);
        await Yield();
    }

    /// <summary>The seven swap steps, each on the worker, in this order.</summary>
    private async Task Swap(byte[] remoteManifest)
    {
        string old = oldBackupBundleDir, temp = tempBundleDir, installed = bundleLoadPath, catalog = catalogPath;
        string discarded = discardedBundleDir;
        string installedCatalog = Path.Combine(installed, ContentLayout.CatalogFileName);
        Action[] steps =
        [
            () => FileStore.DeleteRecursive(old),
            () => FileStore.WriteAllBytes(Path.Combine(temp, BundleHelper.BundleInfoName), remoteManifest),
            () => FileStore.CopyFile(catalog, installedCatalog, overwrite: true),
            () => FileStore.Move(installed, old),
            () => FileStore.Move(temp, installed),
            () => FileStore.CopyFile(installedCatalog, catalog, overwrite: true),
            () => DiscardDirectory(old, discarded),
        ];
        for (int step = 0; step < steps.Length; step++)
        {
            await OnWorker(steps[step]);
            if (AfterSwapStep is { } hook && !hook(step + 1)) throw new StopProcedure();
        }
    }

    /// <summary>Applies <paramref name="patch"/> to the file <paramref name="source"/> and writes <paramref name="target"/>, on the worker.</summary>
    private static async Task ApplyPatch(string source, byte[] patch, string target)
    {
        string? error = await OnWorker(() =>
        {
            byte[] old = FileStore.ReadAllBytes(source);
            if (!VcdiffDecoder.TryDecode(old, patch, out byte[]? result, out string? decodeError)) return decodeError;
            FileStore.WriteAllBytes(target, result);
            return null;
        });
        if (error is not null) throw new UpdateFailure(error);
    }

    /// <summary>The manifest's detached signature, or null when the directory has none (which fails the check).</summary>
    private async Task<byte[]?> DownloadSignature()
    {
        try
        {
            return await WWWDownload(m_PatchDirUrl + "/" + ManifestSignature.SignatureName, false);
        }
        catch (UpdateFailure e)
        {
            Log.Warning(e.Message, this);
            return null;
        }
    }
}
