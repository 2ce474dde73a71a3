using System.Globalization;
using Engine.UI;

namespace Engine.Binding;

/// <summary>
/// Shows a property in the text on its object: a string as it is, anything else through <see cref="Format"/>
/// ("{0}" style, invariant culture) or its invariant text.
/// </summary>
public sealed class TextBinding : ViewBinding
{
    /// <summary>A composite format with the value as {0}; empty shows the value alone.</summary>
    public string Format = "";

    private UIText? m_Text;
    private Action<string>? m_OnString;
    private Action? m_OnAny;

    private UIText? Text => m_Text ??= GetComponent<UIText>();

    protected override void OnBound(IBindableProperty? property)
    {
        if (property is BindableProperty<string> text && Format.Length == 0)
        {
            text.ValueChanged += m_OnString ??= Show;
            Show(text.Value);
            return;
        }
        property!.Changed += m_OnAny ??= ShowBoxed;
        ShowBoxed();
    }

    protected override void OnUnbound(IBindableProperty? property)
    {
        if (property is BindableProperty<string> text && m_OnString is not null) text.ValueChanged -= m_OnString;
        if (property is not null && m_OnAny is not null) property.Changed -= m_OnAny;
    }

    private void Show(string value)
    {
        var target = Text;
        if (target is not null) target.Text = value ?? "";
    }

    private void ShowBoxed()
    {
        var value = Property?.BoxedValue;
        string shown;
        try
        {
            shown = Format.Length > 0 ? string.Format(CultureInfo.InvariantCulture, Format, value)
                : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        }
        catch (FormatException e)
        {
            World.Log.Error($"Text binding \"{Path}\" on \"{SceneObject.Name}\": bad format \"{Format}\" ({e.Message})", this);
            shown = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        }
        Show(shown);
    }
}
