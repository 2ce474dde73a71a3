using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The UI of one world: its enabled canvases and the pointer's events. At the start of the per-frame phase (after
/// input, first frames and fixed steps, before any component's per-frame callback) it lays the canvases out, finds
/// the topmost raycast-target graphic under the pointer (highest canvas sorting order, then latest in drawing
/// order) and sends the gesture's events to components implementing the handler interfaces, on the hit object or
/// the nearest parent that has one:
/// pointer down on a press; once the pointer has moved <see cref="DragThreshold"/> pixels while held, begin drag
/// and then drag on every move; on release, pointer up to the object that took the press, a click when the
/// pointer is still over that object, drop on the object under the pointer and end drag. A drag taken by another
/// object than the pressed one cancels the press (pointer up, no click). Hover: when the nearest enter handler up
/// from the object under the pointer changes, the old one hears exit and the new one enter. The wheel over an
/// object sends scroll to the nearest scroll handler. Handlers that throw are logged.
/// </summary>
public sealed class UISystem
{
    private readonly List<Canvas> m_Canvases = new();
    private readonly List<Canvas> m_Ordered = new();
    // The drawing order is sorted again only when a canvas is enabled or disabled or one's sorting order changed
    // (its field is written freely, so the orders seen at the last sort are kept and compared): the layout asks for
    // it every frame.
    private readonly List<Canvas> m_DrawOrder = new();
    private readonly List<int> m_DrawOrderKeys = new();
    private bool m_DrawOrderDirty = true;
    private readonly List<UIGraphic> m_Hits = new();
    private readonly List<Component> m_Targets = new();
    private PointerEventData? m_Gesture;
    private readonly PointerEventData m_HoverData = new();
    private SceneObject? m_Hovered;
    private bool m_Pressing;
    private bool m_EligibleForClick;

    private UISystem(World world)
    {
        World = world;
        world.JoinFrame(FrameSlot.PointerEvents, Process);
    }

    /// <summary>The UI of a world, made on first use.</summary>
    public static UISystem Of(World world) => world.Services.GetOrAdd(static w => new UISystem(w));

    /// <summary>The UI of a world if it has one already (a renderer uses this so a world without UI gets none).</summary>
    public static bool TryGet(World world, out UISystem? system)
    {
        system = world.Services.Find<UISystem>();
        return system is not null;
    }

    /// <summary>The UI of the world on the calling thread, or null.</summary>
    public static UISystem? Current => World.Current is { } world ? Of(world) : null;

    public World World { get; }

    /// <summary>Pixels the pointer must move while held before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Enabled canvases in creation order.</summary>
    public IReadOnlyList<Canvas> Canvases => m_Canvases;

    /// <summary>The object of the topmost raycast-target graphic under the pointer, as of this frame's pointer pass.</summary>
    public SceneObject? ObjectUnderPointer { get; private set; }

    /// <summary>The gesture under way (from press to release), or null.</summary>
    public PointerEventData? CurrentGesture => m_Pressing ? m_Gesture : null;

    internal void Register(Canvas canvas)
    {
        foreach (var c in m_Canvases)
            if (ReferenceEquals(c, canvas)) return;
        int i = m_Canvases.Count;
        while (i > 0 && m_Canvases[i - 1].CreationSequence > canvas.CreationSequence) i--;
        m_Canvases.Insert(i, canvas);
        m_DrawOrderDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        for (int i = 0; i < m_Canvases.Count; i++)
            if (ReferenceEquals(m_Canvases[i], canvas))
            {
                m_Canvases.RemoveAt(i);
                m_DrawOrderDirty = true;
                return;
            }
    }

    /// <summary>Enabled canvases in drawing order: sorting order, then creation.</summary>
    public void GetCanvasesInDrawOrder(List<Canvas> into)
    {
        RefreshDrawOrder();
        into.Clear();
        into.AddRange(m_DrawOrder);
    }

