namespace GameFramwork;

/// <summary>One hit as it reaches its target.</summary>
public struct HitEvent
{
    /// <summary>Multiplier of the base damage.</summary>
    public float DamagePer;
    public FightBehaviour? Releaser;

    /// <summary>A skill hit takes no outcome roll.</summary>
    public bool IsSkill;

    /// <summary>Fixed amount of a prop's hit; the damage formula does not read it.</summary>
    public KwInt Damage;

    public HitEvent(FightBehaviour? releaser, float damagePer, int isSkill)
    {
        Releaser = releaser;
        DamagePer = damagePer;
        IsSkill = isSkill > 0;
        Damage = KwInt.Zero;
    }

    public HitEvent(FightBehaviour? releaser, KwInt damage)
    {
        Releaser = releaser;
        DamagePer = 1f;
        IsSkill = false;
        Damage = damage;
    }
}
