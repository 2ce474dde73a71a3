using Engine.UI;

namespace Engine.Binding;

/// <summary>Ties a float property to the slider on its object both ways: the property moves the slider, the player's drag sets the property.</summary>
public sealed class SliderBinding : ViewBinding
{
    private Slider? m_Slider;
    private Action<float>? m_OnProperty;
    private Action<float>? m_OnSlider;

    protected override void OnBound(IBindableProperty? property)
    {
        m_Slider ??= GetComponent<Slider>();
        if (property is not BindableProperty<float> value)
        {
            World.Log.Warning($"Slider binding \"{Path}\" on \"{SceneObject.Name}\" needs a float property, not {property!.ValueType.Name}", this);
            return;
        }
        value.ValueChanged += m_OnProperty ??= v => m_Slider?.SetValue(v);
        m_Slider?.OnValueChanged.AddListener(m_OnSlider ??= v => (Property as BindableProperty<float>)!.Value = v);
        m_Slider?.SetValue(value.Value);
    }

    protected override void OnUnbound(IBindableProperty? property)
    {
        if (property is BindableProperty<float> value && m_OnProperty is not null) value.ValueChanged -= m_OnProperty;
        if (m_OnSlider is not null) m_Slider?.OnValueChanged.RemoveListener(m_OnSlider);
    }
}
