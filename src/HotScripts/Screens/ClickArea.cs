using Engine.Core;
using Engine.UI;

namespace HotScripts.Screens;

/// <summary>A click anywhere on its graphic (a screen-wide shade or backdrop) raises <see cref="Clicked"/>.</summary>
public sealed class ClickArea : Component, IPointerClickHandler
{
    public event Action? Clicked;

    public void OnPointerClick(PointerEventData data)
    {
        if (IsActiveAndEnabled) Clicked?.Invoke();
    }
}