    private void RefreshDrawOrder()
    {
        if (!m_DrawOrderDirty)
        {
            for (int i = 0; i < m_Canvases.Count; i++)
                if (m_Canvases[i].SortingOrder != m_DrawOrderKeys[i])
                {
                    m_DrawOrderDirty = true;
                    break;
                }
            if (!m_DrawOrderDirty) return;
        }
        m_DrawOrderKeys.Clear();
        foreach (var c in m_Canvases) m_DrawOrderKeys.Add(c.SortingOrder);
        var into = m_DrawOrder;
        into.Clear();
        into.AddRange(m_Canvases);
        // Insertion sort: stable, and canvases are few.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].SortingOrder > c.SortingOrder)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
        m_DrawOrderDirty = false;
    }

    /// <summary>Lays every canvas out.</summary>
    public void LayoutAll()
    {
        GetCanvasesInDrawOrder(m_Ordered);
        foreach (var canvas in m_Ordered)
        {
            try { canvas.Layout(); }
            catch (Exception e) { World.Log.Exception(e, canvas); }
        }
    }

    /// <summary>Whether a screen point is over a graphic that takes the pointer, on the UI laid out now: a press
    /// there belongs to the UI, not to the scene behind it.</summary>
    public static bool IsOverUI(World world, Vector2 screen)
    {
        if (!TryGet(world, out var ui) || ui is null || ui.Canvases.Count == 0) return false;
        ui.LayoutAll();
        return ui.Raycast(screen) is not null;
    }

    /// <summary>The topmost raycast-target graphic under a screen point, as of the last layout; null over none.</summary>
    public UIGraphic? Raycast(Vector2 screen)
    {
        m_Hits.Clear();
        for (int i = m_Ordered.Count - 1; i >= 0; i--)
        {
            var canvas = m_Ordered[i];
            if (!canvas.IsActiveAndEnabled) continue;
            canvas.Raycast(screen, m_Hits);
            if (m_Hits.Count > 0) return m_Hits[0];
        }
        return null;
    }

    // ---- the pointer pass ----------------------------------------------------------------------------------

    private void Process()
    {
        if (m_Canvases.Count == 0 && !m_Pressing)
        {
            ObjectUnderPointer = null;
            m_Hovered = null;
            return;
        }
        LayoutAll();
        var input = World.Input;
        var position = input.PointerPosition;
        var hit = Raycast(position);
        var under = hit?.SceneObject;
        ObjectUnderPointer = under;
        Hover(position, under);
        if (input.Wheel != 0 && under is not null)
        {
            m_HoverData.ScrollDelta = input.Wheel;
            ExecuteUp<IScrollHandler>(under, m_HoverData, static (h, d) => h.OnScroll(d));
            m_HoverData.ScrollDelta = 0;
        }

        if (m_Pressing && (input.PointerDown || !input.PointerHeld)) Release(position, under);
        if (input.PointerDown) Press(position, under, hit);
        else if (m_Pressing) Hold(position, input.PointerDelta, under);
    }

    private void Hover(Vector2 position, SceneObject? under)
    {
        m_HoverData.Position = position;
        m_HoverData.ObjectUnderPointer = under;
        var hovered = FindHandler<IPointerEnterHandler>(under);
        if (m_Hovered is not null && !EngineObject.IsAlive(m_Hovered)) m_Hovered = null;
        if (hovered == m_Hovered) return;
        var old = m_Hovered;
        m_Hovered = hovered;
        if (old is not null) Execute<IPointerExitHandler>(old, m_HoverData, static (h, d) => h.OnPointerExit(d));
        if (hovered is not null) Execute<IPointerEnterHandler>(hovered, m_HoverData, static (h, d) => h.OnPointerEnter(d));
    }

    private void Press(Vector2 position, SceneObject? under, UIGraphic? hit)
    {
        var data = new PointerEventData
        {
            Position = position,
            PressPosition = position,
            ObjectUnderPointer = under,
            RawPointerPress = under,
            Canvas = hit?.Canvas,
        };
        data.WorldPosition = WorldPointOf(data, under?.Transform);
        m_Gesture = data;
        m_Pressing = true;
        m_EligibleForClick = true;
        var pressed = ExecuteUp<IPointerDownHandler>(under, data, static (h, d) => h.OnPointerDown(d))
                      ?? FindHandler<IPointerClickHandler>(under);
        data.PointerPress = pressed;
        data.PointerDrag = FindHandler<IDragHandler>(under);
    }

