/*
 * Applies a bool property to its own object's active state once at bind and again on each change,
 * until unbound.
 */
namespace Engine.Binding;

/// <summary>Shows its object while a bool property is true (false with <see cref="Invert"/>).</summary>
public sealed class VisibilityBinding : ViewBinding
{
    public bool Invert;

    private Action<bool>? m_OnChanged;

    protected override void OnBound(IBindableProperty? property)
    {
        if (property is not BindableProperty<bool> flag)
        {
            World.Log.Warning($"Visibility binding \"{Path}\" on \"{SceneObject.Name}\" needs a bool property, not {property!.ValueType.Name}", this);
            return;
        }
        // Invert is read at each change: true != true gives false, hiding the object. The delegate
        // is kept so OnUnbound removes the same instance.
        flag.ValueChanged += m_OnChanged ??= v => SceneObject.SetActive(v != Invert);
        SceneObject.SetActive(flag.Value != Invert);
    }

    protected override void OnUnbound(IBindableProperty? property)
    {
        if (property is BindableProperty<bool> flag && m_OnChanged is not null) flag.ValueChanged -= m_OnChanged;
    }
}
