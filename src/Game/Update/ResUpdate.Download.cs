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
    /// exhausting the device's memory.
    /// </summary>
    internal const long MaxDownloadBytes = 1L << 30;

    /// <summary>
    /// Downloads <paramref name="path"/>. A patch file moves the progress bar and the speed text. An error, an
    /// answer other than success, or <see cref="DownloadTimeoutSeconds"/> without a byte fails with
    /// "<paramref name="path"/> error:  " and the error text.
    /// </summary>
    public async Task<byte[]> WWWDownload(string path, bool isPatchFile)
    {
        var received = new StrongBox<long>();
        var timeout = TimeSpan.FromSeconds(DownloadTimeoutSeconds);
        var transfer = Task.Run(() => Fetch(path, timeout, restartOnData: true, received));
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
    private async Task<byte[]> Request(string url, TimeSpan timeout, StrongBox<long>? received)
    {
        var transfer = Task.Run(() => Fetch(url, timeout, restartOnData: false, received ?? new StrongBox<long>()));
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
        transfer.Exception?.GetBaseException().Message ?? "the request was cancelled";

    /// <summary>
    /// Worker side. With <paramref name="restartOnData"/> the time-out counts from the last bytes received (a
    /// stalled transfer fails, a slow one does not); otherwise from the start.
    /// </summary>
    private static async Task<byte[]> Fetch(string url, TimeSpan timeout, bool restartOnData, StrongBox<long> received)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                throw new HttpRequestException($"'{url}' is not an http or https address");
            using var response = await s_Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength > MaxDownloadBytes)
                throw new HttpRequestException($"the answer is larger than {MaxDownloadBytes} bytes");
            await using var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            var into = new MemoryStream();
            byte[] chunk = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
            {
                if (into.Length + read > MaxDownloadBytes)
                    throw new HttpRequestException($"the answer is larger than {MaxDownloadBytes} bytes");
                into.Write(chunk, 0, read);
                Interlocked.Add(ref received.Value, read);
                if (restartOnData) cancel.CancelAfter(timeout);
            }
            return into.ToArray();
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            throw new TimeoutException($"Request timeout ({timeout.TotalSeconds:0.###} s)");
        }
    }
}
