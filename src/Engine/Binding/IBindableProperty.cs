namespace Engine.Binding;

/// <summary>A value of a binding context that tells its bindings when it changes; see <see cref="BindableProperty{T}"/>.</summary>
public interface IBindableProperty
{
    Type ValueType { get; }

    object? BoxedValue { get; set; }

    /// <summary>Raised after the value changed, whatever its type.</summary>
    event Action? Changed;
}