    private void Hold(Vector2 position, Vector2 delta, SceneObject? under)
    {
        var data = m_Gesture!;
        data.Position = position;
        data.Delta = delta;
        data.ObjectUnderPointer = under;
        var drag = data.PointerDrag;
        if (drag is not null && !EngineObject.IsAlive(drag)) data.PointerDrag = drag = null;
        data.WorldPosition = WorldPointOf(data, (drag ?? under)?.Transform);
        if (drag is null) return;
        if (!data.IsDragging)
        {
            bool far = (position - data.PressPosition).LengthSquared() >= DragThreshold * DragThreshold;
            if (!far && data.UseDragThreshold) return;
            if (!far && delta == Vector2.Zero) return;
            data.IsDragging = true;
            Execute<IBeginDragHandler>(drag, data, static (h, d) => h.OnBeginDrag(d));
            var pressed = data.PointerPress;
            if (pressed is not null && pressed != drag)
            {
                // Someone else took the gesture as a drag: the press ends without a click.
                Execute<IPointerUpHandler>(pressed, data, static (h, d) => h.OnPointerUp(d));
                data.PointerPress = null;
                m_EligibleForClick = false;
            }
        }
        if (delta != Vector2.Zero && EngineObject.IsAlive(drag))
            Execute<IDragHandler>(drag, data, static (h, d) => h.OnDrag(d));
    }

    private void Release(Vector2 position, SceneObject? under)
    {
        var data = m_Gesture!;
        m_Pressing = false;
        data.Position = position;
        data.ObjectUnderPointer = under;
        data.WorldPosition = WorldPointOf(data, (data.PointerDrag ?? under)?.Transform);
        var pressed = data.PointerPress;
        if (pressed is not null && EngineObject.IsAlive(pressed))
        {
            Execute<IPointerUpHandler>(pressed, data, static (h, d) => h.OnPointerUp(d));
            if (m_EligibleForClick && FindHandler<IPointerClickHandler>(under) == pressed)
                Execute<IPointerClickHandler>(pressed, data, static (h, d) => h.OnPointerClick(d));
        }
        if (data.IsDragging)
        {
            ExecuteUp<IDropHandler>(under, data, static (h, d) => h.OnDrop(d));
            var drag = data.PointerDrag;
            if (drag is not null && EngineObject.IsAlive(drag))
                Execute<IEndDragHandler>(drag, data, static (h, d) => h.OnEndDrag(d));
        }
        data.IsDragging = false;
    }

    private static Vector3 WorldPointOf(PointerEventData data, Transform? plane)
    {
        var canvas = data.Canvas;
        if (canvas is null || !EngineObject.IsAlive(canvas)) return new Vector3(data.Position, 0);
        return canvas.ScreenToWorldInPlaneOf(plane, data.Position);
    }

    // ---- handlers ------------------------------------------------------------------------------------------

    /// <summary>The nearest object from <paramref name="start"/> up whose enabled components include a <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!obj.ActiveInHierarchy) continue;
            foreach (var c in obj.Components)
                if (c is T && c.IsActiveAndEnabled) return obj;
        }
        return null;
    }

    private SceneObject? ExecuteUp<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null) Execute(target, data, call);
        return target;
    }

    /// <summary>Calls every enabled <typeparamref name="T"/> on the object, in component order.</summary>
    private void Execute<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        m_Targets.Clear();
        foreach (var c in target.Components)
            if (c is T && c.IsActiveAndEnabled) m_Targets.Add(c);
        // A handler may start another gesture's worth of calls; work on a copy.
        var targets = m_Targets.ToArray();
        foreach (var c in targets)
        {
            if (!c.IsActiveAndEnabled) continue;
            try { call((T)(object)c, data); }
            catch (Exception e) { World.Log.Exception(e, c); }
        }
    }
}
