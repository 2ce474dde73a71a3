namespace GameFramwork;

/// <summary>The attribute components of one fighter, by exact kind; its step is the state machine step.</summary>
public class BattleAttributeMgr
{
    public readonly Dictionary<Type, IBattleAttribute> m_Attributes = new();
    public readonly FightBehaviour m_Holder;
    public AIAttribute m_AIAttribute = null!;
    public WeaponAttribute m_WeaponAttribute = null!;

    public BattleAttributeMgr(FightBehaviour holder)
    {
        m_Holder = holder;
        // The components look each other up through the holder while they initialise, before the caller has
        // stored the manager.
        holder.m_BattleAttributeMgr = this;
        InitAttributes();
    }

    public HPAttribute HP => GetAttribute<HPAttribute>()!;
    public AIAttribute AI => m_AIAttribute;
    public NormalAttribute Normal => GetAttribute<NormalAttribute>()!;
    public WeaponAttribute Weapon => m_WeaponAttribute;

    /// <summary>The AI component takes the weapon component when it initialises, so the weapon comes first.</summary>
    public void InitAttributes()
    {
        m_Attributes.Clear();
        m_WeaponAttribute = Add(new WeaponAttribute());
        m_AIAttribute = Add(new AIAttribute());
        Add(new HPAttribute());
        Add(new NormalAttribute());
        Add(new DamageAttribute());
        foreach (var attribute in m_Attributes.Values)
            if (attribute is IInitOverAttribute over) over.OnAttributeInitOver();
    }

    public T? GetAttribute<T>() where T : class =>
        m_Attributes.TryGetValue(typeof(T), out var attribute) ? attribute as T : null;

    public void Update() => m_AIAttribute.Update();

    public void OnDestroy()
    {
        foreach (var attribute in m_Attributes.Values)
        {
            if (attribute is IDestroyAttribute destroy) destroy.OnDestroy();
            else if (attribute is AIAttribute ai) ai.OnDestroy();
        }
    }

    private T Add<T>(T attribute) where T : IBattleAttribute
    {
        m_Attributes[typeof(T)] = attribute;
        attribute.Init(m_Holder);
        return attribute;
    }
}
