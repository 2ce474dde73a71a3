namespace Engine.Publisher;

/// <summary>The end of a rewarded-video request.</summary>
public sealed record RewardVideoResult(RewardVideoRequest Request, RewardVideoOutcome Outcome)
{
    public bool Rewarded => Outcome == RewardVideoOutcome.Rewarded;
}
