using Engine.Core;
using Engine.UI;

namespace GameFramwork;

/// <summary>
/// A button with click, release and long-press events. A press that lasts less than <see cref="m_LongPressTime"/>
/// clicks when it is released over the button; a press held longer raises <see cref="OnLongPress"/> at every fixed
/// step until it is released, and its release is no click. <see cref="OnRelease"/> follows every release of a press
/// that began on it, wherever the pointer is. A short press that slides off the button before it is released does
/// not click either (the player moved away to cancel it), nor does one that a parent took over as a drag.
/// </summary>
public class PressButton : Selectable
{
    private readonly UIEvent m_OnClick = new();
    private readonly UIEvent m_OnRelease = new();
    private readonly UIEvent m_OnLongPress = new();

    /// <summary>Seconds a press is held before it counts as long.</summary>
    public float m_LongPressTime = 0.6f;

    protected bool m_IsStartPress;

    /// <summary>Game time at which the press began.</summary>
    protected float m_CurPointDownTime;

    /// <summary>Set on release; the long-press steps stop until the next press.</summary>
    protected bool m_LongPressTrigger;

    public UIEvent OnClick => m_OnClick;

    public UIEvent OnRelease => m_OnRelease;

    public UIEvent OnLongPress => m_OnLongPress;

    /// <summary>A press is in progress.</summary>
    public bool IsStartPress => m_IsStartPress;

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (!IsInteractable) return;
        m_CurPointDownTime = World.Clock.Time;
        m_IsStartPress = true;
        m_LongPressTrigger = false;
    }

    public override void OnPointerUp(PointerEventData data)
    {
        base.OnPointerUp(data);
        if (!m_IsStartPress) return;
        bool shortPress = World.Clock.Time - m_CurPointDownTime < m_LongPressTime;
        // A press that a parent took over as a drag (a list scrolled) ends here too, and is no click.
        if (shortPress && !data.IsDragging && IsOverThis(data.ObjectUnderPointer)) m_OnClick.Invoke();
        m_IsStartPress = false;
        m_LongPressTrigger = true;
        m_OnRelease.Invoke();
    }

    protected override void OnFixedStep()
    {
        if (!m_IsStartPress || m_LongPressTrigger) return;
        // The fixed clock has reached this step's time; the press time is that of the frame it began in.
        if (World.Clock.FixedTime - m_CurPointDownTime > m_LongPressTime) m_OnLongPress.Invoke();
    }

    protected override void OnDisabled()
    {
        // A button switched off mid-press hears no release: the press simply ends.
        m_IsStartPress = false;
        m_LongPressTrigger = true;
        base.OnDisabled();
    }

    /// <summary>A press from the keyboard or a controller: clicks, then shows the pressed look for a moment.</summary>
    public void Press()
    {
        if (!IsInteractable) return;
        m_OnClick.Invoke();
        if (IsInteractable) FlashPressed();
    }

    private bool IsOverThis(SceneObject? under)
    {
        for (var t = under?.Transform; t is not null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }
}
