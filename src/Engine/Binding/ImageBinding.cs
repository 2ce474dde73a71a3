/*
 * Subscribes on bind, pushes the property's current boxed value to the image at once and again on
 * each change, and picks the image member to set by the value's runtime type.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Binding;

/// <summary>Shows a property in the image on its object: a sprite, a texture, or (a number) the fill amount.</summary>
public sealed class ImageBinding : ViewBinding
{
    private UIImage? m_Image;
    private Action? m_OnChanged;

    protected override void OnBound(IBindableProperty? property)
    {
        property!.Changed += m_OnChanged ??= Show;
        Show();
    }

    protected override void OnUnbound(IBindableProperty? property)
    {
        if (property is not null && m_OnChanged is not null) property.Changed -= m_OnChanged;
    }

    private void Show()
    {
        var image = m_Image ??= GetComponent<UIImage>();
        if (image is null) return;
        // An int or double matches no case and leaves the image as it was.
        switch (Property?.BoxedValue)
        {
            case Sprite sprite: image.Sprite = sprite; break;
            case Texture texture: image.Sprite = null; image.Texture = texture; break;
            case float fill: image.FillAmount = fill; break;
            // Clears only for a Sprite-typed property; a null Texture changes nothing.
            case null when Property?.ValueType == typeof(Sprite): image.Sprite = null; break;
        }
    }
}
