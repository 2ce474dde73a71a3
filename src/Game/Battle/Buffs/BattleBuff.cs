namespace GameFramwork;

/// <summary>A buff on a fighter; kinds, stacking and ticking come with the battle rules.</summary>
public class BattleBuff
{
    public FightBehaviour? Releaser;

    public virtual void Update()
    {
    }
}
