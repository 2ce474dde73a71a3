namespace GameFramwork;

/// <summary>One resolved hit as the damage component computed it, for traces: who, what, and every value the formula used.</summary>
public readonly record struct HitRecord(
    FightBehaviour? Releaser,
    FightBehaviour Target,
    bool IsSkill,
    DamageActionTypeEnum Type,
    KwInt Damage,
    KwInt Atk,
    KwInt Def,
    float DamageAdd,
    float DamageReduce,
    float Restraint,
    float DamagePer,
    float PunctureDamage,
    float ParryCoefficient,
    KwInt LifeBefore,
    KwInt LifeAfter,
    bool Modified);
