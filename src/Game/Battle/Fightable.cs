namespace GameFramwork;

/// <summary>
/// Configuration row of a fighter: its template, movement, base numbers and weapon. <see cref="Init"/> turns the
/// base numbers into large numbers; a defender's are scaled by the map level each time it joins a level.
/// </summary>
public class Fightable : JsonBase
{
    public string Name = "";

    /// <summary>Template name the fighter is made from.</summary>
    public string Path = "";
    public string Icon = "";
    // Movement defaults let a row that gives no speeds still walk and turn (exploration is built on them).
    public float PetRunSpeed = 5f;
    public float RunSpeed = 5f;

    /// <summary>Degrees per second.</summary>
    public float RunAngularSpeed = 720f;
    public float MoveSpeed = 2f;
    public float MoveAngularSpeed = 360f;
    public float HPOffset = 1.7f;

    /// <summary>Horizontal radius, taken off distances and given to the navigation agent.</summary>
    public float Radius = 0.5f;
    public float RoundSpeed;
    public float Life;
    public float Atk = 100f;
    public float Def;
    // The table reader fills public fields, so the rates the characters' writers change are fields too.
    public float PunctureRate;
    public float PunctureDamage = 1.5f;
    public int DefenseType;

    /// <summary>Uniform scale of the fighter; 0 keeps the template's.</summary>
    public float Scale;
    public float MaxEnergy;
    public float EachEnergy;
    public string DeathSound = "";
    public float StunRate;
    public float OutOfControlRate;
    public float HitBackRate;
    public float HitFlyRate;
    public float DodgyRate;
    public float ParryRate;
    public float ParryCoefficient;
    public float AntiInjuryRate;
    public float AntiInjuryCoefficient;
    public float CureLifeWhenDamageEnemyRate;
    public float SustainedDamageRate;
    public float WeakenRate;
    public float FightBackRate;
    public float DamageAdd;
    public float DamageReduce;
    public int WeaponSid = 1;

    /// <summary>This row's own copy of its weapon row; null when the row names none that exists.</summary>
    public Weapon? Weapon;

    /// <summary>Camp in the current level; set by <see cref="BattleInit"/>.</summary>
    public BattleCamp BattleCamp;

    public KwInt RealAtk { get; protected set; }
    public KwInt RealDef { get; protected set; }
    public KwInt RealLife { get; protected set; }
    public KwInt RealSpeed { get; protected set; }

    /// <summary>Reach of the weapon; 0 without one.</summary>
    public float Range => Weapon?.Range ?? 0f;

    public override void Init()
    {
        RealAtk = new KwInt(Atk);
        RealLife = new KwInt(Life);
        RealSpeed = new KwInt(RoundSpeed);
        RealDef = new KwInt(Def);
    }

    public override void CloneInit() => Weapon = SampleHelper.GetInstance<Weapon>(WeaponSid);

    /// <summary>
    /// Sets the camp. A defender's attack, life and defence are scaled from the row's base numbers: one factor
    /// per five map levels and one for the level within those five.
    /// </summary>
    public virtual void BattleInit(BattleCamp battleCamp)
    {
        BattleCamp = battleCamp;
        if (battleCamp != BattleCamp.Defender) return;
        int level = (Player.CurMapInfo?.Level ?? 1) - 1;
        var factor = LevelFactor(level);
        RealAtk = new KwInt(Atk) * factor;
        RealLife = new KwInt(Life) * factor;
        RealDef = new KwInt(Def) * factor;
    }

    /// <summary>p(c1, L div 5) × p(c2, (L mod 5) − 1), remainder and quotient truncated.</summary>
    internal static KwInt LevelFactor(int level) =>
        KwInt.GetValue(level / 5, Setting.关卡难度系数1) * KwInt.GetValue(level % 5 - 1, Setting.关卡难度系数2);
}
