/*
 * Selects the branch AnimationEvent.Trigger runs; only CreateAmmo can finish later, on landing.
 */
namespace GameFramwork;

public enum AnimationEventTypeEnum
{
    Damage = 1,
    CreateAmmo = 2,
    ReleaseBuff = 3,
    PlayEffect = 4,
}
