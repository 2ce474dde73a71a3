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
}
