using Engine.Core;

namespace Engine.UI;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/> (through <see cref="SetIsOn"/>), shows or hides
/// <see cref="Graphic"/> (the check mark) and raises <see cref="OnValueChanged"/> with the new value. In a
/// <see cref="ToggleGroup"/>, turning one on turns the others off, and the last one on stays on unless the group
/// allows all off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public bool IsOn;

    /// <summary>Shown while on.</summary>
    public UIGraphic? Graphic;

    public ToggleGroup? Group;

    private readonly UIEvent<bool> m_OnValueChanged = new();

    public UIEvent<bool> OnValueChanged => m_OnValueChanged;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Group?.Register(this);
        ShowGraphic();
    }

    /// <summary>Fields set after the add (group, graphic, value) take effect from the first frame.</summary>
    protected override void OnFirstFrame()
    {
        Group?.Register(this);
        ShowGraphic();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Group?.Unregister(this);
    }

    public virtual void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable) return;
        if (IsOn && Group is not null && !Group.AllowSwitchOff && Group.IsOnlyOneOn(this)) return;
        SetIsOn(!IsOn);
    }

    /// <summary>Sets the value; listeners hear a change only (and only when <paramref name="notify"/>).</summary>
    public void SetIsOn(bool value, bool notify = true)
    {
        if (value == IsOn) return;
        IsOn = value;
        ShowGraphic();
        if (value) Group?.TurnOthersOff(this);
        if (notify) m_OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic is not null && EngineObject.IsAlive(Graphic)) Graphic.Enabled = IsOn;
    }
}
