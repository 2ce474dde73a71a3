namespace Engine.Scripting;

/// <summary>
/// The callback shapes scripts may hand to system code, and the converters that turn a script's callback into a
/// named callback type of the system. Both are kept in registration order; registering a shape twice keeps one
/// entry, registering a converter for a type again replaces it.
/// </summary>
public sealed class DelegateShapes
{
    private readonly HashSet<DelegateShape> m_Shapes = new();
    private readonly List<DelegateShape> m_ShapeOrder = new();
    private readonly Dictionary<Type, Func<Delegate, Delegate>> m_Converters = new();
    private readonly List<Type> m_ConverterOrder = new();

    /// <summary>The registered shapes in registration order.</summary>
    public IReadOnlyList<DelegateShape> Shapes => m_ShapeOrder;

    /// <summary>The named callback types that have a converter, in registration order.</summary>
    public IReadOnlyList<Type> ConverterTypes => m_ConverterOrder;

    public void Register(DelegateShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (m_Shapes.Add(shape)) m_ShapeOrder.Add(shape);
    }

    public void RegisterMethod(params Type[] parameters) => Register(DelegateShape.Method(parameters));

    public void RegisterMethod<T1>() => RegisterMethod(typeof(T1));

    public void RegisterMethod<T1, T2>() => RegisterMethod(typeof(T1), typeof(T2));

    public void RegisterMethod<T1, T2, T3>() => RegisterMethod(typeof(T1), typeof(T2), typeof(T3));

    public void RegisterMethod<T1, T2, T3, T4>() => RegisterMethod(typeof(T1), typeof(T2), typeof(T3), typeof(T4));

    public void RegisterFunction(params Type[] parametersThenResult) =>
        Register(DelegateShape.Function(parametersThenResult));

    public void RegisterFunction<TResult>() => RegisterFunction(typeof(TResult));

    public void RegisterFunction<T1, TResult>() => RegisterFunction(typeof(T1), typeof(TResult));

    public void RegisterFunction<T1, T2, TResult>() => RegisterFunction(typeof(T1), typeof(T2), typeof(TResult));

    public void RegisterFunction<T1, T2, T3, TResult>() =>
        RegisterFunction(typeof(T1), typeof(T2), typeof(T3), typeof(TResult));

    public bool IsRegistered(DelegateShape shape) => m_Shapes.Contains(shape);

    /// <summary>Whether the shape of <paramref name="delegateType"/> is registered.</summary>
    public bool IsRegistered(Type delegateType) => m_Shapes.Contains(DelegateShape.Of(delegateType));

    /// <summary>Registers how a callback becomes a <typeparamref name="TDelegate"/>.</summary>
    public void RegisterConverter<TDelegate>(Func<Delegate, TDelegate> converter) where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(converter);
        RegisterConverter(typeof(TDelegate), source => converter(source));
    }

    /// <summary>
    /// Registers the plain converter to <typeparamref name="TDelegate"/>: the result invokes the callback it
    /// wraps with the same arguments and returns its result. The callback must have the same shape.
    /// </summary>
    public void RegisterConverter<TDelegate>() where TDelegate : Delegate =>
        RegisterConverter(typeof(TDelegate), source => Rebind(source, typeof(TDelegate)));

    public void RegisterConverter(Type delegateType, Func<Delegate, Delegate> converter)
    {
        ArgumentNullException.ThrowIfNull(converter);
        DelegateShape.Of(delegateType);
        if (!m_Converters.ContainsKey(delegateType)) m_ConverterOrder.Add(delegateType);
        m_Converters[delegateType] = converter;
    }

    public bool HasConverter(Type delegateType) => m_Converters.ContainsKey(delegateType);

    /// <summary>
    /// <paramref name="source"/> as a <paramref name="delegateType"/>: itself when it already is one, else what the
    /// registered converter makes of it; null when there is no converter or it does not fit.
    /// </summary>
    public Delegate? Convert(Delegate? source, Type delegateType)
    {
        if (source is null) return null;
        if (delegateType.IsInstanceOfType(source)) return source;
        if (!m_Converters.TryGetValue(delegateType, out var converter)) return null;
        try
        {
            var converted = converter(source);
            return delegateType.IsInstanceOfType(converted) ? converted : null;
        }
        catch (ArgumentException)
        {
            // The callback's shape does not fit the named type.
            return null;
        }
    }

    public bool TryConvert<TDelegate>(Delegate? source, out TDelegate result) where TDelegate : Delegate
    {
        result = (Convert(source, typeof(TDelegate)) as TDelegate)!;
        return result is not null;
    }

    /// <summary>A <paramref name="delegateType"/> calling the same method(s) on the same target(s) as
    /// <paramref name="source"/>.</summary>
    public static Delegate Rebind(Delegate source, Type delegateType)
    {
        ArgumentNullException.ThrowIfNull(source);
        Delegate? combined = null;
        foreach (var single in source.GetInvocationList())
            combined = Delegate.Combine(combined, Delegate.CreateDelegate(delegateType, single.Target, single.Method));
        return combined!;
    }

    internal void Clear()
    {
        m_Shapes.Clear();
        m_ShapeOrder.Clear();
        m_Converters.Clear();
        m_ConverterOrder.Clear();
    }
}
