using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A bar showing <see cref="Value"/> from 0 to 1: at each layout it stretches <see cref="Fill"/> from the start edge
/// of its parent rect to the value, and moves <see cref="Handle"/> (optional) to the value. Pressing and dragging on
/// it sets the value from the pointer's place along the track (the fill's parent rect, else the handle's, else its
/// own), raising <see cref="OnValueChanged"/>. Setting <see cref="Value"/> from code raises nothing and is clamped at
/// the next layout; <see cref="SetValue"/> clamps and raises at once.
/// </summary>
public class Slider : Selectable, IDragHandler, ILayoutHook
{
    public float Value;
    public UIRect? Fill;
    public UIRect? Handle;
    public SliderDirection Direction;

    private readonly UIEvent<float> m_OnValueChanged = new();

    public UIEvent<float> OnValueChanged => m_OnValueChanged;

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Sets the value (clamped to 0..1) and raises <see cref="OnValueChanged"/> when it changed.</summary>
    public void SetValue(float value)
    {
        value = Clamp(value);
        if (value == Value) return;
        Value = value;
        m_OnValueChanged.Invoke(value);
    }

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    void ILayoutHook.BeforeChildrenLayout()
    {
        Value = Clamp(Value);
        int axis = Vertical ? 1 : 0;
        if (Fill is not null && EngineObject.IsAlive(Fill))
        {
            var min = Fill.AnchorMin;
            var max = Fill.AnchorMax;
            Set(ref min, axis, Reversed ? 1f - Value : 0f);
            Set(ref max, axis, Reversed ? 1f : Value);
            Fill.AnchorMin = min;
            Fill.AnchorMax = max;
        }
        if (Handle is not null && EngineObject.IsAlive(Handle))
        {
            float at = Reversed ? 1f - Value : Value;
            var min = Handle.AnchorMin;
            var max = Handle.AnchorMax;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            Handle.AnchorMin = min;
            Handle.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (!IsInteractable) return;
        data.UseDragThreshold = false;
        FollowPointer(data);
    }

    public virtual void OnDrag(PointerEventData data)
    {
        if (IsInteractable) FollowPointer(data);
    }

    private void FollowPointer(PointerEventData data)
    {
        var track = Fill?.Transform.Parent ?? Handle?.Transform.Parent ?? Transform;
        var rect = track.SceneObject.GetComponent<UIRect>();
        var canvas = rect?.Canvas;
        if (rect is null || canvas is null) return;
        Matrix4x4.Invert(canvas.ToScreenMatrix(track), out var fromScreen);
        var local = UIRectangle.Transform(data.Position, fromScreen);
        var area = rect.LocalRect;
        float along = Vertical
            ? (area.Height > 0 ? (local.Y - area.Min.Y) / area.Height : 0f)
            : (area.Width > 0 ? (local.X - area.Min.X) / area.Width : 0f);
        SetValue(Reversed ? 1f - along : along);
    }
}
