namespace Engine.Publisher;

public sealed partial class PublisherServices
{
    private volatile Action<RewardVideoResult>? m_RewardVideo;

    public void SetRewardVideoCallback(Action<RewardVideoResult>? callback) => m_RewardVideo = callback;

    /// <summary>
    /// Loads on a pool thread, then on the main thread either reports the video loaded or plays it in the overlay for
    /// <see cref="PublisherSettings.RewardVideoSeconds"/>. Closing it early earns nothing; a request to play while
    /// another video shows is refused without a reward.
    /// </summary>
    public void LoadRewardVideo(int kind, string slotId, string secondSlotId, string awardName, int awardNum, int flags, bool play,
        Action<RewardVideoResult>? onResult = null)
    {
        var request = new RewardVideoRequest(kind, slotId ?? "", secondSlotId ?? "", awardName ?? "", awardNum, flags, play);
        DebugLog($"rewarded video requested: {request}");
        OnWorker("rewarded video", () =>
        {
            if (!Settings.RewardVideoAvailable) RunOnMainThread(() => Finish(request, RewardVideoOutcome.Unavailable, onResult));
            else if (!play) RunOnMainThread(() => Finish(request, RewardVideoOutcome.Loaded, onResult));
            else RunOnMainThread(() => Play(request, onResult));
        });
    }

    private void Play(RewardVideoRequest request, Action<RewardVideoResult>? onResult)
    {
        var overlay = Overlay;
        if (overlay.IsVideoShowing)
        {
            m_World.Log.Warning($"Publisher services: a rewarded video was asked to play while another shows; refused ({request.AwardName}).");
            Finish(request, RewardVideoOutcome.NotRewarded, onResult);
            return;
        }
        overlay.PlayVideo(request, (float)Settings.RewardVideoSeconds,
            rewarded => Finish(request, rewarded ? RewardVideoOutcome.Rewarded : RewardVideoOutcome.NotRewarded, onResult));
    }

    private void Finish(RewardVideoRequest request, RewardVideoOutcome outcome, Action<RewardVideoResult>? onResult)
    {
        DebugLog($"rewarded video {outcome}: {request.AwardName} × {request.AwardNum}");
        var result = new RewardVideoResult(request, outcome);
        Guard("rewarded video", () => onResult?.Invoke(result));
        Guard("rewarded video", () => m_RewardVideo?.Invoke(result));
    }
}
