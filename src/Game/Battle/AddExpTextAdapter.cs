/*
 * Drives one pooled text label through its life. OnReset looks up the UI components,
 * SetAnchorTransform uses them to show a text at a position, and OnLateFrame then moves it until
 * its time is up and it goes back to the pool. Until OnReset has found both the text line and the
 * tween group, SetAnchorTransform does nothing.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace GameFramwork;

/// <summary>
/// A floating experience text, pooled from the template "AddExpText": one text line and one tween group. Shown by
/// the scripts; drifts and returns like a damage number.
/// </summary>
public class AddExpTextAdapter : DuiAdaper
{
    public const string AddExpTextPath = "AddExpText";

    // The damage numbers' colours, kept for the scripts; an experience text keeps the template's own.
    public static readonly Color m_AttackerTopColor = DamageAdapter.m_AttackerTopColor;
    public static readonly Color m_AttackerBottomColor = DamageAdapter.m_AttackerBottomColor;
    public static readonly Color m_DefenderTopColor = DamageAdapter.m_DefenderTopColor;
    public static readonly Color m_DefenderBottomColor = DamageAdapter.m_DefenderBottomColor;

    public float ReturnTime = 2.5f;
    public float LerpSpeed = 1f;
    public Vector3 TargetPosition;

    /// <summary>
    /// Fixed clock time of the last reset or showing; showing the text again restarts its full
    /// ReturnTime.
    /// </summary>
    protected float m_InitTime;
    protected Vector3 m_IdealTargetPosition;
    protected PlayTweenOnEnable? m_PlayTweenOnEnable;
    protected ColorGradient? m_ColorGradient;
    protected UITweenGroup? m_PlayTween;
    protected UIText? m_Text;

    public UIText? Text => m_Text;

    public override void OnReset()
    {
        base.OnReset();
        m_PlayTween = SceneObject.GetComponentInChildren<UITweenGroup>(includeInactive: true);
        m_Text = SceneObject.GetComponentInChildren<UIText>(includeInactive: true);
        if (m_Text is not null) m_Text.Text = "";
        m_ColorGradient = SceneObject.GetComponentInChildren<ColorGradient>(includeInactive: true);
        m_PlayTweenOnEnable = SceneObject.GetComponentInChildren<PlayTweenOnEnable>(includeInactive: true);
        m_InitTime = World.Clock.FixedTime;
    }

    public void SetAnchorTransform(Vector3 position, string text)
    {
        if (m_Text is null || m_PlayTween is null) return;
        Transform.LocalScale = Vector3.One;
        m_IsVisiable = true;
        // Goal and current target start equal, so the text has no distance to cover until
        // SetTargetPosition shifts the goal.
        TargetPosition = m_IdealTargetPosition = position;
        m_Text.Text = text ?? "";
        m_PlayTween.Play();
        m_InitTime = World.Clock.FixedTime;
        Transform.Position = GetUIPosition(TargetPosition);
    }

    /// <summary>
    /// Shifts only the goal; OnLateFrame hands it to FloatingText.Step with TargetPosition by
    /// reference.
    /// </summary>
    public void SetTargetPosition() => m_IdealTargetPosition += Offset;

    protected override void OnLateFrame()
    {
        if (!m_IsVisiable || m_Return) return;
        FloatingText.Step(this, ref TargetPosition, m_IdealTargetPosition, LerpSpeed);
        // Shown at 10 s with ReturnTime 2.5, it returns on the first late frame where FixedTime is
        // at least 12.5.
        if (World.Clock.FixedTime - m_InitTime >= ReturnTime) ReturnThis();
    }
}
