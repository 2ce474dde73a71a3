namespace Engine.UI;

/// <summary>
/// A control that raises <see cref="OnClick"/> when clicked (pressed and released over it) while interactable, and
/// when <see cref="Press"/> is called. With <see cref="LongPressTime"/> above 0, a press held longer than that (in
/// game time) raises <see cref="OnLongPress"/> at every fixed step until it is released, and its release is no
/// click. <see cref="OnRelease"/> follows every release of a press that began on it, wherever the pointer is: just
/// after the click when there is one, else at the end of that frame.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    private readonly UIEvent m_OnClick = new();
    private readonly UIEvent m_OnLongPress = new();
    private readonly UIEvent m_OnRelease = new();
    private float m_PressTime;
    private bool m_LongPressed;
    private bool m_ReleasePending;
    private Action? m_RaisePendingRelease;

    /// <summary>Seconds of game time a press is held before it counts as long; 0 turns long presses off.</summary>
    public float LongPressTime;

    /// <summary>The click listeners.</summary>
    public UIEvent OnClick => m_OnClick;

    public UIEvent OnLongPress => m_OnLongPress;

    public UIEvent OnRelease => m_OnRelease;

    /// <summary>The press under way has been held past <see cref="LongPressTime"/>.</summary>
    public bool IsLongPressed => m_LongPressed;

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        m_PressTime = World.Clock.Time;
        m_LongPressed = false;
    }

    public override void OnPointerUp(PointerEventData data)
    {
        bool wasPressed = IsPressed;
        base.OnPointerUp(data);
        if (!wasPressed) return;
        // A click may follow in this pass and must come first; without one the release is raised at the frame's end.
        m_ReleasePending = true;
        World.AtEndOfFrame(m_RaisePendingRelease ??= RaisePendingRelease);
    }

    public virtual void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable && !m_LongPressed) m_OnClick.Invoke();
        RaisePendingRelease();
    }

    private void RaisePendingRelease()
    {
        if (!m_ReleasePending) return;
        m_ReleasePending = false;
        m_OnRelease.Invoke();
    }

    protected override void OnFixedStep()
    {
        if (LongPressTime <= 0f || !IsPressed || !IsInteractable) return;
        // The fixed clock has reached this step's time; the press time is the frame's.
        if (World.Clock.FixedTime - m_PressTime <= LongPressTime) return;
        m_LongPressed = true;
        m_OnLongPress.Invoke();
    }

    /// <summary>Clicks from code or the keyboard: raises <see cref="OnClick"/> and shows the pressed look briefly, when interactable.</summary>
    public void Press()
    {
        if (!IsInteractable) return;
        m_OnClick.Invoke();
        FlashPressed();
    }
}
