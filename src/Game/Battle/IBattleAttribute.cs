namespace GameFramwork;

/// <summary>One attribute component of a fighter, made by its attribute manager.</summary>
public interface IBattleAttribute
{
    void Init(FightBehaviour holder);
}
