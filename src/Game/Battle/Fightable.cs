namespace GameFramwork;

/// <summary>
/// Configuration row of anything that walks the map: its template, its size and its speeds. The fighting numbers
/// (life, attack, defence, scaling by level) are added with the battle rules; until then a fighter carries only
/// what exploration needs.
/// </summary>
public class Fightable : JsonBase
{
    /// <summary>Template name the actor is made from.</summary>
    public string Path = "";

    public string Name = "";

    /// <summary>Uniform scale of the actor; 0 keeps the template's.</summary>
    public float Scale;

    /// <summary>Horizontal radius, taken off distances and given to the navigation agent.</summary>
    public float Radius = 0.5f;

    public float MoveSpeed = 2f;
    public float RunSpeed = 5f;

    /// <summary>Degrees per second.</summary>
    public float MoveAngularSpeed = 360f;
    public float RunAngularSpeed = 720f;

    /// <summary>Camp of the fighter in the current level; set by <see cref="BattleInit"/>.</summary>
    public BattleCamp BattleCamp;

    /// <summary>Weapon reach used by <see cref="FightBehaviour.TargetInRange"/>; 0 without a weapon.</summary>
    public float Range;

    /// <summary>Sets the camp. The battle rules scale a defender's numbers by level here.</summary>
    public virtual void BattleInit(BattleCamp battleCamp) => BattleCamp = battleCamp;
}
