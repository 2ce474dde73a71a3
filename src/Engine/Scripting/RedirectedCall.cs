using System.Reflection;

namespace Engine.Scripting;

/// <summary>
/// One call of a redirected system method as its handler sees it: the domain, the method (closed over its type
/// arguments for a generic one), the instance (null for a static method), the arguments in order and the type
/// arguments of a generic call.
/// </summary>
public sealed class RedirectedCall
{
    public RedirectedCall(ScriptDomain domain, MethodInfo method, object? instance, IReadOnlyList<object?> arguments)
    {
        Domain = domain;
        Method = method;
        Instance = instance;
        Arguments = arguments;
        TypeArguments = method.IsGenericMethod ? method.GetGenericArguments() : Type.EmptyTypes;
    }

    public ScriptDomain Domain { get; }

    public MethodInfo Method { get; }

    public object? Instance { get; }

    public IReadOnlyList<object?> Arguments { get; }

    public IReadOnlyList<Type> TypeArguments { get; }

    /// <summary>The argument at <paramref name="index"/> as <typeparamref name="T"/> (default when it is not one).</summary>
    public T? Argument<T>(int index) => index < Arguments.Count && Arguments[index] is T value ? value : default;
}
