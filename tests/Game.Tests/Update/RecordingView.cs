using GameFramwork;

namespace Game.Tests.Update;

/// <summary>A view that answers the download question at once and records what it was shown.</summary>
internal sealed class RecordingView : IResUpdateView
{
    public bool Answer { get; init; } = true;

    public List<int> Asked { get; } = new();

    public List<ResUpdate.UrlVersionResult> Notices { get; } = new();

    public Task<bool> AskDownload(int byteSize)
    {
        Asked.Add(byteSize);
        return Task.FromResult(Answer);
    }

    public void UpdateForced(ResUpdate.UrlVersionResult result) => Notices.Add(result);

    /// <summary>When set, the player cancels as soon as the downloads begin.</summary>
    public ResUpdate? CancelDownloadsOf { get; set; }

    public List<bool> CancelShown { get; } = new();

    public void ShowDownloadCancel(bool visible)
    {
        CancelShown.Add(visible);
        if (visible) CancelDownloadsOf?.CancelDownload();
    }
}
