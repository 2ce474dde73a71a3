using System.Reflection;

namespace Engine.Scripting;

/// <summary>
/// The system methods whose calls from scripts are served by a handler instead, keyed by method. A generic method
/// is registered by its definition and matches every instantiation of it. Registering a method again replaces its
/// handler and keeps its place in <see cref="Methods"/> (registration order).
/// </summary>
public sealed class MethodRedirections
{
    private readonly Dictionary<MethodInfo, RedirectionHandler> m_Handlers = new();
    private readonly List<MethodInfo> m_Order = new();

    public int Count => m_Order.Count;

    /// <summary>The redirected methods in registration order.</summary>
    public IReadOnlyList<MethodInfo> Methods => m_Order;

    public void Register(MethodInfo method, RedirectionHandler handler)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(handler);
        var key = KeyOf(method);
        if (!m_Handlers.ContainsKey(key)) m_Order.Add(key);
        m_Handlers[key] = handler;
    }

    public bool Remove(MethodInfo method)
    {
        var key = KeyOf(method);
        if (!m_Handlers.Remove(key)) return false;
        m_Order.Remove(key);
        return true;
    }

    public bool IsRedirected(MethodInfo method) => m_Handlers.ContainsKey(KeyOf(method));

    public bool TryGetHandler(MethodInfo method, out RedirectionHandler handler)
    {
        if (m_Handlers.TryGetValue(KeyOf(method), out var found))
        {
            handler = found;
            return true;
        }
        handler = null!;
        return false;
    }

    /// <summary>
    /// Runs the handler of <paramref name="method"/> for one call, if it is redirected; false (and the system's
    /// method should run) otherwise.
    /// </summary>
    public bool TryInvoke(ScriptDomain domain, MethodInfo method, object? instance, object?[] arguments,
        out object? result)
    {
        if (!TryGetHandler(method, out var handler))
        {
            result = null;
            return false;
        }
        result = handler(new RedirectedCall(domain, method, instance, arguments));
        return true;
    }

    internal void Clear()
    {
        m_Handlers.Clear();
        m_Order.Clear();
    }

    // A method reached through a derived type carries that type as its reflected type; both name one method.
    private static MethodInfo KeyOf(MethodInfo method)
    {
        if (method.IsGenericMethod && !method.IsGenericMethodDefinition) method = method.GetGenericMethodDefinition();
        if (method.ReflectedType != method.DeclaringType && method.DeclaringType is not null)
        {
            var declared = method.DeclaringType.GetMethods(BindingFlags.Instance | BindingFlags.Static |
                                                           BindingFlags.Public | BindingFlags.NonPublic |
                                                           BindingFlags.DeclaredOnly)
                .FirstOrDefault(m => m.MetadataToken == method.MetadataToken && m.Module == method.Module);
            if (declared is not null) method = declared;
        }
        return method;
    }
}
