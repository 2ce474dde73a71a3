namespace GameFramwork;

/// <summary>Where an effect is attached or spawned.</summary>
public enum EffectParentTypeEnum
{
    Holder = 0,
    Weapon = 1,
    LeftHand = 2,
    RightHand = 3,
    Feet = 4,
    HurtPos = 5,
}
