namespace GameFramwork;

/// <summary>Projectile kind of an animation event.</summary>
public enum EffectTypeEnum
{
    Normal = 0,
    Ammo = 1,
    AmmoThrow = 2,
}
