using Engine.Binding;
using Engine.Core;
using Engine.UI;

namespace GameFramwork;

/// <summary>
/// An item the finger can drag: while dragged its visual (<see cref="DragedItem"/>) lives under
/// <see cref="DragParent"/> (usually a top layer) and follows the pointer, with its raycast target off so the objects
/// under the finger receive the pointer; at the end it goes back home, and when it was dropped anywhere but on
/// itself <see cref="EndDrag"/> is the hook for dropping on a target. Derived items override the hooks.
/// </summary>
public class DragItem : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Transform? DragParent;
    public Transform? DragedItem;

    protected Transform? m_LastParent;
    protected UIRaycastArea? m_EmptyRaycast;
    public System.Numerics.Vector3 OriginLocalPosition;
    protected BindingContext? m_Context;
    protected bool m_InDrag;

    public bool InDrag => m_InDrag;

    protected override void OnFirstFrame()
    {
        if (DragedItem is null) return;
        m_EmptyRaycast = DragedItem.SceneObject.GetComponent<UIRaycastArea>();
        if (m_EmptyRaycast is not null) m_EmptyRaycast.RaycastTarget = true;
        // A rect is placed by the canvas's first layout, which comes later in this frame: lay it out now so the home
        // remembered is where it shows, not the transform's value before layout.
        DragedItem.SceneObject.GetComponent<UIRect>()?.GetScreenRect();
        OriginLocalPosition = DragedItem.LocalPosition;
    }

    public virtual bool CanDrag() => true;

    public virtual void SetContext(BindingContext? context) => m_Context = context;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!CanDrag() || DragedItem is null) return;
        m_InDrag = true;
        m_LastParent = Transform;
        DragedItem.SetParent(DragParent, true);
        if (m_EmptyRaycast is not null) m_EmptyRaycast.RaycastTarget = false;
        BeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!m_InDrag || DragedItem is null || eventData.Canvas is null) return;
        var at = eventData.WorldPosition;
        DragedItem.Position = new System.Numerics.Vector3(at.X, at.Y, DragedItem.Position.Z);
        Drag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!m_InDrag) return;
        Reset();
        var under = eventData.ObjectUnderPointer;
        if (under is not null && !IsOwn(under)) EndDrag(eventData);
    }

    /// <summary>Stops the drag and puts the visual back under its home at its first local position.</summary>
    public virtual void Reset()
    {
        m_InDrag = false;
        if (m_EmptyRaycast is not null) m_EmptyRaycast.RaycastTarget = true;
        if (DragedItem is null) return;
        DragedItem.SetParent(m_LastParent ?? Transform, false);
        DragedItem.LocalPosition = OriginLocalPosition;
    }

    public virtual void BeginDrag(PointerEventData eventData) { }

    public virtual void Drag(PointerEventData eventData) { }

    /// <summary>The drop landed on something other than this item; the visual is already home.</summary>
    public virtual void EndDrag(PointerEventData eventData) { }

    // The item's own object and what hangs below it (its visual, once home) count as the item.
    private bool IsOwn(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }
}
