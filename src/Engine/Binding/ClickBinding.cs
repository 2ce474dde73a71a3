/*
 * Turns a button click into a call of a context method: OnBound finds it by name and adds a
 * listener, which OnUnbound takes off.
 */
using Engine.UI;

namespace Engine.Binding;

/// <summary>Calls the context's public method without parameters named <see cref="ViewBinding.Path"/> when the button on its object is clicked.</summary>
public sealed class ClickBinding : ViewBinding
{
    private Button? m_Button;
    private Action? m_Command;
    private Action? m_OnClick;

    /// <summary>
    /// Path names a method here, not a notifying property.
    /// </summary>
    protected override bool BindsProperty => false;

    protected override void OnBound(IBindableProperty? property)
    {
        m_Button ??= GetComponent<Button>();
        m_Command = BoundContext?.FindCommand(Path);
        if (m_Command is null)
        {
            World.Log.Warning($"Click binding on \"{SceneObject.Name}\": the context {BoundContext?.Source.GetType().Name} has no method \"{Path}\"", this);
            return;
        }
        // The delegate is made once and kept, so OnUnbound removes the same instance; it reads
        // m_Command at click time, so it also serves later contexts.
        m_Button?.OnClick.AddListener(m_OnClick ??= () => m_Command?.Invoke());
    }

    protected override void OnUnbound(IBindableProperty? property)
    {
        if (m_OnClick is not null) m_Button?.OnClick.RemoveListener(m_OnClick);
        m_Command = null;
    }
}
