using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A viewport (this object's rect; give it a <see cref="UIMask"/> to clip) over a larger <see cref="Content"/> rect
/// (a child) that the pointer drags and the wheel scrolls, along <see cref="Horizontal"/> and/or
/// <see cref="Vertical"/>. The content starts where it was placed (its top-left part showing) and moves at most by
/// how much it is larger than the viewport. A drag let go while moving glides on, slowing by
/// <see cref="DecelerationRate"/> per second of unscaled time. Buttons on the content still take taps; a drag that
/// begins on them scrolls and cancels their press.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public UIRect? Content;
    public bool Horizontal;
    public bool Vertical = true;
    public bool Inertia = true;

    /// <summary>The share of glide speed left after one second.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity = 40f;

    private readonly UIEvent<Vector2> m_OnValueChanged = new();
    private Vector2 m_Origin;
    private bool m_HasOrigin;
    private Vector2 m_Offset;
    private Vector2 m_Velocity;
    private bool m_Dragging;
    private UIRect? m_Viewport;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public UIEvent<Vector2> OnValueChanged => m_OnValueChanged;

    /// <summary>How far the content is scrolled, in canvas units: X to the right, Y downwards (0, 0 at the start).</summary>
    public Vector2 Offset => m_Offset;

    /// <summary>How far the content could be scrolled on each axis.</summary>
    public Vector2 Range
    {
        get
        {
            var view = (m_Viewport ??= GetComponent<UIRect>())?.ComputedSize ?? Vector2.Zero;
            var content = Content?.ComputedSize ?? Vector2.Zero;
            return new Vector2(Horizontal ? MathF.Max(0, content.X - view.X) : 0, Vertical ? MathF.Max(0, content.Y - view.Y) : 0);
        }
    }

    /// <summary>0..1 per axis: X 0 at the left end, Y 1 at the top end (where the content starts).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var range = Range;
            return new Vector2(range.X > 0 ? m_Offset.X / range.X : 0, range.Y > 0 ? 1f - m_Offset.Y / range.Y : 1);
        }
        set
        {
            var range = Range;
            SetOffset(new Vector2(Math.Clamp(value.X, 0, 1) * range.X, (1f - Math.Clamp(value.Y, 0, 1)) * range.Y));
        }
    }

    public bool IsDragging => m_Dragging;

    public void OnBeginDrag(PointerEventData data)
    {
        m_Dragging = true;
        m_Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!m_Dragging) return;
        var move = ToCanvas(data.Delta);
        var before = m_Offset;
        ScrollBy(new Vector2(-move.X, move.Y));
        float dt = World.Clock.UnscaledDeltaTime;
        if (dt > 0) m_Velocity = (m_Offset - before) / dt;
    }

    public void OnEndDrag(PointerEventData data)
    {
        m_Dragging = false;
        if (!Inertia) m_Velocity = Vector2.Zero;
    }

    public void OnScroll(PointerEventData data)
    {
        m_Velocity = Vector2.Zero;
        var step = -data.ScrollDelta * ScrollSensitivity;
        ScrollBy(Vertical ? new Vector2(0, step) : new Vector2(step, 0));
    }

    /// <summary>Moves the content by canvas units (X right, Y down), inside its range.</summary>
    public void ScrollBy(Vector2 move) => SetOffset(m_Offset + move);

    protected override void OnLateFrame()
    {
        if (m_Dragging || m_Velocity == Vector2.Zero) return;
        float dt = World.Clock.UnscaledDeltaTime;
        if (dt <= 0) return;
        var before = m_Offset;
        SetOffset(m_Offset + m_Velocity * dt);
        m_Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        if (m_Offset == before || m_Velocity.LengthSquared() < 1f) m_Velocity = Vector2.Zero;
    }

    private void SetOffset(Vector2 offset)
    {
        if (Content is null || !EngineObject.IsAlive(Content)) return;
        if (!m_HasOrigin)
        {
            m_Origin = Content.AnchoredPosition;
            m_HasOrigin = true;
        }
        var range = Range;
        offset = Vector2.Clamp(offset, Vector2.Zero, range);
        if (!float.IsFinite(offset.X) || !float.IsFinite(offset.Y) || offset == m_Offset) return;
        m_Offset = offset;
        Content.AnchoredPosition = m_Origin + new Vector2(-offset.X, offset.Y);
        m_OnValueChanged.Invoke(NormalizedPosition);
    }

    private Vector2 ToCanvas(Vector2 pixels)
    {
        var canvas = (m_Viewport ??= GetComponent<UIRect>())?.Canvas;
        float scale = canvas is not null && canvas.Scale > 0 ? canvas.Scale : 1f;
        return pixels / scale;
    }
}
