using Engine.Core;
using GameFramwork;

namespace HotScripts;

/// <summary>Fishing: the cast, then the bar; a reel in the window lands the event's fish, and the fish may get away.</summary>
public sealed class PlayerEventFishing : PlayerEventPhase
{
    public const float MarkerSpeed = 0.9f;
    public const float WindowWidth = 0.22f;
    public const float TimeLimit = 10f;

    /// <summary>Seconds between the decision and the end signal: the catch (or the empty line) comes out of the water.</summary>
    public const float LandTime = 1.2f;

    /// <summary>How far the camera stands from the boy while he fishes (the pond has no camera spot of its own): close
    /// enough to see the line; the walking distance comes back at the end.</summary>
    public const float CameraDistance = 24f;

    private readonly float? m_WalkingDistance;

    private float m_Cast = PlayerFishingState.CastTime;
    private bool m_Decided;

    public PlayerEventFishing(MapEvent? row, Func<float> nextWindowCentre) : base(PlayerEventType.PlayerFishing, row)
    {
        Bar = new PlayerEventFishingBar(MarkerSpeed, WindowWidth, TimeLimit, nextWindowCentre);
        if (World.Current?.FindFirst<TBOrbitHelper>()?.Orbit is { } orbit && orbit.IdealDistance > CameraDistance)
        {
            m_WalkingDistance = orbit.IdealDistance;
            orbit.IdealDistance = CameraDistance;
        }
    }

    public PlayerEventFishingBar Bar { get; }

    /// <summary>The bar runs once the cast has landed.</summary>
    public bool BarShown => m_Cast <= 0f && !m_Decided;

    public override PlayerEventPrompt Prompt => new(m_Cast > 0f ? "PEvent_FishingCast" : "PEvent_FishingPrompt");

    public override string? ActionKey => "PEvent_Action_Fishing";

    public override bool PolicyWantsPress => BarShown && Bar.IsInside;

    protected override void OnStep(float seconds)
    {
        if (m_Cast > 0f)
        {
            m_Cast -= seconds;
            return;
        }
        if (m_Decided) return;
        Bar.Step(seconds);
        if (Bar.Result == FishingReel.Escaped) Decide(false);
    }

    public override void Press()
    {
        if (!BarShown || IsOver) return;
        var result = Bar.Reel();
        if (result == FishingReel.Caught) Decide(true);
        else if (result == FishingReel.Escaped) Decide(false);
    }

    private void Decide(bool caught)
    {
        m_Decided = true;
        EventManager.PlayFishingAnimation.BroadCastEvent(StateTypeEnum.Over);
        if (caught) AwardCount = Math.Max(1, Row?.AwardCount ?? 1);
        Message = caught ? "PEvent_FishCaught" : "PEvent_FishEscaped";
        After(LandTime, End);
    }

    protected override void SendEnd()
    {
        EventManager.PlayFishingAnimation.BroadCastEvent(StateTypeEnum.End);
        if (m_WalkingDistance is { } distance && World.Current?.FindFirst<TBOrbitHelper>()?.Orbit is { } orbit)
            orbit.IdealDistance = distance;
    }
}
