using System.Reflection;
using Engine.Scripting;

namespace GameFramwork;

/// <summary>
/// A forwarder of the bridge: a script method by name and parameter count on the script classes of an object. A
/// script method that overrides a system virtual of the same name is not forwarded to: the engine's own call
/// already reaches it, and the system implementation is then only entered through the script's base call, which
/// must run the system behaviour.
/// </summary>
internal sealed class ScriptMethod
{
    private readonly MethodForwarder m_Forwarder;

    public ScriptMethod(string name, int parameterCount = 0) => m_Forwarder = new MethodForwarder(name, parameterCount);

    public string Name => m_Forwarder.MethodName;

    /// <summary>The script method to forward to on <paramref name="target"/>, or null.</summary>
    public MethodInfo? Find(object? target)
    {
        var method = m_Forwarder.FindMethod(target);
        return method is null || IsOverride(method) ? null : method;
    }

    /// <summary>No script method to forward to, or it is already running on <paramref name="target"/>.</summary>
    public bool ShouldRunBase(object? target) => Find(target) is null || m_Forwarder.IsRunning(target);

    /// <summary>The script method is running on <paramref name="target"/> now.</summary>
    public bool IsRunning(object? target) => m_Forwarder.IsRunning(target);

    public bool TryInvoke(object? target, params object?[] args) => TryInvoke(target, args, out _);

    public bool TryInvoke(object? target, object?[] args, out object? result)
    {
        result = null;
        if (target is null || Find(target) is null) return false;
        return m_Forwarder.TryInvoke(target, args, out result);
    }

    private static bool IsOverride(MethodInfo method) =>
        method.IsVirtual && method.GetBaseDefinition().DeclaringType is { } declaring &&
        declaring != method.DeclaringType && !ScriptDomain.IsScriptType(declaring);
}
