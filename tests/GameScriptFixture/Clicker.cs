using Engine.UI;
using GameFramwork;

namespace GameScriptFixture;

/// <summary>A script component that hears pointer clicks.</summary>
public sealed class Clicker : ILBehaviourPointerClickHandler
{
    public PointerEventData? LastClick;

    private new void OnPointerClick(PointerEventData data) => LastClick = data;
}
