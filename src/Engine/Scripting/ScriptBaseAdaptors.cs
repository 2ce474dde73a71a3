namespace Engine.Scripting;

/// <summary>
/// The registered cross-binding adaptors, keyed by each system base type they serve, in registration order.
/// Registering an adaptor for a base type that already has one replaces it for that type.
/// </summary>
public sealed class ScriptBaseAdaptors
{
    private readonly Dictionary<Type, ScriptBaseAdaptor> m_ByBase = new();
    private readonly List<ScriptBaseAdaptor> m_Order = new();

    public int Count => m_Order.Count;

    /// <summary>The adaptors in registration order.</summary>
    public IReadOnlyList<ScriptBaseAdaptor> All => m_Order;

    public void Register(ScriptBaseAdaptor adaptor)
    {
        ArgumentNullException.ThrowIfNull(adaptor);
        foreach (var baseType in adaptor.BaseTypes) m_ByBase[baseType] = adaptor;
        // An adaptor all of whose base types were taken over is no longer registered.
        m_Order.RemoveAll(a => a != adaptor && !m_ByBase.ContainsValue(a));
        if (!m_Order.Contains(adaptor)) m_Order.Add(adaptor);
    }

    /// <summary>The adaptor registered for exactly <paramref name="baseType"/>.</summary>
    public bool TryGet(Type baseType, out ScriptBaseAdaptor adaptor)
    {
        if (baseType is not null && m_ByBase.TryGetValue(baseType, out var found))
        {
            adaptor = found;
            return true;
        }
        adaptor = null!;
        return false;
    }

    /// <summary>
    /// The adaptor that serves <paramref name="type"/>: that of the nearest registered class in its class chain
    /// (the type itself included), else that of the first registered interface it implements (in registration
    /// order); null when none does.
    /// </summary>
    public ScriptBaseAdaptor? FindFor(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        for (var current = type; current is not null; current = current.BaseType)
            if (m_ByBase.TryGetValue(current, out var adaptor)) return adaptor;
        foreach (var adaptor in m_Order)
            foreach (var baseType in adaptor.BaseTypes)
                if (baseType.IsInterface && baseType.IsAssignableFrom(type) && m_ByBase.GetValueOrDefault(baseType) == adaptor)
                    return adaptor;
        return null;
    }

    internal void Clear()
    {
        m_ByBase.Clear();
        m_Order.Clear();
    }
}
