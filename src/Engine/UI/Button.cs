namespace Engine.UI;

/// <summary>
/// A control that raises <see cref="OnClick"/> when clicked (pressed and released over it) while interactable, and
/// when <see cref="Press"/> is called.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    private readonly UIEvent m_OnClick = new();

    /// <summary>The click listeners.</summary>
    public UIEvent OnClick => m_OnClick;

    public virtual void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable) return;
        m_OnClick.Invoke();
    }

    /// <summary>Clicks from code or the keyboard: raises <see cref="OnClick"/> and shows the pressed look briefly, when interactable.</summary>
    public void Press()
    {
        if (!IsInteractable) return;
        m_OnClick.Invoke();
        FlashPressed();
    }
}
