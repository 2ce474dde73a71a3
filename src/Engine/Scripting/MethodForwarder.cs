using System.Reflection;

namespace Engine.Scripting;

/// <summary>
/// A handle on a script method, named by method name and parameter count, that system code uses to forward one
/// of its moments or operations to the script class of an object.
///
/// <para>The method is looked up on the object's class and then its base classes, as long as they are script
/// classes (by default: loaded by a script domain; or every class below a given system base); system classes are
/// never searched, so a system implementation is never mistaken for a script one. Instance methods of any
/// visibility count. The lookup happens the first time the handle meets an object of a class and is kept.</para>
///
/// <para><b>Base fallback.</b> While the handle runs its script method on an object, it knows it is running
/// there. A script override that calls its base comes back into the system's implementation, which asks the
/// handle again: <see cref="TryInvoke(object)"/> then answers false (and <see cref="ShouldRunBase"/> true), so the
/// system's own behaviour runs instead of the script method a second time.</para>
///
/// <para>Main thread only, like the components that own forwarders. Exceptions of the script method reach the
/// caller unchanged.</para>
/// </summary>
public sealed class MethodForwarder
{
    private const BindingFlags InstanceMembers =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly Type? m_SystemBase;
    private Type? m_CachedType;
    private MethodInvoker? m_CachedInvoker;
    private MethodInfo? m_CachedMethod;
    private Dictionary<Type, MethodInfo?>? m_OtherTypes;
    private readonly List<object> m_Running = new(1);

    /// <param name="methodName">The script method's name.</param>
    /// <param name="parameterCount">How many parameters it takes.</param>
    /// <param name="systemBase">When given, the classes searched are those strictly below this system class,
    /// wherever they were loaded from; otherwise the script classes of the object's class chain.</param>
    public MethodForwarder(string methodName, int parameterCount = 0, Type? systemBase = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        ArgumentOutOfRangeException.ThrowIfNegative(parameterCount);
        MethodName = methodName;
        ParameterCount = parameterCount;
        m_SystemBase = systemBase;
    }

    public string MethodName { get; }

    public int ParameterCount { get; }

    /// <summary>The script method <paramref name="target"/>'s class provides, or null.</summary>
    public MethodInfo? FindMethod(object? target)
    {
        if (target is null) return null;
        var type = target.GetType();
        if (type == m_CachedType) return m_CachedMethod;
        if (m_CachedType is null)
        {
            m_CachedType = type;
            m_CachedMethod = Lookup(type);
            m_CachedInvoker = m_CachedMethod is null ? null : MethodInvoker.Create(m_CachedMethod);
            return m_CachedMethod;
        }
        m_OtherTypes ??= new Dictionary<Type, MethodInfo?>();
        if (!m_OtherTypes.TryGetValue(type, out var method)) m_OtherTypes[type] = method = Lookup(type);
        return method;
    }

    /// <summary>Whether <paramref name="target"/>'s class provides the script method.</summary>
    public bool HasMethod(object? target) => FindMethod(target) is not null;

    /// <summary>Whether the script method is running on <paramref name="target"/> right now (further out on the
    /// stack).</summary>
    public bool IsRunning(object? target)
    {
        if (target is null) return false;
        foreach (var running in m_Running)
            if (ReferenceEquals(running, target)) return true;
        return false;
    }

    /// <summary>Whether the system's own implementation should run for <paramref name="target"/>: its class has
    /// no script method, or the script method is already running on it.</summary>
    public bool ShouldRunBase(object? target) => !HasMethod(target) || IsRunning(target);

    /// <summary>Runs the script method with <paramref name="args"/> unless <see cref="ShouldRunBase"/>; true if it
    /// ran.</summary>
    public bool TryInvoke(object target, params object?[] args) => TryInvoke(target, args, out _);

    /// <summary>Runs the script method with <paramref name="args"/> unless <see cref="ShouldRunBase"/>; true if it
    /// ran, with its result (null for a method returning nothing).</summary>
    public bool TryInvoke(object target, object?[] args, out object? result)
    {
        result = null;
        var method = FindMethod(target);
        if (method is null || IsRunning(target)) return false;
        if (args.Length != ParameterCount)
            throw new ArgumentException($"{MethodName} takes {ParameterCount} arguments, {args.Length} given");
        m_Running.Add(target);
        try
        {
            result = ReferenceEquals(method, m_CachedMethod) && m_CachedInvoker is not null
                ? m_CachedInvoker.Invoke(target, new Span<object?>(args))
                : method.Invoke(target, BindingFlags.DoNotWrapExceptions, binder: null, args, culture: null);
        }
        finally
        {
            RemoveRunning(target);
        }
        return true;
    }

    /// <summary>Runs the script method if there is one to run; its result, or null when it did not run.</summary>
    public object? Invoke(object target, params object?[] args) => TryInvoke(target, args, out var result) ? result : null;

    private void RemoveRunning(object target)
    {
        for (int i = m_Running.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(m_Running[i], target)) continue;
            m_Running.RemoveAt(i);
            return;
        }
    }

    private MethodInfo? Lookup(Type type)
    {
        for (var current = type; current is not null && Searched(current); current = current.BaseType)
        {
            foreach (var method in current.GetMethods(InstanceMembers))
            {
                if (method.Name == MethodName && !method.ContainsGenericParameters &&
                    method.GetParameters().Length == ParameterCount)
                    return method;
            }
        }
        return null;
    }

    private bool Searched(Type type) =>
        m_SystemBase is null
            ? ScriptDomain.IsScriptType(type)
            : type != m_SystemBase && m_SystemBase.IsAssignableFrom(type);
}
