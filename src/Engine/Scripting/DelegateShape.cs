using System.Reflection;

namespace Engine.Scripting;

/// <summary>
/// The shape of a callback: its parameter types, and its result type for a function. Two shapes are equal when
/// their kinds and types are.
/// </summary>
public sealed class DelegateShape : IEquatable<DelegateShape>
{
    private readonly Type[] m_Parameters;

    private DelegateShape(DelegateShapeKind kind, Type[] parameters, Type? result)
    {
        Kind = kind;
        m_Parameters = parameters;
        Result = result;
    }

    public DelegateShapeKind Kind { get; }

    public IReadOnlyList<Type> Parameters => m_Parameters;

    /// <summary>The result type of a function; null for a method.</summary>
    public Type? Result { get; }

    /// <summary>A callback that takes <paramref name="parameters"/> and returns nothing.</summary>
    public static DelegateShape Method(params Type[] parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        return new DelegateShape(DelegateShapeKind.Method, parameters.ToArray(), null);
    }

    /// <summary>A callback whose last type is its result and the others its parameters.</summary>
    public static DelegateShape Function(params Type[] parametersThenResult)
    {
        ArgumentNullException.ThrowIfNull(parametersThenResult);
        if (parametersThenResult.Length == 0)
            throw new ArgumentException("A function shape needs at least its result type", nameof(parametersThenResult));
        return new DelegateShape(DelegateShapeKind.Function, parametersThenResult[..^1], parametersThenResult[^1]);
    }

    /// <summary>The shape of a delegate type's Invoke.</summary>
    public static DelegateShape Of(Type delegateType)
    {
        ArgumentNullException.ThrowIfNull(delegateType);
        var invoke = delegateType.GetMethod("Invoke", BindingFlags.Instance | BindingFlags.Public);
        if (!typeof(Delegate).IsAssignableFrom(delegateType) || invoke is null)
            throw new ArgumentException($"{delegateType} is not a delegate type", nameof(delegateType));
        var parameters = invoke.GetParameters().Select(p => p.ParameterType).ToArray();
        return invoke.ReturnType == typeof(void)
            ? new DelegateShape(DelegateShapeKind.Method, parameters, null)
            : new DelegateShape(DelegateShapeKind.Function, parameters, invoke.ReturnType);
    }

    public bool Equals(DelegateShape? other) =>
        other is not null && Kind == other.Kind && Result == other.Result &&
        m_Parameters.AsSpan().SequenceEqual(other.m_Parameters);

    public override bool Equals(object? obj) => Equals(obj as DelegateShape);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(Kind);
        hash.Add(Result);
        foreach (var parameter in m_Parameters) hash.Add(parameter);
        return hash.ToHashCode();
    }

    public override string ToString()
    {
        string parameters = string.Join(", ", m_Parameters.Select(t => t.Name));
        return Result is null ? $"({parameters})" : $"({parameters}) -> {Result.Name}";
    }
}
