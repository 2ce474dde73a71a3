namespace Engine.Publisher;

/// <summary>How a rewarded-video request ended.</summary>
public enum RewardVideoOutcome
{
    /// <summary>Loaded and kept for later; it was not asked to play.</summary>
    Loaded,

    /// <summary>No video could be had; nothing was shown.</summary>
    Unavailable,

    /// <summary>Watched to the end: the reward is earned.</summary>
    Rewarded,

    /// <summary>Closed early, or refused because another video was showing: no reward.</summary>
    NotRewarded,
}
