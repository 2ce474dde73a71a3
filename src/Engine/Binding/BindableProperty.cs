namespace Engine.Binding;

/// <summary>
/// A notifying value: setting <see cref="Value"/> to something different raises <see cref="ValueChanged"/> (with the
/// new value) and then <see cref="Changed"/>; setting the same value raises nothing. A listener that throws is
/// logged and the others still hear. Main thread.
/// </summary>
public sealed class BindableProperty<T> : IBindableProperty
{
    private T m_Value;

    public BindableProperty(T initial = default!) => m_Value = initial;

    public T Value
    {
        get => m_Value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(m_Value, value)) return;
            m_Value = value;
            Notify();
        }
    }

    public event Action<T>? ValueChanged;

    public event Action? Changed;

    public Type ValueType => typeof(T);

    public object? BoxedValue
    {
        get => m_Value;
        set
        {
            if (value is T typed) Value = typed;
            else if (value is null && default(T) is null) Value = default!;
            else Diagnostics.Log.Error($"A {typeof(T).Name} property cannot take {value?.GetType().Name} \"{value}\"");
        }
    }

    /// <summary>Tells the listeners the current value again (after changing the inside of a reference value).</summary>
    public void Notify()
    {
        var typed = ValueChanged;
        if (typed is not null)
        {
            // One listener (the common case) is called without walking an invocation list.
            if (typed.HasSingleTarget) Call(typed, m_Value);
            else
                foreach (var d in typed.GetInvocationList()) Call((Action<T>)d, m_Value);
        }
        var plain = Changed;
        if (plain is null) return;
        if (plain.HasSingleTarget) Call(plain);
        else
            foreach (var d in plain.GetInvocationList()) Call((Action)d);
    }

    private static void Call(Action<T> listener, T value)
    {
        try { listener(value); }
        catch (Exception e) { Diagnostics.Log.Exception(e); }
    }

    private static void Call(Action listener)
    {
        try { listener(); }
        catch (Exception e) { Diagnostics.Log.Exception(e); }
    }

    public static implicit operator T(BindableProperty<T> property) => property.m_Value;

    public override string ToString() => m_Value?.ToString() ?? "";
}
