namespace Engine.Core;

/// <summary>
/// The per-world systems (content, rendering, audio, UI, publisher, physics, navigation, ...), one of each type,
/// made on first use or put in place by the host. This is the one way a system belongs to a world; a system that
/// needs a step of its own in the frame joins a <see cref="FrameSlot"/> when it is made.
/// </summary>
public sealed class WorldServices
{
    private readonly World m_World;
    private readonly Dictionary<Type, object> m_Services = new();
    private readonly List<Type> m_Order = new();

    internal WorldServices(World world) => m_World = world;

    /// <summary>The system of type <typeparamref name="T"/>, made by <paramref name="create"/> when the world has none yet.</summary>
    public T GetOrAdd<T>(Func<World, T> create) where T : class
    {
        if (m_Services.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = create(m_World);
        // The factory may have registered the same type itself (a system made through another's accessor).
        if (m_Services.TryGetValue(typeof(T), out found)) return (T)found;
        Set(made);
        return made;
    }

    /// <summary>The system of type <typeparamref name="T"/> if the world has one.</summary>
    public bool TryGet<T>(out T service) where T : class
    {
        if (m_Services.TryGetValue(typeof(T), out var found))
        {
            service = (T)found;
            return true;
        }
        service = null!;
        return false;
    }

    /// <summary>The system of type <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>() where T : class => m_Services.TryGetValue(typeof(T), out var found) ? (T)found : null;

    /// <summary>Puts <paramref name="service"/> in place as the world's <typeparamref name="T"/>, replacing any before it.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!m_Services.ContainsKey(typeof(T))) m_Order.Add(typeof(T));
        m_Services[typeof(T)] = service;
    }

    /// <summary>The registered types in the order they were first registered, for diagnostics.</summary>
    public IReadOnlyList<Type> Types => m_Order;
}
