using Engine.UI;

namespace GameFramwork;

/// <summary>Script-backed component that passes the UI's pointer clicks to the script's "OnPointerClick".</summary>
public class ILBehaviourPointerClickHandler : ILBaseBehaviour, IPointerClickHandler
{
    private readonly ScriptMethod m_OnPointerClick = new("OnPointerClick", 1);

    public void OnPointerClick(PointerEventData data)
    {
        // Until the end of the frame a component that handed over may still be found in its place.
        if (HandedOver && ILInstance is IPointerClickHandler script) script.OnPointerClick(data);
        else Forward(m_OnPointerClick, data);
    }
}
