using Engine.Core;

namespace GameFramwork;

/// <summary>
/// The scene of a fishing player event: the point in the water, the boy's spot (where the button floats) and the
/// girl's. Spots left unset on the template are found by name among the tile object's parts.
/// </summary>
public class PlayerFishingController : Component
{
    public Transform? FishingTarget;
    public Transform? PlayerPosition;
    public Transform? GirlPosition;
    public PlayerEventAdapter? m_EnterButton;

    protected override void OnCreate()
    {
        FishingTarget ??= PlayerEventProp.Part(this, "FishingTarget");
        PlayerPosition ??= PlayerEventProp.Part(this, "PlayerPosition");
        GirlPosition ??= PlayerEventProp.Part(this, "GirlPosition");
        m_EnterButton = PlayerEventProp.CreateButton(this, AIStateTypeEnum.PlayerFishing, PlayerPosition ?? Transform, null);
    }
}
