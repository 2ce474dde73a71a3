namespace GameFramwork;

/// <summary>
/// What the content update asks of its view on the start canvas: the download question and the application-update
/// notice. The view registers itself with <see cref="ResUpdate.InitResUpdateView"/> when it is created.
/// </summary>
public interface IResUpdateView
{
    /// <summary>Shows the size and completes with the player's answer; the update waits for it.</summary>
    Task<bool> AskDownload(int byteSize);

    /// <summary>Shows the notice; from then on the view decides whether the start-up goes on (<see cref="ResUpdate.Load"/>).</summary>
    void UpdateForced(ResUpdate.UrlVersionResult result);

    /// <summary>
    /// Shows or hides the player's way to cancel while patches download; cancelling calls
    /// <see cref="ResUpdate.CancelDownload"/>. A view without one ignores it.
    /// </summary>
    void ShowDownloadCancel(bool visible)
    {
    }
}
