namespace GameFramwork;

/// <summary>The fighter's weapon timing; attacks and their cool-downs come with the battle rules.</summary>
public class WeaponAttribute : IBattleAttribute
{
    public FightBehaviour m_Holder = null!;

    public void Init(FightBehaviour holder) => m_Holder = holder;

    public void OnDestroy()
    {
    }

    public virtual bool CanAtk() => false;
}
