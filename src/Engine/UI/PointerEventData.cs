using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// What a pointer gesture looks like to the handlers: one instance per press, from pointer down to release, updated
/// before each event. Screen positions are pixels with the origin at the lower left.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>
    /// The pointer as a world point in the plane of the object the event is about (the dragged object while
    /// dragging, else the one under the pointer), so setting that object's position there puts it under the pointer.
    /// </summary>
    public Vector3 WorldPosition { get; internal set; }

    /// <summary>The object that received the press (the nearest one up from the hit that handles presses or clicks).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object the press actually hit (the topmost raycast-target graphic's object).</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that receives the drag events, if any.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The topmost raycast-target graphic's object under the pointer now; null over nothing.</summary>
    public SceneObject? ObjectUnderPointer { get; internal set; }

    /// <summary>The canvas of the object under the pointer when the press began.</summary>
    public Canvas? Canvas { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Wheel notches of a scroll event.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>
    /// Whether the drag waits for the pointer to move past <see cref="UISystem.DragThreshold"/>. A press handler
    /// may clear it (a slider follows the pointer at once).
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;
}
