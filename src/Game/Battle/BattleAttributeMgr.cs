namespace GameFramwork;

/// <summary>The attribute components of one fighter; its update is the state machine step.</summary>
public class BattleAttributeMgr
{
    public readonly List<IBattleAttribute> m_Attributes = new();
    public readonly HPAttribute HP = new();
    public readonly AIAttribute AI = new();
    public readonly NormalAttribute Normal = new();
    public readonly WeaponAttribute Weapon = new();

    public BattleAttributeMgr(FightBehaviour holder)
    {
        m_Attributes.Add(HP);
        m_Attributes.Add(Normal);
        m_Attributes.Add(Weapon);
        m_Attributes.Add(AI);
        foreach (var attribute in m_Attributes) attribute.Init(holder);
    }

    public T? GetAttribute<T>() where T : class
    {
        foreach (var attribute in m_Attributes)
            if (attribute is T typed) return typed;
        return null;
    }

    public void Update() => AI.Update();

    public void OnDestroy()
    {
        foreach (var attribute in m_Attributes) attribute.OnDestroy();
    }
}
