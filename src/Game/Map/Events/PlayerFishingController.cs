using Engine.Core;

namespace GameFramwork;

/// <summary>The places of a fishing player event: the water's target, the boy's and the girl's spots.</summary>
public class PlayerFishingController : Component
{
    public Transform? FishingTarget;
    public Transform? PlayerPosition;
    public Transform? GirlPosition;
}
