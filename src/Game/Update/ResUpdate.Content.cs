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
        byte[] remoteBytes = await WWWDownload(manifestUrl, false, MaxManifestBytes);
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
        // Every bundle of the new version once: each is verified against its one entry.
        var duplicate = remote.Bundles.GroupBy(b => b.Name, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
            throw new UpdateFailure(duplicate.Key + " is listed " + duplicate.Count() + " times in the remote manifest, not once");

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
        m_DownloadCancel = new CancellationTokenSource();
        m_ResUpdateView?.ShowDownloadCancel(true);
        // Each patch is held to the size (and, for bundle patches, the checksum) the signed manifest gives it before
        // the decoder sees it: a substituted file is refused, not decoded.
        byte[] catalogPatch = await WWWDownload(m_PatchDirUrl + "/" + set.CatalogPatchFile, true, Math.Max(set.CatalogPatchSize, 0));
        Expect(set.CatalogPatchFile, catalogPatch, set.CatalogPatchSize, null);
        Report(0.3f);
        await Yield();
        var patches = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var info in set.Infos)
        {
            byte[] patch = await WWWDownload(m_PatchDirUrl + "/" + info.PatchFile, true, Math.Max(info.Length, 0));
            Expect(info.PatchFile, patch, info.Length, info.Md5);
            patches[info.Name] = patch;
        }
        EndDownloads();

        Status("Update_4");
        await Yield();

        string temp = tempBundleDir, installed = bundleLoadPath, catalog = catalogPath;
        await OnWorker(() =>
        {
            FileStore.DeleteRecursive(temp);
            FileStore.CreateDirectory(temp);
        });
        string newCatalog = Path.Combine(temp, ContentLayout.CatalogFileName);
        await ApplyPatch(catalog, catalogPatch, newCatalog, VcdiffDecoder.NoLimit);
        string? merged = await OnWorker(() => BundleHelper.CaculateCheckSum(newCatalog));
        if (merged != remote.CatalogMd5)
            throw new UpdateFailure("catalog.json md5 not match, taget:" + remote.CatalogMd5 + "    merged:" + merged);
        Report(0.4f);
        await Yield();

        // The new directory holds exactly the new version's bundles: patched ones (a bundle new in this version
        // from the empty file), the others carried over; bundles the new version dropped stay behind.
        var localNames = new HashSet<string>(local.Bundles.Select(b => b.Name), StringComparer.Ordinal);
        foreach (var gone in local.Bundles.Where(b => !remote.Bundles.Any(r => r.Name == b.Name)))
            Log.Info(gone.Name + " is not in version " + remote.Version + "; left out", this);
        int count = remote.Bundles.Count;
        float share = count == 0 ? 0 : 1f / count * 0.3f;
        for (int i = 0; i < count; i++)
        {
            var entry = remote.Bundles[i];
            string name = entry.Name;
            bool installedBefore = localNames.Contains(name);
            string from = Path.Combine(installed, name), to = Path.Combine(temp, name);
            if (patches.TryGetValue(name, out byte[]? patch))
            {
                Log.Info("开始处理bundle:" + name, this);
                var timer = Stopwatch.StartNew();
                await ApplyPatch(installedBefore ? from : null, patch, to, Math.Max(entry.Length, 0));
                Report(0.4f + share * 0.7f + (float)i / count * 0.3f);
                await Yield();
                long merge = timer.ElapsedMilliseconds;
                timer.Restart();
                string? computed = await OnWorker(() => BundleHelper.CaculateCheckSum(to));
                if (computed != entry.Md5)
                    throw new UpdateFailure(name + "  md5 not match newbundle:" + computed + "   remotebundle:" + entry.Md5);
                Report(0.4f + (float)(i + 1) / count * 0.3f);
                await Yield();
                Log.Info("  merge:" + merge + "  md5:" + timer.ElapsedMilliseconds, this);
            }
            else if (installedBefore)
            {
                await OnWorker(() => FileStore.CopyFile(from, to, overwrite: false));
                Report(0.4f + (float)(i + 1) / count * 0.3f);
                await Yield();
            }
            else
            {
                throw new UpdateFailure(name + " is new in version " + remote.Version + " but the patch set from " + local.Version + " has no patch for it");
            }
        }

        await Swap(remoteBytes);
        Log.Info("update to version: " + remote.Version, this);
        ResourceVersion = remote.Version;
        Report(0.7f);
        await Yield();
    }

    /// <summary>A downloaded patch must be exactly what the signed manifest describes.</summary>
    private static void Expect(string file, byte[] bytes, int length, string? md5)
    {
        if (bytes.Length != length)
            throw new UpdateFailure(file + " is " + bytes.Length + " bytes, the manifest says " + length + "; not applied");
        if (md5 is not null && BundleHelper.CaculateCheckSum(bytes) is var actual && actual != md5)
            throw new UpdateFailure(file + " has the checksum " + actual + ", the manifest says " + md5 + "; not applied");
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

    /// <summary>
    /// Applies <paramref name="patch"/> to the file <paramref name="source"/> (the empty file when null) on the
    /// worker, writing <paramref name="target"/> as the windows are decoded, so only the source and the patch are
    /// held in memory. A result longer than <paramref name="maxLength"/> is refused before it is decoded. On
    /// failure the target may hold part of the result; it lies in the temporary directory, which is discarded.
    /// </summary>
    private async Task ApplyPatch(string? source, byte[] patch, string target, long maxLength)
    {
        string? error = await OnWorker<string?>(() =>
        {
            byte[] old = source is null ? [] : FileStore.ReadAllBytes(source);
            try
            {
                using var output = new FileStream(target, FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1 << 16);
                return VcdiffDecoder.TryDecode(old, patch, output, maxLength, out string? decodeError) ? null : decodeError;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return "write '" + target + "': " + e.Message;
            }
        });
        if (error is not null) throw new UpdateFailure(error);
    }

    /// <summary>The manifest's detached signature, or null when the directory has none (which fails the check).</summary>
    private async Task<byte[]?> DownloadSignature()
    {
        try
        {
            return await WWWDownload(m_PatchDirUrl + "/" + ManifestSignature.SignatureName, false, MaxSignatureBytes);
        }
        catch (UpdateFailure e)
        {
            Log.Warning(e.Message, this);
            return null;
        }
    }
}
