using Engine.Core;

namespace GameFramwork;

/// <summary>The fruit of a collecting player event; its picking comes with the player events.</summary>
public class PlayerFruitGroup : Component
{
}
