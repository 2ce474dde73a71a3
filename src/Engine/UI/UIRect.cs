using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI object, laid out inside its parent's rectangle: the parent's own rect when the parent has
/// one, the whole canvas when the parent is the canvas, and a rect of no size at the parent's origin otherwise.
/// <para><see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions of the parent rect; the rect spans the
/// anchors plus <see cref="Size"/> (so with both anchors at one point, <see cref="Size"/> is the size).
/// <see cref="Pivot"/> is the fraction of the rect that sits at the transform's origin; that point lies
/// <see cref="AnchoredPosition"/> away from the pivot's place between the anchors.</para>
/// <para>The canvas lays rects out before it handles the pointer and before drawing, and writes the result to the
/// transform's local X and Y (Z is left alone), so world positions of UI objects are real. Code may move the
/// transform instead of setting <see cref="AnchoredPosition"/>: a move is taken back into the anchored position at
/// the next layout. At the first layout a rect whose anchored position is still zero takes it from the transform,
/// so templates may place UI objects with either. The transform's scale and rotation apply about the pivot; a zero
/// scale hides the object and its children and keeps the pointer from finding them.</para>
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 Size = new(100, 100);

    private Vector2 m_ComputedSize;
    private Vector2 m_WrittenLocal;
    private Vector2 m_WrittenAnchored;
    private bool m_LaidOut;

    /// <summary>Size in canvas units as of the last layout.</summary>
    public Vector2 ComputedSize => m_ComputedSize;

    /// <summary>The rect in the object's own space (the pivot at the origin), as of the last layout.</summary>
    public UIRectangle LocalRect => new(-m_ComputedSize * Pivot, m_ComputedSize);

    /// <summary>Places both anchors at one point and sets the size: a rect of fixed size at that point of its parent.</summary>
    public void SetAnchor(Vector2 anchor, Vector2 size, Vector2 anchoredPosition)
    {
        AnchorMin = AnchorMax = anchor;
        Size = size;
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>Stretches the rect over the whole parent rect, inset by nothing.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The canvas this rect belongs to (the nearest above it, or on its object), or null.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>
    /// The axis-aligned screen rectangle (pixels, origin lower left) this rect covers now, laid out afresh along its
    /// chain of parents; empty without a canvas.
    /// </summary>
    public UIRectangle GetScreenRect()
    {
        var canvas = Canvas;
        if (canvas is null) return default;
        LayoutChain(canvas);
        var toScreen = canvas.ToScreenMatrix(Transform);
        return UIRectangle.Bounds(LocalRect, toScreen);
    }

    /// <summary>Lays out every rect from the canvas down to this one (the parents first).</summary>
    internal void LayoutChain(Canvas canvas)
    {
        var parent = Transform.Parent;
        if (parent is not null && parent.SceneObject != canvas.SceneObject)
        {
            parent.SceneObject.GetComponent<UIRect>()?.LayoutChain(canvas);
            foreach (var c in parent.SceneObject.Components)
                if (c is ILayoutHook hook && c.IsActiveAndEnabled) hook.BeforeChildrenLayout();
        }
        Layout(canvas);
    }

    /// <summary>Lays this rect out inside its parent's, which must be laid out already.</summary>
    internal void Layout(Canvas canvas) => Layout(ParentRect(canvas));

    /// <summary>Lays this rect out inside <paramref name="parentRect"/>, the rect its parent has as laid out.</summary>
    internal void Layout(in UIRectangle parentRect)
    {
        var anchorMin = parentRect.Min + parentRect.Size * AnchorMin;
        var anchorMax = parentRect.Min + parentRect.Size * AnchorMax;
        m_ComputedSize = anchorMax - anchorMin + Size;
        var reference = Vector2.Lerp(anchorMin, anchorMax, Pivot);

        var local = Transform.LocalPosition;
        var localXY = new Vector2(local.X, local.Y);
        if (m_LaidOut)
        {
            // Moved through the transform since the last layout, and the field left alone: the move wins.
            if (AnchoredPosition == m_WrittenAnchored && localXY != m_WrittenLocal) AnchoredPosition = localXY - reference;
        }
        else if (AnchoredPosition == Vector2.Zero && localXY != Vector2.Zero)
        {
            AnchoredPosition = localXY - reference;
        }
        var placed = reference + AnchoredPosition;
        if (placed != localXY) Transform.LocalPosition = new Vector3(placed, local.Z);
        m_WrittenLocal = placed;
        m_WrittenAnchored = AnchoredPosition;
        m_LaidOut = true;
    }

    private UIRectangle ParentRect(Canvas canvas)
    {
        var parent = Transform.Parent;
        if (parent is null) return canvas.SceneObject == SceneObject ? canvas.CanvasRect : default;
        if (parent.SceneObject == canvas.SceneObject) return canvas.CanvasRect;
        var rect = parent.SceneObject.GetComponent<UIRect>();
        return rect is null ? default : rect.LocalRect;
    }
}
