using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Base of the controls the pointer works (buttons, sliders): whether it takes input, and its look, a tint over
/// <see cref="TargetGraphic"/> (the graphic on its own object when not set): <see cref="NormalColor"/>,
/// <see cref="HighlightedColor"/> while the pointer is over it, <see cref="PressedColor"/> while a press that began
/// on it is held, <see cref="DisabledColor"/> when not interactable. The tint moves to the colour of the state over <see cref="FadeDuration"/> seconds of unscaled time,
/// in the per-frame phase; a derived control that overrides <see cref="OnFrame"/> calls the base.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool Interactable = true;
    public UIGraphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float FadeDuration = 0.1f;

    private Color m_From = Color.White;
    private Color m_To = Color.White;
    private float m_FadeElapsed;
    private float m_ShowPressedUntil = -1f;
    private bool m_Pressed;
    private bool m_Hovered;

    /// <summary>A press that began on this control is held.</summary>
    public bool IsPressed => m_Pressed;

    /// <summary>The pointer is over this control.</summary>
    public bool IsHovered => m_Hovered;

    /// <summary>Active, enabled and <see cref="Interactable"/>.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    protected override void OnCreate()
    {
        if (TargetGraphic is null) TargetGraphic = GetComponent<UIGraphic>();
    }

    protected override void OnEnabled()
    {
        m_To = StateColor();
        Apply(m_To);
        m_FadeElapsed = FadeDuration;
    }

    protected override void OnDisabled()
    {
        m_Pressed = false;
        m_Hovered = false;
        Apply(Color.White);
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractable) return;
        m_Pressed = true;
        Refresh();
    }

    public virtual void OnPointerUp(PointerEventData data)
    {
        m_Pressed = false;
        Refresh();
    }

    public virtual void OnPointerEnter(PointerEventData data)
    {
        m_Hovered = true;
        Refresh();
    }

    public virtual void OnPointerExit(PointerEventData data)
    {
        m_Hovered = false;
        Refresh();
    }

    /// <summary>Shows the pressed look for <see cref="FadeDuration"/> seconds of unscaled time (a press from the keyboard).</summary>
    protected void FlashPressed()
    {
        if (!IsInteractable) return;
        m_ShowPressedUntil = World.Clock.UnscaledTime + Math.Max(FadeDuration, 0f);
        Refresh();
    }

    protected override void OnFrame()
    {
        if (m_ShowPressedUntil >= 0f && World.Clock.UnscaledTime >= m_ShowPressedUntil) m_ShowPressedUntil = -1f;
        Refresh();
        if (m_FadeElapsed >= FadeDuration) return;
        m_FadeElapsed += World.Clock.UnscaledDeltaTime;
        float t = FadeDuration > 0f ? Math.Clamp(m_FadeElapsed / FadeDuration, 0f, 1f) : 1f;
        Apply(Color.Lerp(m_From, m_To, t));
    }

    private Color StateColor()
    {
        if (!IsInteractable) return DisabledColor;
        if (m_Pressed || m_ShowPressedUntil >= 0f) return PressedColor;
        return m_Hovered ? HighlightedColor : NormalColor;
    }

    /// <summary>Starts a fade to the look of the current state when that has changed.</summary>
    private void Refresh()
    {
        var target = StateColor();
        if (target == m_To) return;
        m_From = TargetGraphic?.StateTint ?? m_To;
        m_To = target;
        m_FadeElapsed = 0f;
        if (FadeDuration <= 0f) Apply(target);
    }

    private void Apply(Color tint)
    {
        // Looked for late as well: code may add the graphic after the control.
        TargetGraphic ??= GetComponent<UIGraphic>();
        if (TargetGraphic is not null && EngineObject.IsAlive(TargetGraphic)) TargetGraphic.StateTint = tint;
    }
}
