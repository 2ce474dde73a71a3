using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine.UI;

namespace GameFramwork;

/// <summary>
/// Web requests of the update. The transfer runs on a worker; the main thread yields frame by frame, reading the
/// byte count so far for the progress bar and the speed text, and gets the bytes when the transfer is done.
/// </summary>
public partial class ResUpdate
{
    /// <summary>One client for the process: it pools connections. Time-outs are per request.</summary>
    private static readonly HttpClient s_Client = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>
    /// Every download is held in memory whole; a server that sends more than this fails the step instead of
    /// exhausting the device's memory. The update's own downloads have tighter limits, below.
    /// </summary>
    internal const long MaxDownloadBytes = 1L << 30;

    /// <summary>The version answer is a few hundred bytes and not authenticated: more than this is refused while it arrives.</summary>
    internal const long MaxVersionAnswerBytes = 64 * 1024;

    /// <summary>A manifest is read before its signature can be checked: more than this is refused while it arrives.</summary>
    internal const long MaxManifestBytes = 1024 * 1024;

    /// <summary>A manifest signature is some 70 bytes.</summary>
    internal const long MaxSignatureBytes = 4 * 1024;

    /// <summary>
    /// Downloads <paramref name="path"/>. A patch file moves the progress bar and the speed text. An error, an
    /// answer other than success, <see cref="DownloadTimeoutSeconds"/> without a byte, more than
    /// <see cref="DownloadDeadlineSeconds"/> in all, or the player's cancel fails with "<paramref name="path"/>
    /// error:  " and the error text.
    /// </summary>
    public Task<byte[]> WWWDownload(string path, bool isPatchFile) => WWWDownload(path, isPatchFile, MaxDownloadBytes);

    /// <summary>As <see cref="WWWDownload(string, bool)"/>, refusing an answer longer than <paramref name="maxBytes"/> as it arrives.</summary>
    internal async Task<byte[]> WWWDownload(string path, bool isPatchFile, long maxBytes)
    {
        var received = new StrongBox<long>();
        var limits = new TransferLimits(TimeSpan.FromSeconds(DownloadTimeoutSeconds), TimeSpan.FromSeconds(DownloadDeadlineSeconds), maxBytes);
        var cancel = m_DownloadCancel?.Token ?? CancellationToken.None;
        var transfer = Task.Run(() => Fetch(path, limits, restartOnData: true, received, cancel));
        var clock = Stopwatch.StartNew();
        long last = 0;
        while (!transfer.IsCompleted)
        {
            await Yield();
            if (!isPatchFile) continue;
            long now = Interlocked.Read(ref received.Value);
            Report(0.25f + 0.3f * (m_CurrentDownload + now) / Total);
            double seconds = clock.Elapsed.TotalSeconds;
            if (seconds > 0.2)
            {
                clock.Restart();
                m_DownloadingSpeed = (float)((now - last) / seconds / 1024);
                last = now;
                ShowText(string.Format("{1}...({0}k/s)", (int)m_DownloadingSpeed, Localization.Get("Update_3")));
            }
        }
        if (!transfer.IsCompletedSuccessfully) throw new UpdateFailure(path + " error:  " + ErrorText(transfer));
        byte[] bytes = transfer.Result;
        if (isPatchFile)
        {
            m_CurrentDownload += bytes.Length;
            Report(0.25f + 0.3f * m_CurrentDownload / Total);
        }
        return bytes;
    }

    /// <summary>The version request: one time-out for the whole exchange; failures carry the error text alone.</summary>
    private async Task<byte[]> Request(string url, TimeSpan timeout, long maxBytes)
    {
        var limits = new TransferLimits(timeout, timeout, maxBytes);
        var transfer = Task.Run(() => Fetch(url, limits, restartOnData: false, new StrongBox<long>(), CancellationToken.None));
        while (!transfer.IsCompleted) await Yield();
        if (!transfer.IsCompletedSuccessfully) throw new UpdateFailure(ErrorText(transfer));
        return transfer.Result;
    }

    private float Total => Math.Max(1, m_TotalDownload);

    private void ShowText(string text)
    {
        try
        {
            UpdateInfoText?.Invoke(text);
        }
        catch (Exception e)
        {
            Engine.Diagnostics.Log.Exception(e, this);
        }
    }

    private static string ErrorText(Task transfer) =>
        transfer.Exception?.GetBaseException().Message ?? "the download was cancelled";

    /// <summary>How long a transfer may be idle and last in all, and how many bytes it may bring.</summary>
    private readonly record struct TransferLimits(TimeSpan Idle, TimeSpan Deadline, long MaxBytes);

    /// <summary>
    /// Worker side. With <paramref name="restartOnData"/> the idle time-out counts from the last bytes received (a
    /// stalled transfer fails, a slow one does not, until the overall deadline); otherwise from the start.
    /// </summary>
    private static async Task<byte[]> Fetch(string url, TransferLimits limits, bool restartOnData, StrongBox<long> received,
        CancellationToken cancelled)
    {
        using var idle = new CancellationTokenSource(limits.Idle);
        using var deadline = new CancellationTokenSource(limits.Deadline);
        using var any = CancellationTokenSource.CreateLinkedTokenSource(idle.Token, deadline.Token, cancelled);
        var token = any.Token;
        long max = limits.MaxBytes;
        try
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                throw new HttpRequestException($"'{url}' is not an http or https address");
            using var response = await s_Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength > max)
                throw new HttpRequestException($"the answer is larger than {max} bytes");
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var into = new MemoryStream();
            byte[] chunk = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                if (into.Length + read > max)
                    throw new HttpRequestException($"the answer is larger than {max} bytes");
                into.Write(chunk, 0, read);
                Interlocked.Add(ref received.Value, read);
                if (restartOnData) idle.CancelAfter(limits.Idle);
            }
            return into.ToArray();
        }
        catch (OperationCanceledException) when (cancelled.IsCancellationRequested)
        {
            throw new OperationCanceledException("the download was cancelled");
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested && !idle.IsCancellationRequested)
        {
            throw new TimeoutException($"Download deadline ({limits.Deadline.TotalSeconds:0.###} s) passed");
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            throw new TimeoutException($"Request timeout ({limits.Idle.TotalSeconds:0.###} s)");
        }
    }
}
